/*
 * Runs a server whose checker is a shell script that only sleeps, so a check ends when the
 * server's own time limit ends it. The first test fills one worker and then a queue of one,
 * polling the pool between posts so that each post meets a known state, and then compares the
 * answers. The second never gets as far as a checker: it posts incomplete requests and reads how
 * many pass the limiter. The script lives in a temporary folder that is deleted after the test.
 */
using Microsoft.Extensions.DependencyInjection;
using Zandrel.Backend.Replays;
using Zandrel.Backend.Storage;
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The limits around replay checks, with a checker that never answers: a check that overruns its wall time is
/// stopped and its replay refused, a full queue turns posts away at once, and each player has a bucket of posts.
/// </summary>
public sealed class ReplayBudgetTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zandrel-stuck-checker-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_check_past_its_wall_time_is_stopped_and_refused_and_a_full_queue_answers_503_at_once()
    {
        await using var host = await BackendHost.StartAsync(o =>
        {
            o.ReplayCheckCommand = StuckChecker();
            o.ReplayCheckWorkers = 1;
            o.ReplayQueueLength = 1;
            // Far below the script's 120 seconds, so the limit ends the check, yet long enough for
            // the posts and the board call below to happen while the first check still holds the
            // worker.
            o.ReplayCheckTimeout = TimeSpan.FromSeconds(2);
        });
        var pool = host.Backend.Services.GetRequiredService<ReplayCheckPool>();
        var player = await host.SignUpAsync("Patient");

        // Not awaited: the answer comes only when the check is over, and by then the worker would
        // be free again.
        var checking = Submit(player);
        await Until(() => pool.Checking == 1);  // the worker has it
        var waiting = Submit(player);
        // The queue's one place must be taken before the third post, or that post could take it
        // and wait instead of being turned away.
        await Until(() => pool.Pending == 1);
        var turnedAway = await Submit(player);
        var board = await player.Client.GetLeaderboardAsync(new() { StatisticName = "HighScore_ta" });

        Assert.Equal((503, "ServiceUnavailable"), (turnedAway.Error?.Status, turnedAway.Error?.ErrorCode));
        Assert.True(board.Succeeded, "the other calls go on while checks wait");
        Assert.Equal((422, "ReplayRefused"), ((await checking).Error?.Status, (await checking).Error?.ErrorCode));
        // This post waits for the single worker and then overruns its own limit, so its refusal
        // comes about two seconds after the first one.
        Assert.Equal(422, (await waiting).Error?.Status);
        var refused = await host.Backend.Services.GetRequiredService<IBackendStore>().RecentRefusedReplaysAsync(5, CancellationToken.None);
        Assert.All(refused, r => Assert.Contains("took longer", r.Reason));
    }

    [Fact]
    public async Task A_player_over_the_replay_limit_gets_429_while_its_other_calls_go_on()
    {
        // With an hour between refills nothing returns to the bucket during the test, so the first
        // two of the four posts use it up.
        await using var host = await BackendHost.StartAsync(o => o.ReplayRateLimit = new RateLimitSettings(2, 1) { ReplenishmentPeriod = TimeSpan.FromHours(1) });
        var player = await host.SignUpAsync("Spammer");

        var statuses = new List<int>();
        // The body has no Replay, so a post that passes the limiter ends in 400 and needs no
        // checker.
        for (var i = 0; i < 4; i++) statuses.Add((await host.PostRawAsync("/Client/SubmitReplay", """{"StatisticName":"HighScore_ta","Value":1}""", player.SessionTicket)).Status);

        Assert.Equal([400, 400, 429, 429], statuses);
        Assert.True((await player.Client.GetLeaderboardAsync(new() { StatisticName = "HighScore_ta" })).Succeeded);
    }

    private static Task<Desktop.Services.Backend.BackendResult<SubmitReplayResult>> Submit(TestPlayer player) =>
        player.Client.SubmitReplayAsync(new SubmitReplayRequest { StatisticName = "HighScore_ta", Value = 5, Replay = "ZRPL-never-answered"u8.ToArray() });

    private static async Task Until(Func<bool> holds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!holds())
        {
            Assert.True(DateTime.UtcNow < deadline, "the pool never got there");
            await Task.Delay(10);
        }
    }

    /// <summary>A checker that reads nothing and answers nothing.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string StuckChecker()
    {
        var path = Path.Combine(folder, "stuck-checker.sh");
        // With exec the shell becomes the sleep process, so stopping the checker leaves no child
        // behind.
        File.WriteAllText(path, "#!/bin/sh\nexec sleep 120\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
