/*
 * Records headless runs and plays their encoded bytes again through ReplayVerifier: an untouched
 * recording must be accepted with the same score and answer count, and a changed one refused for
 * the expected reason. Record drives a game under a RunRecorder and returns the replay, its bytes
 * and the judged-answer log lines; Verify composes a fresh game for those bytes. The recorded runs
 * are driven by the autoplayer, by keys with a pause, or through a rewarded ad. The last test
 * leaves the verifier out and checks which files a ReplayStore keeps.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Replays;
using Zandrel.Services.Ads;

namespace Zandrel.Tests.Replays;

[Collection("Engine statics")]
public sealed class ReplayTests
{
    /// <summary>
    /// Bounds a wait to 18,000 steps, so a run that never gets there fails the test instead of
    /// hanging it.
    /// </summary>
    private const int StepLimit = 60 * 60 * 5;

    /// <summary>
    /// The play callback must carry a run to its end, because LastReplay is asserted non-null right
    /// after it.
    /// </summary>
    private static (Replay Replay, byte[] Bytes, string[] Judged) Record(GameOptions game, Action<GameEngine>? doubles, Action<GameHarness> play)
    {
        using var harness = new GameHarness(new HeadlessOptions { Seed = game.Seed }, game, doubles);
        // Declared after the harness, so it is disposed first, while the engine it is attached to
        // is still there.
        using var recorder = RunRecorder.Attach(harness.Engine, new ReplayStore(harness.DataFolder))!;
        play(harness);
        Assert.NotNull(recorder.LastReplay);
        recorder.Store.Flush();
        // These lines come from the game's log and not from the replay, which makes their number
        // an independent check on the answers the verifier counts.
        var judged = harness.Host.LogLines.Where(l => l.StartsWith("button : ", StringComparison.Ordinal)).ToArray();
        return (recorder.LastReplay, ReplayCodec.Encode(recorder.LastReplay), judged);
    }

    /// <summary>
    /// A run recorded with doubles needs the same ones here: without the scripted ad service, for
    /// example, the continued run would meet different surroundings than it was recorded in.
    /// </summary>
    private static ReplayCheck Verify(byte[] bytes, Action<GameEngine>? doubles = null) =>
        ReplayVerifier.Verify(bytes, (engine, options) => GameHarness.Compose(engine, options, doubles));

    private static void StepUntil(GameHarness harness, Func<bool> done)
    {
        // The condition is tested before each step, so one that already holds takes no step, and
        // once more after the loop, so reaching it on the last step still passes.
        for (var i = 0; i < StepLimit && !done(); i++)
        {
            harness.Host.Step();
        }
        Assert.True(done(), "the run did not get there");
    }

    private static (Replay Replay, byte[] Bytes, string[] Judged) AutoplayedGameOver() =>
        Record(new GameOptions { Seed = 7, AutoplayAccuracy = 0.6, AdsEnabled = false }, null, h =>
        {
            h.Start();
            StepUntil(h, () => h.Host.Logged(RunWatch.GameOverLine));
        });

    [Fact]
    public void An_autoplayed_run_played_again_reaches_its_score_answers_and_stage()
    {
        var (replay, bytes, judged) = AutoplayedGameOver();

        var check = Verify(bytes);

        Assert.True(check.Accepted, check.Refusal);
        Assert.Equal(replay.Outcome.Score, check.Score);
        Assert.Equal(judged.Length, check.Answers);
        Assert.Equal(replay.Outcome.FinalStage, check.Stage);
        // Rules out two empty runs that agree only because both scored 0.
        Assert.True(check.Score > 0);
    }

    /// <summary>A time attack answered with keys, paused with Escape and through a focus loss, to its game over.</summary>
    private static (Replay Replay, byte[] Bytes, string[] Judged) PlayedWithKeys() =>
        Record(new GameOptions { Seed = 11, AdsEnabled = false }, null, h =>
        {
            h.Start();
            // The mode is set before the scene loads, which goes straight into the run without
            // clicks through the title.
            GameManager.singleton!.istimeAttack = true;
            h.Engine.LoadScene(ZandrelGame.PanScene);
            h.Host.Step(40);
            // The first two keys must differ, because MoveFirstAnswerPastTheNext swaps their order
            // and asserts that their values are unequal.
            Key[] answers = [Key.O, Key.X, Key.Left, Key.O, Key.Right, Key.X, Key.O];
            foreach (var key in answers)
            {
                h.Host.PressKey(key);
                h.Host.Step(37);
            }
            h.Engine.SetFocus(false);
            h.Host.Step(30);
            h.Engine.SetFocus(true);
            h.Host.PressKey(Key.Escape);
            h.Host.Step(20);
            StepUntil(h, () => h.Host.Logged(RunWatch.GameOverLine));
        });

    [Fact]
    public void A_run_played_with_keys_paused_and_resumed_plays_again_the_same()
    {
        var (replay, bytes, judged) = PlayedWithKeys();

        var check = Verify(bytes);

        // Without a recorded focus event the replay could hold while the pause went untested.
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Focus);
        Assert.True(check.Accepted, check.Refusal);
        Assert.Equal(replay.Outcome.Score, check.Score);
        Assert.Equal(judged.Length, check.Answers);
    }

    [Fact]
    public void A_time_attack_continued_after_a_watched_ad_plays_again_through_the_continue()
    {
        static void Ads(GameEngine e) => ScriptedAdService.Install(e, AdPlacements.RewardedVideo).DelayFrames = 90;
        var (replay, bytes, judged) = Record(new GameOptions { Seed = 5, AutoplayAccuracy = 0.5 }, Ads, h =>
        {
            h.Start();
            // The first game over is where the ad comes in; the second ends the continued run, so
            // stopping at one would leave the continue out.
            StepUntil(h, () => h.Host.CountLogged(RunWatch.GameOverLine) >= 2);
        });

        var check = Verify(bytes, Ads);

        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.AdResult && e.Value == (int)ShowResult.Finished);
        Assert.True(check.Accepted, check.Refusal);
        Assert.Equal(replay.Outcome.Score, check.Score);
        Assert.Equal(judged.Length, check.Answers);
    }

    /// <summary>
    /// Pairs each change with a piece of the refusal it must cause. Changes that are encoded again
    /// carry a matching checksum, so those to the seeds, score or input are caught only by playing
    /// the run; cut or flipped bytes already fail while being read.
    /// </summary>
    public static TheoryData<string, string> Tampering => new()
    {
        { "autoplayer seed changed", "does not hold" },
        { "score raised by one", "does not hold" },
        { "seed changed", "does not hold" },
        { "truncated", "cut short" },
        { "bit flipped", "checksum" },
        { "other version", "recorded by version" },
        { "not a replay", "not a Zandrel replay" },
        { "one input moved", "does not hold" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_changed_replay_is_refused(string change, string reason)
    {
        // Moving an input needs a run that was answered with keys; the other changes work on the
        // autoplayed one.
        var (replay, bytes, _) = change == "one input moved" ? PlayedWithKeys() : AutoplayedGameOver();
        var changed = change switch
        {
            "autoplayer seed changed" => ReplayCodec.Encode(replay with { Start = replay.Start with { AutoplaySeed = replay.Start.AutoplaySeed + 1 } }),
            "score raised by one" => ReplayCodec.Encode(replay with { Outcome = replay.Outcome with { Score = replay.Outcome.Score + 1 } }),
            "seed changed" => ReplayCodec.Encode(replay with { Start = replay.Start with { RunSeed = replay.Start.RunSeed + 1 } }),
            "truncated" => bytes[..^7],
            "bit flipped" => Flip(bytes, bytes.Length / 2),
            "other version" => ReplayCodec.Encode(replay with { GameVersion = "0.0.1" }),
            "one input moved" => ReplayCodec.Encode(replay with { Events = MoveFirstAnswerPastTheNext(replay.Events) }),
            _ => "hello"u8.ToArray(),
        };

        var check = Verify(changed);

        Assert.False(check.Accepted);
        // Checking the reason as well keeps a case from passing because something unrelated was
        // refused.
        Assert.Contains(reason, check.Refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// The run's first answer key pressed a few steps after its second instead (so the two questions get each
    /// other's answers), everything else as it was. Moving an answer within its own question changes nothing the run
    /// reaches, and a replay that still reaches its score holds.
    /// </summary>
    private static ReplayEvent[] MoveFirstAnswerPastTheNext(IReadOnlyList<ReplayEvent> events)
    {
        static bool IsAnswer(ReplayEvent e) => e.Kind == ReplayEventKind.Key && (Key)e.Value is Key.O or Key.X or Key.Left or Key.Right;
        // Keeps positions in the event list, not step numbers, so the events can be replaced in
        // place below.
        var answers = events.Select((e, i) => (e, i)).Where(x => IsAnswer(x.e)).Select(x => x.i).ToArray();
        Assert.True(answers.Length >= 2, "the run has fewer than two answer keys");
        Assert.NotEqual(events[answers[0]].Value, events[answers[1]].Value);
        var moved = events.ToList();
        // The key run waits 37 steps between presses, so 5 steps past the second answer is still
        // before the third.
        moved[answers[0]] = moved[answers[0]] with { Step = events[answers[1]].Step + 5 };
        // The moved event still sits at its old position, so the list is put back in step order;
        // OrderBy is stable, and events of the same step keep their order.
        return [.. moved.OrderBy(x => x.Step)];
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // Exclusive or with 0x10 changes a single bit, for example 0x41 to 0x51; the clone keeps
        // the caller's bytes as they were.
        copy[at] ^= 0x10;
        return copy;
    }

    [Fact]
    public void The_replays_folder_keeps_the_best_of_each_mode_and_stage_and_the_last_twenty()
    {
        var (replay, _, _) = AutoplayedGameOver();
        var folder = Directory.CreateTempSubdirectory("zandrel-replays-").FullName;
        try
        {
            var store = new ReplayStore(folder);
            store.Save(replay with { Outcome = replay.Outcome with { Score = 900 } }, "20260101T000000000-0000");
            // A score of 5 is far below 900 but is the best of its own mode and stage, so it must
            // survive.
            store.Save(replay with { Start = replay.Start with { TimeAttack = false, Stage = 4 }, Outcome = replay.Outcome with { Score = 5 } }, "20260101T000000000-0001");
            // Saves 28 more runs scoring 2 to 29, none of which beats 900. Of the 30 saved, the
            // two bests and numbers 10 to 29 stay, which makes 22; numbers 2 to 9 go.
            for (var i = 2; i < 30; i++)
            {
                store.Save(replay with { Outcome = replay.Outcome with { Score = i } }, $"20260101T000000000-{i:D4}");
            }

            var names = store.Files().Select(f => Path.GetFileName(f)).ToArray();

            Assert.Equal(22, names.Length);
            Assert.Contains("20260101T000000000-0000_addition-ta_900.zrp", names);
            Assert.Contains("20260101T000000000-0001_addition-stage4_5.zrp", names);
            Assert.Equal(Enumerable.Range(10, 20).Select(i => $"20260101T000000000-{i:D4}_addition-ta_{i}.zrp"), names[2..]);
            Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
