using System.Globalization;
using Zandrel.Contracts.Wire;
using Zandrel.Replays;
using Zandrel.Services.Backend;

namespace Zandrel.Online;

/// <summary>
/// The replay half of <see cref="MainGui"/>: once the backend has confirmed a score (of the run just played, or one
/// kept from an earlier run), the replay of the run that reached it goes after it, for the backend to prove the score
/// by playing the run again. The file is looked up off the main thread (the run's own replay may still be being
/// written). Nothing here changes the run, the score or what the player sees; a refusal or a failure is only logged.
/// </summary>
public sealed partial class MainGui
{
    /// <summary>The debug line when the backend has proven a score by its replay.</summary>
    public const string ReplayVerifiedLine = "Replay verified : ";

    private void SubmitReplays(IGameBackend backend, List<(string Statistic, int Score)> scores)
    {
        var engine = Engine;
        var folder = engine.UserDataFolder;
        var store = engine.Services.Find<RunRecorder>()?.Store;
        foreach (var (statistic, score) in scores)
        {
            if (ModeStatistics.ModeOf(statistic) is not { } mode)
            {
                continue;
            }
            Task.Run(() =>
            {
                store?.Flush();
                return ReplayLookup.Find(folder, mode, score) is { } file && PlayedByThePlayer(file) ? file : null;
            }).ContinueWith(found => engine.Post(() => SubmitReplay(backend, statistic, score, found.IsCompletedSuccessfully ? found.Result : null)),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>A run the autoplayer played proves nothing about a player: its replay is not posted.</summary>
    private static bool PlayedByThePlayer(byte[] file)
    {
        try
        {
            return ReplayCodec.Decode(file).Start.AutoplayAccuracy is null;
        }
        catch (ReplayFormatException)
        {
            // Damaged on disk: the backend would refuse it.
            return false;
        }
    }

    private void SubmitReplay(IGameBackend backend, string statistic, int score, byte[]? replay)
    {
        var value = score.ToString(CultureInfo.InvariantCulture);
        if (replay is null)
        {
            Log.Info("No replay of the score " + value + " to post: it stays unproven.");
            return;
        }
        backend.SubmitReplay(new SubmitReplayRequest { StatisticName = statistic, Value = score, Replay = replay },
            _ => Log.Info(ReplayVerifiedLine + value),
            error => Log.Error(error.GenerateErrorReport()));
    }
}
