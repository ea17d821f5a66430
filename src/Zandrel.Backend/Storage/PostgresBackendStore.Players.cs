using Npgsql;

namespace Zandrel.Backend.Storage;

internal sealed partial class PostgresBackendStore : IPlayerBestsStore
{
    private const string ReadPlayer = "SELECT display_name, country FROM players WHERE player_id = @player";

    // One row per statistic the player has: its kept value and the number of rows ranked above it (higher values,
    // then equal values reached earlier), each count one range of the rank index, cut off at the limit.
    private const string ReadBests = """
        SELECT s.stat_name, s.value, s.updated_at,
            (SELECT COUNT(*) FROM (SELECT 1 FROM statistics AS o
                WHERE o.stat_name = s.stat_name AND o.value > s.value LIMIT @limit) AS higher)
          + (SELECT COUNT(*) FROM (SELECT 1 FROM statistics AS o
                WHERE o.stat_name = s.stat_name AND o.value = s.value AND o.achieved_seq < s.achieved_seq LIMIT @limit) AS earlier)
        FROM statistics AS s
        WHERE s.stat_name = ANY(@stats) AND s.player_id = @player
        """;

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
        var found = new Dictionary<string, PlayerBest>(StringComparer.Ordinal);
        await using (var command = new NpgsqlCommand(ReadBests, c))
        {
            command.Parameters.AddWithValue("player", playerId);
            command.Parameters.AddWithValue("stats", statistics.ToArray());
            command.Parameters.AddWithValue("limit", PlayerBest.RankCountLimit);
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var above = reader.GetInt64(3);
                found[reader.GetString(0)] = new PlayerBest(reader.GetString(0), reader.GetInt32(1),
                    above < PlayerBest.RankCountLimit ? above : null, Utc(reader.GetDateTime(2)));
            }
        }
        var bests = statistics.Where(found.ContainsKey).Select(s => found[s]).ToList();
        return (PlayerBests?)new PlayerBests(playerId, name, country, bests);
    }, ct);
}
