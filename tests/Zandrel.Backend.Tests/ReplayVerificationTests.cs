/*
 * Plays runs in the game, posts their files through the client library and compares the client's
 * answer with what the store kept. Most tests start from one shared honest run; the tampering
 * table derives an altered file and a posted value from it, and the reason text found in the store
 * tells which check refused it. StartAsync sets up the checker and the option for proven scores,
 * and Submit returns the result without judging it, so that refusals can be examined. The two
 * sealed classes at the end run the inherited tests on SQLite and on PostgreSQL.
 */
using Microsoft.Extensions.DependencyInjection;
using Zandrel.Backend.Api;
using Zandrel.Backend.Storage;
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts.Wire;
using Zandrel.Quiz;
using Zandrel.Replays;

namespace Zandrel.Backend.Tests;

/// <summary>
/// Replays posted to /Client/SubmitReplay and played again by the checker program: an honest run makes its score a
/// verified row; every kind of tampered or foreign file is refused with the one generic answer, kept for inspection
/// and never ranked. Runs are played in the headless game, with keys, before they are posted.
/// </summary>
public abstract class ReplayVerificationTests(StoreFixture store)
{
    /// <summary>
    /// The statistic that fits the shared honest run, whose mode is addition; a run of another mode
    /// needs another statistic.
    /// </summary>
    private const string Stat = "HighScore_ta";

    /// <summary>
    /// Played on first use and then shared by the tests of both store classes, so neither the
    /// replay nor its bytes may be changed in place.
    /// </summary>
    private static readonly Lazy<(Replay Replay, byte[] File)> Honest = new(() => PlayedRuns.Play(seed: 21, rightAnswers: 8));

    /// <summary>An honest run's file changed one way, and the value posted with it.</summary>
    public static TheoryData<string> Tampered() => new(Tampering.Keys);

    /// <summary>Each tampering, the value posted with it, and what the reason kept on the server says (never sent).</summary>
    private static readonly Dictionary<string, (Func<(Replay Replay, byte[] File), (byte[] File, int Value)> Make, string Reason)> Tampering = new()
    {
        ["one input moved"] = (run => (Encode(run.Replay with { Events = MoveOneAnswer(run.Replay.Events) }), run.Replay.Outcome.Score), "played again"),
        ["score raised by one"] = (run => (Encode(run.Replay with { Outcome = run.Replay.Outcome with { Score = run.Replay.Outcome.Score + 1 } }), run.Replay.Outcome.Score + 1), "played again"),
        ["seed changed"] = (run => (Encode(run.Replay with { Start = run.Replay.Start with { RunSeed = run.Replay.Start.RunSeed + 1 } }), run.Replay.Outcome.Score), "played again"),
        ["truncated"] = (run => (run.File[..^7], run.Replay.Outcome.Score), "cut short"),
        ["one bit flipped"] = (run => (Flip(run.File, run.File.Length / 2), run.Replay.Outcome.Score), "checksum"),
        ["other version"] = (run => (Encode(run.Replay with { GameVersion = "0.0.1-elsewhere" }), run.Replay.Outcome.Score), "recorded by version 0.0.1-elsewhere"),
        ["not a replay"] = (run => ("this is not a replay file"u8.ToArray(), run.Replay.Outcome.Score), "not a Zandrel replay"),
        ["played itself"] = (run => (Encode(run.Replay with { Start = run.Replay.Start with { AutoplayAccuracy = 1.0 } }), run.Replay.Outcome.Score), "played itself"),
        ["posted value below the run's"] = (run => (run.File, run.Replay.Outcome.Score - 1), "posted as"),
    };

    [StoreTheory]
    [MemberData(nameof(Tampered))]
    public async Task A_tampered_replay_is_refused_kept_for_inspection_and_never_ranked(string tampering)
    {
        // For "score raised by one" the file's outcome and the posted value both become the score
        // plus one, so they agree and only playing the run again shows the difference. For "posted
        // value below the run's" the file is untouched and only the value is one too low.
        var (file, value) = Tampering[tampering].Make(Honest.Value);
        await using var host = await StartAsync(onlyVerified: true);
        var player = await host.SignUpAsync("Cheater");
        // The same value is first posted without a replay. It must stay off a board of proven
        // scores, and the refused replay below must not lift it there.
        await player.PostAsync(value);

        var result = await Submit(player, Stat, value, file);

        Assert.False(result.Succeeded);
        // The client sees the same status, code and message for each tampering; the particular
        // reason is looked for only in the store, further down.
        Assert.Equal((422, "ReplayRefused", ReplayApi.RefusedMessage), (result.Error.Status, result.Error.ErrorCode, result.Error.ErrorMessage));
        Assert.Empty(await player.BoardAsync());
        var refused = Assert.Single(await StoreOf(host).RecentRefusedReplaysAsync(10, CancellationToken.None));
        Assert.Equal((player.PlayerId, Stat, value), (refused.PlayerId, refused.StatisticName, refused.PostedValue));
        // The file is kept byte for byte, even when it is plain text that cannot be read as a
        // replay.
        Assert.Equal(file, refused.Replay);
        Assert.Contains(Tampering[tampering].Reason, refused.Reason, StringComparison.Ordinal);
        Assert.Empty(await StoreOf(host).RecentVerifiedRunsAsync(player.PlayerId, 5, CancellationToken.None));
    }

    [StoreFact]
    public async Task An_honest_run_posted_as_another_mode_is_refused()
    {
        var (replay, file) = Honest.Value;
        await using var host = await StartAsync(onlyVerified: true);
        var player = await host.SignUpAsync("Mixer");

        // File and score are both honest and only the statistic names another mode, so the refusal
        // can come only from comparing the mode.
        var result = await Submit(player, "HighScore_ta_mix", replay.Outcome.Score, file);

        Assert.Equal(422, result.Error?.Status);
        Assert.Contains("mix", Assert.Single(await StoreOf(host).RecentRefusedReplaysAsync(10, CancellationToken.None)).Reason);
    }

    [StoreFact]
    public async Task Answers_faster_than_a_player_can_read_are_refused()
    {
        // Twenty steps are a third of a second, so a gap of 6 steps is a tenth of a second, well
        // under the 250 ms demanded below.
        var (replay, file) = PlayedRuns.Play(seed: 5, rightAnswers: 4, gapSteps: 6);
        await using var host = await StartAsync(onlyVerified: true, o => o.ReplayMinAnswerTime = TimeSpan.FromMilliseconds(250));
        var player = await host.SignUpAsync("Quick Draw");

        var result = await Submit(player, Stat, replay.Outcome.Score, file);

        Assert.Equal(422, result.Error?.Status);
        Assert.Contains("sooner than", Assert.Single(await StoreOf(host).RecentRefusedReplaysAsync(10, CancellationToken.None)).Reason);
    }

    [StoreFact]
    public async Task A_replay_over_the_size_limit_is_refused_unread()
    {
        await using var host = await StartAsync(onlyVerified: true, o => o.MaxReplayBytes = 1024);
        var player = await host.SignUpAsync("Big File");

        // One byte over the limit of 1024. The content is no replay either, but the size is judged
        // first: the answer is 413 instead of 422, and nothing is kept among the refused replays.
        var result = await Submit(player, Stat, 10, new byte[1025]);

        Assert.Equal((413, "RequestTooLarge"), (result.Error?.Status, result.Error?.ErrorCode));
        Assert.Empty(await StoreOf(host).RecentRefusedReplaysAsync(10, CancellationToken.None));
    }

    /// <summary>A cache of one row makes the marks of rows beyond it come from the database.</summary>
    [StoreTheory]
    [InlineData(1)]
    [InlineData(100)]
    public async Task A_played_run_posted_and_proven_is_a_verified_row_and_only_proven_scores_rank_when_the_board_says_so(int cacheSize)
    {
        var (replay, file) = Honest.Value;
        var score = replay.Outcome.Score;
        // Unproven scores are listed too, so both players show up and the mark alone tells them
        // apart. With a cache of one row the honest player, in second place, falls outside it.
        await using var host = await StartAsync(onlyVerified: false, o => o.LeaderboardCacheSize = cacheSize);
        var honest = await host.SignUpAsync("Honest Player");
        var bragger = await host.SignUpAsync("Bragger");
        await honest.PostAsync(score);
        // A higher score without a replay takes first place, which shows that on this board proof
        // changes the mark and not the order.
        await bragger.PostAsync(score + 1000);

        var before = await honest.BoardAsync();
        var result = await Submit(honest, Stat, score, file);
        var after = await honest.BoardWithOwnEntryAsync();

        Assert.True(result.Succeeded, result.ToString());
        Assert.True(result.Value.Verified);
        Assert.Equal([(bragger.PlayerId, false), (honest.PlayerId, false)], before.Select(e => (e.PlayerId, e.Verified)));
        // Order and values are as they were before the proof; only the honest player's mark has
        // changed.
        Assert.Equal([(bragger.PlayerId, score + 1000, false), (honest.PlayerId, score, true)], after.Leaderboard.Select(e => (e.PlayerId, e.StatValue, e.Verified)));
        Assert.True(after.CallerEntry?.Verified);
        var run = Assert.Single(await StoreOf(host).RecentVerifiedRunsAsync(honest.PlayerId, 5, CancellationToken.None));
        // The stored run carries the mode, stage and version of the replay file, none of which
        // were fields of the request.
        Assert.Equal(("addition", true, score, replay.Outcome.FinalStage, replay.GameVersion), (run.Mode, run.TimeAttack, run.Score, run.FinalStage, run.GameVersion));

        // A higher score posted later without a replay is the player's value, and no longer proven.
        await honest.PostAsync(score + 1);
        // The mark belongs to the proven value and not to the player, so one point more without a
        // replay loses it.
        Assert.Contains((honest.PlayerId, score + 1, false), (await honest.BoardAsync()).Select(e => (e.PlayerId, e.StatValue, e.Verified)));

        // The same database on a server that shows proven scores only: the bragger is gone, the proven run stays.
        await host.RestartAsync(o => o.OnlyVerifiedScores = true);
        var proven = await (await host.SignUpAsync("Viewer")).BoardAsync();
        // The row shows the proven score, not the later one: if the run scored 100, the player's
        // own value is now 101 but this board still says 100. The proof must therefore outlive
        // both the later post and the restart.
        Assert.Equal([(honest.PlayerId, score, true)], proven.Select(e => (e.PlayerId, e.StatValue, e.Verified)));
    }

    [StoreFact]
    public async Task The_games_own_program_checks_replays_for_the_embedded_server()
    {
        var (replay, file) = Honest.Value;
        // Started directly, because the StartAsync helper would set the other checker through
        // ReplayChecker.Use.
        await using var host = await BackendHost.StartAsync(store, ReplayChecker.UseTheGame);
        var player = await host.SignUpAsync("Embedded");
        await player.PostAsync(replay.Outcome.Score);

        var proven = await Submit(player, Stat, replay.Outcome.Score, file);
        // The outcome in the file and the posted value are raised together, so comparing the two
        // finds nothing and the game has to play the run again to refuse it.
        var tampered = await Submit(player, Stat, replay.Outcome.Score + 1, ReplayCodec.Encode(replay with { Outcome = replay.Outcome with { Score = replay.Outcome.Score + 1 } }));

        Assert.True(proven.Succeeded, proven.ToString());
        Assert.Equal(422, tampered.Error?.Status);
        // The refused second replay leaves the proof of the first one standing.
        Assert.True(Assert.Single(await player.BoardAsync()).Verified);
    }

    [StoreFact]
    public async Task A_stage_run_counts_among_the_stage_bests_of_its_mode()
    {
        var (replay, file) = PlayedRuns.Play(seed: 9, mode: MathsType.subtraction, timeAttack: false, stage: 2, rightAnswers: 5);
        await using var host = await StartAsync(onlyVerified: true);
        var player = await host.SignUpAsync("Stage Two");

        // The run was played with timeAttack off and is still accepted under this statistic, since
        // its mode fits; the stage best below keeps the flag as false.
        var result = await Submit(player, "HighScore_ta_subtraction", replay.Outcome.Score, file);

        Assert.True(result.Succeeded, result.ToString());
        var best = Assert.Single(await StoreOf(host).StageBestsAsync("subtraction", 2, 10, CancellationToken.None));
        Assert.Equal((player.PlayerId, replay.Outcome.Score, false), (best.PlayerId, best.Score, best.TimeAttack));
    }

    /// <summary>
    /// The checker and the flag are set first and the test's own options last, so a test can
    /// override whatever was set before, such as the minimum answer time.
    /// </summary>
    private Task<BackendHost> StartAsync(bool onlyVerified, Action<BackendOptions>? more = null) =>
        BackendHost.StartAsync(store, o =>
        {
            ReplayChecker.Use(o);
            o.OnlyVerifiedScores = onlyVerified;
            more?.Invoke(o);
        });

    private static Task<Desktop.Services.Backend.BackendResult<SubmitReplayResult>> Submit(TestPlayer player, string statistic, int value, byte[] file) =>
        player.Client.SubmitReplayAsync(new SubmitReplayRequest { StatisticName = statistic, Value = value, Replay = file });

    private static IBackendStore StoreOf(BackendHost host) => host.Backend.Services.GetRequiredService<IBackendStore>();

    private static byte[] Encode(Replay replay) => ReplayCodec.Encode(replay);

    private static byte[] Flip(byte[] file, int at)
    {
        // The bytes belong to the shared honest run, so the change is made on a copy.
        var copy = file.ToArray();
        // XOR with 0x10 turns exactly one bit over, whatever the byte was: 0x41 becomes 0x51, and
        // 0x51 becomes 0x41.
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>The last key press moved a third of a second later.</summary>
    private static List<ReplayEvent> MoveOneAnswer(IReadOnlyList<ReplayEvent> events)
    {
        var moved = events.ToList();
        // The run must hold at least one key press; without one the index is -1 and the next line
        // throws.
        var last = moved.FindLastIndex(e => e.Kind == ReplayEventKind.Key);
        moved[last] = moved[last] with { Step = moved[last].Step + 20 };
        // The moved press may now lie behind events that used to follow it, so the list is put
        // back in step order. OrderBy is stable, so events of the same step keep their order.
        return [.. moved.OrderBy(e => e.Step)];
    }
}

/// <summary>
/// Classes in one xUnit collection do not run at the same time, so the SQLite and PostgreSQL tests
/// never play their runs side by side.
/// </summary>
[Collection(Faults.GameInProcessCollection.Name)]
public sealed class ReplayVerificationTestsOnSqlite(SqliteStoreFixture store) : ReplayVerificationTests(store), IClassFixture<SqliteStoreFixture>;

[Collection(Faults.GameInProcessCollection.Name)]
public sealed class ReplayVerificationTestsOnPostgres(PostgresStoreFixture store) : ReplayVerificationTests(store), IClassFixture<PostgresStoreFixture>;
