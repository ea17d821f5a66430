using System.Globalization;
using Zandrel.Engine;

namespace Zandrel.Replays;

/// <summary>
/// The "replays" folder of the data folder. Each finished run is one file named
/// "{started}_{mode}-{ta|stageN}_{score}.zrp"; the best run of each mode and stage and the last
/// <see cref="KeepLast"/> runs are kept, older ones removed. Files are written to a temporary file and then moved
/// over, so a file is whole or absent; writing happens off the game's thread.
/// </summary>
public sealed class ReplayStore(string dataFolder, DebugLog? log = null)
{
    public const string FolderName = "replays";
    public const string Extension = ".zrp";
    public const int KeepLast = 20;

    private readonly Lock _gate = new();
    private Task _writing = Task.CompletedTask;

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    /// <summary>The key of a run's mode and stage in file names: "addition-ta", "mix-stage7".</summary>
    public static string KeyOf(ReplayStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        return start.Mode + "-" + (start.TimeAttack ? "ta" : "stage" + start.Stage.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes the run's replay in the background (a later write of the same run waits for this one).</summary>
    public Task SaveInBackground(Replay replay, string runName)
    {
        lock (_gate)
        {
            _writing = _writing.ContinueWith(_ => Save(replay, runName), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return _writing;
        }
    }

    /// <summary>Waits for the writes started so far.</summary>
    public void Flush()
    {
        Task writing;
        lock (_gate)
        {
            writing = _writing;
        }
        writing.Wait();
    }

    /// <summary>Writes the run's replay now (replacing an earlier file of the same run) and removes what is no longer kept.</summary>
    public string? Save(Replay replay, string runName)
    {
        ArgumentNullException.ThrowIfNull(replay);
        try
        {
            Directory.CreateDirectory(Folder);
            var name = $"{runName}_{KeyOf(replay.Start)}_{replay.Outcome.Score.ToString(CultureInfo.InvariantCulture)}{Extension}";
            var path = Path.Combine(Folder, name);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, ReplayCodec.Encode(replay));
            File.Move(temp, path, overwrite: true);
            foreach (var earlier in Directory.EnumerateFiles(Folder, runName + "_*" + Extension))
            {
                if (!string.Equals(Path.GetFileName(earlier), name, StringComparison.Ordinal))
                {
                    File.Delete(earlier);
                }
            }
            Prune();
            log?.Info("Replay saved: " + name);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning("The replay could not be saved: " + ex.Message);
            return null;
        }
    }

    /// <summary>The kept best run of a mode and stage (<see cref="KeyOf"/>) that scored: the highest score, of equal ones the first; null for none.</summary>
    public string? BestOf(string key) =>
        Files().Select(f => (Path: f, Name: Parse(f)!.Value))
            .Where(r => string.Equals(r.Name.Key, key, StringComparison.Ordinal) && r.Name.Score > 0)
            .OrderByDescending(r => r.Name.Score)
            .Select(r => r.Path)
            .FirstOrDefault();

    /// <summary>The replay files, oldest first.</summary>
    public IReadOnlyList<string> Files() =>
        Directory.Exists(Folder)
            ? [.. Directory.EnumerateFiles(Folder, "*" + Extension).Where(f => Parse(f) is not null).Order(StringComparer.Ordinal)]
            : [];

    private void Prune()
    {
        var runs = Files().Select(f => (Path: f, Name: Parse(f)!.Value)).ToList();
        var keep = new HashSet<string>(runs.TakeLast(KeepLast).Select(r => r.Path), StringComparer.Ordinal);
        foreach (var best in runs.GroupBy(r => r.Name.Key, StringComparer.Ordinal))
        {
            // The highest score; of equal ones, the first to reach it.
            keep.Add(best.OrderByDescending(r => r.Name.Score).First().Path);
        }
        foreach (var run in runs.Where(r => !keep.Contains(r.Path)))
        {
            File.Delete(run.Path);
        }
    }

    private static (string Run, string Key, int Score)? Parse(string path)
    {
        var parts = Path.GetFileNameWithoutExtension(path).Split('_');
        return parts.Length == 3 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)
            ? (parts[0], parts[1], score)
            : null;
    }
}
