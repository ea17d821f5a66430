using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Leaderboards;

/// <summary>
/// With a shared database: reads the leading rows of every board again every
/// <see cref="BackendOptions.LeaderboardRefreshInterval"/>, so a post on any instance shows on this one within
/// that time. With a database of its own the cache is exact and this does nothing.
/// </summary>
internal sealed class LeaderboardRefreshService(IBackendStore store, LeaderboardCache cache, BackendOptions options, ILogger<LeaderboardRefreshService> logger)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!store.IsShared) return;
        using var timer = new PeriodicTimer(options.LeaderboardRefreshInterval);
        var failing = false;
        while (await NextTickAsync(timer, stoppingToken).ConfigureAwait(false))
        {
            try
            {
                await cache.RefreshAsync((name, count, ct) => store.ReadLeaderboardAsync(name, 0, count, ct), stoppingToken).ConfigureAwait(false);
                if (failing) logger.LogInformation("Reading the leaderboards works again.");
                failing = false;
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                // Said once per outage, not twice a second; the boards keep what they had and this instance's posts.
                if (!failing) logger.LogWarning(ex, "Reading the leaderboards from the database failed; the cached boards may fall behind.");
                failing = true;
            }
        }
    }

    private static async Task<bool> NextTickAsync(PeriodicTimer timer, CancellationToken ct)
    {
        try
        {
            return await timer.WaitForNextTickAsync(ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
