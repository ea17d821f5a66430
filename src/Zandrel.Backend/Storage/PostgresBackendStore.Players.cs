using Npgsql;

namespace Zandrel.Backend.Storage;

internal sealed partial class PostgresBackendStore : IPlayerBestsStore
{
    private const string ReadPlayer = "SELECT display_name, country FROM players WHERE player_id = @player";

    private const string ReadKept = "SELECT stat_name, value, achieved_seq, updated_at FROM statistics WHERE stat_name = ANY(@stats) AND player_id = @player";

    // The number of rows ranked above a kept value (higher values, then equal values reached earlier), each count
    // one range of the rank index, cut off at the limit.
    private const string CountAbove = """
        SELECT
            (SELECT count(*) FROM (SELECT 1 FROM statistics
                WHERE stat_name = @stat AND value > @value LIMIT @limit) AS higher)
          + (SELECT count(*) FROM (SELECT 1 FROM statistics
                WHERE stat_name = @stat AND value = @value AND achieved_seq < @seq LIMIT @limit) AS earlier)
        """;

    // The row at the limit of counted places, along the rank index.
    private const string ReadCutoff = """
        SELECT value, achieved_seq FROM statistics
        WHERE stat_name = @stat ORDER BY value DESC, achieved_seq LIMIT 1 OFFSET @offset
        """;

    private const string ReadNames = "SELECT player_id, display_name, country FROM players WHERE player_id = ANY(@players)";

    private RankCutoffs? rankCutoffs;

    private RankCutoffs Cutoffs => rankCutoffs ??= new RankCutoffs((statistic, ct) => RunAsync<(long, long)?>(async c =>
    {
        await using var command = new NpgsqlCommand(ReadCutoff, c);
        command.Parameters.AddWithValue("stat", statistic);
        command.Parameters.AddWithValue("offset", PlayerBest.RankCountLimit - 1);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false) ? (reader.GetInt32(0), reader.GetInt64(1)) : null;
    }, ct));

    public Task<PlayerBests?> ReadPlayerBestsAsync(string playerId, IReadOnlyList<string> statistics, CancellationToken ct) => RunAsync(async c =>
    {
        string? name, country;
        await using (var command = new NpgsqlCommand(ReadPlayer, c))
        {
            command.Parameters.AddWithValue("player", playerId);
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (!await reader.ReadAsync(ct).ConfigureAwait(false)) return null;
            (name, country) = (NullableString(reader, 0), NullableString(reader, 1));
        }
        var kept = new Dictionary<string, (int Value, long Sequence, DateTimeOffset At)>(StringComparer.Ordinal);
        await using (var command = new NpgsqlCommand(ReadKept, c))
        {
            command.Parameters.AddWithValue("player", playerId);
            command.Parameters.AddWithValue("stats", statistics.ToArray());
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                kept[reader.GetString(0)] = (reader.GetInt32(1), reader.GetInt64(2), Utc(reader.GetDateTime(3)));
            }
        }
        var bests = new List<PlayerBest>();
        foreach (var statistic in statistics)
        {
            if (!kept.TryGetValue(statistic, out var best)) continue;
            long? above = null;
            if (!await Cutoffs.IsBeyondAsync(statistic, best.Value, best.Sequence, ct).ConfigureAwait(false))
            {
                await using var command = new NpgsqlCommand(CountAbove, c);
                command.Parameters.AddWithValue("stat", statistic);
                command.Parameters.AddWithValue("value", best.Value);
                command.Parameters.AddWithValue("seq", best.Sequence);
                command.Parameters.AddWithValue("limit", PlayerBest.RankCountLimit);
                var counted = (long)(await command.ExecuteScalarAsync(ct).ConfigureAwait(false))!;
                if (counted < PlayerBest.RankCountLimit) above = counted;
            }
            bests.Add(new PlayerBest(statistic, best.Value, above, best.At));
        }
        return (PlayerBests?)new PlayerBests(playerId, name, country, bests);
    }, ct);

    public Task<IReadOnlyDictionary<string, (string? DisplayName, string? Country)>> ReadPlayerNamesAsync(IReadOnlyList<string> playerIds, CancellationToken ct) =>
        RunAsync<IReadOnlyDictionary<string, (string?, string?)>>(async c =>
        {
            var found = new Dictionary<string, (string?, string?)>(StringComparer.Ordinal);
            if (playerIds.Count == 0) return found;
            await using var command = new NpgsqlCommand(ReadNames, c);
            command.Parameters.AddWithValue("players", playerIds.ToArray());
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false)) found[reader.GetString(0)] = (NullableString(reader, 1), NullableString(reader, 2));
            return found;
        }, ct);
}
