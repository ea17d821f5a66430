/*
 * Checks seeded runs and their replays end to end by starting the game as separate processes on a
 * virtual display and reading what they leave behind: exit codes, log lines and replay files. A
 * recorded run gives its score through the replay's file name and its answers and stage through
 * its log, and the playback's verdict line must agree. ReachedByLog and HoldsLine turn the two
 * logs into values that can be compared. Each process that records gets a data folder of its own,
 * so the files found there come from that run alone.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zandrel.Desktop.Services;
using Zandrel.Replays;

namespace Zandrel.Desktop.Tests;

/// <summary>Runs in the window step at a fixed rate, so a seeded run repeats; a run's replay plays back to its score.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests
{
    /// <summary>
    /// Keeps only the lines that tell how the game went, in their order, so two runs can be
    /// compared without the rest of the log.
    /// </summary>
    private static string[] GameLines(string log) =>
        [.. log.Split('\n').Where(l => l.Contains("button : ", StringComparison.Ordinal) || l.Contains("current Pan", StringComparison.Ordinal)
            || l.Contains("Next Stage", StringComparison.Ordinal) || l.Contains("GAME OVER", StringComparison.Ordinal))];

    [Fact]
    public void A_seeded_autoplay_ends_in_the_same_place_every_time()
    {
        using var temp = new TempFolder();

        // Same seed and options but separate data folders, so nothing the first run saved can
        // influence the second.
        var first = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("a"), "--seed", "7", "--autoplay", "1", "--frames", "600", "--verbose");
        var second = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("b"), "--seed", "7", "--autoplay", "1", "--frames", "600", "--verbose");

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        var lines = GameLines(first.StdOut);
        // Two empty lists would be equal too, so the comparison only means something once there
        // are game lines.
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
        // The score is the third part of the file name between underscores: a name of the form
        // a_b_1200 gives "1200".
        var score = Path.GetFileNameWithoutExtension(file).Split('_')[2];

        var played = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("play"), "--replay", file, "--verbose");

        Assert.True(played.ExitCode == 0, played.ToString());
        // The comma after the score closes the number; without it, a score of 120 would also be
        // found in 1200.
        Assert.Contains("Replay : holds, score " + score + ",", played.StdOut, StringComparison.Ordinal);

        var damaged = temp.File("damaged.zrp");
        // Dropping the last three bytes leaves a file that starts correctly but ends too early. It
        // must be refused with exit code 2 and a single error line.
        File.WriteAllBytes(damaged, File.ReadAllBytes(file)[..^3]);
        var refused = DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File("play2"), "--replay", damaged);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("cut short", Assert.Single(refused.ErrorLines), StringComparison.Ordinal);
    }

    /// <summary>What a run reached, by the lines of its window: the judged answers and the final stage up to its game over.</summary>
    private static (int Answers, int Stage) ReachedByLog(string log)
    {
        var lines = log.Split('\n');
        // FindIndex gives -1 when the run never ended, which the assertion catches before the
        // slice. Lines after the first game over are cut off because the autoplayer may already be
        // in its next run, whose answers would be counted too.
        var end = Array.FindIndex(lines, l => l.Contains("====GAME OVER====", StringComparison.Ordinal));
        Assert.True(end >= 0, "the run never ended");
        var run = lines[..end];
        // Stages count from 1 and each "Next Stage!!!" line adds one, so two such lines mean the
        // run ended in stage 3.
        return (run.Count(l => l.StartsWith("button : ", StringComparison.Ordinal)),
            1 + run.Count(l => l.StartsWith("Next Stage!!!", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Groups are score, answers and stage: "Replay : holds, score 1200, 34 answers, stage 3" gives
    /// (1200, 34, 3). The pattern is not anchored, so it also matches behind a prefix on the line.
    /// </summary>
    private static readonly Regex Holds = new(@"Replay : holds, score (\d+), (\d+) answers, stage (\d+)", RegexOptions.CultureInvariant);

    private static (int Score, int Answers, int Stage) HoldsLine(string text)
    {
        var m = Holds.Match(text);
        // A failure shows at most the last 3000 characters of the log; the Min keeps the slice
        // valid for a shorter text.
        Assert.True(m.Success, "no verdict line in:\n" + text[^Math.Min(text.Length, 3000)..]);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task A_run_of_every_mode_played_in_the_window_plays_back_and_verifies_headless_to_the_same_end()
    {
        using var temp = new TempFolder();
        string[] modes = ["addition", "subtraction", "multiplication", "division", "mix"];
        // The five modes' windows run side by side: each is a run of its own in a data folder of its own.
        var runs = modes.Select(mode => Task.Run(() =>
        {
            var data = temp.File(mode);
            var played = DesktopProcess.RunInVirtualDisplay("--data-dir", data, "--mode", mode, "--seed", "7", "--autoplay", "0.7",
                "--frames", "3600", "--ads", "off", "--verbose");
            // A missing replay gives null here instead of throwing, so the loop below can report
            // it with its mode and the run's output. The file must belong to the first run, as
            // ReachedByLog stops at the first game over.
            var file = Directory.GetFiles(Path.Combine(data, "replays"), "*.zrp").Order(StringComparer.Ordinal).FirstOrDefault();
            var back = file is null ? null : DesktopProcess.RunInVirtualDisplay("--data-dir", temp.File(mode + "-back"), "--replay", file,
                "--replay-speed", "4", "--verbose");
            return (Mode: mode, Played: played, File: file, Back: back);
        })).ToArray();

        // All the processes have finished before anything is asserted, and WhenAll returns the
        // results in the order of the modes.
        foreach (var (mode, played, file, back) in await Task.WhenAll(runs))
        {
            Assert.True(played.ExitCode == 0, mode + ": " + played);
            Assert.True(file is not null, mode + ": no replay was kept\n" + played);
            Assert.Contains("_" + mode + "-ta_", Path.GetFileName(file), StringComparison.Ordinal);
            var score = int.Parse(Path.GetFileNameWithoutExtension(file).Split('_')[2], CultureInfo.InvariantCulture);
            var (answers, stage) = ReachedByLog(played.StdOut);

            Assert.True(back!.ExitCode == 0, mode + ": " + back);
            Assert.Equal((score, answers, stage), HoldsLine(back.StdOut));

            // The third witness: the same bytes are verified inside the test process, with the
            // game's services composed by DesktopServices, and must reach the same score, answers
            // and stage as the window did.
            var check = ReplayVerifier.Verify(File.ReadAllBytes(file), (engine, options) => DesktopServices.Compose(engine, options));
            Assert.True(check.Accepted, mode + ": " + check.Refusal);
            Assert.Equal((score, answers, stage), (check.Score, check.Answers, check.Stage));
        }
    }

    [Fact]
    public void Watch_replay_on_the_game_over_plays_the_run_to_its_score_and_the_game_goes_on_with_nothing_posted_or_kept_from_the_watch()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var log = temp.File("game.log");

        // W on the game over watches the run just played (at 4x); Escape, once the watch has reached its score, leaves.
        var run = DesktopProcess.RunInVirtualDisplayWithSteps(log, [(WatchSession.EchoPrefix + "Replay : holds", ["key", "Escape"])],
            "--data-dir", data, "--seed", "7", "--autoplay", "0", "--ads", "off", "--press-on-log", "====GAME OVER====", "--press-key", "W",
            "--replay-speed", "4", "--frames", "4600", "--log-file", log);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = File.ReadAllLines(log);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.zrp"));
        var score = int.Parse(Path.GetFileNameWithoutExtension(file).Split('_')[2], CultureInfo.InvariantCulture);
        var watching = Array.FindIndex(lines, l => l.StartsWith(WatchSession.OpenedLine, StringComparison.Ordinal));
        // IndexOf needs the whole line to match and gives -1 if the watch never closed, which the
        // check that back lies after watching also catches.
        var back = Array.IndexOf(lines, WatchSession.ClosedLine);
        Assert.True(watching > 0 && back > watching, "the watch did not open and close:\n" + string.Join('\n', lines[^Math.Min(lines.Length, 80)..]));
        // Only the lines between opening and closing are searched, so the verdict must come from
        // the watch itself.
        Assert.Equal(score, HoldsLine(string.Join('\n', lines[watching..back])).Score);
        Assert.Contains(WatchSession.EchoPrefix + PlaybackBar.LeaveLine, lines[watching..back]);
        // The player's game stood still while the watch ran (the watched game's lines are marked as its own), and
        // nothing of the watched run was kept or posted as the player's.
        string[] ofAGame = ["button : ", "====GAME OVER====", "Replay saved", "User statistics updated", "Posting the kept score"];
        // The test relies on StartsWith: lines of the watched game carry EchoPrefix and do not
        // match, so a match here would mean that the player's own game moved on or saved something
        // during the watch.
        Assert.DoesNotContain(lines[(watching + 1)..back], l => ofAGame.Any(g => l.StartsWith(g, StringComparison.Ordinal)));
        Assert.Contains(lines[watching..back], l => l.StartsWith(WatchSession.EchoPrefix + "button : ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines[back..], l => l.StartsWith("Replay saved", StringComparison.Ordinal));
        // The player's game went on after it (the autoplayer's next run answers).
        Assert.Contains(lines[back..], l => l.StartsWith("button : ", StringComparison.Ordinal));
    }
}
