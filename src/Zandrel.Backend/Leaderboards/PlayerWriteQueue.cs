using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zandrel.Backend.Api;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Leaderboards;

/// <summary>
/// The single writer of leaderboard changes (statistic posts and display names). Writes that arrive while a
/// transaction runs wait in a channel and go together into the next transaction (group commit). A write is
/// answered only after its transaction has committed, is durable and the leaderboard cache has taken it in, so a
/// client that reads the board after its post sees its value. Where the store allows it, the next transaction runs
/// while the last one is being flushed to the disk. The loop runs on a thread of its own, woken directly by each
/// write, so a busy thread pool does not delay the start of a transaction.
/// </summary>
internal sealed class PlayerWriteQueue : IHostedService
{
    private readonly Channel<PendingWrite> channel = Channel.CreateBounded<PendingWrite>(
        new BoundedChannelOptions(10_000) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly IPlayerWriteStore store;
    private readonly LeaderboardCache cache;
    private readonly TimeProvider clock;
    private readonly ILogger<PlayerWriteQueue> logger;
    private readonly int maxBatch;
    private readonly ManualResetEventSlim queued = new(false);
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Thread? loop;

    public PlayerWriteQueue(IPlayerWriteStore store, LeaderboardCache cache, BackendOptions options, ILogger<PlayerWriteQueue> logger)
    {
        this.store = store;
        this.cache = cache;
        this.logger = logger;
        clock = options.Clock;
        maxBatch = options.MaxWriteBatch;
    }

    /// <summary>Queues the write and waits for its committed outcome.</summary>
    public async Task<PlayerWriteOutcome> SubmitAsync(PlayerWrite write, CancellationToken ct)
    {
        var pending = new PendingWrite(write);
        try
        {
            await channel.Writer.WriteAsync(pending, ct).ConfigureAwait(false);
            queued.Set();
        }
        catch (ChannelClosedException)
        {
            throw new BackendUnavailableException("The backend is shutting down.");
        }
        return await pending.Completion.Task.WaitAsync(ct).ConfigureAwait(false);
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (loop is null)
        {
            loop = new Thread(Run) { IsBackground = true, Name = "Zandrel player writes" };
            loop.Start();
        }
        return Task.CompletedTask;
    }

    /// <summary>Refuses new writes, commits those already queued, then ends the loop.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        channel.Writer.TryComplete();
        queued.Set();
        if (loop is not null) await stopped.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    private void Run()
    {
        try
        {
            // The batch before this one: committed, and perhaps still being made durable while this one runs.
            var previous = Task.CompletedTask;
            while (NextBatch() is { } batch)
            {
                previous = CommitAsync(batch, previous).GetAwaiter().GetResult();
            }
            previous.GetAwaiter().GetResult();
            stopped.TrySetResult();
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "The player write loop stopped.");
            stopped.TrySetException(ex);
        }
    }

    /// <summary>Everything queued (up to the batch limit), waiting for a write when none is; null once stopped and empty.</summary>
    private List<PendingWrite>? NextBatch()
    {
        var reader = channel.Reader;
        while (true)
        {
            // Reset before looking, so a write queued after the look sets the event again and the wait returns.
            queued.Reset();
            var batch = new List<PendingWrite>(Math.Min(maxBatch, 64));
            while (batch.Count < maxBatch && reader.TryRead(out var pending)) batch.Add(pending);
            if (batch.Count > 0) return batch;
            if (reader.Completion.IsCompleted) return null;
            queued.Wait();
        }
    }

    /// <summary>Commits the batch; returns the task that answers it once it is durable, after the batch before it.</summary>
    private async Task<Task> CommitAsync(List<PendingWrite> batch, Task previous)
    {
        IReadOnlyList<PlayerWriteOutcome> outcomes;
        Task durable;
        try
        {
            (outcomes, durable) = await store.CommitPlayerWritesAsync(batch.ConvertAll(p => p.Write), clock.GetUtcNow(), CancellationToken.None).ConfigureAwait(false);
            if (outcomes.Count != batch.Count) throw new InvalidOperationException("The store answered a write batch with the wrong number of outcomes.");
        }
        catch (Exception ex)
        {
            Fail(batch, ex);
            return previous;
        }
        return FinishAsync(batch, outcomes, durable, previous);
    }

    /// <summary>
    /// Once the commit is durable, the cache takes it in and its writes are answered, batch after batch in commit
    /// order. A commit that could not be flushed is in the database all the same, so the cache still takes it in (it
    /// stays the database's top), but its writes are answered with the failure: they are not known to be stored.
    /// </summary>
    private async Task FinishAsync(List<PendingWrite> batch, IReadOnlyList<PlayerWriteOutcome> outcomes, Task durable, Task previous)
    {
        await previous.ConfigureAwait(false);
        Exception? flushFailure = null;
        try
        {
            await durable.ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            flushFailure = ex;
        }
        try
        {
            cache.Apply(outcomes);
        }
        catch (Exception ex)
        {
            flushFailure ??= ex;
        }
        if (flushFailure is not null)
        {
            Fail(batch, flushFailure);
            return;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            if (outcomes[i].Failure is { } failure) logger.LogError(failure, "A player write failed and was undone.");
            batch[i].Completion.TrySetResult(outcomes[i]);
        }
    }

    private void Fail(List<PendingWrite> batch, Exception ex)
    {
        logger.LogError(ex, "A batch of {Count} player writes failed.", batch.Count);
        foreach (var pending in batch) pending.Completion.TrySetException(ex);
    }

    private sealed class PendingWrite(PlayerWrite write)
    {
        public PlayerWrite Write { get; } = write;
        public TaskCompletionSource<PlayerWriteOutcome> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
