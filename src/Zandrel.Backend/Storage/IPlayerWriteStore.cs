namespace Zandrel.Backend.Storage;

/// <summary>The part of the store the single writer loop uses.</summary>
internal interface IPlayerWriteStore
{
    /// <summary>
    /// Applies all writes in one transaction. A write that fails is undone alone (its outcome carries the failure);
    /// the others commit. Statistic values keep each player's highest value. Returns one outcome per write, in order,
    /// after the commit.
    /// </summary>
    Task<IReadOnlyList<PlayerWriteOutcome>> ApplyPlayerWritesAsync(IReadOnlyList<PlayerWrite> writes, DateTimeOffset now, CancellationToken ct);
}
