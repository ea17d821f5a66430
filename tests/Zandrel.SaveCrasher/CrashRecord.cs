using System.Globalization;
using Zandrel.Core;

namespace Zandrel.SaveCrasher;

/// <summary>The lines the child announces its writes with, and the save records it writes.</summary>
public static class CrashRecord
{
    /// <summary>"W state ." — the write about to happen.</summary>
    public const string WritePrefix = "W ";
    /// <summary>"L state ." — the state the child's manager loaded when it started.</summary>
    public const string LoadedPrefix = "L ";
    /// <summary>"E text" — an error line of the game's log.</summary>
    public const string ErrorPrefix = "E ";
    private const string End = " .";

    /// <summary>The <paramref name="i"/>-th record of the child with this seed: every one differs from the others.</summary>
    public static GameData Make(int seed, int i) =>
        new(unchecked((seed * 1_000_003) + i), i % 2 == 0, false, 1 + (i % 32));

    /// <summary>"hiScore isMusicOn isGameStartedFirstTime hiStage".</summary>
    public static string Format(GameData d) => string.Create(CultureInfo.InvariantCulture,
        $"{d.hiScore} {(d.isMusicOn ? 1 : 0)} {(d.isGameStartedFirstTime ? 1 : 0)} {d.hiStage}");

    /// <summary>A whole announced line: the prefix, the text, and the end mark that says it was not cut short.</summary>
    public static string Line(string prefix, string text) => prefix + text + End;

    /// <summary>The text of a whole announced line; a line cut short by the kill (no end mark) is none.</summary>
    public static bool TryParse(string line, string prefix, out string text)
    {
        text = string.Empty;
        if (!line.StartsWith(prefix, StringComparison.Ordinal) || !line.EndsWith(End, StringComparison.Ordinal))
        {
            return false;
        }
        text = line[prefix.Length..^End.Length];
        return true;
    }
}
