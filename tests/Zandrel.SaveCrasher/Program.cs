using System.Globalization;

namespace Zandrel.SaveCrasher;

/// <summary>
/// Writes under SIGKILL, of the save file ("save") or the progress file ("progress"). Two roles in one program:
/// <c>child FOLDER SEED [FILE]</c> writes the file through the game in a loop, announcing each record before it writes it;
/// <c>run --folder DIR [--file FILE] [--kills N] [--workers P] [--seed S] [--max-delay-us U]</c> starts children, kills
/// each at a random moment, and checks after every kill that the file reads as one of the last two states announced.
/// Exit codes: 0 every check passed, 1 a check failed, 2 bad arguments, 3 a child ran out its time without being killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "child")
        {
            if (args.Length is not (3 or 4) || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                || !CrashedFile.ByName.TryGetValue(args.Length == 4 ? args[3] : SaveCrashFile.Instance.Name, out var file))
            {
                return Usage("child FOLDER SEED [save|progress]");
            }
            return SaveLoopChild.Run(args[1], seed, file);
        }
        if (args.Length >= 1 && args[0] == "run")
        {
            if (!SaveCrashOptions.TryParse(args.AsSpan(1), out var options, out var problem))
            {
                return Usage(problem);
            }
            var report = SaveCrashRun.Run(options);
            foreach (var line in report.Describe())
            {
                Console.WriteLine(line);
            }
            return report.Failures.Count == 0 ? 0 : 1;
        }
        return Usage("child FOLDER SEED [save|progress] | run --folder DIR [--file save|progress] [--kills N] [--workers P] [--seed S] [--max-delay-us U]");
    }

    private static int Usage(string text)
    {
        Console.Error.WriteLine("Zandrel.SaveCrasher: " + text);
        return 2;
    }
}
