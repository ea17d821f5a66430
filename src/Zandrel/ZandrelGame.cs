using Zandrel.Engine;
using Zandrel.Platform;

namespace Zandrel;

/// <summary>Sets the game up on an engine: its scenes and services, and the first scene.</summary>
public static class ZandrelGame
{
    public const string TitleScene = "0_TITLE";
    public const string StageScene = "1_STAGE";
    public const string PanScene = "2_PAN";

    /// <summary>The equation database, under the asset root.</summary>
    public const string EquationDatabaseFile = "data/equations.db";

    /// <summary>Registers the game's scenes. Services the scenes need are set on <see cref="GameEngine.Services"/> first.</summary>
    public static void Register(GameEngine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        engine.Services.Set(options);
        if (engine.Services.Find<IEquationDatabase>() is null)
        {
            var path = engine.Resources.ResolveFile(EquationDatabaseFile)
                ?? Path.Combine(engine.Resources.AssetRoot, EquationDatabaseFile);
            engine.Services.Set<IEquationDatabase>(new SqliteEquationDatabase(path));
        }
        // House video ads and the bottom banner (or, with ads off, no ad ever ready and no banner).
        Ads.AdSetup.Register(engine, options);
        // The online leaderboard's services: the desktop ones over the engine's backend endpoint, unless set already.
        DesktopGameServices.SetUp(engine, DesktopGameServices.DefaultTitleId);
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
}
