namespace Zandrel.Backend.Storage;

internal sealed partial class SqliteBackendStore : IPlayerBestsStore
{
    // The place is the number of rows ranked above: higher values, then equal values reached earlier. Each count is
    // one range of the rank index.
    private const string ReadBests = """
        SELECT s.stat_name, s.value, s.updated_at,
            (SELECT COUNT(*) FROM statistics AS o INDEXED BY statistics_by_rank
                WHERE o.stat_name = s.stat_name AND o.value > s.value)
          + (SELECT COUNT(*) FROM statistics AS o INDEXED BY statistics_by_rank
                WHERE o.stat_name = s.stat_name AND o.value = s.value AND o.achieved_seq < s.achieved_seq)
        FROM statistics AS s
        WHERE s.player_id = @playerId
        ORDER BY s.stat_name
        """;

    public Task<PlayerBests?> ReadPlayerBestsAsync(string playerId, CancellationToken ct) => ReadAsync(async c =>
    {
        var player = await c.SingleOrDefaultAsync(
            "SELECT display_name, country FROM players WHERE player_id = @playerId",
            r => (Found: true, Name: r.NullableString(0), Country: r.NullableString(1)), ct, ("@playerId", playerId)).ConfigureAwait(false);
        if (!player.Found) return null;
        var bests = await c.ListAsync(ReadBests,
            r => new PlayerBest(r.GetString(0), checked((int)r.GetInt64(1)), r.GetInt64(3), FromUnixMs(r.GetInt64(2))),
            ct, ("@playerId", playerId)).ConfigureAwait(false);
        return (PlayerBests?)new PlayerBests(playerId, player.Name, player.Country, bests);
    }, ct);
}
