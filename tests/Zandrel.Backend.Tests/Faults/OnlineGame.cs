using Zandrel.Desktop.Services;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Engine;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Resources;

namespace Zandrel.Backend.Tests.Faults;

/// <summary>
/// The whole game headless, online: the embedded backend on loopback, a <see cref="FaultProxy"/> between them, the
/// desktop's online services, the shipped assets, and the autoplayer at the given accuracy. The backend can be
/// stopped and started again on the same database (on a new port, which the proxy is pointed at). The engine is set
/// up as the desktop sets it up, without a window; its log keeps every line only when asked to (a soak keeps none).
/// </summary>
internal sealed class OnlineGame : IAsyncDisposable
{
    /// <summary>Frames stepped between short sleeps while waiting for the network, so answers arrive within a few frames.</summary>
    private const int FramesPerPause = 10;

    public const float FrameStep = 1f / 60f;

    private Action<BackendOptions>? configure;

    private OnlineGame(string folder, EmbeddedBackend backend, FaultProxy proxy, GameEngine engine, DebugLog log)
    {
        Folder = folder;
        Backend = backend;
        Proxy = proxy;
        Engine = engine;
        Log = log;
    }

    public string Folder { get; }
    public EmbeddedBackend? Backend { get; private set; }
    public FaultProxy Proxy { get; }
    public GameEngine Engine { get; }
    public DebugLog Log { get; }
    private string DatabasePath => Path.Combine(Folder, "leaderboard.db");

    /// <param name="accuracy">The autoplayer's accuracy; null for no autoplayer (the test plays).</param>
    /// <param name="configure">More settings of the backend.</param>
    public static async Task<OnlineGame> StartAsync(double? accuracy, int seed, bool keepLog = true, Action<BackendOptions>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-online-game-").FullName;
        var backend = await StartBackendAsync(Path.Combine(folder, "leaderboard.db"), configure);
        var proxy = new FaultProxy(backend.BaseAddress);
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var log = new DebugLog();
        if (keepLog)
        {
            log.StartCapture();
        }
        var engine = new GameEngine(new EngineServices
        {
            Resources = new FileResources(RepositoryAssets()),
            UserDataFolder = data,
            Audio = new SilentAudioDevice(),
            Random = new SeededRandom(seed),
            Capture = new BlankScreenCapture(),
            Log = log,
            IsDevelopmentEnvironment = false,
        });
        var options = new GameOptions { AutoplayAccuracy = accuracy, Seed = seed };
        DesktopServices.Compose(engine, options, new BackendEndpoint(proxy.Address));
        ZandrelGame.Register(engine, options);
        ZandrelGame.Start(engine);
        return new OnlineGame(folder, backend, proxy, engine, log) { configure = configure };
    }

    /// <summary>The backend goes away (its port closes); the proxy then finds nobody to forward to.</summary>
    public async Task StopBackendAsync()
    {
        if (Backend is { } backend)
        {
            Backend = null;
            await backend.DisposeAsync();
        }
    }

    /// <summary>A new backend on the same database; the proxy forwards to it from now on.</summary>
    public async Task StartBackendAgainAsync()
    {
        await StopBackendAsync();
        Backend = await StartBackendAsync(DatabasePath, configure);
        Proxy.Target = Backend.BaseAddress;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, pausing now and then for the network; false when the frames ran out.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }
            Step();
            if (i % FramesPerPause == 0)
            {
                Thread.Sleep(1);
            }
        }
        return done();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(FrameStep);
        }
    }

    /// <summary>Log lines from the line with index <paramref name="from"/> on (kept only with keepLog).</summary>
    public IEnumerable<LogLine> LinesFrom(int from) => Log.Captured.Skip(from);

    public int LineCount => Log.Captured.Count;

    public async ValueTask DisposeAsync()
    {
        Engine.Dispose();
        Log.Dispose();
        await Proxy.DisposeAsync();
        await StopBackendAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Background work of the game may still be writing there; a leftover temporary folder is harmless.
        }
    }

    /// <summary>
    /// The game's embedded backend, with its rate limits lifted: these runs play many times faster than real time, and
    /// a round that ends every few milliseconds of wall time is not what the limits are there to stop.
    /// </summary>
    private static Task<EmbeddedBackend> StartBackendAsync(string database, Action<BackendOptions>? configure) =>
        EmbeddedBackend.StartAsync(database, DesktopGameServices.DefaultTitleId, o =>
        {
            var lifted = new RateLimitSettings(1_000_000, 1_000_000);
            o.AddressRateLimit = lifted;
            o.PlayerRateLimit = lifted;
            o.IdentityRateLimit = lifted;
            o.ReplayRateLimit = lifted;
            configure?.Invoke(o);
        });

    /// <summary>The assets the game ships, in the repository (this test project does not copy them).</summary>
    internal static string RepositoryAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zandrel.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Zandrel.Desktop", "assets");
            }
        }
        throw new InvalidOperationException("The repository (Zandrel.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
