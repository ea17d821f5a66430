using System.Diagnostics;
using System.Globalization;

namespace Zandrel.Bench;

/// <summary>
/// The soak of the installed build (native code), which cannot be stepped headless in this program: its `zandrel` plays
/// by itself in a window (a virtual X display of its own when there is none) at the player's 60 frames a second, online
/// with its embedded backend, the autoplayer answering most questions right as in the headless soak, for as long as the
/// soak lasts after a warm-up of an eighth of it, and at least a quarter of an hour: in its first twelve minutes or so
/// the game's memory is still rising to its level (the collector's youngest generation fills to its budget at the few
/// hundred bytes a frame the game allocates, some ten megabytes here; the C heap takes a step of some 18 MB in the
/// tenth minute of play, about when the first house ads are shown), and a short soak that began sampling there would
/// take that for growth. Every ten seconds its resident memory is read from /proc; growth is the median of the last
/// tenth of the samples against the median of the first tenth. The anonymous part (heaps, textures under a software
/// renderer) is reported on its own too: the mapped program and libraries come and go with the machine's other work,
/// and it is the part a leak grows. It plays in real time, so eight hours take eight hours.
/// </summary>
internal static class ReleaseSoak
{
    private const double MinimumWarmUpMinutes = 15;
    private static readonly TimeSpan SampleEvery = TimeSpan.FromSeconds(10);

    public static IEnumerable<Figure> Run(double minutes)
    {
        if (ReleaseBuild.Executable is not { } exe)
        {
            return [ReleaseBuild.NotBuilt("soak")];
        }
        var folder = Directory.CreateTempSubdirectory("zandrel-bench-soak-release-").FullName;
        Process? xvfb = null;
        try
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                (xvfb, display) = StartXvfb();
            }
            var log = Path.Combine(folder, "game.log");
            var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--seed", "21", "--autoplay", "0.8", "--log-file", log })
            {
                info.ArgumentList.Add(a);
            }
            info.Environment["DISPLAY"] = display;
            var warmUp = TimeSpan.FromMinutes(Math.Max(MinimumWarmUpMinutes, minutes / 8));
            var soak = TimeSpan.FromMinutes(minutes);
            using var game = Process.Start(info) ?? throw new InvalidOperationException("The installed build could not be started.");
            _ = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            Thread.Sleep(warmUp);
            var samples = new List<(double Seconds, long Resident, long Anonymous)>();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < soak && !game.HasExited)
            {
                var (resident, anonymous) = Resident(game.Id);
                samples.Add((clock.Elapsed.TotalSeconds, resident, anonymous));
                Thread.Sleep(SampleEvery);
            }
            var exited = game.HasExited;
            if (!exited)
            {
                game.Kill();
                game.WaitForExit();
            }
            RawResults.Write("soak-release-samples", samples.Select(s => new { s.Seconds, ResidentBytes = s.Resident, AnonymousBytes = s.Anonymous }));
            if (exited || samples.Count < 2)
            {
                return [new Figure($"soak, installed build (ended early, exit code {game.ExitCode}: {stderr.Result.Trim()})", double.NaN, "", "runs", false)];
            }
            var tenth = Math.Max(1, samples.Count / 10);
            var start = Measure.Median([.. samples.Take(tenth).Select(s => (double)s.Resident)]);
            var end = Measure.Median([.. samples.TakeLast(tenth).Select(s => (double)s.Resident)]);
            var growth = (end - start) * 100.0 / start;
            var anonymousStart = Measure.Median([.. samples.Take(tenth).Select(s => (double)s.Anonymous)]);
            var anonymousEnd = Measure.Median([.. samples.TakeLast(tenth).Select(s => (double)s.Anonymous)]);
            var lines = File.ReadLines(log).ToList();
            var errors = lines.Count(l => l.StartsWith("[error] ", StringComparison.Ordinal));
            return
            [
                new Figure(string.Create(CultureInfo.InvariantCulture, $"soak, installed build (native code): {minutes:0.#} min of play online in real time after {warmUp.TotalMinutes:0.#} min of warm-up"), samples.Count, "samples"),
                new Figure("  installed build: resident memory after warm-up", start / 1048576.0, "MiB"),
                new Figure("  installed build: highest resident memory", samples.Max(s => s.Resident) / 1048576.0, "MiB"),
                new Figure("  installed build: resident memory growth", growth, "%", "< 2 %", growth < 2),
                new Figure("  installed build: anonymous resident memory (heaps) after warm-up", anonymousStart / 1048576.0, "MiB"),
                new Figure("  installed build: anonymous resident memory growth", (anonymousEnd - anonymousStart) * 100.0 / anonymousStart, "%"),
                new Figure("  installed build: games over", lines.Count(l => l == "====GAME OVER===="), "games"),
                new Figure("  installed build: posts confirmed", lines.Count(l => l.StartsWith("User statistics updated : ", StringComparison.Ordinal)), "posts"),
                new Figure("  installed build: error lines", errors, "lines", "0", errors == 0),
            ];
        }
        finally
        {
            if (xvfb is { HasExited: false })
            {
                xvfb.Kill();
                xvfb.WaitForExit();
            }
            xvfb?.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>VmRSS and RssAnon of the process, in bytes (0 once it is gone).</summary>
    private static (long Resident, long Anonymous) Resident(int pid)
    {
        try
        {
            var lines = File.ReadAllLines($"/proc/{pid}/status");
            return (Kilobytes(lines, "VmRSS:") * 1024, Kilobytes(lines, "RssAnon:") * 1024);
        }
        catch (IOException)
        {
            return (0, 0);
        }
    }

    private static long Kilobytes(string[] status, string field) =>
        status.FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal)) is { } line
            ? long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)
            : 0;

    private static (Process Xvfb, string Display) StartXvfb()
    {
        var display = ":" + Random.Shared.Next(100, 600).ToString(CultureInfo.InvariantCulture);
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        var xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb could not be started (apt-get install xvfb).");
        var socket = "/tmp/.X11-unix/X" + display[1..];
        for (var i = 0; i < 100 && !File.Exists(socket); i++)
        {
            Thread.Sleep(100);
        }
        return (xvfb, display);
    }
}
