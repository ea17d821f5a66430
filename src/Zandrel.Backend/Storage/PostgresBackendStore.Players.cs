using Npgsql;

namespace Zandrel.Backend.Storage;

internal sealed partial class PostgresBackendStore : IPlayerBestsStore
{
    private const string ReadPlayer = "SELECT display_name, country FROM players WHERE player_id = @player";

    // The place is the number of rows ranked above: higher values, then equal values reached earlier. Each count is
    // one range of the rank index.
    private const string ReadBests = """
        SELECT s.stat_name, s.value, s.updated_at,
            (SELECT COUNT(*) FROM statistics AS o WHERE o.stat_name = s.stat_name AND o.value > s.value)
          + (SELECT COUNT(*) FROM statistics AS o
                WHERE o.stat_name = s.stat_name AND o.value = s.value AND o.achieved_seq < s.achieved_seq)
        FROM statistics AS s
        WHERE s.player_id = @player
        ORDER BY s.stat_name
        """;

    public Task<PlayerBests?> ReadPlayerBestsAsync(string playerId, CancellationToken ct) => RunAsync(async c =>
    {
        string? name, country;
        await using (var command = new NpgsqlCommand(ReadPlayer, c))
        {
            command.Parameters.AddWithValue("player", playerId);
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (!await reader.ReadAsync(ct).ConfigureAwait(false)) return null;
            (name, country) = (NullableString(reader, 0), NullableString(reader, 1));
        }
        var bests = new List<PlayerBest>();
        await using (var command = new NpgsqlCommand(ReadBests, c))
        {
            command.Parameters.AddWithValue("player", playerId);
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                bests.Add(new PlayerBest(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(3), Utc(reader.GetDateTime(2))));
            }
        }
        return (PlayerBests?)new PlayerBests(playerId, name, country, bests);
    }, ct);
}
