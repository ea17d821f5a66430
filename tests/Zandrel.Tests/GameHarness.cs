using Zandrel.Desktop.Services;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;

namespace Zandrel.Tests;

/// <summary>
/// The whole game in the headless host: the shipped assets, a temporary data folder, fixed frame steps. Its services
/// are set in one place, <see cref="Compose"/>: a test's doubles, and the desktop's own for the rest.
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <param name="services">Sets the test's doubles, before the desktop's services fill in the rest.</param>
    public GameHarness(HeadlessOptions? options = null, GameOptions? game = null, Action<GameEngine>? services = null)
    {
        Host = new HeadlessHost(options);
        game ??= new GameOptions();
        Compose(Host.Engine, game, services);
        ZandrelGame.Register(Host.Engine, game);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public string DataFolder => Host.DataFolder;
    public string SavePath => Path.Combine(DataFolder, "GameData.dat");

    /// <summary>Boots the game at a scene and runs its first frame.</summary>
    public GameHarness Start(string scene = ZandrelGame.TitleScene)
    {
        ZandrelGame.Start(Engine, scene);
        Host.Step();
        return this;
    }

    /// <summary>
    /// The services of a headless game: the doubles <paramref name="doubles"/> sets, then the desktop's services (no
    /// backend unless a double endpoint was set) for every one not set.
    /// </summary>
    public static void Compose(GameEngine engine, GameOptions game, Action<GameEngine>? doubles = null)
    {
        doubles?.Invoke(engine);
        DesktopServices.Compose(engine, game);
    }

    public void Dispose() => Host.Dispose();
}
