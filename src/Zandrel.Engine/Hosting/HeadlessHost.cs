using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Hosting;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>The random source; a seeded one from <see cref="Seed"/> when null.</summary>
    public IRandomSource? Random { get; init; }
    /// <summary>The data folder; a new temporary folder (deleted on dispose) when null.</summary>
    public string? DataFolder { get; init; }
    /// <summary>The asset root; the assets next to the running program when null.</summary>
    public string? AssetRoot { get; init; }
    public float FrameStep { get; init; } = 1f / 60f;
    public Func<DateTime>? LocalNow { get; init; }
    public bool LogToConsole { get; init; }
    /// <summary>The engine's development-environment test; false plays the host as the shipped game would.</summary>
    public bool IsDevelopmentEnvironment { get; init; } = true;

    /// <summary>The engine's logical screen.</summary>
    public ScreenSize Screen { get; init; } = ScreenSize.Default;
}

/// <summary>
/// Runs the engine without a window, for tests and benchmarks: fixed frame steps, a recorded log, recorded sound,
/// clicks by node path. It counts as the development environment unless its options say otherwise. Nothing is
/// drawn, but the draw list is built.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedFolder;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        FrameStep = options.FrameStep;
        if (options.DataFolder is null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), "zandrel-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_ownedFolder);
        }
        DataFolder = (options.DataFolder ?? _ownedFolder!).TrimEnd('/', '\\');
        Log = new DebugLog { ToConsole = options.LogToConsole };
        Log.StartCapture();
        Clock = options.LocalNow ?? (() => new DateTime(2026, 12, 22, 14, 15, 2, DateTimeKind.Local));
        Engine = new GameEngine(new EngineServices
        {
            Resources = options.AssetRoot is null ? FileResources.NextToProgram() : new FileResources(options.AssetRoot),
            UserDataFolder = DataFolder,
            Audio = Audio,
            Random = options.Random ?? new SeededRandom(options.Seed),
            Capture = new BlankScreenCapture(options.Screen),
            Log = Log,
            LocalNow = () => Clock(),
            IsDevelopmentEnvironment = options.IsDevelopmentEnvironment,
            Screen = options.Screen,
        });
    }

    public GameEngine Engine { get; }
    public DebugLog Log { get; }
    public RecordingAudioDevice Audio { get; } = new();
    public string DataFolder { get; }
    public float FrameStep { get; set; }

    /// <summary>The local date and time the game sees; tests may replace it.</summary>
    public Func<DateTime> Clock { get; set; }

    public void Boot(string scene) => Engine.Boot(scene);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(FrameStep);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameStep) - 1e-4);
        Step(Math.Max(1, frames));
    }

    public SceneNode Node(string path) =>
        Engine.FindPath(path) ?? throw new InvalidOperationException($"No node at '{path}' in scene '{Engine.ActiveSceneName}'.");

    public T Get<T>(string path) where T : class => Node(path).Require<T>();

    /// <summary>Clicks the button at the node path in the next frame, and runs that frame.</summary>
    public void Click(string path)
    {
        var node = Node(path);
        var button = node.Get<ButtonView>() ?? throw new InvalidOperationException($"Node '{path}' is not a button.");
        Engine.QueueClick(button);
        Step();
    }

    /// <summary>Presses a key in the next frame, and runs that frame.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.QueueKey(key);
        Step();
    }

    /// <summary>A tap at a screen point (pointer down and up in the next frame), and runs that frame.</summary>
    public void Tap(float x, float y)
    {
        Engine.Input.QueuePointerDown(x, y);
        Engine.Input.QueuePointerUp(x, y);
        Step();
    }

    public IEnumerable<string> LogLines => Log.Captured.Select(l => l.Text);

    public bool Logged(string text) => Log.Captured.Any(l => l.Text == text);

    public int CountLogged(string text) => Log.Captured.Count(l => l.Text == text);

    public IEnumerable<string> Errors => Log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        if (_ownedFolder is not null)
        {
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open in a failed test; the temporary folder is left behind.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}

/// <summary>The headless screen: a plain grey picture of the logical screen's size (the default screen unless given).</summary>
public sealed class BlankScreenCapture(ScreenSize screen) : IScreenCapture
{
    public BlankScreenCapture()
        : this(ScreenSize.Default)
    {
    }

    public RgbImage CaptureRgb()
    {
        var pixels = new byte[screen.Width * screen.Height * 3];
        Array.Fill(pixels, (byte)0x80);
        return new RgbImage(screen.Width, screen.Height, pixels);
    }
}
