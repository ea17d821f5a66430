using System.Diagnostics;

namespace Zandrel.Bench;

/// <summary>
/// The game headless at a fixed step, playing time attack by itself: frames per second, and the managed bytes the
/// main thread allocates per frame in steady play (frames that write a log line, which every judged answer does, are
/// counted apart: a log line is a new string).
/// </summary>
internal static class SimulationBench
{
    private const double Accuracy = 0.9;

    public static IEnumerable<Figure> Run(int frames)
    {
        using var rig = GameRig.Create(new GameOptions { AutoplayAccuracy = Accuracy, Seed = 7 }).Start();
        rig.Step(30_000); // warm-up: the title, time attack, game overs and retries, every path jitted

        var clock = Stopwatch.StartNew();
        rig.Step(frames);
        clock.Stop();
        var fps = frames / clock.Elapsed.TotalSeconds;
        yield return new Figure($"headless autoplay time attack ({frames:N0} frames of 1/60 s)", fps, "frames/s", ">= 200,000", fps >= 200_000);
        yield return new Figure("  simulated play per second of CPU", fps / 60 / 3600, "h/s");

        var alloc = AllocationPerFrame(rig, 200_000);
        foreach (var f in alloc.Figures("headless"))
        {
            yield return f;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames, measuring each one's allocation on this thread.</summary>
    public static FrameAllocation AllocationPerFrame(GameRig rig, int frames)
    {
        var watch = new FrameWatch(rig.Log);
        var result = new FrameAllocation();
        for (var i = 0; i < frames; i++)
        {
            watch.BeginFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Engine.Step(GameRig.FrameStep);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            result.Add(bytes, watch.EndFrame());
        }
        watch.Dispose();
        return result;
    }
}
