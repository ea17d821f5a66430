/*
 * Keeps proven runs and refused replays in the SQLite store, and reads player statistics in bulk.
 * A proven run is inserted first, and the run_id SQLite gives it is then offered to stage_bests in
 * the same transaction, so a stage board can be read from that smaller table and joined back to
 * the full runs. Writes pass through WriteAsync on the shared writer connection, while reads go
 * through ReadAsync on connections of their own. The run queries share ReadRun, which takes
 * columns by position.
 */
using Microsoft.Data.Sqlite;

namespace Zandrel.Backend.Storage;

internal sealed partial class SqliteBackendStore
{
    /// <summary>
    /// ReadRun takes these columns by ordinal, so their order is fixed, and the select list of
    /// ReadStageBests must follow the same order.
    /// </summary>
    private const string RunColumns = "player_id, mode, time_attack, stage, score, final_stage, game_version, verified_at";

    // A stage run replaces the player's best of its stage when it scored higher (of equal scores the earlier run stays).
    private const string UpsertStageBest = """
        INSERT INTO stage_bests (mode, stage, player_id, score, run_id) VALUES (@mode, @stage, @player, @score, @run)
        ON CONFLICT (mode, stage, player_id) DO UPDATE SET score = excluded.score, run_id = excluded.run_id
            WHERE excluded.score > stage_bests.score OR (excluded.score = stage_bests.score AND excluded.run_id < stage_bests.run_id)
        """;

    // The stage's board is the head of the bests' rank index; only its rows are joined to their runs.
    private const string ReadStageBests = """
        SELECT r.player_id, r.mode, r.time_attack, r.stage, r.score, r.final_stage, r.game_version, r.verified_at
        FROM (
            SELECT run_id FROM stage_bests INDEXED BY stage_bests_by_rank
            WHERE mode = @mode AND stage = @stage
            ORDER BY score DESC, run_id
            LIMIT @count
        ) AS b
        JOIN verified_runs AS r ON r.run_id = b.run_id
        ORDER BY r.score DESC, r.run_id
        """;

    public Task RecordVerifiedRunAsync(VerifiedRun run, byte[] replay, CancellationToken ct) => WriteAsync(c =>
    {
        // The run and the stage best that points at it commit together; an exception before Commit
        // disposes the transaction, which rolls both back.
        using var tx = c.BeginTransaction();
        using var insert = SqliteCommands.Command(c,
            """
            INSERT INTO verified_runs (player_id, mode, time_attack, stage, score, final_stage, game_version, verified_at, replay)
            VALUES (@player, @mode, @timeAttack, @stage, @score, @finalStage, @version, @at, @replay)
            RETURNING run_id
            """,
            tx,
            ("@player", run.PlayerId), ("@mode", run.Mode), ("@timeAttack", run.TimeAttack ? 1 : 0), ("@stage", run.Stage),
            ("@score", run.Score), ("@finalStage", run.FinalStage), ("@version", run.GameVersion),
            ("@at", run.VerifiedAt.ToUnixTimeMilliseconds()), ("@replay", replay));
        var runId = (long)insert.ExecuteScalar()!;
        if (!run.TimeAttack)
        {
            // With a best of 500 from run 7, a new run 12 scoring 500 changes nothing, while 501
            // moves the row to run 12. Time attack runs get no stage best, and FillStageBests
            // leaves them out too.
            c.Execute(UpsertStageBest, tx, ("@mode", run.Mode), ("@stage", run.Stage), ("@player", run.PlayerId), ("@score", run.Score), ("@run", runId));
        }
        tx.Commit();
        return runId;
    }, ct);

    /// <summary>
    /// Newest means last recorded: rows are ordered by run_id, not by verified_at.
    /// </summary>
    public async Task<IReadOnlyList<VerifiedRun>> RecentVerifiedRunsAsync(string playerId, int count, CancellationToken ct) =>
        await ReadAsync(c => c.ListAsync(
            $"SELECT {RunColumns} FROM verified_runs WHERE player_id = @player ORDER BY run_id DESC LIMIT @count",
            ReadRun, ct, ("@player", playerId), ("@count", count)), ct).ConfigureAwait(false);

    public async Task<IReadOnlyList<VerifiedRun>> StageBestsAsync(string mode, int stage, int count, CancellationToken ct) =>
        await ReadAsync(c => c.ListAsync(ReadStageBests, ReadRun, ct, ("@mode", mode), ("@stage", stage), ("@count", count)), ct).ConfigureAwait(false);

    /// <summary>
    /// The refused_replays table has no foreign key to players, so a refusal is kept even for a
    /// player id without a row there.
    /// </summary>
    public Task RecordRefusedReplayAsync(RefusedReplay refused, CancellationToken ct) => WriteAsync(c => c.Execute(
        """
        INSERT INTO refused_replays (player_id, stat_name, posted_value, received_at, reason, replay)
        VALUES (@player, @stat, @value, @at, @reason, @replay)
        """,
        ("@player", refused.PlayerId), ("@stat", refused.StatisticName), ("@value", refused.PostedValue),
        ("@at", refused.ReceivedAt.ToUnixTimeMilliseconds()), ("@reason", refused.Reason), ("@replay", refused.Replay)), ct);

    public async Task<IReadOnlyList<RefusedReplay>> RecentRefusedReplaysAsync(int count, CancellationToken ct) =>
        await ReadAsync(c => c.ListAsync(
            "SELECT player_id, stat_name, posted_value, received_at, reason, replay FROM refused_replays ORDER BY replay_id DESC LIMIT @count",
            r => new RefusedReplay(r.GetString(0), r.GetString(1), r.GetInt32(2), FromUnixMs(r.GetInt64(3)), r.GetString(4), (byte[])r.GetValue(5)),
            ct, ("@count", count)), ct).ConfigureAwait(false);

    /// <summary>
    /// Players without a value for the statistic are missing from the result rather than present
    /// with zero.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, int>> ReadValuesAsync(string statisticName, IReadOnlyList<string> playerIds, CancellationToken ct)
    {
        if (playerIds.Count == 0) return new Dictionary<string, int>();
        var names = playerIds.Select((_, i) => "@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var parameters = playerIds.Select((id, i) => (names[i], (object?)id)).Append(("@stat", statisticName)).ToArray();
        // The checked cast makes a stored value outside the int range throw OverflowException
        // instead of wrapping.
        var rows = await ReadAsync(c => c.ListAsync(
            $"SELECT player_id, value FROM statistics WHERE stat_name = @stat AND player_id IN ({string.Join(", ", names)})",
            r => (r.GetString(0), checked((int)r.GetInt64(1))), ct, parameters), ct).ConfigureAwait(false);
        // The primary key (stat_name, player_id) allows one row per player, so ToDictionary meets
        // no duplicate even when playerIds repeats an id.
        return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    private static VerifiedRun ReadRun(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0, r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetString(6), FromUnixMs(r.GetInt64(7)));
}
