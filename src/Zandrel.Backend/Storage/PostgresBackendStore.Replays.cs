using Npgsql;

namespace Zandrel.Backend.Storage;

internal sealed partial class PostgresBackendStore
{
    private const string RunColumns = "player_id, mode, time_attack, stage, score, final_stage, game_version, verified_at";

    // The run, and in the same statement the player's best of its stage when it is a stage run that scored higher
    // (of equal scores the earlier run stays).
    private const string InsertRun = """
        WITH run AS (
            INSERT INTO verified_runs (player_id, mode, time_attack, stage, score, final_stage, game_version, verified_at, replay)
            VALUES (@player, @mode, @timeAttack, @stage, @score, @finalStage, @version, @at, @replay)
            RETURNING run_id, player_id, mode, time_attack, stage, score
        )
        INSERT INTO stage_bests AS b (mode, stage, player_id, score, run_id)
        SELECT mode, stage, player_id, score, run_id FROM run WHERE NOT time_attack
        ON CONFLICT (mode, stage, player_id) DO UPDATE SET score = excluded.score, run_id = excluded.run_id
            WHERE excluded.score > b.score OR (excluded.score = b.score AND excluded.run_id < b.run_id)
        """;

    private const string ReadRecentRuns = $"SELECT {RunColumns} FROM verified_runs WHERE player_id = @player ORDER BY run_id DESC LIMIT @count";

    // The stage's board is the head of the bests' rank index; only its rows are joined to their runs.
    private const string ReadStageBests = """
        SELECT r.player_id, r.mode, r.time_attack, r.stage, r.score, r.final_stage, r.game_version, r.verified_at
        FROM (
            SELECT run_id FROM stage_bests
            WHERE mode = @mode AND stage = @stage
            ORDER BY score DESC, run_id
            LIMIT @count
        ) AS b
        JOIN verified_runs AS r ON r.run_id = b.run_id
        ORDER BY r.score DESC, r.run_id
        """;

    private const string InsertRefused = """
        INSERT INTO refused_replays (player_id, stat_name, posted_value, received_at, reason, replay)
        VALUES (@player, @stat, @value, @at, @reason, @replay)
        """;

    private const string ReadRefused = "SELECT player_id, stat_name, posted_value, received_at, reason, replay FROM refused_replays ORDER BY replay_id DESC LIMIT @count";

    public Task RecordVerifiedRunAsync(VerifiedRun run, byte[] replay, CancellationToken ct) => RunAsync(async c =>
    {
        await using var command = new NpgsqlCommand(InsertRun, c);
        command.Parameters.AddWithValue("player", run.PlayerId);
        command.Parameters.AddWithValue("mode", run.Mode);
        command.Parameters.AddWithValue("timeAttack", run.TimeAttack);
        command.Parameters.AddWithValue("stage", run.Stage);
        command.Parameters.AddWithValue("score", run.Score);
        command.Parameters.AddWithValue("finalStage", run.FinalStage);
        command.Parameters.AddWithValue("version", run.GameVersion);
        command.Parameters.AddWithValue("at", run.VerifiedAt.UtcDateTime);
        command.Parameters.AddWithValue("replay", replay);
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }, ct);

    public Task<IReadOnlyList<VerifiedRun>> RecentVerifiedRunsAsync(string playerId, int count, CancellationToken ct) => RunAsync(async c =>
    {
        await using var command = new NpgsqlCommand(ReadRecentRuns, c);
        command.Parameters.AddWithValue("player", playerId);
        command.Parameters.AddWithValue("count", count);
        return await ReadRunsAsync(command, ct).ConfigureAwait(false);
    }, ct);

    public Task<IReadOnlyList<VerifiedRun>> StageBestsAsync(string mode, int stage, int count, CancellationToken ct) => RunAsync(async c =>
    {
        await using var command = new NpgsqlCommand(ReadStageBests, c);
        command.Parameters.AddWithValue("mode", mode);
        command.Parameters.AddWithValue("stage", stage);
        command.Parameters.AddWithValue("count", count);
        return await ReadRunsAsync(command, ct).ConfigureAwait(false);
    }, ct);

    public Task RecordRefusedReplayAsync(RefusedReplay refused, CancellationToken ct) => RunAsync(async c =>
    {
        await using var command = new NpgsqlCommand(InsertRefused, c);
        command.Parameters.AddWithValue("player", refused.PlayerId);
        command.Parameters.AddWithValue("stat", refused.StatisticName);
        command.Parameters.AddWithValue("value", refused.PostedValue);
        command.Parameters.AddWithValue("at", refused.ReceivedAt.UtcDateTime);
        command.Parameters.AddWithValue("reason", refused.Reason);
        command.Parameters.AddWithValue("replay", refused.Replay);
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }, ct);

    public Task<IReadOnlyList<RefusedReplay>> RecentRefusedReplaysAsync(int count, CancellationToken ct) => RunAsync<IReadOnlyList<RefusedReplay>>(async c =>
    {
        await using var command = new NpgsqlCommand(ReadRefused, c);
        command.Parameters.AddWithValue("count", count);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var refused = new List<RefusedReplay>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            refused.Add(new RefusedReplay(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), Utc(reader.GetDateTime(3)),
                reader.GetString(4), (byte[])reader.GetValue(5)));
        }
        return refused;
    }, ct);

    public Task<IReadOnlyDictionary<string, int>> ReadValuesAsync(string statisticName, IReadOnlyList<string> playerIds, CancellationToken ct) => RunAsync<IReadOnlyDictionary<string, int>>(async c =>
    {
        await using var command = new NpgsqlCommand("SELECT player_id, value FROM statistics WHERE stat_name = @stat AND player_id = ANY(@players)", c);
        command.Parameters.AddWithValue("stat", statisticName);
        command.Parameters.AddWithValue("players", playerIds.ToArray());
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        while (await reader.ReadAsync(ct).ConfigureAwait(false)) values[reader.GetString(0)] = reader.GetInt32(1);
        return values;
    }, ct);

    private static async Task<IReadOnlyList<VerifiedRun>> ReadRunsAsync(NpgsqlCommand command, CancellationToken ct)
    {
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var runs = new List<VerifiedRun>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            runs.Add(new VerifiedRun(reader.GetString(0), reader.GetString(1), reader.GetBoolean(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetInt32(5), reader.GetString(6), Utc(reader.GetDateTime(7))));
        }
        return runs;
    }
}
