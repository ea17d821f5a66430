using System.Globalization;
using System.Text.Json;

namespace Zandrel.Bench;

/// <summary>
/// The bench command: `dotnet run -c Release --project bench/Zandrel.Bench [-- part ...]` (all parts when none is
/// named). It prints one table and writes the raw figures to bench-results/results.json.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // The window part first, while nothing of this program's own runs beside it.
        string[] all = ["frame", "quiz", "sim", "recording", "fuzz", "crash", "load", "soak", "faults", "backend", "web", "replays"];
        // "--json FILE": the figures go to that file too (how a part run in a process of its own hands them back).
        string? json = null;
        var jsonAt = Array.IndexOf(args, "--json");
        if (jsonAt >= 0)
        {
            if (jsonAt + 1 >= args.Length)
            {
                Console.Error.WriteLine("--json needs a file name.");
                return 2;
            }
            json = args[jsonAt + 1];
            args = [.. args[..jsonAt], .. args[(jsonAt + 2)..]];
        }
        // "--soak-minutes N": the installed build's soak (which plays in real time) lasts N minutes, not the soak's hours.
        double? soakMinutes = null;
        var minutesAt = Array.IndexOf(args, "--soak-minutes");
        if (minutesAt >= 0)
        {
            if (minutesAt + 1 >= args.Length || !double.TryParse(args[minutesAt + 1], CultureInfo.InvariantCulture, out var m) || m <= 0)
            {
                Console.Error.WriteLine("--soak-minutes needs a number of minutes.");
                return 2;
            }
            soakMinutes = m;
            args = [.. args[..minutesAt], .. args[(minutesAt + 2)..]];
        }
        const double SoakHours = 8;
        var which = args.Length == 0 ? all : args;
        var figures = new List<Figure>();
        foreach (var part in which)
        {
            switch (part)
            {
                case "frame": figures.AddRange(FramePart.Run(3_000, 5)); break;
                case "quiz": figures.AddRange(QuizBench.Run(1_000_000)); break;
                case "sim": figures.AddRange(SimulationBench.Run(2_000_000)); break;
                case "recording": figures.AddRange(RecordingBench.Run(10, 200_000)); break;
                case "fuzz": figures.AddRange(FuzzBench.Run(100_000)); break;
                case "crash": figures.AddRange(CrashBench.Run(1_000)); break;
                case "analytics": figures.AddRange(AnalyticsBench.Run(20_000)); break;
                case "load": figures.AddRange(LoadBench.Run(100, 1_000)); break;
                // Resident memory is what the soak watches: after other parts it runs in a fresh process, so what they
                // left behind does not count.
                case "soak":
                    figures.AddRange(which.Length == 1 ? SoakBench.Run(SoakHours) : OwnProcess.Run("soak-headless"));
                    break;
                case "soak-headless": figures.AddRange(SoakBench.Run(SoakHours)); break;
                // The installed build (native code) plays in a window of its own in real time, so it is asked for by name.
                case "soak-release": figures.AddRange(ReleaseSoak.Run(soakMinutes ?? (SoakHours * 60))); break;
                case "faults": figures.AddRange(FaultBench.Run()); break;
                case "backend-pg": figures.AddRange(BackendPgBench.Run()); break;
                case "backend": figures.AddRange(BackendSqliteBench.Run()); break;
                case "web": figures.AddRange(WebBench.Run()); break;
                case "replays": figures.AddRange(ReplayBench.Run()); break;
                default:
                    Console.Error.WriteLine($"Unknown bench part '{part}'. Parts: {string.Join(", ", all)}, analytics, backend-pg (needs ZANDREL_TEST_PG), soak-release (the installed build's soak alone; --soak-minutes N to shorten it)");
                    return 2;
            }
        }
        if (json is not null)
        {
            File.WriteAllText(json, JsonSerializer.Serialize(figures));
            return 0;
        }
        Print(figures);
        var outDir = Path.Combine(Directory.GetCurrentDirectory(), "bench-results");
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "results.json"), JsonSerializer.Serialize(figures, new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    private static void Print(List<Figure> figures)
    {
        var w = Math.Max(20, figures.Max(f => f.Name.Length));
        Console.WriteLine($"{"figure".PadRight(w)} | {"value",14} | {"unit",-6} | goal");
        Console.WriteLine(new string('-', w + 40));
        foreach (var f in figures)
        {
            var goal = f.Goal is null ? string.Empty : f.Goal + (f.Met is { } met ? met ? "  (met)" : "  (MISSED)" : string.Empty);
            Console.WriteLine($"{f.Name.PadRight(w)} | {f.Value.ToString("N2", CultureInfo.InvariantCulture),14} | {f.Unit,-6} | {goal}");
        }
    }
}
