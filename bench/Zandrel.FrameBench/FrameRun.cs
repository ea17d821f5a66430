using Zandrel.Bench;

namespace Zandrel.FrameBench;

/// <summary>
/// Frame cost of the play screen against the bare Raylib baseline, in one window: the game starts and plays by itself
/// into steady time attack, a frame whose quad and text counts are the median of a stretch of play is captured for
/// the baseline, and then they run interleaved (baseline, game, baseline, game), each run a number of measured frames
/// after its own warm-up frames. Also the game's managed allocation per frame in the window.
/// </summary>
internal static class FrameRun
{
    /// <summary>The figures; <paramref name="baselineMedian"/> is the bare baseline's median frame cost.</summary>
    public static List<Figure> Run(int framesPerRun, string captureFile, out double baselineMedian)
    {
        baselineMedian = double.NaN;
        var data = Directory.CreateTempSubdirectory("zandrel-framebench-").FullName;
        var figures = new List<Figure>();
        GameFrames? game = null;
        try
        {
            game = GameFrames.Start(data, seed: 7, accuracy: 1, () => BenchWindow.Open("Zandrel frame bench"));
            // Into the play screen and steady play: the title, the play button, some questions and a stage.
            for (var i = 0; i < 1_200; i++)
            {
                game.Run();
            }
            var counts = Enumerable.Range(0, 600).Select(_ => game.Run()).Select(f => (f.Quads, f.Texts)).ToList();
            var medianQuads = (int)Measure.Median([.. counts.Select(c => (double)c.Quads)]);
            var medianTexts = (int)Measure.Median([.. counts.Select(c => (double)c.Texts)]);
            CapturedFrame? frame = null;
            for (var i = 0; i < 3_000 && frame is null; i++)
            {
                var f = game.Run();
                if (f.Quads == medianQuads && f.Texts == medianTexts)
                {
                    frame = game.Capture();
                }
            }
            frame ??= game.Capture();
            frame.Save(captureFile);

            using var baseline = new BaselineFrames(frame, game.FontPath);
            var runs = new List<(string Kind, List<FrameTimes> Frames)>();
            var inputs = new List<double>();
            var renders = new List<double>();
            var updates = new List<double>();
            FrameTimes GameFrame()
            {
                var f = game.Run();
                inputs.Add(game.LastInput);
                renders.Add(game.LastRender);
                updates.Add(game.LastUpdate);
                return f;
            }
            for (var pair = 0; pair < 2; pair++)
            {
                runs.Add(("baseline", Measured(baseline.Run, framesPerRun)));
                runs.Add(("game", Measured(GameFrame, framesPerRun)));
            }
            figures.Add(new Figure("  game: input poll, median", Measure.Median(inputs), "µs"));
            figures.Add(new Figure("  game: the renderer's submission inside the step, median", Measure.Median(renders), "µs"));
            figures.Add(new Figure("  game: the step without the renderer (ticks, routines, draw walk), median", Measure.Median(updates), "µs"));
            figures.AddRange(StepWarmAndCold(game));
            RawResults.Write("frames", runs.Select(r => new
            {
                r.Kind,
                UpdateAndSubmitMicroseconds = r.Frames.Select(f => Math.Round(f.UpdateAndSubmit, 2)),
                PresentMicroseconds = r.Frames.Select(f => Math.Round(f.Present, 2)),
                SwapMicroseconds = r.Frames.Select(f => Math.Round(f.Swap, 2)),
                FlushMicroseconds = r.Frames.Select(f => Math.Round(f.Flush, 2)),
                AllocatedBytes = r.Frames.Select(f => f.Allocated),
                r.Frames[0].Quads,
            }));
            figures.InsertRange(0, Figures(runs, frame, framesPerRun));
            baselineMedian = Measure.Median([.. runs.Where(r => r.Kind == "baseline").SelectMany(r => r.Frames).Select(f => f.UpdateAndSubmit)]);
        }
        finally
        {
            game?.Dispose();
            BenchWindow.Close();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return figures;
    }

    /// <summary>
    /// After the measured runs, what the frame costs the step when the caches are warm and when they are cold, in this
    /// process on this screen: steps with nothing drawn or shown between them, then steps each after 64 MB of other
    /// memory has been written (more than the caches hold), as the window's driver work between two frames does.
    /// The step in a frame of the window costs about the cold figure: most of it is reading the game's memory back in.
    /// </summary>
    private static IEnumerable<Figure> StepWarmAndCold(GameFrames game)
    {
        const int Steps = 600;
        var other = new byte[64 << 20];
        var warm = new List<double>(Steps);
        var cold = new List<double>(Steps);
        for (var i = 0; i < 2 * Steps; i++)
        {
            var evict = i % 2 == 1;
            if (evict)
            {
                for (var j = 0; j < other.Length; j += 64)
                {
                    other[j]++;
                }
            }
            var c0 = ThreadCpu.NowMicroseconds();
            game.Engine.Step(GameFrames.FrameStep);
            (evict ? cold : warm).Add(ThreadCpu.NowMicroseconds() - c0);
        }
        yield return new Figure("  game: the step alone, nothing drawn between steps (caches warm), median", Measure.Median(warm), "µs");
        yield return new Figure("  game: the step alone after 64 MB of other memory was written (caches cold), median", Measure.Median(cold), "µs");
    }

    /// <summary>A tenth of the run (at least 100 frames) unmeasured first, then the measured frames.</summary>
    private static List<FrameTimes> Measured(Func<FrameTimes> frame, int count)
    {
        for (var i = 0; i < Math.Max(100, count / 10); i++)
        {
            frame();
        }
        var list = new List<FrameTimes>(count);
        for (var i = 0; i < count; i++)
        {
            list.Add(frame());
        }
        return list;
    }

    private static IEnumerable<Figure> Figures(List<(string Kind, List<FrameTimes> Frames)> runs, CapturedFrame frame, int framesPerRun)
    {
        List<double> Of(string kind, Func<FrameTimes, double> pick) => [.. runs.Where(r => r.Kind == kind).SelectMany(r => r.Frames).Select(pick)];
        var baseline = Of("baseline", f => f.UpdateAndSubmit);
        var game = Of("game", f => f.UpdateAndSubmit);
        var (b50, b99) = (Measure.Median(baseline), Measure.Percentile(baseline, 0.99));
        var (g50, g99) = (Measure.Median(game), Measure.Percentile(game, 0.99));
        var ratio = g50 / b50;
        var tail = g99 / g50;
        yield return new Figure($"frame cost (update + draw submission, CPU), bare Raylib baseline, median ({2 * framesPerRun:N0} frames)", b50, "µs");
        yield return new Figure("  bare Raylib baseline, p99", b99, "µs");
        yield return new Figure($"frame cost, play screen under autoplay, median ({2 * framesPerRun:N0} frames)", g50, "µs");
        yield return new Figure("  play screen, p99", g99, "µs");
        yield return new Figure("  game / baseline at the median", ratio, "×", "<= 1.25", ratio <= 1.25);
        yield return new Figure("  game p99 / game median", tail, "×", "<= 2", tail <= 2);
        foreach (var (kind, frames) in runs.Select((r, i) => ($"{r.Kind} run {(i / 2) + 1}", r.Frames)))
        {
            yield return new Figure($"  {kind}: median", Measure.Median([.. frames.Select(f => f.UpdateAndSubmit)]), "µs");
        }
        yield return new Figure("  quads per frame, game (mean)", Of("game", f => f.Quads).Average(), "quads");
        yield return new Figure("  text runs per frame, game (mean)", Of("game", f => f.Texts).Average(), "texts");
        yield return new Figure("  quads of the baseline's frame (the game's median frame)", frame.QuadCount, "quads");
        yield return new Figure("  text runs of the baseline's frame", frame.TextCount, "texts");
        yield return new Figure("  batch handed to the driver (software vertex work, not counted), game, median", Measure.Median(Of("game", f => f.Flush)), "µs");
        yield return new Figure("  batch handed to the driver, baseline, median", Measure.Median(Of("baseline", f => f.Flush)), "µs");
        yield return new Figure("  showing the screen in the window, game, median", Measure.Median(Of("game", f => f.Present)), "µs");
        yield return new Figure("  showing the screen in the window, baseline, median", Measure.Median(Of("baseline", f => f.Present)), "µs");
        yield return new Figure("  buffer swap (the software renderer at work), game, median", Measure.Median(Of("game", f => f.Swap)), "µs");
        var allocation = new FrameAllocation();
        foreach (var f in runs.Where(r => r.Kind == "game").SelectMany(r => r.Frames))
        {
            allocation.Add(f.Allocated, f.Kind);
        }
        foreach (var f in allocation.Figures("window"))
        {
            yield return f;
        }
    }
}
