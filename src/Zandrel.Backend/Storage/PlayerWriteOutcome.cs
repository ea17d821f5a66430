namespace Zandrel.Backend.Storage;

/// <summary>What one <see cref="PlayerWrite"/> of a batch did: failed on its own, or committed with its changes.</summary>
internal sealed record PlayerWriteOutcome(string PlayerId, Exception? Failure, string? NewDisplayName, IReadOnlyList<StatisticChange> Changes)
{
    public static PlayerWriteOutcome Failed(string playerId, Exception failure) => new(playerId, failure, null, []);
}
