using System.Globalization;
using Zandrel.Core;

namespace Zandrel.SaveCrasher;

/// <summary>The records the child writes, and the lines it announces them with.</summary>
public static class CrashRecord
{
    /// <summary>"W hiScore isMusicOn isGameStartedFirstTime hiStage ." — the record about to be saved.</summary>
    public const string WritePrefix = "W ";
    /// <summary>"L ..." — the record the child's manager loaded when it started.</summary>
    public const string LoadedPrefix = "L ";
    /// <summary>"E text" — an error line of the game's log.</summary>
    public const string ErrorPrefix = "E ";
    private const string End = " .";

    /// <summary>The <paramref name="i"/>-th record of the child with this seed: every one differs from the others.</summary>
    public static GameData Make(int seed, int i) =>
        new(unchecked((seed * 1_000_003) + i), i % 2 == 0, false, 1 + (i % 32));

    public static string Format(GameData d) => string.Create(CultureInfo.InvariantCulture,
        $"{d.hiScore} {(d.isMusicOn ? 1 : 0)} {(d.isGameStartedFirstTime ? 1 : 0)} {d.hiStage}{End}");

    /// <summary>Parses a whole announced line; a line cut short by the kill (no end mark) is no record.</summary>
    public static bool TryParse(string line, string prefix, out GameData data)
    {
        data = new GameData();
        if (!line.StartsWith(prefix, StringComparison.Ordinal) || !line.EndsWith(End, StringComparison.Ordinal))
        {
            return false;
        }
        var parts = line[prefix.Length..^End.Length].Split(' ');
        if (parts.Length != 4
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)
            || parts[1] is not ("0" or "1") || parts[2] is not ("0" or "1")
            || !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage))
        {
            return false;
        }
        data = new GameData(score, parts[1] == "1", parts[2] == "1", stage);
        return true;
    }
}
