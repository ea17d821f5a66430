/*
 * Follows accepted arguments through DesktopOptions.Run into a DesktopSettings and, for some
 * options, on through ToGameOptions to what the game receives. Parse does the first step inside
 * the test process and starts no game. The last two tests call WindowSize.TryParse directly to pin
 * down its limits and its strictness. Refused options are tested in CommandLineTests.
 */
using System.Globalization;

namespace Zandrel.Desktop.Tests;

/// <summary>What a good command line turns into.</summary>
public sealed class DesktopOptionsTests
{
    /// <summary>
    /// Run hands the parsed settings to a callback and returns an exit code; the callback here only
    /// stores them and returns 0. If the arguments are refused, the assertion fails with the text
    /// written to the error writer. Arguments that gave code 0 without reaching the callback would
    /// make this return null.
    /// </summary>
    private static DesktopSettings Parse(params string[] args)
    {
        DesktopSettings? settings = null;
        using var error = new StringWriter();
        var code = DesktopOptions.Run(args, s =>
        {
            settings = s;
            return 0;
        }, error);
        Assert.True(code == 0, $"exit code {code}: {error}");
        return settings!;
    }

    [Fact]
    public void Nothing_given_means_a_normal_game_in_the_default_window()
    {
        var s = Parse("--data-dir", "/tmp/zandrel-options/");

        Assert.Equal("/tmp/zandrel-options", s.DataFolder);
        Assert.Equal(new WindowSize(540, 960), s.Window);
        Assert.Null(s.Frames);
        Assert.Null(s.ScreenshotFile);
        Assert.Equal("0_TITLE", s.StartScene);
        Assert.Null(s.AutoplayAccuracy);
        Assert.True(s.AdsEnabled);
        Assert.False(s.Debug);
        Assert.False(s.Verbose);
        Assert.Null(s.BackendUrl);
    }

    [Fact]
    public void Every_option_reaches_the_settings_and_the_game_options()
    {
        // The seed shows that a word starting with a dash can be a value, and 800X600 that the
        // separator may be a capital. Relative file names are expected back as full paths,
        // resolved against the current directory.
        var s = Parse(
            "--data-dir", "/tmp/zandrel-options", "--seed", "-3", "--frames", "5", "--screenshot", "shot.png",
            "--window", "800X600", "--scene", "2_PAN", "--debug", "--autoplay", "0.75", "--ads", "off",
            "--backend-url", "https://backend.example.test/api/", "--log-file", "logs/run.log", "--verbose",
            "--screenshot-on-log", "====GAME OVER====", "--screenshot-on-log-file", "over.png");

        Assert.Equal(-3, s.Seed);
        Assert.Equal(5, s.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), s.ScreenshotFile);
        Assert.Equal(new WindowSize(800, 600), s.Window);
        Assert.Equal(Path.GetFullPath("logs/run.log"), s.LogFile);
        Assert.True(s.Verbose);
        Assert.Equal("====GAME OVER====", s.ScreenshotOnLogText);
        Assert.Equal(Path.GetFullPath("over.png"), s.ScreenshotOnLogFile);
        Assert.Equal(new Uri("https://backend.example.test/api/"), s.BackendUrl);
        var game = s.ToGameOptions();
        Assert.Equal("2_PAN", game.StartScene);
        Assert.Equal(0.75, game.AutoplayAccuracy);
        Assert.False(game.AdsEnabled);
        Assert.True(game.Debug);
    }

    [Fact]
    public void Numbers_are_read_the_same_whatever_the_language_of_the_machine()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma for decimals and a dot for grouping, so a parser that followed
            // the culture would read "0.5" as 5. The finally block puts the old culture back, so
            // that later tests on this thread do not inherit it.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(0.5, Parse("--data-dir", "/tmp/zandrel-options", "--autoplay", "0.5").AutoplayAccuracy);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Names match in any case.
    /// </summary>
    [Theory]
    [InlineData("addition", Quiz.MathsType.addition)]
    [InlineData("Subtraction", Quiz.MathsType.subtraction)]
    [InlineData("MIX", Quiz.MathsType.mix)]
    public void The_mode_is_read_and_reaches_the_game(string text, Quiz.MathsType mode)
    {
        var s = Parse("--data-dir", "/tmp/zandrel-options/", "--mode", text);

        Assert.Equal(mode, s.ToGameOptions().Mode);
    }

    /// <summary>
    /// Null stands for leaving the option out, which has to give speed 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("4", 4)]
    public void The_replay_speed_is_read(string? text, int speed)
    {
        var s = text is null ? Parse("--data-dir", "/tmp/zandrel-options/") : Parse("--data-dir", "/tmp/zandrel-options/", "--replay-speed", text);

        Assert.Equal(speed, s.ReplaySpeed);
    }

    /// <summary>
    /// The last row holds the smallest width and the largest height allowed; 63 and 16385, one step
    /// outside, are refused below.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("800X600", 800, 600)]
    [InlineData("64x16384", 64, 16384)]
    public void Window_sizes_are_read(string text, int width, int height)
    {
        Assert.True(WindowSize.TryParse(text, out var size));
        Assert.Equal(new WindowSize(width, height), size);
    }

    /// <summary>
    /// The sign and space rows matter because int.TryParse accepts "+800" and " 800" by default.
    /// 99999999999 is beyond the int range and has to give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("x600")]
    [InlineData("800x")]
    [InlineData("800x600x2")]
    [InlineData("-800x600")]
    [InlineData("+800x600")]
    [InlineData(" 800x600")]
    [InlineData("63x600")]
    [InlineData("800x16385")]
    [InlineData("99999999999x600")]
    public void Malformed_window_sizes_are_refused(string text)
    {
        Assert.False(WindowSize.TryParse(text, out _));
    }
}
