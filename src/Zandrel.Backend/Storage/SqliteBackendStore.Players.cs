/*
 * Reads players' names and countries, and one player's kept statistics with their places on the
 * boards. ReadPlayerBestsAsync loads the player and the kept values, then asks the shared
 * RankCutoffs whether each value lies too far down to be given a place. Only values not ruled out
 * that way are counted along the rank index.
 */
using System.Globalization;

namespace Zandrel.Backend.Storage;

internal sealed partial class SqliteBackendStore : IPlayerBestsStore
{
    // The place is the number of rows ranked above: higher values, then equal values reached earlier. Each count is
    // one range of the rank index, cut off at the limit.
    private const string CountAbove = """
        SELECT
            (SELECT COUNT(*) FROM (SELECT 1 FROM statistics INDEXED BY statistics_by_rank
                WHERE stat_name = @stat AND value > @value LIMIT @limit))
          + (SELECT COUNT(*) FROM (SELECT 1 FROM statistics INDEXED BY statistics_by_rank
                WHERE stat_name = @stat AND value = @value AND achieved_seq < @seq LIMIT @limit))
        """;

    // The row at the limit of counted places, along the rank index.
    private const string ReadCutoff = """
        SELECT value, achieved_seq FROM statistics INDEXED BY statistics_by_rank
        WHERE stat_name = @stat ORDER BY value DESC, achieved_seq LIMIT 1 OFFSET @offset
        """;

    private RankCutoffs? rankCutoffs;

    /// <summary>
    /// OFFSET counts from 0, so limit - 1 lands on the limit-th row. A board with fewer rows gives
    /// null, which IsBeyondAsync takes as not beyond, so its places are counted. The read goes
    /// through its own ReadAsync call because several requests may share its result.
    /// </summary>
    private RankCutoffs Cutoffs => rankCutoffs ??= new RankCutoffs((statistic, ct) => ReadAsync(c => c.SingleOrDefaultAsync(ReadCutoff,
        r => ((long Value, long Sequence)?)(r.GetInt64(0), r.GetInt64(1)), ct, ("@stat", statistic), ("@offset", PlayerBest.RankCountLimit - 1)), ct));

    /// <summary>
    /// Gives null for an unknown player. A statistic the player has no value for is left out, and
    /// the others keep the order of the request.
    /// </summary>
    public Task<PlayerBests?> ReadPlayerBestsAsync(string playerId, IReadOnlyList<string> statistics, CancellationToken ct) => ReadAsync(async c =>
    {
        var player = await c.SingleOrDefaultAsync(
            "SELECT display_name, country FROM players WHERE player_id = @playerId",
            r => (Found: true, Name: r.NullableString(0), Country: r.NullableString(1)), ct, ("@playerId", playerId)).ConfigureAwait(false);
        // Found is true only when a row was read, which tells a missing player from one whose name
        // and country are null.
        if (!player.Found) return null;
        if (statistics.Count == 0) return new PlayerBests(playerId, player.Name, player.Country, []);
        // Every kept value of the player in one read by primary key.
        var names = statistics.Select((_, i) => "@s" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var rows = await c.ListAsync(
            $"SELECT stat_name, value, achieved_seq, updated_at FROM statistics WHERE player_id = @playerId AND stat_name IN ({string.Join(", ", names)})",
            r => (Statistic: r.GetString(0), Value: r.GetInt64(1), Sequence: r.GetInt64(2), At: r.GetInt64(3)),
            ct, [("@playerId", playerId), .. statistics.Select((s, i) => (names[i], (object?)s))]).ConfigureAwait(false);
        var kept = rows.ToDictionary(k => k.Statistic, StringComparer.Ordinal);
        var bests = new List<PlayerBest>();
        foreach (var statistic in statistics)
        {
            if (!kept.TryGetValue(statistic, out var best)) continue;
            long? above = null;
            if (!await Cutoffs.IsBeyondAsync(statistic, best.Value, best.Sequence, ct).ConfigureAwait(false))
            {
                var counted = await c.SingleOrDefaultAsync(CountAbove, r => r.GetInt64(0),
                    ct, ("@stat", statistic), ("@value", best.Value), ("@seq", best.Sequence), ("@limit", PlayerBest.RankCountLimit)).ConfigureAwait(false);
                // Each of the two counts stops at the limit, so a sum that reaches it is no exact
                // place and above stays null. With a limit of 10, 7 higher and 2 equal but earlier
                // rows give 9, while 7 and 4 give no place. This also catches a value that an
                // older cut-off did not rule out.
                if (counted < PlayerBest.RankCountLimit) above = counted;
            }
            bests.Add(new PlayerBest(statistic, checked((int)best.Value), above, FromUnixMs(best.At)));
        }
        return (PlayerBests?)new PlayerBests(playerId, player.Name, player.Country, bests);
    }, ct);

    /// <summary>
    /// Ids without a player are missing from the result, so callers must look them up with
    /// TryGetValue or similar; a repeated id gives one entry.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, (string? DisplayName, string? Country)>> ReadPlayerNamesAsync(IReadOnlyList<string> playerIds, CancellationToken ct)
    {
        if (playerIds.Count == 0) return new Dictionary<string, (string?, string?)>(StringComparer.Ordinal);
        var names = playerIds.Select((_, i) => "@p" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var rows = await ReadAsync(c => c.ListAsync(
            $"SELECT player_id, display_name, country FROM players WHERE player_id IN ({string.Join(", ", names)})",
            r => (Id: r.GetString(0), Name: r.NullableString(1), Country: r.NullableString(2)),
            ct, [.. playerIds.Select((id, i) => (names[i], (object?)id))]), ct).ConfigureAwait(false);
        var found = new Dictionary<string, (string?, string?)>(StringComparer.Ordinal);
        foreach (var row in rows) found[row.Id] = (row.Name, row.Country);
        return found;
    }
}
