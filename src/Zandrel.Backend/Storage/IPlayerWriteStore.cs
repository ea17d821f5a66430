namespace Zandrel.Backend.Storage;

/// <summary>The part of the store the single writer loop uses.</summary>
internal interface IPlayerWriteStore
{
    /// <summary>
    /// Applies all writes in one transaction. A write that fails is undone alone (its outcome carries the failure);
    /// the others commit. Statistic values keep each player's highest value. Returns one outcome per write, in order,
    /// after the commit is durable.
    /// </summary>
    Task<IReadOnlyList<PlayerWriteOutcome>> ApplyPlayerWritesAsync(IReadOnlyList<PlayerWrite> writes, DateTimeOffset now, CancellationToken ct);

    /// <summary>
    /// As <see cref="ApplyPlayerWritesAsync"/>, but answers as soon as the transaction has committed, with a task that
    /// completes once the commit is durable (or faults when it cannot be made so). A store that can make one batch
    /// durable while it runs the next one answers before the flush; the others answer after it. Continuations of the
    /// durable task may run on the thread that flushes: they must be short, or yield.
    /// </summary>
    async Task<(IReadOnlyList<PlayerWriteOutcome> Outcomes, Task Durable)> CommitPlayerWritesAsync(
        IReadOnlyList<PlayerWrite> writes, DateTimeOffset now, CancellationToken ct) =>
        (await ApplyPlayerWritesAsync(writes, now, ct).ConfigureAwait(false), Task.CompletedTask);
}
