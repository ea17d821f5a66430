using Raylib_cs;
using Zandrel.Backend;
using Zandrel.Bench;
using Zandrel.Desktop;
using Zandrel.Desktop.Services;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Engine;
using Zandrel.Engine.Resources;

namespace Zandrel.FrameBench;

/// <summary>
/// The desktop game in the bench's window, set up in the desktop host's order and with its parts (the engine on the
/// shipped assets, Raylib audio, input, textures, font, renderer and screen capture, the embedded backend started in
/// the background, the desktop's online services), playing by itself. Each frame is the host's frame: poll input,
/// step the engine (which draws into the logical screen), show it in the window with the debug overlay. The step is
/// a fixed 1/60 s, so the game plays as it does at 60 frames a second however fast the bench runs it. Log lines go
/// where the desktop sends them, through a console writer (here one that discards them).
/// </summary>
internal sealed class GameFrames : IDisposable
{
    public const float FrameStep = 1f / 60f;

    private readonly GameEngine _engine;
    private readonly RaylibAudioDevice _audio;
    private readonly RaylibTextures _textures;
    private readonly RaylibFont _font;
    private readonly RaylibRenderer _renderer;
    private readonly DebugOverlay _overlay;
    private readonly RaylibInput _input;
    private readonly Presenter _presenter = new();
    private readonly Task<EmbeddedBackend?> _backend;
    private readonly TextWriter _console;
    private readonly FrameWatch _watch;
    private readonly TimedRenderer _timed;

    private GameFrames(GameEngine engine, RaylibAudioDevice audio, Task<EmbeddedBackend?> backend, TextWriter console)
    {
        _engine = engine;
        _audio = audio;
        _backend = backend;
        _console = console;
        _audio.Open();
        var window = new RaylibWindowInput();
        window.Open(engine.Log);
        _input = new RaylibInput(window);
        _textures = new RaylibTextures(engine.Log);
        _font = RaylibFont.Load(engine.Resources, engine.Log);
        var font = _font;
        engine.Services.Set<Zandrel.Engine.Widgets.TextField.TextMeasure>((text, size) => font.MeasureLine(text, size));
        _renderer = new RaylibRenderer(_textures, _font, engine.Screen);
        _overlay = new DebugOverlay(_font);
        _timed = new TimedRenderer(_renderer);
        _engine.SceneUnloading += _ => _textures.UnloadAll();
        _watch = new FrameWatch(engine.Log);
    }

    public GameEngine Engine => _engine;

    /// <summary>CPU microseconds of the last frame's input poll, and of its renderer's submission (inside the step).</summary>
    public double LastInput { get; private set; }

    public double LastRender { get; private set; }

    /// <summary>CPU microseconds of the last frame's step apart from the renderer: ticks, routines, the draw walk and the rest.</summary>
    public double LastUpdate { get; private set; }

    public string FontPath => _engine.Resources.ResolveFile(RaylibFont.FontResource)
        ?? throw new InvalidOperationException("The game's font is missing from the assets.");

    /// <summary>
    /// Makes the game up to its window: call <paramref name="openWindow"/> where the host opens its window (after the
    /// engine, the backend's start and the game's registration, before the textures and the first scene).
    /// </summary>
    public static GameFrames Start(string dataFolder, int seed, double accuracy, Action openWindow)
    {
        ArgumentNullException.ThrowIfNull(openWindow);
        DataFolder.Create(dataFolder);
        var console = new StreamWriter(Stream.Null) { AutoFlush = true };
        var log = new DebugLog();
        log.LineWritten += line => console.WriteLine(DebugLog.Format(line));
        var audio = new RaylibAudioDevice(log);
        var capture = new RaylibScreenCapture();
        var engine = new GameEngine(new EngineServices
        {
            Resources = FileResources.NextToProgram(),
            UserDataFolder = dataFolder,
            Audio = audio,
            Random = new SeededRandom(seed),
            Capture = capture,
            Log = log,
            IsDevelopmentEnvironment = false,
            Screen = Scenes.Ui.Screen,
        });
        var settings = new DesktopSettings { DataFolder = dataFolder, Seed = seed, AutoplayAccuracy = accuracy, Window = WindowSize.Default };
        engine.Services.Set(settings);
        var endpoint = new BackendEndpoint();
        var backend = Task.Run(async () =>
        {
            try
            {
                var b = await EmbeddedBackend.StartAsync(Path.Combine(dataFolder, "leaderboard.db"), DesktopGameServices.DefaultTitleId).ConfigureAwait(false);
                endpoint.Resolve(b.BaseAddress);
                return b;
            }
            catch (Exception ex)
            {
                log.Error($"Game backend: the embedded server could not start ({ex.GetType().Name}: {ex.Message}).");
                endpoint.Resolve(null);
                return (EmbeddedBackend?)null;
            }
        });
        var options = settings.ToGameOptions();
        DesktopServices.Compose(engine, options, endpoint);
        ZandrelGame.Register(engine, options);
        openWindow();
        var game = new GameFrames(engine, audio, backend, console);
        capture.Attach(game._renderer);
        ZandrelGame.Start(engine);
        return game;
    }

    public FrameTimes Run()
    {
        _watch.BeginFrame();
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var c0 = ThreadCpu.NowMicroseconds();
        var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _engine.Screen.Width, _engine.Screen.Height);
        _input.Poll(_engine, letterbox);
        var ci = ThreadCpu.NowMicroseconds();
        _font.BeginFrame();
        _engine.Step(FrameStep, _timed);
        var c1 = ThreadCpu.NowMicroseconds();
        LastInput = ci - c0;
        LastRender = _timed.LastSubmit;
        LastUpdate = c1 - ci - _timed.LastSubmit - _timed.LastFlush;
        Raylib.BeginDrawing();
        _presenter.Present(_renderer.Target);
        _overlay.Draw(_engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var c2 = ThreadCpu.NowMicroseconds();
        Raylib.EndDrawing();
        var c3 = ThreadCpu.NowMicroseconds();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        var scene = _engine.SceneDrawList;
        var overlay = _engine.OverlayDrawList;
        return new FrameTimes(c1 - c0 - _timed.LastFlush, _timed.LastFlush, c2 - c1, c3 - c2, allocated,
            scene.QuadCount + overlay.QuadCount, scene.TextCount + overlay.TextCount, _watch.EndFrame());
    }

    public CapturedFrame Capture() => CapturedFrame.From(_engine.SceneDrawList, _engine.OverlayDrawList);

    public void Dispose()
    {
        _watch.Dispose();
        _engine.Dispose();
        _renderer.Dispose();
        _textures.Dispose();
        _font.Dispose();
        _audio.Dispose();
        try
        {
            if (_backend.Wait(TimeSpan.FromSeconds(10)) && _backend.Result is { } b)
            {
                b.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
            }
        }
        catch (AggregateException)
        {
        }
        _engine.Log.Dispose();
        _console.Dispose();
    }
}
