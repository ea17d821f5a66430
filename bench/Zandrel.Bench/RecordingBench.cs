using System.Diagnostics;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Quiz;
using Zandrel.Replays;

namespace Zandrel.Bench;

/// <summary>
/// Replays: the file size per minute of play, and what recording costs a frame. The size comes from time attacks
/// answered with keys at a human pace (a reaction of 0.7 to 1.6 s, right 85% of the time), so every answer is an
/// input in the file as a player's would be; the autoplayer presses buttons itself and leaves no inputs. The cost
/// is the headless autoplay time attack with and without the recorder, in turns: time per frame, and the bytes a
/// quiet frame allocates while recording (the goal stays 0).
/// </summary>
internal static class RecordingBench
{
    private const double Accuracy = 0.85;
    private static readonly MathsType[] Modes = [MathsType.addition, MathsType.multiplication, MathsType.mix];

    public static IEnumerable<Figure> Run(double minutesPerMode, int costFrames)
    {
        foreach (var mode in Modes)
        {
            var (bytes, minutes, runs, events) = Size(mode, minutesPerMode);
            yield return new Figure($"replay file size, {mode} time attack answered by keys at {Accuracy:P0} ({runs} runs, {minutes:F1} min)", bytes / minutes, "B/min");
            yield return new Figure($"  {mode}: inputs per minute in the files", events / minutes, "events/min");
        }
        foreach (var f in Cost(costFrames))
        {
            yield return f;
        }
    }

    /// <summary>Plays time attacks of a mode with keys until the runs add up to <paramref name="minutes"/> of play.</summary>
    private static (long Bytes, double Minutes, int Runs, int Events) Size(MathsType mode, double minutes)
    {
        using var rig = GameRig.Create(new GameOptions { Seed = 7, AdsEnabled = false, Mode = mode, ModeGiven = true });
        using var recorder = RunRecorder.Attach(rig.Engine, new ReplayStore(rig.DataFolder))!;
        rig.Start();
        rig.Step(5);
        var random = new Random(11);
        long bytes = 0;
        var steps = 0;
        var runs = 0;
        var events = 0;
        Replay? counted = null;
        var pressAt = -1;
        var pressKey = Key.None;
        var nextRunAt = 0;
        while (steps < minutes * 3600)
        {
            var engine = rig.Engine;
            if (engine.ActiveSceneName != ZandrelGame.PanScene && engine.FrameCount >= nextRunAt)
            {
                GameManager.singleton!.istimeAttack = true;
                GameManager.singleton.mode = mode;
                engine.LoadScene(ZandrelGame.PanScene);
                nextRunAt = int.MaxValue;
            }
            if (recorder.LastReplay is { } last && !ReferenceEquals(last, counted))
            {
                counted = last;
                bytes += ReplayCodec.Encode(last).Length;
                steps += last.Outcome.EndStep;
                events += last.Events.Count(e => e.Kind == ReplayEventKind.Key);
                runs++;
                engine.LoadScene(ZandrelGame.TitleScene);
                nextRunAt = engine.FrameCount + 30;
                pressAt = -1;
            }
            var playing = engine.ActiveSceneName == ZandrelGame.PanScene && !Pan.PanUIManager.isWaiting && MathsAndAnswerScript.instance is not null;
            if (playing && pressAt < 0)
            {
                var truth = MathsAndAnswerScript.instance!.intTrueOrFalse == 1;
                var right = random.NextDouble() < Accuracy;
                pressKey = truth == right ? Key.O : Key.X;
                pressAt = engine.FrameCount + random.Next(42, 96);
            }
            if (playing && pressAt >= 0 && engine.FrameCount >= pressAt)
            {
                engine.Input.QueueKey(pressKey);
                pressAt = -1;
            }
            rig.Step();
        }
        return (bytes, steps / 3600.0, runs, events);
    }

    /// <summary>The autoplay time attack with and without the recorder, in turns.</summary>
    private static IEnumerable<Figure> Cost(int frames)
    {
        var options = new GameOptions { AutoplayAccuracy = 0.9, Seed = 7, AdsEnabled = false };
        using var plain = GameRig.Create(options).Start();
        using var recorded = GameRig.Create(options);
        using var recorder = RunRecorder.Attach(recorded.Engine, new ReplayStore(recorded.DataFolder))!;
        recorded.Start();
        plain.Step(30_000);
        recorded.Step(30_000);
        double best(GameRig rig)
        {
            var clock = Stopwatch.StartNew();
            rig.Step(frames);
            return clock.Elapsed.TotalNanoseconds / frames;
        }
        double plainNs = double.MaxValue, recordedNs = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            plainNs = Math.Min(plainNs, best(plain));
            recordedNs = Math.Min(recordedNs, best(recorded));
        }
        yield return new Figure($"frame time, headless autoplay, without recording (best of 5 x {frames:N0} frames)", plainNs / 1000, "µs/frame");
        yield return new Figure("  with every run recorded", recordedNs / 1000, "µs/frame");
        yield return new Figure("  recording's share", (recordedNs - plainNs) / plainNs * 100, "%");
        recorder.Store.Flush();
        var alloc = SimulationBench.AllocationPerFrame(recorded, 200_000);
        foreach (var f in alloc.Figures("headless, recording"))
        {
            yield return f;
        }
    }
}
