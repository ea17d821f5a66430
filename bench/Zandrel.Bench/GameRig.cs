using Zandrel.Desktop.Services;
using Zandrel.Engine;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Resources;

namespace Zandrel.Bench;

/// <summary>
/// The whole game on an engine set up as the desktop sets it up (the shipped assets, a data folder of its own,
/// not the development environment), without a window: silent audio and a log that keeps only its short tail,
/// so a long run holds no more memory than the game itself does. Fixed frame steps.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float FrameStep = 1f / 60f;

    private GameRig(GameEngine engine, DebugLog log, string folder)
    {
        Engine = engine;
        Log = log;
        DataFolder = folder;
    }

    public GameEngine Engine { get; }
    public DebugLog Log { get; }
    public string DataFolder { get; }

    /// <summary>Makes the engine and its data folder; <paramref name="services"/> sets services before the game registers.</summary>
    public static GameRig Create(GameOptions options, Action<GameEngine>? services = null, string? dataFolder = null)
    {
        var folder = dataFolder ?? Directory.CreateTempSubdirectory("zandrel-bench-").FullName;
        var log = new DebugLog();
        var engine = new GameEngine(new EngineServices
        {
            Resources = FileResources.NextToProgram(),
            UserDataFolder = folder,
            Audio = new SilentAudioDevice(),
            Random = new SeededRandom(options.Seed),
            Capture = new BlankScreenCapture(),
            Log = log,
            IsDevelopmentEnvironment = false,
        });
        services?.Invoke(engine);
        DesktopServices.Compose(engine, options);
        ZandrelGame.Register(engine, options);
        return new GameRig(engine, log, folder);
    }

    public GameRig Start()
    {
        ZandrelGame.Start(Engine);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(FrameStep);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
