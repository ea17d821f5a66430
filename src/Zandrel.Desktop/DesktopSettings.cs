using System.Reflection;

namespace Zandrel.Desktop;

/// <summary>Everything the command line said about this run of the desktop game.</summary>
public sealed class DesktopSettings
{
    /// <summary>The per-user data folder (created before the game starts), without a trailing separator.</summary>
    public required string DataFolder { get; init; }

    public required int Seed { get; init; }

    /// <summary>Run this many steps of the game (1/60 s of game time each), then exit with code 0; null to run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>A replay file to play instead of the game (--replay), or null.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>The speed a replay starts at (--replay, or a watch from the menus): 1, 2 or 4 steps of the run a step of time.</summary>
    public int ReplaySpeed { get; init; } = 1;

    /// <summary>
    /// For the frame bench (--frame-times): each drawn frame runs one step however fast frames are drawn, and what
    /// each cost is written to this file at the end (see <see cref="FrameTimesRecorder"/>).
    /// </summary>
    public string? FrameTimesFile { get; init; }

    /// <summary>PNG written with the last frame's logical screen after the last frame (needs <see cref="Frames"/>).</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>A screenshot is written at the end of the first frame in which a log line containing this text was written.</summary>
    public string? ScreenshotOnLogText { get; init; }

    public string? ScreenshotOnLogFile { get; init; }

    /// <summary>Frames to wait after the line before the screenshot (the line may come after that frame's drawing).</summary>
    public int ScreenshotOnLogAfter { get; init; }

    /// <summary>A key pressed in the frame after the first log line containing <see cref="PressOnLogText"/>.</summary>
    public string? PressOnLogText { get; init; }

    public Zandrel.Engine.Key? PressKey { get; init; }

    public string? LogFile { get; init; }

    /// <summary>Every log line goes to the console too; otherwise the console gets warnings and errors only.</summary>
    public bool Verbose { get; init; }

    public WindowSize Window { get; init; } = WindowSize.Default;

    /// <summary>The command line chose <see cref="Window"/>; otherwise the remembered size (or one fitted to the monitor) is used.</summary>
    public bool WindowGiven { get; init; }

    public const int DefaultFps = 60;

    /// <summary>Frames a second; 0 for uncapped (no waiting for the monitor either). 60 in step with the monitor by default.</summary>
    public int Fps { get; init; } = DefaultFps;

    public string StartScene { get; init; } = ZandrelGame.TitleScene;

    /// <summary>The F3 debug overlay is available (and shown at start).</summary>
    public bool Debug { get; init; }

    public double? AutoplayAccuracy { get; init; }

    public bool AdsEnabled { get; init; } = true;

    /// <summary>The game backend's base address; kept for the online services.</summary>
    public Uri? BackendUrl { get; init; }

    /// <summary>The language the command line chose; null to use the remembered one or the system's.</summary>
    public Texts.Language? Language { get; init; }

    /// <summary>The kind of sums the game starts with.</summary>
    public Quiz.MathsType Mode { get; init; } = Quiz.MathsType.addition;

    /// <summary>--mode was given: the title's PLAY starts that mode's time attack at once.</summary>
    public bool ModeGiven { get; init; }

    public GameOptions ToGameOptions() => new()
    {
        StartScene = StartScene,
        AutoplayAccuracy = AutoplayAccuracy,
        Debug = Debug,
        AdsEnabled = AdsEnabled,
        Seed = Seed,
        Mode = Mode,
        ModeGiven = ModeGiven,
        Version = ProgramVersion,
    };

    /// <summary>The version the build stamped on the program, as --version prints it ("1.0.0+commit").</summary>
    public static string ProgramVersion { get; } = GameOptions.BuildVersion(typeof(DesktopSettings).Assembly);
}
