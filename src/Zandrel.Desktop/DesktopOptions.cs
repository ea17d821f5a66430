/*
 * Turns the command line into a DesktopSettings and hands it to the game. An instance holds one
 * option object for each switch, and its constructor registers them all on one root command. Run
 * parses first, which calls each option's parser and then the cross-option check, and stops at the
 * first recorded error. Only a parse without errors goes on to ToSettings, which fills in defaults
 * and full paths, and then to the caller's run delegate, whose result becomes the exit code. The
 * parsers share a habit: on bad input they add an error and still return some value, which Run
 * does not use.
 */
using Zandrel.Engine;
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Zandrel.Desktop;

/// <summary>
/// The desktop game's command line. Every value is checked here, before a window opens; a bad one ends the run
/// with one line on standard error and exit code 2.
/// </summary>
public sealed class DesktopOptions
{
    public const int BadUsageExitCode = 2;

    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Folder for the save file and screenshots (default: the per-user data folder, e.g. ~/.local/share/Zandrel).",
        HelpName = "DIR",
        CustomParser = r => NonEmpty(r, "a folder"),
    };

    /// <summary>
    /// The minimum is int.MinValue, so negative seeds and zero are accepted and only text that does
    /// not fit an int is refused.
    /// </summary>
    private readonly Option<int> _seed = new("--seed")
    {
        Description = "Seed of the game's random draws (default: taken from the clock).",
        HelpName = "N",
        CustomParser = r => ParseInt(r, int.MinValue),
    };

    /// <summary>
    /// The minimum of 1 refuses 0; leaving the option out gives a null Frames in the settings, so
    /// no limit is passed on.
    /// </summary>
    private readonly Option<int> _frames = new("--frames")
    {
        Description = "Run this many steps of the game (60 a second of game time, however fast frames are drawn), then exit with code 0.",
        HelpName = "N",
        CustomParser = r => ParseInt(r, 1),
    };

    private readonly Option<string> _screenshot = new("--screenshot")
    {
        Description = "Write a PNG of the last frame (1080x1920) after the last frame; needs --frames.",
        HelpName = "FILE",
        CustomParser = r => NonEmpty(r, "a file name"),
    };

    private readonly Option<string> _screenshotOnLog = new("--screenshot-on-log")
    {
        Description = "Write a screenshot at the end of the first frame that logs a line containing TEXT; needs --screenshot-on-log-file.",
        HelpName = "TEXT",
        CustomParser = r => NonEmpty(r, "some text"),
    };

    private readonly Option<string> _screenshotOnLogFile = new("--screenshot-on-log-file")
    {
        Description = "Where --screenshot-on-log writes its PNG.",
        HelpName = "FILE",
        CustomParser = r => NonEmpty(r, "a file name"),
    };

    /// <summary>
    /// The minimum of 0 means the very step of the log line, which is also what ToSettings supplies
    /// when the option is absent.
    /// </summary>
    private readonly Option<int> _screenshotOnLogAfter = new("--screenshot-on-log-after")
    {
        Description = "With --screenshot-on-log: take the screenshot this many steps of the game after the line (default 0).",
        HelpName = "STEPS",
        CustomParser = r => ParseInt(r, 0),
    };

    private readonly Option<string> _pressOnLog = new("--press-on-log")
    {
        Description = "Press a key in the frame after the first log line containing TEXT (for scripted runs); needs --press-key.",
        HelpName = "TEXT",
        CustomParser = r => NonEmpty(r, "some text"),
    };

    private readonly Option<Key> _pressKey = new("--press-key")
    {
        Description = "The key --press-on-log presses, e.g. S, Enter, Escape.",
        HelpName = "KEY",
        CustomParser = r =>
        {
            // Enum.TryParse can yield a number that has no named member, so IsDefined is needed as
            // well. Key.None is refused by name because it stands for no key, and case is ignored,
            // so "escape" and "Escape" give the same key.
            if (Enum.TryParse<Key>(Token(r), ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key))
            {
                return key;
            }
            r.AddError($"{OptionName(r)}: '{Token(r)}' is not a key the game knows.");
            return Key.None;
        },
    };

    private readonly Option<string> _logFile = new("--log-file")
    {
        Description = "Also write the game's log to this file.",
        HelpName = "FILE",
        CustomParser = r => NonEmpty(r, "a file name"),
    };

    /// <summary>
    /// A switch without a custom parser: its bare presence makes GetValue return true, and its
    /// absence gives false.
    /// </summary>
    private readonly Option<bool> _verbose = new("--verbose")
    {
        Description = "Write every log line to the console too (default: only warnings and errors; --log-file always gets every line).",
    };

    private readonly Option<WindowSize> _window = new("--window")
    {
        Description = "Window size in pixels (default: the size it had when the game last closed, else 540x960 fitted to the monitor); the window can be resized, F11 or Alt+Enter fills the monitor.",
        HelpName = "WxH",
        CustomParser = ParseWindow,
    };

    /// <summary>
    /// The help text takes its names from the same catalogue that ParseScene checks against, so the
    /// list shown and the list accepted stay in step.
    /// </summary>
    private readonly Option<string> _scene = new("--scene")
    {
        Description = "Scene to start in: " + string.Join(", ", Scenes.SceneCatalog.Names) + " (default: " + ZandrelGame.TitleScene + ").",
        HelpName = "NAME",
        CustomParser = ParseScene,
    };

    private readonly Option<bool> _debug = new("--debug")
    {
        Description = "Show the debug overlay from the start (frame time, fps, scene, last log lines) and, on the play screen, whether the sum is true and the eggs in the pan; F3 hides and shows them.",
    };

    private readonly Option<double> _autoplay = new("--autoplay")
    {
        Description = "Let the game play itself, answering right with this probability (0 to 1).",
        HelpName = "ACCURACY",
        CustomParser = ParseAccuracy,
    };

    private readonly Option<string> _ads = new("--ads")
    {
        Description = "Show video and banner ads: on or off (default: on).",
        HelpName = "on|off",
        CustomParser = ParseOnOff,
    };

    private readonly Option<Uri> _backendUrl = new("--backend-url")
    {
        Description = "Base address of the game backend (http or https).",
        HelpName = "URL",
        CustomParser = ParseUrl,
    };

    /// <summary>
    /// The type is nullable so that "not given" reaches the settings as null and stays apart from a
    /// chosen language.
    /// </summary>
    private readonly Option<Texts.Language?> _language = new("--language")
    {
        Description = "Language of the screens: en or ko (default: the one chosen in the settings, else the system's).",
        HelpName = "en|ko",
        CustomParser = ParseLanguage,
    };

    private readonly Option<Quiz.MathsType> _mode = new("--mode")
    {
        Description = "The kind of sums: addition, subtraction, multiplication, division or mix (default: addition).",
        HelpName = "addition|subtraction|multiplication|division|mix",
        CustomParser = ParseMode,
    };

    private readonly Option<string> _replay = new("--replay")
    {
        Description = "Play a replay file (from the data folder's replays folder) instead of the game, under a playback bar: Space pauses, the left and right arrows change the speed, Escape leaves; the run itself takes no live input.",
        HelpName = "FILE",
        CustomParser = r => NonEmpty(r, "a replay file"),
    };

    private readonly Option<int> _replaySpeed = new("--replay-speed")
    {
        Description = "The speed a replay starts at (--replay, or a watch from the game's menus): 1, 2 or 4 steps of the run a step of time (default 1).",
        HelpName = "1|2|4",
        CustomParser = ParseReplaySpeed,
    };

    /// <summary>
    /// The parsed value 0 stands for 'uncapped'; absence is settled in ToSettings by
    /// DesktopSettings.DefaultFps, so the two cannot be confused.
    /// </summary>
    private readonly Option<int> _fps = new("--fps")
    {
        Description = "Frame rate: a number of frames a second (10 to 1000), or 'uncapped' for as many as the machine can (default: 60, in step with the monitor).",
        HelpName = "N|uncapped",
        CustomParser = ParseFps,
    };

    /// <summary>
    /// Hidden keeps the option out of the --help listing, but it is parsed and checked like the
    /// others.
    /// </summary>
    private readonly Option<string> _frameTimes = new("--frame-times")
    {
        Description = "For the frame bench: one step each drawn frame, as fast as frames are drawn; \"PRESENTED\" on standard output after the first frame, and each frame's CPU time and resident memory written to FILE at the end.",
        HelpName = "FILE",
        Hidden = true,
        CustomParser = r => NonEmpty(r, "a file name"),
    };

    /// <summary>
    /// An option has effect only if it is listed here: a new field left out of this initializer
    /// would be refused as an unknown argument when typed. The validator is attached to the
    /// command, not to an option, because it compares several options with each other.
    /// </summary>
    public DesktopOptions()
    {
        Command = new RootCommand("Zandrel, the arithmetic quiz game.")
        {
            _dataDir, _seed, _frames, _screenshot, _screenshotOnLog, _screenshotOnLogFile, _screenshotOnLogAfter, _pressOnLog, _pressKey, _logFile, _verbose,
            _window, _scene, _debug, _autoplay, _ads, _backendUrl, _language, _mode, _fps, _replay, _replaySpeed,
            _frameTimes,
        };
        Command.Validators.Add(CheckCombinations);
    }

    /// <summary>
    /// Owned by this instance. Its parse results must be read with the same instance's ToSettings,
    /// since values are looked up by option object and not by name.
    /// </summary>
    public RootCommand Command { get; }

    /// <summary>
    /// Parses the arguments and runs the game with them. A usage error writes one line to <paramref name="error"/>
    /// and returns <see cref="BadUsageExitCode"/>; --help prints the options and returns 0.
    /// </summary>
    public static int Run(string[] args, Func<DesktopSettings, int> run, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(error);
        var options = new DesktopOptions();
        var parsed = options.Command.Parse(args);
        // Checked before Invoke so that errors go to the given writer as one line with exit code
        // 2, instead of through the library's own error output. With several errors only the first
        // is shown.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine(UsageLine(parsed.Errors[0].Message));
            return BadUsageExitCode;
        }
        // The action is attached after parsing and still takes effect, because Invoke looks it up
        // on the command when it runs. With --help the help action runs in its place, so neither
        // ToSettings nor the game is reached.
        options.Command.SetAction(result =>
        {
            DesktopSettings settings;
            try
            {
                // Path.GetFullPath throws ArgumentException for a path it cannot accept, such as
                // one with a null character, and that is turned into a usage error here.
                settings = options.ToSettings(result);
            }
            catch (ArgumentException ex)
            {
                error.WriteLine(UsageLine(ex.Message));
                return BadUsageExitCode;
            }
            // Kept outside the try, so that an ArgumentException thrown by the game itself is not
            // reported as bad usage.
            return run(settings);
        });
        return parsed.Invoke();
    }

    /// <summary>The refusal of a start scene the game does not have.</summary>
    public static string UnknownSceneMessage(string name) =>
        $"--scene: '{name}' is not a scene of the game (it has {string.Join(", ", Scenes.SceneCatalog.Names)}).";

    /// <summary>One line for standard error: the program's name and the message, newlines folded.</summary>
    public static string UsageLine(string message) =>
        "zandrel: " + string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>The settings of a parse without errors.</summary>
    public DesktopSettings ToSettings(ParseResult result)
    {
        // GetValue gives the type's default for an absent option, so an absent --frames would read
        // as 0. Value types are therefore guarded with Given, while strings can rely on null.
        // WindowGiven and ModeGiven keep what the filled-in value loses: "--mode addition" and no
        // --mode both give addition, but only the first sets ModeGiven. For ads, ParseOnOff has
        // upper-cased the word, and an absent option gives null, which differs from "OFF" and so
        // leaves ads on.
        ArgumentNullException.ThrowIfNull(result);
        return new DesktopSettings
        {
            DataFolder = Zandrel.Desktop.DataFolder.Resolve(Given(result, _dataDir) ? result.GetValue(_dataDir) : null),
            Seed = Given(result, _seed) ? result.GetValue(_seed) : ClockSeed(),
            Frames = Given(result, _frames) ? result.GetValue(_frames) : null,
            ScreenshotFile = FullPathOrNull(result.GetValue(_screenshot)),
            ScreenshotOnLogText = result.GetValue(_screenshotOnLog),
            ScreenshotOnLogFile = FullPathOrNull(result.GetValue(_screenshotOnLogFile)),
            ScreenshotOnLogAfter = Given(result, _screenshotOnLogAfter) ? result.GetValue(_screenshotOnLogAfter) : 0,
            PressOnLogText = result.GetValue(_pressOnLog),
            PressKey = Given(result, _pressKey) ? result.GetValue(_pressKey) : null,
            LogFile = FullPathOrNull(result.GetValue(_logFile)),
            Verbose = result.GetValue(_verbose),
            Window = Given(result, _window) ? result.GetValue(_window) : WindowSize.Default,
            WindowGiven = Given(result, _window),
            Fps = Given(result, _fps) ? result.GetValue(_fps) : DesktopSettings.DefaultFps,
            StartScene = result.GetValue(_scene) ?? ZandrelGame.TitleScene,
            Debug = result.GetValue(_debug),
            AutoplayAccuracy = Given(result, _autoplay) ? result.GetValue(_autoplay) : null,
            AdsEnabled = result.GetValue(_ads) != "OFF",
            BackendUrl = result.GetValue(_backendUrl),
            Language = Given(result, _language) ? result.GetValue(_language) : null,
            Mode = Given(result, _mode) ? result.GetValue(_mode) : Quiz.MathsType.addition,
            ReplayFile = FullPathOrNull(result.GetValue(_replay)),
            ReplaySpeed = Given(result, _replaySpeed) ? result.GetValue(_replaySpeed) : 1,
            ModeGiven = Given(result, _mode),
            FrameTimesFile = FullPathOrNull(result.GetValue(_frameTimes)),
        };
    }

    /// <summary>
    /// Runs during parsing, so its errors land in the same list as those of the single values. It
    /// looks only at whether an option has a result, not at its value.
    /// </summary>
    private void CheckCombinations(CommandResult result)
    {
        if (result.GetResult(_screenshot) is not null && result.GetResult(_frames) is null)
        {
            result.AddError("--screenshot needs --frames: the screenshot is taken after the last frame.");
        }
        var onLog = result.GetResult(_screenshotOnLog) is not null;
        var onLogFile = result.GetResult(_screenshotOnLogFile) is not null;
        // Unequal flags mean exactly one of the pair was given; both or neither passes.
        if (onLog != onLogFile)
        {
            result.AddError("--screenshot-on-log and --screenshot-on-log-file go together.");
        }
        if ((result.GetResult(_pressOnLog) is not null) != (result.GetResult(_pressKey) is not null))
        {
            result.AddError("--press-on-log and --press-key go together.");
        }

    }

    /// <summary>
    /// True only when the user typed the option: an absent one has no result, and a result made
    /// from a default value is marked Implicit.
    /// </summary>
    private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>
    /// Milliseconds of UTC time cut to their low 32 bits. The full count is far beyond an int, so
    /// the cast must wrap instead of throwing; the seed may be negative, and values repeat after
    /// 2^32 ms, about 49.7 days.
    /// </summary>
    private static int ClockSeed() => unchecked((int)(DateTime.UtcNow.Ticks / TimeSpan.TicksPerMillisecond));

    /// <summary>
    /// Relative paths are resolved against the current directory at this moment, so a later change
    /// of directory does not move the file. Null passes through as "not given".
    /// </summary>
    private static string? FullPathOrNull(string? path) => path is null ? null : Path.GetFullPath(path);

    /// <summary>
    /// Reads the first token as typed, or an empty string when there is none, so the parsers can
    /// refuse a missing value without a null check.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;

    /// <summary>
    /// An option's argument has the option's result as its parent, which gives the name the user
    /// typed against, such as --seed, for the message.
    /// </summary>
    private static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "option";

    /// <summary>
    /// Refuses blank text as well as empty text, but returns the value untrimmed, so spaces around
    /// a file name or log text are kept.
    /// </summary>
    private static string NonEmpty(ArgumentResult r, string what)
    {
        var value = Token(r);
        if (value.Trim().Length == 0)
        {
            r.AddError($"{OptionName(r)} needs {what}.");
        }
        return value;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, in the invariant culture; spaces, decimal
    /// points and thousands separators fail. A number outside the int range, such as 2147483648,
    /// fails in TryParse too and gets the first message. With min 1, "0" parses and is then refused
    /// as too small.
    /// </summary>
    private static int ParseInt(ArgumentResult r, int min)
    {
        var text = Token(r);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            r.AddError($"{OptionName(r)}: '{text}' is not a whole number.");
            return 0;
        }
        if (value < min)
        {
            r.AddError($"{OptionName(r)}: {value} is too small (at least {min}).");
        }
        return value;
    }

    /// <summary>
    /// NumberStyles.None allows digits alone, so "+2" and " 2" are refused, as is 3.
    /// </summary>
    private static int ParseReplaySpeed(ArgumentResult r)
    {
        var text = Token(r);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var speed) && speed is 1 or 2 or 4)
        {
            return speed;
        }
        r.AddError($"{OptionName(r)}: '{text}' is not 1, 2 or 4.");
        return 1;
    }

    private static double ParseAccuracy(ArgumentResult r)
    {
        var text = Token(r);
        // The invariant culture makes the decimal mark a point on every machine. The IsFinite test
        // is needed because NaN compares false with both bounds and would slip through the range
        // check below; exponents are allowed, so 5e-1 gives 0.5.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            r.AddError($"{OptionName(r)}: '{text}' is not a number.");
            return 0;
        }
        if (value is < 0 or > 1)
        {
            r.AddError($"{OptionName(r)}: {text} is outside 0 to 1.");
        }
        return value;
    }

    private static string ParseScene(ArgumentResult r)
    {
        var name = NonEmpty(r, "a scene name");
        // Blank input has already got its error from NonEmpty, so the catalogue check is skipped
        // to avoid a second one. The comparison is ordinal, so the name must match in case too.
        if (r.Tokens.Count > 0 && name.Trim().Length > 0 && !Scenes.SceneCatalog.Names.Contains(name, StringComparer.Ordinal))
        {
            r.AddError(UnknownSceneMessage(name));
        }
        return name;
    }

    private static WindowSize ParseWindow(ArgumentResult r)
    {
        var text = Token(r);
        if (!WindowSize.TryParse(text, out var size))
        {
            r.AddError($"{OptionName(r)}: '{text}' is not a window size such as 540x960 (each side 64 to 16384).");
        }
        return size;
    }

    /// <summary>
    /// Returns 0 for 'uncapped' in any case of letters. A typed 0 is not a way to ask for that: it
    /// falls outside 10 to 1000 and is refused, as are signs and spaces.
    /// </summary>
    private static int ParseFps(ArgumentResult r)
    {
        var text = Token(r);
        if (text.Equals("uncapped", StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var fps) && fps is >= 10 and <= 1000)
        {
            return fps;
        }
        r.AddError($"{OptionName(r)}: '{text}' is neither a frame rate from 10 to 1000 nor 'uncapped'.");
        return DesktopSettings.DefaultFps;
    }

    /// <summary>
    /// Returns the upper-cased word, and ToSettings compares it with "OFF", so the two must keep
    /// the same casing. "Off" becomes "OFF" and turns ads off.
    /// </summary>
    private static string ParseOnOff(ArgumentResult r)
    {
        var text = Token(r);
        var word = text.ToUpperInvariant();
        if (word is not ("ON" or "OFF"))
        {
            r.AddError($"{OptionName(r)}: '{text}' is neither on nor off.");
        }
        return word;
    }

    private static Quiz.MathsType ParseMode(ArgumentResult r)
    {
        var text = Token(r);
        // Enum.TryParse also takes numbers, so text starting with a digit is refused even if it
        // matches a member's value. Reading text[0] last is what makes it valid: empty text has
        // already failed in TryParse.
        if (Enum.TryParse<Quiz.MathsType>(text, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !char.IsDigit(text[0]))
        {
            return mode;
        }
        r.AddError($"{OptionName(r)}: '{text}' is not a mode of the game (addition, subtraction, multiplication, division or mix).");
        return Quiz.MathsType.addition;
    }

    private static Texts.Language? ParseLanguage(ArgumentResult r)
    {
        var text = Token(r);
        // The length test comes first, so only two-character codes reach Languages.TryParse and
        // longer forms are refused here.
        if (text.Length == 2 && Texts.Languages.TryParse(text, out var language))
        {
            return language;
        }
        r.AddError($"{OptionName(r)}: '{text}' is not a language of the game (en or ko).");
        return null;
    }

    private static Uri? ParseUrl(ArgumentResult r)
    {
        var text = Token(r);
        // The scheme test is needed besides UriKind.Absolute, since addresses such as file: or
        // ftp: ones are absolute too. uri is read only after TryCreate has succeeded, because the
        // || stops at the first failure.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            r.AddError($"{OptionName(r)}: '{text}' is not an http or https address.");
            return null;
        }
        return uri;
    }
}
