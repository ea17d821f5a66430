using System.Globalization;
using Zandrel.Quiz;

namespace Zandrel.Replays;

/// <summary>Finds the replay file of a run by its mode and score, for a score posted to the leaderboard.</summary>
public static class ReplayLookup
{
    /// <summary>
    /// The newest replay in the data folder's "replays" folder of a run in <paramref name="mode"/> (time attack or a
    /// stage) that ended on <paramref name="score"/>; null when none is kept or none can be read.
    /// </summary>
    public static byte[]? Find(string dataFolder, MathsType mode, int score)
    {
        var folder = Path.Combine(dataFolder, ReplayStore.FolderName);
        try
        {
            if (!Directory.Exists(folder))
            {
                return null;
            }
            var runs = Directory.EnumerateFiles(folder, "*" + ReplayStore.Extension)
                .Where(f => Matches(Path.GetFileNameWithoutExtension(f), mode, score))
                .OrderDescending(StringComparer.Ordinal);
            foreach (var run in runs)
            {
                try
                {
                    return File.ReadAllBytes(run);
                }
                catch (FileNotFoundException)
                {
                    // Pruned meanwhile: an older one may do.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return null;
    }

    // "{started}_{mode}-{ta|stageN}_{score}", see ReplayStore.
    private static bool Matches(string name, MathsType mode, int score)
    {
        var parts = name.Split('_');
        return parts.Length == 3
            && parts[1].StartsWith(mode + "-", StringComparison.Ordinal)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s == score;
    }
}
