namespace Zandrel.Desktop.Tests;

/// <summary>Runs in the window step at a fixed rate, so a seeded run repeats; a run's replay plays back to its score.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests
{
    private static string[] GameLines(string log) =>
        [.. log.Split('\n').Where(l => l.Contains("button : ", StringComparison.Ordinal) || l.Contains("current Pan", StringComparison.Ordinal)
            || l.Contains("Next Stage", StringComparison.Ordinal) || l.Contains("GAME OVER", StringComparison.Ordinal))];

    [Fact]
    public void A_seeded_autoplay_ends_in_the_same_place_every_time()
    {
        using var temp = new TempFolder();

        var first = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("a"), "--seed", "7", "--autoplay", "1", "--frames", "600", "--verbose");
        var second = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("b"), "--seed", "7", "--autoplay", "1", "--frames", "600", "--verbose");

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        var lines = GameLines(first.StdOut);
        Assert.NotEmpty(lines);
        Assert.Equal(lines, GameLines(second.StdOut));
    }

    [Fact]
    public void A_run_recorded_in_the_window_plays_back_to_its_score_and_a_damaged_file_is_refused()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var run = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--seed", "7", "--autoplay", "0.5", "--frames", "2400", "--ads", "off", "--verbose");
        Assert.True(run.ExitCode == 0, run.ToString());
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.zrp"));
        var score = Path.GetFileNameWithoutExtension(file).Split('_')[2];

        var played = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("play"), "--replay", file, "--verbose");

        Assert.True(played.ExitCode == 0, played.ToString());
        Assert.Contains("Replay : holds, score " + score + ",", played.StdOut, StringComparison.Ordinal);

        var damaged = temp.File("damaged.zrp");
        File.WriteAllBytes(damaged, File.ReadAllBytes(file)[..^3]);
        var refused = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("play2"), "--replay", damaged);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("cut short", Assert.Single(refused.ErrorLines), StringComparison.Ordinal);
    }
}
