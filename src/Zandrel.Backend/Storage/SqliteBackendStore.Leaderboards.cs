using Dapper;
using Microsoft.Data.Sqlite;

namespace Zandrel.Backend.Storage;

internal sealed partial class SqliteBackendStore
{
    // Keeps the highest value. An equal value keeps the earlier sequence, so ties rank by who got there first.
    private const string UpsertStatistic = """
        INSERT INTO statistics (stat_name, player_id, value, achieved_seq, updated_at)
        VALUES ($stat, $player, $value, $seq, $now)
        ON CONFLICT (stat_name, player_id) DO UPDATE
            SET value = excluded.value, achieved_seq = excluded.achieved_seq, updated_at = excluded.updated_at
            WHERE excluded.value > statistics.value
        RETURNING value, achieved_seq
        """;

    public Task<IReadOnlyList<PlayerWriteOutcome>> ApplyPlayerWritesAsync(IReadOnlyList<PlayerWrite> writes, DateTimeOffset now, CancellationToken ct) =>
        WriteAsync<IReadOnlyList<PlayerWriteOutcome>>(c => ApplyPlayerWrites(c, writes, now.ToUnixTimeMilliseconds()), ct);

    public Task<IReadOnlyList<LeaderboardRow>> ReadLeaderboardAsync(string statisticName, int start, int count, CancellationToken ct) => ReadAsync(async c =>
    {
        var rows = await c.QueryAsync<BoardRow>(new CommandDefinition(
            // The page is cut from the covering rank index alone; only its rows are joined to players.
            """
            SELECT s.player_id AS PlayerId, s.value AS Value, s.achieved_seq AS Sequence,
                   p.display_name AS DisplayName, p.country AS Country
            FROM (
                SELECT player_id, value, achieved_seq
                FROM statistics INDEXED BY statistics_by_rank
                WHERE stat_name = @statisticName
                ORDER BY value DESC, achieved_seq
                LIMIT @count OFFSET @start
            ) AS s
            JOIN players AS p ON p.player_id = s.player_id
            ORDER BY s.value DESC, s.achieved_seq
            """,
            new { statisticName, start, count }, cancellationToken: ct));
        return (IReadOnlyList<LeaderboardRow>)rows
            .Select(r => new LeaderboardRow(r.PlayerId, checked((int)r.Value), r.Sequence, r.DisplayName, r.Country))
            .ToList();
    }, ct);

    private static PlayerWriteOutcome[] ApplyPlayerWrites(SqliteConnection c, IReadOnlyList<PlayerWrite> writes, long nowMs)
    {
        var statistics = writes.Select(w => HighestPerName(w.Statistics)).ToArray();
        var outcomes = new PlayerWriteOutcome[writes.Count];

        using var tx = c.BeginTransaction();
        var statisticCount = statistics.Sum(s => s.Count);
        var nextSequence = statisticCount == 0 ? 0 : ReserveSequence(c, tx, statisticCount);

        using var setName = Prepare(c, tx, "UPDATE players SET display_name = $name WHERE player_id = $player", "$name", "$player");
        using var upsert = Prepare(c, tx, UpsertStatistic, "$stat", "$player", "$value", "$seq", "$now");
        using var profile = Prepare(c, tx, "SELECT display_name, country FROM players WHERE player_id = $player", "$player");

        for (var i = 0; i < writes.Count; i++)
        {
            var write = writes[i];
            tx.Save("player_write");
            try
            {
                if (write.DisplayName is not null)
                {
                    setName.Parameters["$name"].Value = write.DisplayName;
                    setName.Parameters["$player"].Value = write.PlayerId;
                    if (setName.ExecuteNonQuery() == 0) throw new KeyNotFoundException($"Player {write.PlayerId} does not exist.");
                }

                var changed = new List<(string Name, int Value, long Sequence)>();
                foreach (var statistic in statistics[i])
                {
                    upsert.Parameters["$stat"].Value = statistic.Name;
                    upsert.Parameters["$player"].Value = write.PlayerId;
                    upsert.Parameters["$value"].Value = statistic.Value;
                    upsert.Parameters["$seq"].Value = nextSequence++;
                    upsert.Parameters["$now"].Value = nowMs;
                    using var reader = upsert.ExecuteReader();
                    if (reader.Read()) changed.Add((statistic.Name, checked((int)reader.GetInt64(0)), reader.GetInt64(1)));
                }

                outcomes[i] = Outcome(profile, write, changed);
                tx.Release("player_write");
            }
            catch (Exception ex) when (ex is SqliteException or KeyNotFoundException)
            {
                tx.Rollback("player_write");
                outcomes[i] = PlayerWriteOutcome.Failed(write.PlayerId, ex);
            }
        }

        tx.Commit();
        return outcomes;
    }

    private static PlayerWriteOutcome Outcome(SqliteCommand profile, PlayerWrite write, List<(string Name, int Value, long Sequence)> changed)
    {
        if (changed.Count == 0) return new PlayerWriteOutcome(write.PlayerId, null, write.DisplayName, []);
        profile.Parameters["$player"].Value = write.PlayerId;
        using var reader = profile.ExecuteReader();
        if (!reader.Read()) throw new KeyNotFoundException($"Player {write.PlayerId} does not exist.");
        var displayName = reader.IsDBNull(0) ? null : reader.GetString(0);
        var country = reader.IsDBNull(1) ? null : reader.GetString(1);
        var changes = changed
            .Select(s => new StatisticChange(s.Name, new LeaderboardRow(write.PlayerId, s.Value, s.Sequence, displayName, country)))
            .ToList();
        return new PlayerWriteOutcome(write.PlayerId, null, write.DisplayName, changes);
    }

    /// <summary>Reserves <paramref name="count"/> consecutive achievement numbers; returns the first.</summary>
    private static long ReserveSequence(SqliteConnection c, SqliteTransaction tx, int count)
    {
        var last = c.ExecuteScalar<long>(
            "UPDATE counters SET value = value + @count WHERE name = @name RETURNING value",
            new { count, name = SqliteSchema.StatisticSequence }, tx);
        return last - count + 1;
    }

    /// <summary>One entry per statistic name, the highest value the write names for it, in first-named order.</summary>
    private static List<StatisticValue> HighestPerName(IReadOnlyList<StatisticValue> values)
    {
        var result = new List<StatisticValue>(values.Count);
        foreach (var value in values)
        {
            var index = result.FindIndex(v => v.Name == value.Name);
            if (index < 0) result.Add(value);
            else if (value.Value > result[index].Value) result[index] = value;
        }
        return result;
    }

    private static SqliteCommand Prepare(SqliteConnection c, SqliteTransaction tx, string sql, params string[] parameters)
    {
        var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter(name, null));
        return command;
    }

    private sealed class BoardRow
    {
        public string PlayerId { get; set; } = "";
        public long Value { get; set; }
        public long Sequence { get; set; }
        public string? DisplayName { get; set; }
        public string? Country { get; set; }
    }
}
