using Zandrel.Engine;
using Zandrel.Engine.Hosting;

namespace Zandrel.Tests;

/// <summary>The whole game in the headless host: the shipped assets, a temporary data folder, fixed frame steps.</summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(HeadlessOptions? options = null, GameOptions? game = null, Action<GameEngine>? services = null)
    {
        Host = new HeadlessHost(options);
        services?.Invoke(Host.Engine);
        ZandrelGame.Register(Host.Engine, game ?? new GameOptions());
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

    public void Dispose() => Host.Dispose();
}
