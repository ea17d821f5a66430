using System.Globalization;

namespace Zandrel.SaveCrasher;

/// <summary>
/// Which file to write, how many children to kill, in how many data folders at once, and how long after the first
/// write at most.
/// </summary>
public sealed record SaveCrashOptions(string Folder, int Kills = 40, int Workers = 4, int Seed = 1, int MaxDelayMicroseconds = 20_000)
{
    /// <summary>The file the children write: the save file unless told otherwise.</summary>
    public CrashedFile File { get; init; } = SaveCrashFile.Instance;

    /// <summary>How long a child may take to announce its first record before the run gives up on it.</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public static bool TryParse(ReadOnlySpan<string> args, out SaveCrashOptions options, out string problem)
    {
        options = new SaveCrashOptions(string.Empty);
        string? folder = null;
        int kills = 40, workers = 4, seed = 1, delay = 20_000;
        CrashedFile? file = SaveCrashFile.Instance;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Length)
            {
                problem = $"{name} needs a value";
                return false;
            }
            var value = args[++i];
            var ok = name switch
            {
                "--folder" => (folder = value).Length > 0,
                "--file" => CrashedFile.ByName.TryGetValue(value, out file),
                "--kills" => TryCount(value, 1, out kills),
                "--workers" => TryCount(value, 1, out workers),
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                "--max-delay-us" => TryCount(value, 0, out delay),
                _ => false,
            };
            if (!ok)
            {
                problem = $"{name} {value}: not a known option with a valid value";
                return false;
            }
        }
        if (folder is null)
        {
            problem = "--folder DIR is required";
            return false;
        }
        options = new SaveCrashOptions(folder, kills, Math.Min(workers, kills), seed, delay) { File = file! };
        problem = string.Empty;
        return true;
    }

    private static bool TryCount(string text, int min, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;
}
