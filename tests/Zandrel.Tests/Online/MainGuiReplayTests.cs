/*
 * Checks when a kept replay is sent to the backend after a score is confirmed, and which one.
 * KeepReplay writes an encoded replay into the data folder, the harness posts a score, and
 * StepUntil runs frames until the background lookup has shown its result as a waiting call or a
 * log line. The replay has to be on disk before the score is confirmed, because the confirmation
 * starts the lookup. The tests then answer the SubmitReplay call themselves and check the log and
 * the list of sent calls.
 */
using Zandrel.Contracts.Wire;
using Zandrel.Online;
using Zandrel.Quiz;
using Zandrel.Replays;

namespace Zandrel.Tests.Online;

/// <summary>
/// After the backend confirms a score, the replay of the run that reached it follows, for the backend to prove the
/// score; a kept score posted later takes its replay along too. A run without a kept replay, or one the autoplayer
/// played, sends none; a refusal is only logged, and the score stays confirmed.
/// </summary>
[Collection("Engine statics")]
public sealed class MainGuiReplayTests
{
    private const int Score = 77;

    /// <summary>
    /// Writes a replay the way the game's store names it and returns the bytes, so a test can
    /// compare them with what is sent. The defaults describe an addition run played by hand; a test
    /// changes one argument to make the replay unsuitable.
    /// </summary>
    private static byte[] KeepReplay(string dataFolder, int score, double? autoplay = null, MathsType mode = MathsType.addition, string run = "20261222T141502000-0001")
    {
        var replay = new Replay
        {
            GameVersion = ReplayPlayback.GameVersion,
            Start = new ReplayStart
            {
                Mode = mode,
                TimeAttack = true,
                Stage = 1,
                HiStage = 1,
                MusicOn = true,
                TimeForQuestion = 0.1f,
                RunSeed = 42,
                AutoplayAccuracy = autoplay,
                AdsOff = true,
                ClockSeconds = 1,
                ClockSteps = 60,
            },
            Events = [new ReplayEvent(40, ReplayEventKind.Key, (int)Engine.Key.O)],
            Outcome = new ReplayOutcome { End = RunEnd.GameOver, EndStep = 900, Score = score, FinalStage = 1, Answers = 1, JudgedDigest = new byte[32] },
        };
        var bytes = ReplayCodec.Encode(replay);
        var folder = Path.Combine(dataFolder, ReplayStore.FolderName);
        Directory.CreateDirectory(folder);
        // The name joins the run, the key of the start settings and the score with underscores, so
        // a score of 77 ends in _77 before the extension. The same score also stands in the
        // outcome inside the file.
        File.WriteAllBytes(Path.Combine(folder, $"{run}_{ReplayStore.KeyOf(replay.Start)}_{score}{ReplayStore.Extension}"), bytes);
        return bytes;
    }

    /// <summary>Steps frames until the condition holds (the replay is looked up off the main thread).</summary>
    private static void StepUntil(MainGuiHarness h, Func<bool> holds)
    {
        // Gives up after 5000 frames, which is at least five seconds with the sleep of one
        // millisecond. The sleep leaves time to the lookup thread, and the step lets its result
        // reach the game.
        for (var i = 0; i < 5000 && !holds(); i++)
        {
            h.Host.Step();
            Thread.Sleep(1);
        }
        // Evaluates the condition once more, so it must be a plain query that can be repeated
        // without side effects.
        Assert.True(holds(), "it never happened");
    }

    [Fact]
    public void A_confirmed_score_sends_the_replay_of_its_run_and_a_proven_one_is_logged()
    {
        using var h = new MainGuiHarness();
        // A second run of the same mode with a score of 72 lies beside the wanted one, so sending
        // just any kept replay would fail the byte comparison below.
        KeepReplay(h.Game.DataFolder, Score - 5, run: "20261222T141400000-0001");
        var file = KeepReplay(h.Game.DataFolder, Score);
        h.Ready();

        h.Posted(Score, show: false);
        StepUntil(h, () => h.Backend.Waiting(BackendPaths.SubmitReplay).Any());
        var sent = h.Single(BackendPaths.SubmitReplay).RequestAs<SubmitReplayRequest>();
        h.Backend.Succeed(h.Single(BackendPaths.SubmitReplay), new SubmitReplayResult { Verified = true });
        h.Host.Step();

        Assert.Equal(("HighScore_ta", Score), (sent.StatisticName, sent.Value));
        Assert.Equal(file, sent.Replay);
        Assert.True(h.Host.Logged(MainGui.ReplayVerifiedLine + Score));
        Assert.Empty(h.Host.Errors);
    }

    [Fact]
    public void A_refused_replay_is_logged_and_changes_nothing_else()
    {
        using var h = new MainGuiHarness();
        KeepReplay(h.Game.DataFolder, Score);
        h.Ready();
        h.Posted(Score, show: false);
        StepUntil(h, () => h.Backend.Waiting(BackendPaths.SubmitReplay).Any());
        // Counted once the replay has gone out, so the equal count after 30 more frames shows that
        // the refusal led to no retry or other call.
        var before = h.Backend.Sent.Count;

        h.Backend.Fail(h.Single(BackendPaths.SubmitReplay), new Services.Backend.BackendError(422, "ReplayRefused", "The replay was not accepted.", BackendPaths.SubmitReplay));
        h.Host.Step(30);

        Assert.Equal(["/Client/SubmitReplay: The replay was not accepted. (ReplayRefused, HTTP 422)"], h.Host.Errors);
        Assert.Equal(before, h.Backend.Sent.Count);
        Assert.True(h.Host.Logged("User statistics updated : " + Score));
    }

    [Theory]
    [InlineData("none kept")]
    [InlineData("another score's")]
    [InlineData("another mode's")]
    [InlineData("played by the autoplayer")]
    public void Without_a_replay_of_the_players_own_run_nothing_is_sent(string kept)
    {
        using var h = new MainGuiHarness();
        // "none kept" has no case and leaves the folder without a replay. Each other case differs
        // from the posted run in one respect: a score of 78, the mix mode, or an autoplay accuracy
        // of 0.9.
        switch (kept)
        {
            case "another score's":
                KeepReplay(h.Game.DataFolder, Score + 1);
                break;
            case "another mode's":
                KeepReplay(h.Game.DataFolder, Score, mode: MathsType.mix);
                break;
            case "played by the autoplayer":
                KeepReplay(h.Game.DataFolder, Score, autoplay: 0.9);
                break;
        }
        h.Ready();

        h.Posted(Score, show: false);
        // Waits for the line that ends the lookup. Checking for no call straight after the post
        // would pass even while the search was still running.
        StepUntil(h, () => h.Host.Logged($"No replay of the score {Score} to post: it stays unproven."));

        Assert.Empty(h.Backend.SentTo(BackendPaths.SubmitReplay));
    }

    [Fact]
    public void A_score_kept_before_the_login_takes_its_replay_along_once_posted()
    {
        using var h = new MainGuiHarness();
        var file = KeepReplay(h.Game.DataFolder, Score);
        // There is no login yet, so the score is kept. The login then sends it, and only the
        // success answer to that post lets the replay follow.
        h.Gui.SetStats(Score, true);
        h.Host.Step();

        h.LoggedIn();
        h.Backend.Succeed(h.Single(BackendPaths.UpdatePlayerStatistics), new UpdatePlayerStatisticsResult());
        StepUntil(h, () => h.Backend.Waiting(BackendPaths.SubmitReplay).Any());

        Assert.Equal(file, h.Single(BackendPaths.SubmitReplay).RequestAs<SubmitReplayRequest>().Replay);
    }
}
