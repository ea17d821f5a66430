using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Security;
using Zandrel.Backend.Storage;
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>A store directly: atomic code use, and what a group commit does with each write of its batch.</summary>
public abstract class BackendStoreTests(StoreFixture fixture) : IAsyncLifetime
{
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Stat = KnownStatistics.HighScoreTimeAttack;
    private TestDatabase database = null!;
    private IBackendStore store = null!;

    public async Task InitializeAsync()
    {
        database = await fixture.NewDatabaseAsync();
        store = database.CreateStore();
        await store.InitializeAsync(CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        if (store is not null) await store.DisposeAsync();
        if (database is not null) await database.DisposeAsync();
    }

    [StoreFact]
    public async Task Of_many_logins_racing_with_one_code_exactly_one_gets_the_account()
    {
        await store.CreateDeviceAccountAsync(new DeviceAccount("acc1", Secrets.Hash("cred"), "PC", "DE", Now), CancellationToken.None);
        var codeHash = Secrets.Hash("the-code");
        await store.StoreAuthCodeAsync(codeHash, "acc1", Now.AddMinutes(5), CancellationToken.None);

        var results = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => Task.Run(() => store.ConsumeAuthCodeAsync(codeHash, Now, CancellationToken.None))));

        Assert.Equal(["acc1"], results.Where(r => r is not null));
    }

    [StoreFact]
    public async Task A_failing_write_in_a_batch_is_undone_alone()
    {
        var player = await NewPlayerAsync("acc1");
        var writes = new[]
        {
            new PlayerWrite(player, null, [new StatisticValue(Stat, 10)]),
            new PlayerWrite("NO-SUCH-PLAYER", "Ghost", [new StatisticValue(Stat, 99)]),
            new PlayerWrite("NO-SUCH-PLAYER", null, [new StatisticValue(Stat, 98)]),
            new PlayerWrite(player, "Kept Name", [new StatisticValue(Stat, 7)]),
        };

        var outcomes = await store.ApplyPlayerWritesAsync(writes, Now, CancellationToken.None);

        Assert.Equal([false, true, true, false], outcomes.Select(o => o.Failure is not null));
        Assert.IsType<KeyNotFoundException>(outcomes[1].Failure);
        Assert.Equal(10, Assert.Single(outcomes[0].Changes).Row.Value);
        Assert.Empty(outcomes[3].Changes);
        Assert.Equal("Kept Name", outcomes[3].NewDisplayName);
        var board = await store.ReadLeaderboardAsync(Stat, 0, 10, CancellationToken.None);
        Assert.Equal([(player, 10, "Kept Name")], board.Select(r => (r.PlayerId, r.Value, r.DisplayName)));
    }

    [StoreFact]
    public async Task Within_one_write_the_highest_of_repeated_names_counts()
    {
        var player = await NewPlayerAsync("acc1");
        var write = new PlayerWrite(player, null,
        [
            new StatisticValue(Stat, 5),
            new StatisticValue(Stat, 50),
            new StatisticValue(Stat, 20),
        ]);

        var outcome = Assert.Single(await store.ApplyPlayerWritesAsync([write], Now, CancellationToken.None));

        Assert.Equal(50, Assert.Single(outcome.Changes).Row.Value);
    }

    [StoreFact]
    public async Task Across_a_batch_each_player_ends_with_its_highest_value_and_the_last_name()
    {
        var a = await NewPlayerAsync("accA", "SE");
        var b = await NewPlayerAsync("accB", null);
        var writes = new[]
        {
            new PlayerWrite(a, "First", [new StatisticValue(Stat, 30)]),
            new PlayerWrite(b, null, [new StatisticValue(Stat, 30)]),
            new PlayerWrite(a, null, [new StatisticValue(Stat, 80)]),
            new PlayerWrite(a, "Second", [new StatisticValue(Stat, 40)]),
        };

        var outcomes = await store.ApplyPlayerWritesAsync(writes, Now, CancellationToken.None);

        Assert.All(outcomes, o => Assert.Null(o.Failure));
        // Whichever writes carry the changes, the last change of each player is its kept row.
        var lastRows = outcomes.SelectMany(o => o.Changes).GroupBy(c => c.Row.PlayerId).ToDictionary(g => g.Key, g => g.Last().Row.Value);
        Assert.Equal(80, lastRows[a]);
        Assert.Equal(30, lastRows[b]);
        var board = await store.ReadLeaderboardAsync(Stat, 0, 10, CancellationToken.None);
        Assert.Equal([(a, 80, "Second", "SE"), (b, 30, null, null)], board.Select(r => (r.PlayerId, r.Value, r.DisplayName, r.Country)));
    }

    [StoreFact]
    public async Task An_equal_value_keeps_its_place_and_a_later_equal_value_of_another_player_ranks_behind()
    {
        var early = await NewPlayerAsync("accE");
        var late = await NewPlayerAsync("accL");
        await store.ApplyPlayerWritesAsync([new PlayerWrite(early, null, [new StatisticValue(Stat, 100)])], Now, CancellationToken.None);
        await store.ApplyPlayerWritesAsync([new PlayerWrite(late, null, [new StatisticValue(Stat, 100)])], Now, CancellationToken.None);

        var again = Assert.Single(await store.ApplyPlayerWritesAsync([new PlayerWrite(early, null, [new StatisticValue(Stat, 100)])], Now, CancellationToken.None));

        Assert.Empty(again.Changes);
        var board = await store.ReadLeaderboardAsync(Stat, 0, 10, CancellationToken.None);
        Assert.Equal([early, late], board.Select(r => r.PlayerId));
    }

    [StoreFact]
    public async Task Verified_runs_come_back_newest_first_and_each_players_best_of_a_stage_ranks_the_stage()
    {
        var ann = await NewPlayerAsync("acc1");
        var bob = await NewPlayerAsync("acc2");
        var cid = await NewPlayerAsync("acc3");
        VerifiedRun Run(string player, int score, int minute, bool timeAttack = false, int stage = 3, string mode = "division") =>
            new(player, mode, timeAttack, stage, score, stage + 1, "1.2.3", Now.AddMinutes(minute));
        var runs = new[]
        {
            Run(ann, 40, 1),
            Run(bob, 55, 2),
            Run(ann, 55, 3), // equal to bob's, proven later: below him
            Run(ann, 30, 4), // lower than ann's best: not her row
            Run(cid, 90, 5, timeAttack: true), // time attack is not stage play
            Run(cid, 99, 6, stage: 4), // another stage
            Run(cid, 98, 7, mode: "mix"), // another mode
            Run(cid, 20, 8),
        };
        foreach (var run in runs)
        {
            await store.RecordVerifiedRunAsync(run, [1, 2, (byte)run.Score], CancellationToken.None);
        }

        var bests = await store.StageBestsAsync("division", 3, 10, CancellationToken.None);
        var recent = await store.RecentVerifiedRunsAsync(ann, 2, CancellationToken.None);

        Assert.Equal([(bob, 55), (ann, 55), (cid, 20)], bests.Select(r => (r.PlayerId, r.Score)));
        Assert.Equal([runs[1]], await store.StageBestsAsync("division", 3, 1, CancellationToken.None));
        Assert.Equal([runs[3], runs[2]], recent);
        Assert.Empty(await store.RecentVerifiedRunsAsync("NO-SUCH-PLAYER", 5, CancellationToken.None));
    }

    [StoreFact]
    public async Task A_refused_replay_is_kept_with_its_bytes_and_reason()
    {
        var player = await NewPlayerAsync("acc1");
        var first = new RefusedReplay(player, Stat, 500, Now, "the score does not hold", [9, 8, 7]);
        var second = first with { PostedValue = 501, ReceivedAt = Now.AddSeconds(1), Replay = [] };

        await store.RecordRefusedReplayAsync(first, CancellationToken.None);
        await store.RecordRefusedReplayAsync(second, CancellationToken.None);

        var kept = await store.RecentRefusedReplaysAsync(10, CancellationToken.None);
        Assert.Equal([(501, 0), (500, 3)], kept.Select(r => (r.PostedValue, r.Replay.Length)));
        Assert.Equal((player, Stat, Now, "the score does not hold"), (kept[1].PlayerId, kept[1].StatisticName, kept[1].ReceivedAt, kept[1].Reason));
        Assert.Equal(first.Replay, kept[1].Replay);
    }

    private async Task<string> NewPlayerAsync(string accountId, string? country = null)
    {
        await store.CreateDeviceAccountAsync(new DeviceAccount(accountId, Secrets.Hash("cred"), "PC", country, Now), CancellationToken.None);
        return (await store.GetOrCreatePlayerAsync(accountId, create: true, Now, CancellationToken.None))!.PlayerId;
    }
}
