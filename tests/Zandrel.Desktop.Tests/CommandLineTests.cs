/*
 * Starts the built game through DesktopProcess.Run and judges it from outside, by its exit code,
 * its output streams and the files it leaves behind. The exit code tells three outcomes apart: 2
 * for refused arguments, 1 for accepted arguments whose run then fails, 0 for success. Runs that
 * could start a game get a data folder inside their own TempFolder, so they share no state. The
 * version tests take the expected number from Directory.Build.props, which BuildVersion looks up.
 */
namespace Zandrel.Desktop.Tests;

/// <summary>The command line of the real executable. These runs get no display, so none of them can open a window.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The second value is text that the error line has to contain: the option at fault, or in some
    /// rows the bad word itself, such as NOPE. A row cannot hold a value with a space, because the
    /// arguments are cut at spaces. The row "--mode 2" matters because Enum.TryParse accepts
    /// digits, and /dev/null/zandrel.log is a well-formed path that cannot be created, since
    /// /dev/null is no folder.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--window 12", "--window")]
    [InlineData("--window 800x", "--window")]
    [InlineData("--screenshot x.png", "--frames")]
    [InlineData("--screenshot-on-log Ready", "--screenshot-on-log-file")]
    [InlineData("--scene NOPE", "NOPE")]
    [InlineData("--autoplay 2", "--autoplay")]
    [InlineData("--autoplay half", "--autoplay")]
    [InlineData("--ads maybe", "--ads")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--backend-url ftp://example.test", "--backend-url")]
    [InlineData("--language de", "--language")]
    [InlineData("--mode 2", "--mode")]
    [InlineData("--mode squares", "--mode")]
    [InlineData("--replay-speed 3", "--replay-speed")]
    [InlineData("--replay-speed fast", "--replay-speed")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--log-file /dev/null/zandrel.log", "--log-file")]
    [InlineData("--verbose maybe", "maybe")]
    public void A_bad_value_ends_the_run_with_one_error_line_and_code_2_before_anything_starts(string arguments, string mentioned)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        string[] args = ["--data-dir", data, .. arguments.Split(' ')];

        var run = DesktopProcess.Run(args);

        Assert.True(run.ExitCode == 2, run.ToString());
        // ErrorLines drops blank lines, so a trailing newline does not count as a second line,
        // while a stack trace would.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("zandrel: ", line);
        Assert.Contains(mentioned, line);
        // Nothing ran: no embedded backend made its database, no game wrote its save, nothing was printed but the line.
        Assert.False(File.Exists(Path.Combine(data, "leaderboard.db")), "The embedded backend started before the refusal.\n" + run);
        Assert.False(File.Exists(Path.Combine(data, "GameData.dat")), "The game started before the refusal.\n" + run);
        // DesktopProcess ends each line it reads with a newline, so even one blank line on
        // standard output makes this length non-zero.
        Assert.True(run.StdOut.Length == 0, "The game wrote to its log before the refusal.\n" + run);
    }

    [Fact]
    public void A_game_that_cannot_open_its_window_ends_with_one_error_line_and_code_1()
    {
        using var temp = new TempFolder();

        // These arguments are valid, so the run gets past parsing and fails on the window: code 1,
        // not 2. The data folder has to exist afterwards, because Directory.GetFiles throws on a
        // missing one.
        var run = DesktopProcess.Run("--data-dir", temp.File("data"), "--frames", "1");

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("zandrel: ", line);
        Assert.Contains("display", line);
        // No display is the machine's problem, not a fault of the game: no crash report.
        Assert.Empty(Directory.GetFiles(temp.File("data"), "crash-*"));
    }

    [Fact]
    public void Version_prints_the_version_the_build_gives_the_game()
    {
        var version = BuildVersion();

        var run = DesktopProcess.Run("--version");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The version is escaped below so that its dots are literal: for 1.2.3 the pattern takes
        // 1.2.3 and 1.2.3+0a1b, but neither 1x2x3 nor 1.2.3-beta.
        var line = Assert.Single(run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The version, then the source revision it was built from, if known.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(version) + @"(\+[0-9a-f]+)?$", line);
        Assert.Empty(run.ErrorLines);
    }

    [Fact]
    public void The_game_is_given_the_version_that_version_prints()
    {
        var run = DesktopProcess.Run("--version");

        Assert.True(run.ExitCode == 0, run.ToString());
        var game = new DesktopSettings { DataFolder = Path.GetTempPath(), Seed = 0 }.ToGameOptions();
        // The left side comes from a separate process and the right side from this one. Trim
        // removes the newline that ends the printed line.
        Assert.Equal(run.StdOut.Trim(), game.Version);
        Assert.StartsWith(BuildVersion(), game.Version, StringComparison.Ordinal);
    }

    // The <Version> of Directory.Build.props at the top of the repository the tests were built from.
    private static string BuildVersion()
    {
        // Climbs from the test output folder towards the root, where Parent is null; the nearest
        // props file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
            {
                // Single throws unless the file has exactly one Version element, so an ambiguous
                // version fails the test.
                var version = System.Xml.Linq.XDocument.Load(props).Descendants("Version").Single().Value.Trim();
                Assert.False(string.IsNullOrEmpty(version));
                return version;
            }
        }
        throw new InvalidOperationException("No Directory.Build.props above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = DesktopProcess.Run("--help");

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] options =
        [
            "--data-dir", "--seed", "--frames", "--screenshot", "--screenshot-on-log", "--screenshot-on-log-file",
            "--log-file", "--verbose", "--window", "--scene", "--debug", "--autoplay", "--ads", "--backend-url", "--press-on-log", "--press-key",
            "--screenshot-on-log-after", "--version", "--language", "--mode", "--fps",
        ];
        // The added space stops a longer name from standing in for a shorter one: "--screenshot "
        // is not found in "--screenshot-on-log". Help therefore has to put a space after each of
        // these names. Collecting the missing ones lets one failure name them all.
        var missing = options.Where(o => !run.StdOut.Contains(o + " ", StringComparison.Ordinal)).ToArray();
        Assert.True(missing.Length == 0, "Help leaves out " + string.Join(", ", missing) + "\n" + run.StdOut);
    }
}
