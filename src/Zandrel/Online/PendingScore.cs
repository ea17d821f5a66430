using System.Globalization;
using Zandrel.Engine;

namespace Zandrel.Online;

/// <summary>
/// For each statistic (each mode has its own), the highest score posted and not yet confirmed by the backend, kept in
/// <see cref="PendingScoreFile"/> from before the post goes out until the backend confirms it (or one at least as
/// high). A score that could not be posted (no login yet, the network, a game that ended first) so waits for the
/// next run. The backend keeps each player's highest value, so keeping only the highest unconfirmed one of a
/// statistic loses nothing. Every problem with the file is one error line; the score is then still kept for this run.
/// </summary>
public sealed class PendingScore
{
    private readonly PendingScoreFile _file;
    private readonly DebugLog _log;

    private PendingScore(string dataFolder, DebugLog log)
    {
        _file = new PendingScoreFile(dataFolder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    private readonly Dictionary<string, int> _waiting = new(StringComparer.Ordinal);

    /// <summary>The scores waiting for the backend's confirmation, by statistic.</summary>
    public IReadOnlyDictionary<string, int> Waiting => _waiting;

    /// <summary>The score of <paramref name="statistic"/> waiting for the backend's confirmation, or null.</summary>
    public int? ValueOf(string statistic) => _waiting.TryGetValue(statistic, out var v) ? v : null;

    public string FilePath => _file.FilePath;

    /// <summary>The score kept in the data folder by an earlier run, if any; an unreadable file is set aside with one error line.</summary>
    public static PendingScore Open(string dataFolder, DebugLog log)
    {
        var pending = new PendingScore(dataFolder, log);
        pending.Read();
        return pending;
    }

    private void Read()
    {
        try
        {
            foreach (var (statistic, score) in _file.Load())
            {
                _waiting[statistic] = score;
            }
            return;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            var problem = ex.Message;
            try
            {
                _file.SetAside();
                _log.Error($"The kept score {_file.FilePath} cannot be read ({problem}); it was moved to {_file.BadFilePath}.");
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The kept score {_file.FilePath} cannot be read ({problem}) nor moved aside ({moveFailure.Message}); it is replaced by the next score kept.");
            }
        }
        _waiting.Clear();
    }

    /// <summary>Keeps <paramref name="score"/> of <paramref name="statistic"/> when it is higher than the one waiting (or none is).</summary>
    public void Keep(string statistic, int score)
    {
        if (ValueOf(statistic) is { } waiting && waiting >= score)
        {
            return;
        }
        _waiting[statistic] = score;
        try
        {
            _file.Save(_waiting);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The score {Text(score)} could not be kept in {_file.FilePath} ({ex.Message}); it waits for the backend in this run only.");
        }
    }

    /// <summary>
    /// The backend is done with <paramref name="score"/> of <paramref name="statistic"/> (it confirmed it, or refused
    /// the value for good): what waits goes too, unless a higher score came meanwhile. True when it went.
    /// </summary>
    public bool Settled(string statistic, int score)
    {
        if (ValueOf(statistic) is not { } waiting || waiting > score)
        {
            return false;
        }
        _waiting.Remove(statistic);
        try
        {
            if (_waiting.Count == 0)
            {
                _file.Clear();
            }
            else
            {
                _file.Save(_waiting);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The posted score {Text(score)} could not be taken out of {_file.FilePath} ({ex.Message}); the next run posts it again.");
        }
        return true;
    }

    private static string Text(int score) => score.ToString(CultureInfo.InvariantCulture);
}
