namespace Zandrel.Backend.Storage;

/// <summary>A player's public face for the web pages: name, country and the best value of every statistic with its rank.</summary>
internal interface IPlayerBestsStore
{
    /// <summary>
    /// The player's kept values of <paramref name="statistics"/> (those it has), in that order, or null when no player
    /// has that id. A place is counted exactly up to <see cref="PlayerBest.RankCountLimit"/> rows above it.
    /// </summary>
    Task<PlayerBests?> ReadPlayerBestsAsync(string playerId, IReadOnlyList<string> statistics, CancellationToken ct);

    /// <summary>The name and country of those of <paramref name="playerIds"/> that are players, in one read by primary key.</summary>
    Task<IReadOnlyDictionary<string, (string? DisplayName, string? Country)>> ReadPlayerNamesAsync(IReadOnlyList<string> playerIds, CancellationToken ct);
}

/// <summary>What anyone may see of a player: nothing but the public id, the display name and the country.</summary>
internal sealed record PlayerBests(string PlayerId, string? DisplayName, string? Country, IReadOnlyList<PlayerBest> Bests);

/// <summary>
/// The kept value of one statistic, when it was reached, and its place on the board (0-based): null when
/// <see cref="RankCountLimit"/> or more rows rank above it, where counting them would walk a long stretch of the
/// rank index for every look at the page (the stores tell such a player from where the board's row at the limit
/// stands, read at most once a second: see <see cref="RankCutoffs"/>).
/// </summary>
internal sealed record PlayerBest(string StatisticName, int Value, long? Position, DateTimeOffset ReachedAt)
{
    public const int RankCountLimit = 10_000;
}
