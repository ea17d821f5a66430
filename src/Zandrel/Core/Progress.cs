using Zandrel.Quiz;

namespace Zandrel.Core;

/// <summary>
/// The player's progress and bests, per mode, kept in "progress.json" beside the save file: the best time-attack
/// score and stage reached, and per stage of stage play whether it is cleared, its best score and its stars. The
/// save file "GameData.dat" is left exactly as it always was; this file only adds to it.
/// <para>
/// Writes go to a temporary file that is flushed and then replaces the old one, so the file is never half-written.
/// A file that cannot be read is set aside as "progress.json.damaged" and play starts again from empty progress,
/// with one error line. Nothing here can stop the game from starting: every failure is logged and play goes on.
/// </para>
/// </summary>
public sealed class Progress
{
    public const string FileName = "progress.json";

    private readonly Dictionary<MathsType, ModeProgress> _modes = [];
    private readonly string? _folder;
    private readonly Action<string>? _error;

    /// <summary>Progress that lives only in memory (no file).</summary>
    public Progress()
    {
    }

    private Progress(string folder, Action<string> error)
    {
        _folder = folder;
        _error = error;
    }

    public string? FilePath => _folder is null ? null : _folder + "/" + FileName;

    public string? DamagedFilePath => FilePath is null ? null : FilePath + ".damaged";

    internal string? TempFilePath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>Reads the progress file of <paramref name="folder"/>; a missing one is empty progress.</summary>
    public static Progress Load(string folder, Action<string> error)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(error);
        var progress = new Progress(folder, error);
        progress.ReadFile();
        return progress;
    }

    public int BestTimeAttack(MathsType mode) => Mode(mode)?.BestScore ?? 0;

    public int BestTimeAttackStage(MathsType mode) => Mode(mode)?.BestStage ?? 0;

    public StageProgress Stage(MathsType mode, int stage) => Mode(mode)?.Stage(stage) ?? StageProgress.None;

    public bool IsCleared(MathsType mode, int stage) => Stage(mode, stage).Cleared;

    /// <summary>
    /// Whether a stage can be chosen in a mode other than addition: stage 1 always, a later one once the stage
    /// before it is cleared in that mode. (Addition opens its stages by the save file's hi stage.)
    /// </summary>
    public bool IsOpenByProgress(MathsType mode, int stage) => stage == 1 || (stage > 1 && IsCleared(mode, stage - 1));

    /// <summary>Records a time-attack run; true when its score is a new best (above the last best, and above 0).</summary>
    public bool RecordTimeAttack(MathsType mode, int score, int stage)
    {
        var p = Ensure(mode);
        var newBest = score > p.BestScore;
        var changed = newBest || stage > p.BestStage;
        if (newBest)
        {
            p.BestScore = score;
        }
        if (stage > p.BestStage)
        {
            p.BestStage = stage;
        }
        if (changed)
        {
            Save();
        }
        return newBest;
    }

    /// <summary>Records a cleared stage; true when its score beats the stage's last best (the first clear always does).</summary>
    public bool RecordStageClear(MathsType mode, int stage, int score, int stars)
    {
        if (stage is < 1 or > ProgressFormat.StageCount)
        {
            return false;
        }
        stars = Math.Clamp(stars, 1, StageStars.Most);
        score = Math.Max(score, 0);
        var p = Ensure(mode);
        var old = p.Stage(stage);
        var newBest = !old.Cleared || score > old.BestScore;
        p.Stages[stage] = new StageProgress(true, Math.Max(old.BestScore, score), Math.Max(old.Stars, stars));
        Save();
        return newBest;
    }

    private ModeProgress? Mode(MathsType mode) => _modes.GetValueOrDefault(mode);

    private ModeProgress Ensure(MathsType mode)
    {
        if (!_modes.TryGetValue(mode, out var p))
        {
            p = new ModeProgress();
            _modes[mode] = p;
        }
        return p;
    }

    private void ReadFile()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath!);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            _error!("The progress file " + FilePath + " cannot be read (" + e.Message + "); playing on without it.");
            return;
        }
        var modes = ProgressFormat.Decode(bytes, out var failure);
        if (modes is null)
        {
            SetAside(failure);
            return;
        }
        foreach (var (mode, p) in modes)
        {
            _modes[mode] = p;
        }
    }

    // The damaged file is kept for a look later, and a fresh file replaces it: one error line says both.
    private void SetAside(string failure)
    {
        var line = "The progress file " + FilePath + " is damaged (" + failure + "); ";
        try
        {
            File.Move(FilePath!, DamagedFilePath!, overwrite: true);
            line += "it was kept as " + DamagedFilePath + " and progress starts again.";
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            line += "it could not be set aside (" + e.Message + ") and progress starts again.";
        }
        _error!(line);
        Save();
    }

    private void Save()
    {
        if (_folder is null)
        {
            return;
        }
        var bytes = ProgressFormat.Encode(_modes);
        var temp = TempFilePath!;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath!, overwrite: true);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (IsFileSystemFailure(d))
            {
                // The next write replaces a stale temporary file.
            }
            _error!("Could not write the progress file " + FilePath + ": " + e.Message);
        }
    }

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
