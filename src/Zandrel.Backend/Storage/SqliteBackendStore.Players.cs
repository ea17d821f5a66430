namespace Zandrel.Backend.Storage;

internal sealed partial class SqliteBackendStore : IPlayerBestsStore
{
    private const string ReadBest = """
        SELECT value, achieved_seq, updated_at FROM statistics WHERE stat_name = @stat AND player_id = @playerId
        """;

    // The place is the number of rows ranked above: higher values, then equal values reached earlier. Each count is
    // one range of the rank index, cut off at the limit.
    private const string CountAbove = """
        SELECT
            (SELECT COUNT(*) FROM (SELECT 1 FROM statistics INDEXED BY statistics_by_rank
                WHERE stat_name = @stat AND value > @value LIMIT @limit))
          + (SELECT COUNT(*) FROM (SELECT 1 FROM statistics INDEXED BY statistics_by_rank
                WHERE stat_name = @stat AND value = @value AND achieved_seq < @seq LIMIT @limit))
        """;

    public Task<PlayerBests?> ReadPlayerBestsAsync(string playerId, IReadOnlyList<string> statistics, CancellationToken ct) => ReadAsync(async c =>
    {
        var player = await c.SingleOrDefaultAsync(
            "SELECT display_name, country FROM players WHERE player_id = @playerId",
            r => (Found: true, Name: r.NullableString(0), Country: r.NullableString(1)), ct, ("@playerId", playerId)).ConfigureAwait(false);
        if (!player.Found) return null;
        var bests = new List<PlayerBest>();
        foreach (var statistic in statistics)
        {
            var kept = await c.SingleOrDefaultAsync(ReadBest, r => (Found: true, Value: r.GetInt64(0), Sequence: r.GetInt64(1), At: r.GetInt64(2)),
                ct, ("@stat", statistic), ("@playerId", playerId)).ConfigureAwait(false);
            if (!kept.Found) continue;
            var above = await c.SingleOrDefaultAsync(CountAbove, r => r.GetInt64(0),
                ct, ("@stat", statistic), ("@value", kept.Value), ("@seq", kept.Sequence), ("@limit", PlayerBest.RankCountLimit)).ConfigureAwait(false);
            bests.Add(new PlayerBest(statistic, checked((int)kept.Value), above < PlayerBest.RankCountLimit ? above : null, FromUnixMs(kept.At)));
        }
        return (PlayerBests?)new PlayerBests(playerId, player.Name, player.Country, bests);
    }, ct);
}
