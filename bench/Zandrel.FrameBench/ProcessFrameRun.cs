using Zandrel.Bench;

namespace Zandrel.FrameBench;

/// <summary>
/// Frame cost of the installed build (native code), which cannot be loaded into this program: it and the JIT build
/// run as processes of their own in turns (JIT, installed, JIT, installed), each from the title into steady play by
/// itself as the window run does (the same seed, the same 1,200 frames in, then a tenth of the run unmeasured) and
/// timing its own frames the way the window run times the game's (input plus the step with its draw submission, the
/// driver's hand-overs left out). Both are held against the bare Raylib baseline's median from the window run; the
/// JIT build measured this way is the installed build's goal.
/// </summary>
internal static class ProcessFrameRun
{
    private const int FramesIn = 1_200;

    public static List<Figure> Run(int framesPerRun, double baselineMedian, string installed)
    {
        var skip = FramesIn + Math.Max(100, framesPerRun / 10);
        var runs = new List<(GameProcess Game, List<double> Frames)>();
        var (jit, native) = (GameProcess.Jit(), GameProcess.Installed(installed));
        for (var pair = 0; pair < 2; pair++)
        {
            foreach (var game in new[] { jit, native })
            {
                runs.Add((game, [.. game.Run(skip + framesPerRun).FrameMicroseconds.Skip(skip)]));
            }
        }
        RawResults.Write("frames-processes", runs.Select(r => new { r.Game.Label, UpdateAndSubmitMicroseconds = r.Frames.Select(f => Math.Round(f, 2)) }));
        List<double> Of(GameProcess g) => [.. runs.Where(r => r.Game == g).SelectMany(r => r.Frames)];
        var (j50, n50) = (Measure.Median(Of(jit)), Measure.Median(Of(native)));
        var (jitRatio, nativeRatio) = (j50 / baselineMedian, n50 / baselineMedian);
        var figures = new List<Figure>
        {
            new($"frame cost, JIT build as a process of its own, median ({2 * framesPerRun:N0} frames)", j50, "µs"),
            new("  JIT build, p99", Measure.Percentile(Of(jit), 0.99), "µs"),
            new($"frame cost, installed build (native code) as a process of its own, median ({2 * framesPerRun:N0} frames)", n50, "µs"),
            new("  installed build, p99", Measure.Percentile(Of(native), 0.99), "µs"),
            new("  JIT build / baseline at the median", jitRatio, "×"),
            new("  installed build / baseline at the median", nativeRatio, "×",
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"<= the JIT build's ({jitRatio:0.00})"), nativeRatio <= jitRatio),
        };
        figures.AddRange(runs.Select((r, i) => new Figure($"  {r.Game.Label} run {(i / 2) + 1}: median", Measure.Median(r.Frames), "µs")));
        return figures;
    }
}
