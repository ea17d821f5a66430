using Microsoft.Data.Sqlite;

namespace Zandrel.Backend.Storage;

internal sealed partial class SqliteBackendStore
{
    // Keeps the highest value. An equal value keeps the earlier sequence, so ties rank by who got there first.
    // A changed row comes back with the player's name and country, which the leaderboard cache needs.
    private const string UpsertStatistic = """
        INSERT INTO statistics (stat_name, player_id, value, achieved_seq, updated_at)
        VALUES ($stat, $player, $value, $seq, $now)
        ON CONFLICT (stat_name, player_id) DO UPDATE
            SET value = excluded.value, achieved_seq = excluded.achieved_seq, updated_at = excluded.updated_at
            WHERE excluded.value > statistics.value
        RETURNING value, achieved_seq,
            (SELECT display_name FROM players WHERE player_id = $player),
            (SELECT country FROM players WHERE player_id = $player)
        """;

    private BatchCommands? batchCommands;
    private WalFileSync? walSync;

    public async Task<IReadOnlyList<PlayerWriteOutcome>> ApplyPlayerWritesAsync(IReadOnlyList<PlayerWrite> writes, DateTimeOffset now, CancellationToken ct)
    {
        var (outcomes, durable) = await CommitPlayerWritesAsync(writes, now, ct).ConfigureAwait(false);
        // Go on in the thread pool, not on the flushing thread, which must get on with the next flush.
        await durable.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        return outcomes;
    }

    /// <summary>
    /// Commits the batch without waiting for the disk and leaves the flush of the write-ahead log to
    /// <see cref="WalFileSync"/>, so the writer can run the next batch meanwhile; the returned task says when this
    /// one is durable. Every other write of the store still commits with synchronous = FULL.
    /// </summary>
    public Task<(IReadOnlyList<PlayerWriteOutcome> Outcomes, Task Durable)> CommitPlayerWritesAsync(
        IReadOnlyList<PlayerWrite> writes, DateTimeOffset now, CancellationToken ct) => WriteAsync<(IReadOnlyList<PlayerWriteOutcome>, Task)>(c =>
    {
        var outcomes = ApplyPlayerWrites(c, writes, now.ToUnixTimeMilliseconds());
        walSync ??= new WalFileSync(databasePath + "-wal");
        return (outcomes, walSync.SyncAsync());
    }, ct);

    public Task<IReadOnlyList<LeaderboardRow>> ReadLeaderboardAsync(string statisticName, int start, int count, CancellationToken ct) => ReadAsync(async c =>
    {
        var rows = await c.ListAsync(
            // The page is cut from the covering rank index alone; only its rows are joined to players.
            """
            SELECT s.player_id, s.value, s.achieved_seq, p.display_name, p.country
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
            r => new LeaderboardRow(r.GetString(0), checked((int)r.GetInt64(1)), r.GetInt64(2), r.NullableString(3), r.NullableString(4)),
            ct, ("@statisticName", statisticName), ("@count", count), ("@start", start)).ConfigureAwait(false);
        return (IReadOnlyList<LeaderboardRow>)rows;
    }, ct);

    public Task<RankedRow?> ReadPlayerRankAsync(string statisticName, string playerId, CancellationToken ct) => ReadAsync(async c =>
    {
        // Both counts are ranges of the rank index: the higher values, then the equal values reached earlier.
        return await c.SingleOrDefaultAsync(
            """
            SELECT me.player_id, me.value, me.achieved_seq, p.display_name, p.country,
                   (SELECT COUNT(*) FROM statistics INDEXED BY statistics_by_rank
                        WHERE stat_name = me.stat_name AND value > me.value)
                 + (SELECT COUNT(*) FROM statistics INDEXED BY statistics_by_rank
                        WHERE stat_name = me.stat_name AND value = me.value AND achieved_seq < me.achieved_seq)
            FROM statistics AS me
            JOIN players AS p ON p.player_id = me.player_id
            WHERE me.stat_name = @statisticName AND me.player_id = @playerId
            """,
            r => (RankedRow?)new RankedRow(
                new LeaderboardRow(r.GetString(0), checked((int)r.GetInt64(1)), r.GetInt64(2), r.NullableString(3), r.NullableString(4)),
                checked((int)r.GetInt64(5))),
            ct, ("@statisticName", statisticName), ("@playerId", playerId)).ConfigureAwait(false);
    }, ct);

    private PlayerWriteOutcome[] ApplyPlayerWrites(SqliteConnection c, IReadOnlyList<PlayerWrite> writes, long nowMs)
    {
        var statistics = writes.Select(w => HighestPerName(w.Statistics)).ToArray();
        var outcomes = new PlayerWriteOutcome[writes.Count];
        var commands = batchCommands ??= new BatchCommands(c);

        commands.SyncOnCommit(false);
        try
        {
            ApplyInTransaction(c, commands, writes, statistics, outcomes, nowMs);
        }
        finally
        {
            commands.SyncOnCommit(true);
        }
        return outcomes;
    }

    private static void ApplyInTransaction(SqliteConnection c, BatchCommands commands, IReadOnlyList<PlayerWrite> writes,
        List<StatisticValue>[] statistics, PlayerWriteOutcome[] outcomes, long nowMs)
    {
        using var tx = c.BeginTransaction();
        commands.Join(tx);
        var statisticCount = statistics.Sum(s => s.Count);
        var nextSequence = statisticCount == 0 ? 0 : commands.ReserveSequence(statisticCount);

        for (var i = 0; i < writes.Count; i++)
        {
            var write = writes[i];
            // One statement is undone by SQLite alone when it fails; a write of several needs its own savepoint.
            var savepoint = write.DisplayName is not null || statistics[i].Count > 1;
            if (savepoint) tx.Save("player_write");
            try
            {
                if (write.DisplayName is not null && !commands.SetName(write.PlayerId, write.DisplayName))
                {
                    throw new KeyNotFoundException($"Player {write.PlayerId} does not exist.");
                }
                List<StatisticChange>? changes = null;
                foreach (var statistic in statistics[i])
                {
                    if (commands.Upsert(statistic, write.PlayerId, nextSequence++, nowMs) is { } row)
                    {
                        (changes ??= []).Add(new StatisticChange(statistic.Name, row));
                    }
                }
                outcomes[i] = new PlayerWriteOutcome(write.PlayerId, null, write.DisplayName, (IReadOnlyList<StatisticChange>?)changes ?? []);
                if (savepoint) tx.Release("player_write");
            }
            catch (Exception ex) when (ex is SqliteException or KeyNotFoundException)
            {
                if (savepoint) tx.Rollback("player_write");
                outcomes[i] = PlayerWriteOutcome.Failed(write.PlayerId, ex);
            }
        }

        tx.Commit();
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

    private static SqliteCommand Prepare(SqliteConnection c, SqliteTransaction? tx, string sql, params string[] parameters)
    {
        var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter(name, null));
        return command;
    }

    /// <summary>The statements of a write batch, prepared once on the write connection and used by every batch.</summary>
    private sealed class BatchCommands(SqliteConnection c) : IDisposable
    {
        private readonly SqliteCommand reserve = Prepare(c, null,
            "UPDATE counters SET value = value + $count WHERE name = $name RETURNING value", "$count", "$name");
        private readonly SqliteCommand setName = Prepare(c, null, "UPDATE players SET display_name = $name WHERE player_id = $player", "$name", "$player");
        private readonly SqliteCommand upsert = Prepare(c, null, UpsertStatistic, "$stat", "$player", "$value", "$seq", "$now");
        private readonly SqliteCommand syncOff = Prepare(c, null, "PRAGMA synchronous = NORMAL");
        private readonly SqliteCommand syncOn = Prepare(c, null, "PRAGMA synchronous = FULL");

        /// <summary>Whether a commit waits for the disk (FULL) or leaves the flush of the log to the caller (NORMAL).</summary>
        public void SyncOnCommit(bool full) => (full ? syncOn : syncOff).ExecuteNonQuery();

        public void Join(SqliteTransaction tx)
        {
            reserve.Transaction = tx;
            setName.Transaction = tx;
            upsert.Transaction = tx;
        }

        /// <summary>Reserves <paramref name="count"/> consecutive achievement numbers; returns the first.</summary>
        public long ReserveSequence(int count)
        {
            reserve.Parameters["$count"].Value = count;
            reserve.Parameters["$name"].Value = SqliteSchema.StatisticSequence;
            var last = (long)(reserve.ExecuteScalar() ?? throw new InvalidOperationException("The statistic sequence counter is missing."));
            return last - count + 1;
        }

        /// <summary>Whether the player exists (and now has the name).</summary>
        public bool SetName(string playerId, string displayName)
        {
            setName.Parameters["$name"].Value = displayName;
            setName.Parameters["$player"].Value = playerId;
            return setName.ExecuteNonQuery() > 0;
        }

        /// <summary>The player's row after the value, when it raised the kept value; null when it did not.</summary>
        public LeaderboardRow? Upsert(StatisticValue statistic, string playerId, long sequence, long nowMs)
        {
            upsert.Parameters["$stat"].Value = statistic.Name;
            upsert.Parameters["$player"].Value = playerId;
            upsert.Parameters["$value"].Value = statistic.Value;
            upsert.Parameters["$seq"].Value = sequence;
            upsert.Parameters["$now"].Value = nowMs;
            using var reader = upsert.ExecuteReader();
            if (!reader.Read()) return null;
            return new LeaderboardRow(playerId, checked((int)reader.GetInt64(0)), reader.GetInt64(1),
                reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3));
        }

        public void Dispose()
        {
            reserve.Dispose();
            setName.Dispose();
            upsert.Dispose();
            syncOff.Dispose();
            syncOn.Dispose();
        }
    }
}
