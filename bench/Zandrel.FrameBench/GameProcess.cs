using System.Diagnostics;
using System.Globalization;

namespace Zandrel.FrameBench;

/// <summary>
/// The game as a player starts it, in a fresh process of its own: the installed build's `zandrel`, or the JIT build
/// (`dotnet Zandrel.Desktop.dll`) measured the same way. It plays by itself from the title with the bench's seed, one
/// step each frame as fast as frames are drawn (--frame-times), in a fresh data folder. Start-up is the time from
/// starting the process to its "PRESENTED" line after the first shown frame; the frames' CPU times and resident
/// memory come from the file it writes when it ends.
/// </summary>
internal sealed record GameProcess(string Label, string Program, IReadOnlyList<string> Prefix)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    /// <summary>The JIT build next to this program (the desktop project is built into this folder).</summary>
    public static GameProcess Jit() => new("JIT build", "dotnet", [Path.Combine(AppContext.BaseDirectory, "Zandrel.Desktop.dll")]);

    public static GameProcess Installed(string executable) => new("installed build", executable, []);

    public Result Run(int frames)
    {
        var data = Directory.CreateTempSubdirectory("zandrel-framebench-process-").FullName;
        var times = Path.Combine(data, "frame-times.txt");
        try
        {
            var info = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in Prefix.Concat(["--data-dir", Path.Combine(data, "game"), "--seed", "7", "--autoplay", "1", "--fps", "uncapped",
                "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-times", times]))
            {
                info.ArgumentList.Add(a);
            }
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info) ?? throw new InvalidOperationException($"The {Label} could not be started.");
            var stderr = process.StandardError.ReadToEndAsync();
            double? presented = null;
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                if (line == "PRESENTED")
                {
                    presented ??= clock.Elapsed.TotalMilliseconds;
                }
            }
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
            }
            if (presented is null || !process.HasExited || process.ExitCode != 0 || !File.Exists(times))
            {
                throw new InvalidOperationException($"The {Label} did not play its {frames} frames (exit code {(process.HasExited ? process.ExitCode : -1)}): {stderr.Result}");
            }
            var lines = File.ReadAllLines(times).Select(l => l.Split(' ')).ToList();
            return new Result(presented.Value,
                [.. lines.Select(p => double.Parse(p[0], CultureInfo.InvariantCulture))],
                [.. lines.Select(p => long.Parse(p[1], CultureInfo.InvariantCulture))]);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Start-up in milliseconds; each frame's CPU microseconds and resident bytes (0 when not sampled).</summary>
    public sealed record Result(double StartMilliseconds, List<double> FrameMicroseconds, List<long> ResidentBytes)
    {
        /// <summary>The highest resident memory sampled from frame <paramref name="from"/> on.</summary>
        public long PeakResident(int from) => ResidentBytes.Skip(from).DefaultIfEmpty(0).Max();
    }
}
