using System.Globalization;

namespace Zandrel.SaveCrasher;

/// <summary>
/// Saves under SIGKILL. Two roles in one program:
/// <c>child FOLDER SEED</c> saves through the game's save path in a loop, announcing each record before it writes it;
/// <c>run --folder DIR [--kills N] [--workers P] [--seed S] [--max-delay-us U]</c> starts children, kills each at a
/// random moment, and checks after every kill that the save file decodes to one of the last two records announced.
/// Exit codes: 0 every check passed, 1 a check failed, 2 bad arguments, 3 a child ran out its time without being killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "child")
        {
            if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            {
                return Usage("child FOLDER SEED");
            }
            return SaveLoopChild.Run(args[1], seed);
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
        return Usage("child FOLDER SEED | run --folder DIR [--kills N] [--workers P] [--seed S] [--max-delay-us U]");
    }

    private static int Usage(string text)
    {
        Console.Error.WriteLine("Zandrel.SaveCrasher: " + text);
        return 2;
    }
}
