using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Zandrel.Bench;

namespace Zandrel.FrameBench;

/// <summary>
/// The frame bench: the play screen against a bare Raylib-cs baseline in a window (frame cost, allocation), then
/// start-up and peak memory of both as fresh processes; and the same figures of the installed build (native code, the
/// archive of tools/release.sh, made when missing) as a process of its own, unless "--installed no". It needs a display; without one it runs itself again under
/// xvfb-run. `dotnet run -c Release --project bench/Zandrel.FrameBench [-- --frames N --startups N --json FILE]`;
/// the bench command runs it as its part "frame".
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "startup-child")
        {
            return StartupRun.Child(args[1], args[2]);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return UnderXvfb(args);
        }
        var frames = 3_000;
        var startups = 5;
        string? json = null;
        var installedBuild = true;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--installed":
                    installedBuild = args[i + 1] != "no";
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--startups":
                    startups = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--json":
                    json = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}. Options: --frames N, --startups N, --installed yes|no, --json FILE");
                    return 2;
            }
        }
        Directory.CreateDirectory(RawResults.Folder);
        var capture = Path.Combine(RawResults.Folder, "captured-frame.json");
        var figures = FrameRun.Run(frames, capture, out var baselineMedian);
        // The build a player installs (native code) is measured as a process of its own, beside the JIT build.
        var installed = installedBuild ? ReleaseBuild.Executable : null;
        if (installed is not null)
        {
            figures.AddRange(ProcessFrameRun.Run(frames, baselineMedian, installed));
        }
        else if (installedBuild)
        {
            figures.Add(ReleaseBuild.NotBuilt("frame cost, start-up and peak memory"));
        }
        if (startups > 0)
        {
            figures.AddRange(StartupRun.Run(startups, capture, installed));
        }
        foreach (var f in figures)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f.Name} | {f.Value:N2} {f.Unit} | {f.Goal}{(f.Met is { } met ? met ? " (met)" : " (MISSED)" : "")}"));
        }
        if (json is not null)
        {
            File.WriteAllText(json, JsonSerializer.Serialize(figures));
        }
        return 0;
    }

    /// <summary>Runs this program again inside a virtual X display and hands back its exit code.</summary>
    private static int UnderXvfb(string[] args)
    {
        var xvfbRun = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "xvfb-run")).FirstOrDefault(File.Exists);
        if (xvfbRun is null)
        {
            Console.Error.WriteLine("The frame bench needs a display: set DISPLAY, or install xvfb-run (Debian: apt-get install -y xvfb xauth).");
            return 3;
        }
        var info = new ProcessStartInfo(xvfbRun) { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", typeof(Program).Assembly.Location })
        {
            info.ArgumentList.Add(a);
        }
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xvfb-run could not be started.");
        process.WaitForExit();
        return process.ExitCode;
    }
}
