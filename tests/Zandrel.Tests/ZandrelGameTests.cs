/*
 * Checks that ZandrelGame.Register refuses an engine lacking any required service, names what is
 * missing and registers no title scene, and that the game reaches its title once everything is
 * set. StandIns maps each service name to an action that puts an implementation on the engine; the
 * tests apply none of them, all but one, or all. Every test creates its own HeadlessHost, so
 * services set in one do not reach another.
 */
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Services.Ads;
using Zandrel.Services.Analytics;
using Zandrel.Services.Backend;
using Zandrel.Services.Equations;
using Zandrel.Services.Share;
using Zandrel.Services.SignIn;
using Zandrel.Tests.Online;
using Zandrel.Tests.Share;

namespace Zandrel.Tests;

/// <summary>The game declares the services its scenes need; the host sets them, and one left out stops the game at once.</summary>
public sealed class ZandrelGameTests
{
    /// <summary>A stand-in for each service the game needs.</summary>
    private static readonly Dictionary<string, Action<GameEngine>> StandIns = new()
    {
        [nameof(IEquationDatabase)] = e => e.Services.Set<IEquationDatabase>(new SqliteEquationDatabase(Path.Combine(e.Resources.AssetRoot, ZandrelGame.EquationDatabaseFile))),
        [nameof(IVideoAdService)] = e => e.Services.Set<IVideoAdService>(new NoAdService(e)),
        [nameof(IGameBackend)] = e => e.Services.Set<IGameBackend>(new MainGuiScriptedBackend(e)),
        [nameof(IGameServicesSignIn)] = e => e.Services.Set<IGameServicesSignIn>(new MainGuiScriptedSignIn(e)),
        [nameof(IPlayerProfileStore)] = e => e.Services.Set<IPlayerProfileStore>(new PlayerProfileStore(e.UserDataFolder)),
        [nameof(IAnalyticsPlatform)] = e => e.Services.Set<IAnalyticsPlatform>(AnalyticsPlatform.For(e)),
        [nameof(IShareBridge)] = e => e.Services.Set<IShareBridge>(new ScriptedShareBridge()),
        [nameof(IClipboard)] = e => e.Services.Set<IClipboard>(new RecordingClipboard()),
        [nameof(IFolderOpener)] = e => e.Services.Set<IFolderOpener>(new RecordingFolderOpener()),
    };

    /// <summary>
    /// One theory case per entry in StandIns, so a service added there is also tested as the one
    /// left out.
    /// </summary>
    public static TheoryData<string> Services => [.. StandIns.Keys];

    [Fact]
    public void OnAnEngineWithoutServicesTheGameNamesEveryOneItNeeds()
    {
        using var host = new HeadlessHost();

        var refused = Assert.Throws<InvalidOperationException>(() => ZandrelGame.Register(host.Engine, new GameOptions()));

        // The names appear in the order of the StandIns entries, so a new service has to take the
        // same place in both lists and in this text.
        Assert.Equal(
            "The game cannot start: the host has not set up IEquationDatabase, IVideoAdService, IGameBackend, IGameServicesSignIn, "
            + "IPlayerProfileStore, IAnalyticsPlatform, IShareBridge, IClipboard, IFolderOpener. "
            + "Every service the scenes use is set on the engine's services before ZandrelGame.Register.",
            refused.Message);
        // The check comes before any scene is registered, so a refused engine is not left with a
        // title it cannot run.
        Assert.False(host.Engine.HasScene(ZandrelGame.TitleScene));
        Assert.Equal(StandIns.Keys, ZandrelGame.RequiredServices);
    }

    [Theory]
    [MemberData(nameof(Services))]
    public void AServiceLeftOutIsNamedAndNoSceneIsRegistered(string leftOut)
    {
        using var host = new HeadlessHost();
        // Sets every service except the one under test, which makes that one the only possible
        // complaint.
        foreach (var (name, set) in StandIns.Where(s => s.Key != leftOut))
        {
            set(host.Engine);
        }

        var refused = Assert.Throws<InvalidOperationException>(() => ZandrelGame.Register(host.Engine, new GameOptions()));

        // The full stop right after the name matters: with a second service missing, a comma would
        // follow and the match would fail.
        Assert.StartsWith($"The game cannot start: the host has not set up {leftOut}. ", refused.Message, StringComparison.Ordinal);
        Assert.False(host.Engine.HasScene(ZandrelGame.TitleScene));
    }

    [Fact]
    public void WithEveryServiceSetTheGameStartsAtItsTitle()
    {
        using var host = new HeadlessHost();
        foreach (var set in StandIns.Values)
        {
            set(host.Engine);
        }

        // Registration must come before Start, and the services before both.
        ZandrelGame.Register(host.Engine, new GameOptions { AdsEnabled = false });
        ZandrelGame.Start(host.Engine);
        host.Step();

        Assert.Equal(ZandrelGame.TitleScene, host.Engine.ActiveSceneName);
        Assert.Empty(host.Errors);
    }
}
