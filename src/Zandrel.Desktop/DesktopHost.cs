using System.Numerics;
using Raylib_cs;
using Zandrel.Desktop.Services;
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;
using Zandrel.Engine.Widgets;

namespace Zandrel.Desktop;

/// <summary>
/// The desktop game: a Raylib window showing the game's logical screen letterboxed, and the frame loop
/// that feeds the engine. The game steps at a fixed <see cref="StepSeconds"/>, apart from drawing: one drawn frame
/// polls input, runs as many steps as the time since the last frame holds (none to <see cref="MaxStepsPerFrame"/>;
/// a longer stall is not caught up), the last of them drawing into the logical screen, then shows it in the window
/// with the debug overlay and writes the screenshots that are due. Input polled in a frame without a step waits for
/// the next step; a frame with several steps hands it to the last, the one that brings the game to now. So a seeded
/// run ends in the same place however fast the machine draws, and every run of the play screen is recorded
/// (<see cref="RunRecorder"/>).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string WindowTitle = "Zandrel";
    public const float MaxFrameSeconds = 0.1f;
    public const float StepSeconds = 1f / 60f;
    public const int MaxStepsPerFrame = 6;

    /// <summary>Steps a replay stays on the screen after the step its run ended in.</summary>
    public const int ReplayLingerSteps = 120;

    private static readonly Color BarColor = new(12, 12, 16, 255);

    private readonly DesktopSettings _settings;
    private readonly GameEngine _engine;
    private readonly RaylibAudioDevice _audio;
    private readonly RaylibScreenCapture _capture;
    private readonly RaylibWindowInput _windowInput = new();
    private readonly RaylibInput _input;
    private RaylibTextures? _textures;
    private RaylibFont? _font;
    private RaylibRenderer? _renderer;
    private DebugOverlay? _overlay;
    private bool _windowOpen;
    private bool _fullscreen;
    private WindowPlacement? _windowed;
    private bool _screenMipmaps;
    private int _onLogState; // 0 waiting for the line, 1 seen this frame, 2 written
    private int _pressState; // 0 waiting for the line, 1 key queued
    private int _framesSinceLogLine;
    private double _accumulator;
    private bool _disposed;
    private Replays.Replay? _replay;
    private Replays.ReplayPlayback? _playback;
    private Replays.RunRecorder? _recorder;
    private Replays.PlaybackBar? _bar;
    private Replays.Replay? _watchAsked;
    private Replays.WatchSession? _watching;
    private FrameTimesRecorder? _frameTimes;

    private DesktopHost(DesktopSettings settings, GameEngine engine, RaylibAudioDevice audio, RaylibScreenCapture capture)
    {
        _settings = settings;
        _engine = engine;
        _audio = audio;
        _capture = capture;
        _input = new RaylibInput(_windowInput);
    }

    /// <summary>The steps of the game run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Runs the game with the settings and returns the exit code: 0 when the window closed, the game quit or
    /// the frames ran out; 2 for a setting that only proves bad now (data folder, log file), found before the
    /// backend, the audio or the window starts; 1 when the game broke.
    /// </summary>
    public static int Run(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!Scenes.SceneCatalog.Names.Contains(settings.StartScene, StringComparer.Ordinal))
        {
            // The command line refuses it already; settings made in code are held to the same rule.
            return BadSetting(DesktopOptions.UnknownSceneMessage(settings.StartScene));
        }
        try
        {
            DataFolder.Create(settings.DataFolder);
        }
        catch (IOException ex)
        {
            return BadSetting(ex.Message);
        }
        Replays.Replay? replay = null;
        if (settings.ReplayFile is { } replayFile)
        {
            if (ReadReplay(replayFile, out replay) is { } refusal)
            {
                return BadSetting(refusal);
            }
        }
        // A replay plays in a data folder of its own: its run must not change the player's save file or replays.
        var userData = replay is null ? settings.DataFolder : Directory.CreateTempSubdirectory("zandrel-replay-").FullName;
        // The full log (every start writes well over a thousand lines) goes to --log-file; the console gets it with --verbose.
        using var log = new DebugLog { ToConsole = true, ConsoleLevel = settings.Verbose ? LogLevel.Info : LogLevel.Warning };
        if (settings.LogFile is { } logFile)
        {
            try
            {
                log.OpenFile(logFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return BadSetting($"--log-file: '{logFile}' cannot be written: {ex.Message}");
            }
        }
        CrashReport.Arm(settings.DataFolder, log);
        var audio = new RaylibAudioDevice(log);
        var capture = new RaylibScreenCapture();
        using var engine = new GameEngine(new EngineServices
        {
            Resources = FileResources.NextToProgram(),
            UserDataFolder = userData,
            Audio = audio,
            Random = new SeededRandom(settings.Seed),
            Capture = capture,
            Log = log,
            IsDevelopmentEnvironment = false,
            Screen = Scenes.Ui.Screen,
        });
        engine.Services.Set(settings);
        var settingsFile = new SettingsFile(settings.DataFolder, log);
        engine.Services.Set(settingsFile);
        engine.Services.Set(ChooseLanguage(settings, settingsFile));
        // The leaderboard's backend starts in the background; the game's online services wait for its address.
        // A replay talks to a backend of its own in its own folder: playing a run back never posts it as the player's.
        using var backend = DesktopBackend.Start(replay is null ? settings : new DesktopSettings { DataFolder = userData, Seed = settings.Seed },
            engine.Resources, log, offerConfiguredUrl: replay is null);
        var options = replay is null ? settings.ToGameOptions() : Replays.ReplayPlayback.OptionsFor(settings.ToGameOptions(), replay);
        DesktopServices.Compose(engine, options, backend.Endpoint, backend.TitleId, backend.DeviceAccountFile, backend.SharedServer);
        ZandrelGame.Register(engine, options);
        using var host = new DesktopHost(settings, engine, audio, capture) { _replay = replay };
        try
        {
            return host.RunWindow();
        }
        catch (Exception ex)
        {
            var line = $"The game stopped after {host.FramesRun} frames: {ex.GetType().Name}: {ex.Message}";
            log.Error(line);
            if (ex is not WindowUnavailableException)
            {
                // A fault of the game, not of the machine: the report helps whoever fixes it.
                var report = CrashReport.Write(settings.DataFolder, ex, log, DateTime.Now);
                line += report is null
                    ? "; no crash report could be written to the data folder " + settings.DataFolder
                    : "; a crash report was written to " + report + " (your save file is untouched)";
            }
            Console.Error.WriteLine(DesktopOptions.UsageLine(line));
            return 1;
        }
        finally
        {
            CrashReport.Disarm();
            if (replay is not null)
            {
                host.Dispose();
                TryDelete(userData);
            }
        }
    }

    /// <summary>Reads a replay file for --replay; the one-line reason when it cannot be played.</summary>
    public static string? ReadReplay(string file, out Replays.Replay? replay)
    {
        replay = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--replay: '{file}' cannot be read: {ex.Message}";
        }
        try
        {
            replay = Replays.ReplayCodec.Decode(bytes);
        }
        catch (Replays.ReplayFormatException ex)
        {
            return $"--replay: '{file}' cannot be played: {ex.Message}.";
        }
        if (Replays.ReplayPlayback.Refusal(replay) is { } foreign)
        {
            replay = null;
            return $"--replay: '{file}' cannot be played: {foreign}.";
        }
        return null;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind.
        }
    }

    /// <summary>
    /// The language of the screens: the command line's, else the one the player chose before (kept in the
    /// settings file), else the system's. The player's choices are written back to the settings file.
    /// </summary>
    public static Texts.GameLanguage ChooseLanguage(DesktopSettings settings, SettingsFile file)
    {
        const string Key = "Language";
        var language = settings.Language
            ?? (Texts.Languages.TryParse(file.GetString(Key), out var remembered) ? remembered : Texts.Languages.FromSystem());
        return new Texts.GameLanguage(language, chosen => file.Set(Key, Texts.Languages.Code(chosen)));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _playback?.Dispose();
        _recorder?.Store.Flush();
        _recorder?.Dispose();
        // Ends the analytics usage period and writes what is still queued.
        _engine.Services.Find<AnalyticsPlatform>()?.Dispose();
        _engine.Dispose();
        _renderer?.Dispose();
        _textures?.Dispose();
        _font?.Dispose();
        _audio.Dispose();
        if (_windowOpen)
        {
            _windowOpen = false;
            RememberPlacement();
            Raylib.CloseWindow();
        }
    }

    private static int BadSetting(string message)
    {
        Console.Error.WriteLine(DesktopOptions.UsageLine(message));
        return DesktopOptions.BadUsageExitCode;
    }

    /// <summary>--screenshot-on-log and --press-on-log watch the lines of the game on the screen (a watched replay's too).</summary>
    private void OnLogLine(LogLine line)
    {
        // Lines may come from any thread; the screenshot is taken on the main thread after the frame.
        if (_settings.ScreenshotOnLogText is { } watched && Volatile.Read(ref _onLogState) == 0
            && line.Text.Contains(watched, StringComparison.Ordinal))
        {
            Interlocked.CompareExchange(ref _onLogState, 1, 0);
        }
        if (_settings.PressOnLogText is { } pressWatched && _settings.PressKey is { } key
            && line.Text.Contains(pressWatched, StringComparison.Ordinal) && Interlocked.CompareExchange(ref _pressState, 1, 0) == 0)
        {
            // Queued now, taken over by the engine at the start of the next frame.
            (_watching?.Engine ?? _engine).Input.QueueKey(key);
        }
    }

    /// <summary>After a frame of <paramref name="ran"/> steps: a --screenshot-on-log that is due.</summary>
    private void AfterFrame(int ran)
    {
        FramesRun += ran;
        if (Volatile.Read(ref _onLogState) == 1)
        {
            // --screenshot-on-log-after counts steps of the game, as --frames does.
            if (_framesSinceLogLine >= _settings.ScreenshotOnLogAfter)
            {
                WriteScreenshot(_settings.ScreenshotOnLogFile!);
                Volatile.Write(ref _onLogState, 2);
            }
            else
            {
                _framesSinceLogLine += ran;
            }
        }
    }

    private bool FramesDone => _settings.Frames is { } frames && FramesRun >= frames;

    private int RunWindow()
    {
        var log = _engine.Log;
        log.LineWritten += OnLogLine;
        log.Info($"Zandrel desktop: seed {_settings.Seed}, window {_settings.Window}, data folder {_settings.DataFolder}");
        if (_settings.FrameTimesFile is { } frameTimesFile)
        {
            _frameTimes = new FrameTimesRecorder(frameTimesFile);
        }
        OpenWindow();
        _engine.SceneUnloading += _ => _textures!.UnloadAll();
        IRenderer renderer = _renderer!;
        if (_replay is { } replay)
        {
            _playback = Replays.ReplayPlayback.Start(_engine, replay);
            _bar = new Replays.PlaybackBar(_playback, log, _settings.ReplaySpeed) { Language = Texts.GameLanguage.Of(_engine).Current };
            renderer = _bar.Over(_renderer!);
        }
        else
        {
            _recorder = Replays.RunRecorder.Attach(_engine, new Replays.ReplayStore(_engine.UserDataFolder, log));
            // "Watch replay" in the menus: the run plays in a game of its own after the frame (WatchInGame).
            _engine.Services.Set<Replays.IReplayTheatre>(new Theatre(this));
            ZandrelGame.Start(_engine);
        }

        var exitCode = 0;
        int? verdictAt = null;
        while (!Raylib.WindowShouldClose() && !_engine.QuitRequested)
        {
            AfterFrame(RunFrame(_engine, renderer, _bar, _settings.Frames is { } limit ? limit - FramesRun : int.MaxValue));
            if (_watchAsked is { } asked)
            {
                _watchAsked = null;
                WatchInGame(asked);
            }
            if (_playback is { } playback)
            {
                if (playback.EscapePressed || _bar!.LeaveAsked)
                {
                    log.Info("Replay : stopped by the player");
                    break;
                }
                if (verdictAt is null && playback.Finished)
                {
                    verdictAt = FramesRun;
                    exitCode = ReportReplay(playback);
                }
                if (verdictAt is { } at && FramesRun - at >= ReplayLingerSteps)
                {
                    break;
                }
            }
            if (FramesDone)
            {
                break;
            }
        }
        if (_settings.ScreenshotFile is { } shot)
        {
            WriteScreenshot(shot);
        }
        _frameTimes?.Write();
        return exitCode;
    }

    private int ReportReplay(Replays.ReplayPlayback playback)
    {
        var check = Replays.ReplayVerifier.Judge(playback);
        if (check.Accepted)
        {
            _engine.Log.Info($"Replay : holds, score {check.Score}, {check.Answers} answers, stage {check.Stage}");
            return 0;
        }
        _engine.Log.Error("Replay : " + check.Refusal);
        Console.Error.WriteLine(DesktopOptions.UsageLine("--replay: " + check.Refusal));
        return DesktopOptions.BadUsageExitCode;
    }

    private void OpenWindow()
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Raylib's window library crashes instead of failing when there is no display to open.
            throw new WindowUnavailableException("No window can be opened: there is no display (DISPLAY and WAYLAND_DISPLAY are unset).");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | (_settings.Fps == DesktopSettings.DefaultFps ? ConfigFlags.VSyncHint : 0);
        if (OperatingSystem.IsMacOS())
        {
            // A Retina screen gets a framebuffer of its own pixels, so the logical screen is drawn sharp. Windows
            // (GLFW makes the process DPI-aware) and X11 size windows in pixels already.
            flags |= ConfigFlags.HighDpiWindow;
        }
        Raylib.SetConfigFlags(flags);
        var remembered = WindowPlacement.FromJson(_engine.Services.Find<SettingsFile>()?.Get(WindowPlacement.SettingName));
        var first = _settings.WindowGiven ? _settings.Window : remembered is { } r ? new WindowSize(r.Width, r.Height) : _settings.Window;
        Raylib.InitWindow(first.Width, first.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("No window could be opened (is there a display? DISPLAY or WAYLAND_DISPLAY must be set).");
        }
        _windowOpen = true;
        Place(remembered);
        _windowInput.Open(_engine.Log);
        Raylib.SetWindowMinSize(135, 240);
        // Escape belongs to the game; the window closes only through its close button or the game quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_settings.Fps);
        _audio.Open();
        _textures = new RaylibTextures(_engine.Log);
        _font = RaylibFont.Load(_engine.Resources, _engine.Log);
        // Text fields and the share panel lay text out with the font the window draws.
        var font = _font;
        _engine.Services.Set<TextField.TextMeasure>((text, size) => font.MeasureLine(text, size));
        _renderer = new RaylibRenderer(_textures, _font, _engine.Screen);
        _capture.Attach(_renderer);
        _overlay = new DebugOverlay(_font) { Visible = _settings.Debug };
    }

    /// <summary>Sizes and places the window for this start (see <see cref="WindowPlacement.Choose"/>).</summary>
    private void Place(WindowPlacement? remembered)
    {
        var monitors = new List<MonitorArea>();
        var current = Raylib.GetCurrentMonitor();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var area = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            // The monitor the window opened on comes first: a window that must be centred is centred there.
            monitors.Insert(i == current ? 0 : monitors.Count, area);
        }
        var dpi = Raylib.GetWindowScaleDPI();
        var place = WindowPlacement.Choose(_settings.WindowGiven ? _settings.Window : null, remembered, monitors, MathF.Max(dpi.X, dpi.Y));
        if (place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(place.Width, place.Height);
        }
        Raylib.SetWindowPosition(place.X, place.Y);
        if (place.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>F11 or Alt+Enter: a borderless window over the whole monitor, and back.</summary>
    private void ToggleFullscreen()
    {
        if (!_fullscreen)
        {
            // The windowed placement is kept to come back to, and to remember.
            _windowed = CurrentPlacement(fullscreen: false);
        }
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        _engine.Log.Info(_fullscreen ? "Window: fullscreen" : "Window: windowed");
    }

    private WindowPlacement CurrentPlacement(bool fullscreen)
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, fullscreen);
    }

    /// <summary>The window's size, place and fullscreen for the next start.</summary>
    private void RememberPlacement()
    {
        if (_engine.Services.Find<SettingsFile>() is not { } file)
        {
            return;
        }
        var place = _fullscreen && _windowed is { } w ? w with { Fullscreen = true } : CurrentPlacement(_fullscreen);
        file.Set(WindowPlacement.SettingName, place.ToJson());
    }

    /// <summary>
    /// One drawn frame of <paramref name="engine"/> with up to <paramref name="stepsLeft"/> steps of the game;
    /// returns the steps run. Under a playback bar the player's input goes to the bar, which says how many steps of
    /// the run the frame's time holds (none while paused; two or four for each at 2× and 4×).
    /// </summary>
    private int RunFrame(GameEngine engine, IRenderer renderer, Replays.PlaybackBar? bar, int stepsLeft)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var letterbox = Letterbox.Fit(width, height, engine.Screen.Width, engine.Screen.Height);
        _frameTimes?.BeginFrame();
        // Time beyond MaxFrameSeconds (a stall, a dragged window) is dropped, not caught up in a burst.
        _accumulator = Math.Min(_accumulator + Raylib.GetFrameTime(), MaxFrameSeconds);
        var steps = Math.Min(Math.Min((int)((_accumulator + 1e-6) / StepSeconds), MaxStepsPerFrame), Math.Max(0, stepsLeft));
        _accumulator = Math.Max(0, _accumulator - (steps * (double)StepSeconds));
        if (_frameTimes is not null)
        {
            // The frame bench times frames, not the clock: one step each, drawn as fast as the machine can.
            steps = Math.Min(1, Math.Max(0, stepsLeft));
        }
        // Glyphs rasterized since the last frame join the font before anything measures or draws text.
        _font!.BeginFrame();
        if (bar is not null)
        {
            PollWindow(engine, letterbox);
            bar.TakeInput(engine.Input);
            steps = Math.Min(bar.StepsFor(steps), Math.Max(0, stepsLeft));
            for (var i = 0; i < steps; i++)
            {
                engine.Step(StepSeconds, i == steps - 1 ? renderer : null);
            }
            if (steps == 0)
            {
                // Paused: the run's last frame again, under the bar as it is now.
                renderer.Render(engine.SceneDrawList, engine.OverlayDrawList);
            }
        }
        else
        {
            // Steps that catch up on time come first; what the player did since the last frame goes to the step that
            // brings the game to now (or waits for the next step), as it did when a frame was one step.
            for (var i = 0; i < steps - 1; i++)
            {
                engine.Step(StepSeconds);
            }
            PollWindow(engine, letterbox);
            if (steps > 0)
            {
                // Only the last step draws: the logical screen keeps the last drawing through a frame without a step.
                engine.Step(StepSeconds, renderer);
            }
        }
        _frameTimes?.EndFrame(_renderer!.LastDriverTime);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        PresentScreen(letterbox);
        _overlay!.Draw(engine, width, height);
        Raylib.EndDrawing();
        _frameTimes?.Presented();
        return steps;
    }

    private void PollWindow(GameEngine engine, Letterbox letterbox)
    {
        _input.Poll(engine, letterbox);
        if (_settings.Debug && _input.Pressed(Key.F3))
        {
            _overlay!.Toggle();
        }
        if (_input.FullscreenToggled)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>
    /// Watches a run inside the running game (the menus' "watch replay"): the run plays in a game of its own
    /// (<see cref="Replays.WatchSession"/>: its own data folder, its own backend, its own log, the game's static
    /// state set aside) under the playback bar, while the player's game waits, its sounds paused. Leaving (the bar,
    /// Escape, the pad's B) or closing the window ends the watch; the player's game goes on where it was. A watch
    /// that cannot start leaves one error line and the player's game as it was.
    /// </summary>
    private void WatchInGame(Replays.Replay replay)
    {
        var log = _engine.Log;
        var held = _audio.PausePlaying();
        DesktopBackend? backend = null;
        Replays.WatchSession session;
        try
        {
            session = Replays.WatchSession.Open(_engine, replay,
                (folder, watchLog, seed) => new GameEngine(new EngineServices
                {
                    Resources = _engine.Resources,
                    UserDataFolder = folder,
                    Audio = _audio,
                    Random = new SeededRandom(seed),
                    Capture = _capture,
                    Log = watchLog,
                    IsDevelopmentEnvironment = false,
                    Screen = _engine.Screen,
                }),
                (engine, options) =>
                {
                    // A backend of the watch's own, in its own folder: nothing of the watched run is posted or counted as the player's.
                    backend = DesktopBackend.Start(new DesktopSettings { DataFolder = engine.UserDataFolder, Seed = _settings.Seed },
                        engine.Resources, engine.Log, offerConfiguredUrl: false);
                    DesktopServices.Compose(engine, options, backend.Endpoint, backend.TitleId, backend.DeviceAccountFile);
                    var font = _font!;
                    engine.Services.Set<TextField.TextMeasure>((text, size) => font.MeasureLine(text, size));
                    engine.SceneUnloading += _ => _textures!.UnloadAll();
                },
                engine =>
                {
                    engine.Services.Find<AnalyticsPlatform>()?.Dispose();
                    backend?.Dispose();
                },
                _settings.ReplaySpeed);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Error("Replay : the watch could not start: " + ex.Message);
            _audio.Resume(held);
            return;
        }
        using (session)
        {
            _watching = session;
            session.Engine.Log.LineWritten += OnLogLine;
            var renderer = session.Bar.Over(_renderer!);
            _accumulator = 0;
            try
            {
                while (!Raylib.WindowShouldClose() && !session.Bar.LeaveAsked && !FramesDone)
                {
                    // Past its end (and the menu's arrival) the watched run rests; the bar stays until the player leaves.
                    var resting = session.Playback.Finished && session.Playback.Step >= session.Playback.Replay.Outcome.EndStep + ReplayLingerSteps;
                    AfterFrame(RunFrame(session.Engine, renderer, session.Bar, resting ? 0 : _settings.Frames is { } limit ? limit - FramesRun : int.MaxValue));
                    session.NoteEnd();
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A watch that breaks ends; the player's game, which it never touched, goes on.
                log.Error($"Replay : the watch stopped: {ex.GetType().Name}: {ex.Message}");
            }
            _audio.StopAllBut(held);
            _watching = null;
        }
        _textures!.UnloadAll();
        _audio.Resume(held);
        _accumulator = 0;
    }

    /// <summary>The window's theatre: a watch asked for in a step starts after the frame.</summary>
    private sealed class Theatre(DesktopHost host) : Replays.IReplayTheatre
    {
        public bool Watch(Replays.Replay replay)
        {
            ArgumentNullException.ThrowIfNull(replay);
            if (host._watchAsked is not null)
            {
                return false;
            }
            host._watchAsked = replay;
            return true;
        }
    }

    private void PresentScreen(Letterbox letterbox)
    {
        var screen = _renderer!.Target.Texture;
        // Well below half size, plain bilinear sampling skips pixels; a mipmapped screen stays smooth.
        var mipmaps = letterbox.Scale < 0.75f;
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref screen);
        }
        if (mipmaps != _screenMipmaps)
        {
            _screenMipmaps = mipmaps;
            Raylib.SetTextureFilter(screen, mipmaps && screen.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        // Render targets are stored bottom row first: a negative source height turns the picture upright.
        var source = new Rectangle(0f, 0f, screen.Width, -screen.Height);
        var dest = new Rectangle(letterbox.OffsetX, letterbox.OffsetY, screen.Width * letterbox.Scale, screen.Height * letterbox.Scale);
        Raylib.DrawTexturePro(screen, source, dest, Vector2.Zero, 0f, Color.White);
    }

    private void WriteScreenshot(string path)
    {
        _capture.WritePng(path);
        _engine.Log.Info($"Screenshot written to {path}");
    }
}

/// <summary>The machine cannot show the game's window (no display): the run ends with one line, and no crash report.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
