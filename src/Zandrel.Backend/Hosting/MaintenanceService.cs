/*
 * Runs a loop in the background that asks the store to purge what has expired, then waits for the
 * next timer tick, until the stopping token cancels either step.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Hosting;

/// <summary>Removes expired auth codes and sessions at start and every ten minutes.</summary>
internal sealed class MaintenanceService(IBackendStore store, BackendOptions options, ILogger<MaintenanceService> logger) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        do
        {
            try
            {
                await store.PurgeExpiredAsync(options.Clock.GetUtcNow(), stoppingToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                // Any other failure is only logged, so the loop goes on and the next tick tries
                // again.
                logger.LogWarning(ex, "Removing expired auth codes and sessions failed.");
            }
        }
        while (await WaitAsync(timer, stoppingToken).ConfigureAwait(false));
    }

    private static async Task<bool> WaitAsync(PeriodicTimer timer, CancellationToken ct)
    {
        try
        {
            // Ticks that pass during a long purge merge into one, so purges neither overlap nor
            // pile up.
            return await timer.WaitForNextTickAsync(ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Cancellation becomes false, which ends the caller's loop without an exception.
            return false;
        }
    }
}
