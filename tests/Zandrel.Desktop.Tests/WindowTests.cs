/*
 * Runs the whole game in a virtual display for a fixed number of frames and inspects what it
 * leaves behind: exit code, console, log file, screenshot and save file. Every test gives the game
 * a data folder inside a fresh temporary folder, so a run begins as a first start. The collection
 * declared here is also joined by the title's window tests and keeps them from running in
 * parallel.
 */
using Zandrel.Core;

namespace Zandrel.Desktop.Tests;

/// <summary>
/// Test classes that open a window join by this name; xunit then runs them one after another, and
/// not beside other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>The real game in a real window (a virtual X display), looked at through its screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    [Fact]
    public void A_run_of_90_frames_shows_the_game_and_saves_the_first_start_defaults()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var shot = temp.File("t.png");

        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--frames", "90", "--screenshot", shot, "--seed", "7");

        Assert.True(run.ExitCode == 0, run.ToString());
        // A zero exit code isn't enough: the run must not have reported errors along the way
        // either.
        Assert.Empty(run.ErrorLines);
        Assert.True(File.Exists(shot), "No screenshot was written.\n" + run);
        var png = PngReader.Read(shot);
        Assert.Equal((1080, 1920), (png.Width, png.Height));
        // A blank, a single-colour clear or a failed read-back shows only a handful of colours.
        Assert.True(png.DistinctColours() >= 100, $"The screenshot has only {png.DistinctColours()} colours.");
        var save = Path.Combine(data, "GameData.dat");
        Assert.True(File.Exists(save), "The game wrote no save file.\n" + run);
        // Compared byte for byte with what SaveFileFormat makes of the expected values, so a
        // change to the defaults or to the encoding shows up here.
        Assert.Equal(SaveFileFormat.Encode(new GameData(0, true, false, 1)), File.ReadAllBytes(save));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_log_line_triggers_a_screenshot_and_the_log_goes_to_the_log_file(bool verbose)
    {
        using var temp = new TempFolder();
        var shot = temp.File("moment.png");
        // Nothing here creates the "logs" folder; opening the log file has to do it.
        var logFile = temp.File("logs/game.log");
        string[] args = ["--data-dir", temp.File("data"), "--frames", "5", "--window", "800x600", "--seed", "42",
            "--screenshot-on-log", "Zandrel desktop:", "--screenshot-on-log-file", shot, "--log-file", logFile];

        var run = DesktopProcess.RunInVirtualDisplay(verbose ? [.. args, "--verbose"] : args);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngReader.Read(shot);
        // The window was 800 by 600, so the screenshot's size doesn't depend on the window's.
        Assert.Equal((1080, 1920), (png.Width, png.Height));
        var log = File.ReadAllText(logFile);
        Assert.Contains("Zandrel desktop: seed 42, window 800x600", log);
        Assert.Contains("Screenshot written to " + shot, log);
        Assert.Contains("List of eqs from 1 to 10", log);
        // The console gets every line of the log with --verbose, else exactly its warnings and errors, in their order.
        static bool Alarming(string l) => l.StartsWith("[warn] ", StringComparison.Ordinal) || l.StartsWith("[error] ", StringComparison.Ordinal);
        // Empty lines are dropped because the split of the console output drops them too;
        // otherwise the two sequences could not line up.
        var logged = File.ReadAllLines(logFile).Where(l => l.Length > 0).ToArray();
        var console = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Compares whole sequences, so a missing, extra or reordered console line fails as well.
        Assert.Equal(verbose ? logged : logged.Where(Alarming), console);
    }

    [Theory]
    [InlineData("1_STAGE")]
    [InlineData("2_PAN")]
    public void A_run_started_past_the_title_signs_in_to_the_leaderboard_once(string scene)
    {
        using var temp = new TempFolder();

        // --scene starts the game in the given scene, so this shows that signing in doesn't depend
        // on passing through the title; --verbose brings the lines counted below to the console.
        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("data"), "--scene", scene, "--frames", "600", "--seed", "7", "--verbose");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Trimming lets the StartsWith checks work whatever whitespace surrounds a line.
        var lines = run.StdOut.Split('\n', StringSplitOptions.TrimEntries);
        // The leaderboard component started once, signed in and logged in to the embedded backend.
        Assert.True(lines.Count(l => l.StartsWith("rect : ", StringComparison.Ordinal)) == 1, run.ToString());
        // Exactly one: zero means the login never happened, two that it was repeated.
        Assert.True(lines.Count(l => l.StartsWith("Signed In as ", StringComparison.Ordinal)) == 1, "The game never logged in to the backend.\n" + run);
    }
}
