using System.Diagnostics;
using Zandrel.Bench;

namespace Zandrel.FrameBench;

/// <summary>
/// Start-up and memory: this program started again as a child, once as the game (the desktop host's start, the
/// embedded backend in the background) and once as the bare baseline (its window, textures and font), in turns.
/// Start-up is the time from starting the process to reading the line the child prints right after its first frame
/// is presented; the child then plays steadily and reports the highest resident memory it saw meanwhile.
/// </summary>
internal static class StartupRun
{
    public const string PresentedLine = "PRESENTED";
    public const string PeakPrefix = "PEAK_RSS ";
    public const int SteadyFrames = 900;
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// With <paramref name="installed"/> (the installed build's executable) it takes its turn too, after the game: the
    /// same start, the same steady frames, its peak resident memory from its own samples.
    /// </summary>
    public static List<Figure> Run(int pairs, string captureFile, string? installed)
    {
        string[] kinds = installed is null ? ["baseline", "game"] : ["baseline", "game", "installed"];
        var starts = kinds.ToDictionary(k => k, _ => new List<double>());
        var peaks = kinds.ToDictionary(k => k, _ => new List<double>());
        for (var i = 0; i < pairs; i++)
        {
            foreach (var kind in kinds)
            {
                var (start, peak) = kind == "installed" ? RunInstalled(installed!) : RunChild(kind, captureFile);
                starts[kind].Add(start);
                peaks[kind].Add(peak / 1048576.0);
            }
        }
        RawResults.Write("startup", new { StartMilliseconds = starts, PeakResidentMiB = peaks });
        var (bs, gs) = (Measure.Median(starts["baseline"]), Measure.Median(starts["game"]));
        var (bm, gm) = (Measure.Median(peaks["baseline"]), Measure.Median(peaks["game"]));
        List<Figure> installedFigures = [];
        if (installed is not null)
        {
            var (ns, nm) = (Measure.Median(starts["installed"]), Measure.Median(peaks["installed"]));
            installedFigures =
            [
                new Figure($"start-up to the first presented frame, installed build (native code) (median of {pairs})", ns, "ms"),
                new Figure("  installed build / baseline start-up", ns / bs, "×", "<= 1.0", ns / bs <= 1.0),
                new Figure("peak resident memory in steady play, installed build", nm, "MiB"),
                new Figure("  installed build / baseline peak memory", nm / bm, "×", "<= 1.2", nm / bm <= 1.2),
            ];
        }
        return
        [
            new Figure($"start-up to the first presented frame, bare Raylib baseline (median of {pairs})", bs, "ms"),
            new Figure($"start-up to the first presented frame, game with the embedded backend (median of {pairs})", gs, "ms"),
            new Figure("  game / baseline start-up", gs / bs, "×", "<= 1.2", gs / bs <= 1.2),
            new Figure("peak resident memory in steady play, bare Raylib baseline", bm, "MiB"),
            new Figure("peak resident memory in steady play, game with the embedded backend", gm, "MiB"),
            new Figure("  game / baseline peak memory", gm / bm, "×", "<= 1.5", gm / bm <= 1.5),
            .. installedFigures,
        ];
    }

    /// <summary>The installed build's turn: its start-up and its highest resident memory after the first third.</summary>
    private static (double StartMilliseconds, long PeakBytes) RunInstalled(string executable)
    {
        var result = GameProcess.Installed(executable).Run(SteadyFrames + 1);
        return (result.StartMilliseconds, result.PeakResident(1 + (SteadyFrames / 3)));
    }

    private static (double StartMilliseconds, long PeakBytes) RunChild(string kind, string captureFile)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(StartupRun).Assembly.Location, "startup-child", kind, captureFile })
        {
            info.ArgumentList.Add(a);
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The child could not be started.");
        var stderr = process.StandardError.ReadToEndAsync();
        double? presented = null;
        long? peak = null;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line == PresentedLine)
            {
                presented ??= clock.Elapsed.TotalMilliseconds;
            }
            else if (line.StartsWith(PeakPrefix, StringComparison.Ordinal))
            {
                peak = long.Parse(line[PeakPrefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (!process.WaitForExit(ChildTimeout))
        {
            process.Kill(entireProcessTree: true);
        }
        if (presented is null || peak is null)
        {
            throw new InvalidOperationException($"The {kind} child did not report its first frame and its memory (exit code {(process.HasExited ? process.ExitCode : -1)}): {stderr.Result}");
        }
        return (presented.Value, peak.Value);
    }

    /// <summary>The child: start, present a frame, say so, play steadily, report the peak resident memory.</summary>
    public static int Child(string kind, string captureFile)
    {
        Func<FrameTimes> frame;
        IDisposable owner;
        string? data = null;
        if (kind == "game")
        {
            data = Directory.CreateTempSubdirectory("zandrel-startup-").FullName;
            var game = GameFrames.Start(data, seed: 7, accuracy: 1, () => BenchWindow.Open("Zandrel"));
            frame = game.Run;
            owner = game;
        }
        else
        {
            BenchWindow.Open("Zandrel baseline");
            var baseline = new BaselineFrames(CapturedFrame.Load(captureFile), Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "main.fnt"));
            frame = baseline.Run;
            owner = baseline;
        }
        frame();
        Console.Out.WriteLine(PresentedLine);
        Console.Out.Flush();
        long peak = 0;
        for (var i = 0; i < SteadyFrames; i++)
        {
            frame();
            if (i >= SteadyFrames / 3 && i % 10 == 0)
            {
                peak = Math.Max(peak, Environment.WorkingSet);
            }
        }
        Console.Out.WriteLine(PeakPrefix + peak.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.Flush();
        owner.Dispose();
        BenchWindow.Close();
        if (data is not null)
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }
}
