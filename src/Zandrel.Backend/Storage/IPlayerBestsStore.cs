namespace Zandrel.Backend.Storage;

/// <summary>A player's public face for the web pages: name, country and the best value of every statistic with its rank.</summary>
internal interface IPlayerBestsStore
{
    /// <summary>The player's bests, or null when no player has that id.</summary>
    Task<PlayerBests?> ReadPlayerBestsAsync(string playerId, CancellationToken ct);
}

/// <summary>What anyone may see of a player: nothing but the public id, the display name and the country.</summary>
internal sealed record PlayerBests(string PlayerId, string? DisplayName, string? Country, IReadOnlyList<PlayerBest> Bests);

/// <summary>The kept value of one statistic, its place on the board (0-based) and when it was reached.</summary>
internal sealed record PlayerBest(string StatisticName, int Value, long Position, DateTimeOffset ReachedAt);
