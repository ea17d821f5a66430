using Npgsql;
using NpgsqlTypes;

namespace Zandrel.Backend.Storage;

internal sealed partial class PostgresBackendStore
{
    private const int MaxBatchAttempts = 4;

    private const string ExistingPlayers = "SELECT player_id FROM players WHERE player_id = ANY(@players)";

    private const string SetNames = """
        UPDATE players AS p SET display_name = n.display_name
        FROM unnest(@players, @names) AS n (player_id, display_name)
        WHERE p.player_id = n.player_id
        """;

    // Achievement numbers are drawn in the order the posts arrived, then the rows are written in key order, so
    // two instances committing batches that touch the same players lock them in the same order. A kept value
    // changes only when the new one is higher (the highest value wins, and an equal one keeps its earlier number);
    // only changed rows come back.
    private const string UpsertStatistics = """
        WITH input AS MATERIALIZED (
            SELECT i.stat_name, i.player_id, i.value, nextval('statistic_sequence') AS achieved_seq
            FROM unnest(@stats, @players, @values) WITH ORDINALITY AS i (stat_name, player_id, value, arrival)
            JOIN players AS p ON p.player_id = i.player_id
            ORDER BY i.arrival
        ), changed AS (
            INSERT INTO statistics AS s (stat_name, player_id, value, achieved_seq, updated_at)
            SELECT stat_name, player_id, value, achieved_seq, @now FROM input ORDER BY stat_name, player_id
            ON CONFLICT (stat_name, player_id) DO UPDATE
                SET value = excluded.value, achieved_seq = excluded.achieved_seq, updated_at = excluded.updated_at
                WHERE excluded.value > s.value
            RETURNING s.stat_name, s.player_id, s.value, s.achieved_seq
        )
        SELECT c.stat_name, c.player_id, c.value, c.achieved_seq, p.display_name, p.country
        FROM changed AS c JOIN players AS p ON p.player_id = c.player_id
        """;

    private const string ReadBoard = """
        SELECT s.player_id, s.value, s.achieved_seq, p.display_name, p.country
        FROM (
            SELECT player_id, value, achieved_seq
            FROM statistics
            WHERE stat_name = @stat
            ORDER BY value DESC, achieved_seq
            LIMIT @count OFFSET @start
        ) AS s
        JOIN players AS p ON p.player_id = s.player_id
        ORDER BY s.value DESC, s.achieved_seq
        """;

    // Both counts are ranges of the rank index: the higher values, then the equal values reached earlier.
    private const string ReadRank = """
        SELECT me.player_id, me.value, me.achieved_seq, p.display_name, p.country,
               (SELECT count(*) FROM statistics WHERE stat_name = me.stat_name AND value > me.value)
             + (SELECT count(*) FROM statistics WHERE stat_name = me.stat_name AND value = me.value AND achieved_seq < me.achieved_seq)
        FROM statistics AS me
        JOIN players AS p ON p.player_id = me.player_id
        WHERE me.stat_name = @stat AND me.player_id = @player
        """;

    /// <summary>
    /// The batch in one transaction and two round trips (the statements, then the commit). A write for a player
    /// that does not exist fails alone; a deadlock with another instance's batch is retried.
    /// </summary>
    public async Task<IReadOnlyList<PlayerWriteOutcome>> ApplyPlayerWritesAsync(IReadOnlyList<PlayerWrite> writes, DateTimeOffset now, CancellationToken ct)
    {
        var plan = PlayerWritePlan.Make(writes);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await RunAsync(c => ApplyAsync(c, plan, now, ct), ct).ConfigureAwait(false);
            }
            catch (PostgresException ex) when (ex.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure
                && attempt < MaxBatchAttempts)
            {
                // The other transaction went through; this one goes again from the start.
            }
        }
    }

    public Task<IReadOnlyList<LeaderboardRow>> ReadLeaderboardAsync(string statisticName, int start, int count, CancellationToken ct) => RunAsync(async c =>
    {
        await using var command = new NpgsqlCommand(ReadBoard, c);
        command.Parameters.AddWithValue("stat", statisticName);
        command.Parameters.AddWithValue("count", count);
        command.Parameters.AddWithValue("start", start);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var rows = new List<LeaderboardRow>(count);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2), NullableString(reader, 3), NullableString(reader, 4)));
        }
        return (IReadOnlyList<LeaderboardRow>)rows;
    }, ct);

    public Task<RankedRow?> ReadPlayerRankAsync(string statisticName, string playerId, CancellationToken ct) => RunAsync(async c =>
    {
        await using var command = new NpgsqlCommand(ReadRank, c);
        command.Parameters.AddWithValue("stat", statisticName);
        command.Parameters.AddWithValue("player", playerId);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false)) return (RankedRow?)null;
        var row = new LeaderboardRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2), NullableString(reader, 3), NullableString(reader, 4));
        return new RankedRow(row, checked((int)reader.GetInt64(5)));
    }, ct);

    private static async Task<IReadOnlyList<PlayerWriteOutcome>> ApplyAsync(NpgsqlConnection c, PlayerWritePlan plan, DateTimeOffset now, CancellationToken ct)
    {
        var tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
        await using (tx.ConfigureAwait(false))
        {
            var existing = new HashSet<string>(StringComparer.Ordinal);
            var changes = new List<(string Name, LeaderboardRow Row)>();

            await using (var batch = new NpgsqlBatch(c, tx))
            {
                batch.BatchCommands.Add(Command(ExistingPlayers, ("players", plan.PlayerIds, NpgsqlDbType.Array | NpgsqlDbType.Text)));
                if (plan.Names.Count > 0)
                {
                    batch.BatchCommands.Add(Command(SetNames,
                        ("players", plan.Names.Keys.ToArray(), NpgsqlDbType.Array | NpgsqlDbType.Text),
                        ("names", plan.Names.Values.ToArray(), NpgsqlDbType.Array | NpgsqlDbType.Text)));
                }
                if (plan.Statistics.Count > 0)
                {
                    var upsert = Command(UpsertStatistics,
                        ("stats", plan.Statistics.Select(s => s.Name).ToArray(), NpgsqlDbType.Array | NpgsqlDbType.Text),
                        ("players", plan.Statistics.Select(s => s.PlayerId).ToArray(), NpgsqlDbType.Array | NpgsqlDbType.Text),
                        ("values", plan.Statistics.Select(s => s.Value).ToArray(), NpgsqlDbType.Array | NpgsqlDbType.Integer));
                    upsert.Parameters.Add(new NpgsqlParameter("now", NpgsqlDbType.TimestampTz) { Value = now.UtcDateTime });
                    batch.BatchCommands.Add(upsert);
                }

                await using var reader = await batch.ExecuteReaderAsync(ct).ConfigureAwait(false);
                while (await reader.ReadAsync(ct).ConfigureAwait(false)) existing.Add(reader.GetString(0));
                // The name update returns no rows, so the next result set is the upsert's.
                if (plan.Statistics.Count > 0 && await reader.NextResultAsync(ct).ConfigureAwait(false))
                {
                    while (await reader.ReadAsync(ct).ConfigureAwait(false))
                    {
                        var row = new LeaderboardRow(reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3), NullableString(reader, 4), NullableString(reader, 5));
                        changes.Add((reader.GetString(0), row));
                    }
                }
            }

            await tx.CommitAsync(ct).ConfigureAwait(false);
            return plan.Outcomes(existing, changes);
        }
    }

    private static NpgsqlBatchCommand Command(string sql, params (string Name, object Value, NpgsqlDbType Type)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value, type) in parameters) command.Parameters.Add(new NpgsqlParameter(name, type) { Value = value });
        return command;
    }

    private static string? NullableString(NpgsqlDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
