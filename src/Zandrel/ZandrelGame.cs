using Zandrel.Engine;
using Zandrel.Services.Ads;
using Zandrel.Services.Analytics;
using Zandrel.Services.Backend;
using Zandrel.Services.Equations;
using Zandrel.Services.Share;
using Zandrel.Services.SignIn;

namespace Zandrel;

/// <summary>Sets the game up on an engine: its scenes and services, and the first scene.</summary>
public static class ZandrelGame
{
    public const string TitleScene = "0_TITLE";
    public const string StageScene = "1_STAGE";
    public const string PanScene = "2_PAN";

    /// <summary>The equation database, under the asset root.</summary>
    public const string EquationDatabaseFile = "data/equations.db";

    /// <summary>
    /// The services the scenes look up, which the host sets on <see cref="GameEngine.Services"/> before
    /// <see cref="Register"/>. A banner service (<see cref="IBannerAdService"/>) is the host's choice: without one
    /// there is no banner.
    /// </summary>
    public static IReadOnlyList<string> RequiredServices { get; } = [.. Needs.Select(n => n.Name)];

    private static (string Name, Func<ServiceRegistry, bool> IsSet)[] Needs =>
    [
        Need<IEquationDatabase>(),
        Need<IVideoAdService>(),
        Need<IGameBackend>(),
        Need<IGameServicesSignIn>(),
        Need<IPlayerProfileStore>(),
        Need<IAnalyticsPlatform>(),
        Need<IShareBridge>(),
        Need<IClipboard>(),
        Need<IFolderOpener>(),
    ];

    /// <summary>
    /// Registers the game's scenes on an engine whose host has set the services the scenes need
    /// (<see cref="RequiredServices"/>); one that is missing stops it here, with every missing one named.
    /// </summary>
    public static void Register(GameEngine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var missing = Needs.Where(n => !n.IsSet(engine.Services)).Select(n => n.Name).ToArray();
        if (missing.Length > 0)
        {
            throw new InvalidOperationException(
                $"The game cannot start: the host has not set up {string.Join(", ", missing)}. Every service the scenes use is set on the engine's services before ZandrelGame.Register.");
        }
        engine.Services.Set(options);
        // The bottom banner's kept node, when the host set a banner service (it sets none with ads off).
        Ads.AdSetup.Register(engine);
        Scenes.SceneCatalog.RegisterAll(engine);
    }

    /// <summary>
    /// Loads the first scene. When it is not the title screen, the nodes the title keeps across scenes (the
    /// "GameManager" node and the leaderboard node with <see cref="Online.MainGui"/>) are built first, with the
    /// title's own builders, so the game state exists before any screen reads it and the sign-in starts and the
    /// score is posted whichever scene the run starts in. The banner's kept node is made by <see cref="Register"/>.
    /// </summary>
    public static void Start(GameEngine engine, string? startScene = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var scene = startScene ?? engine.Services.Find<GameOptions>()?.StartScene ?? TitleScene;
        if (!engine.HasScene(scene))
        {
            engine.Log.Error($"Scene '{scene}' is not a scene of the game; starting at the title screen.");
            scene = TitleScene;
        }
        if (scene != TitleScene)
        {
            Scenes.SceneCatalog.BootstrapKeptNodes(engine);
        }
        if (engine.Services.Find<GameOptions>() is { } options)
        {
            // --autoplay: the game plays by itself, from the first scene on.
            Scenes.Autoplayer.Attach(engine, options);
        }
        // The share sheet: one panel over every screen.
        Share.SharePanelBuilder.Attach(engine);
        engine.Boot(scene);
    }

    private static (string Name, Func<ServiceRegistry, bool> IsSet) Need<T>() where T : class => (typeof(T).Name, services => services.Find<T>() is not null);
}
