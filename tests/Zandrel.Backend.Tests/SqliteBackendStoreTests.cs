using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Security;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Tests;

/// <summary>The SQLite store directly: atomic code use and write isolation inside a group commit.</summary>
public sealed class SqliteBackendStoreTests : IAsyncLifetime
{
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zandrel-backend-tests", Guid.NewGuid().ToString("N"));
    private SqliteBackendStore store = null!;

    private string DatabasePath => Path.Combine(folder, "store.db");

    public async Task InitializeAsync()
    {
        store = new SqliteBackendStore(DatabasePath);
        await store.InitializeAsync(CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        await store.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Of_many_logins_racing_with_one_code_exactly_one_gets_the_account()
    {
        await store.CreateDeviceAccountAsync(new DeviceAccount("acc1", Secrets.Hash("cred"), "PC", "DE", Now), CancellationToken.None);
        var codeHash = Secrets.Hash("the-code");
        await store.StoreAuthCodeAsync(codeHash, "acc1", Now.AddMinutes(5), CancellationToken.None);

        var results = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => Task.Run(() => store.ConsumeAuthCodeAsync(codeHash, Now, CancellationToken.None))));

        Assert.Equal(["acc1"], results.Where(r => r is not null));
    }

    [Fact]
    public async Task A_failing_write_in_a_batch_is_undone_alone()
    {
        var player = await NewPlayerAsync("acc1");
        var writes = new[]
        {
            new PlayerWrite(player, null, [new StatisticValue(KnownStatistics.HighScoreTimeAttack, 10)]),
            new PlayerWrite("NO-SUCH-PLAYER", "Ghost", [new StatisticValue(KnownStatistics.HighScoreTimeAttack, 99)]),
            new PlayerWrite("NO-SUCH-PLAYER", null, [new StatisticValue(KnownStatistics.HighScoreTimeAttack, 98)]),
            new PlayerWrite(player, "Kept Name", [new StatisticValue(KnownStatistics.HighScoreTimeAttack, 7)]),
        };

        var outcomes = await store.ApplyPlayerWritesAsync(writes, Now, CancellationToken.None);

        Assert.Equal([false, true, true, false], outcomes.Select(o => o.Failure is not null));
        Assert.Equal(10, Assert.Single(outcomes[0].Changes).Row.Value);
        Assert.Empty(outcomes[3].Changes);
        var board = await store.ReadLeaderboardAsync(KnownStatistics.HighScoreTimeAttack, 0, 10, CancellationToken.None);
        Assert.Equal([(player, 10, "Kept Name")], board.Select(r => (r.PlayerId, r.Value, r.DisplayName)));
    }

    [Fact]
    public async Task Within_one_write_the_highest_of_repeated_names_counts()
    {
        var player = await NewPlayerAsync("acc1");
        var write = new PlayerWrite(player, null,
        [
            new StatisticValue(KnownStatistics.HighScoreTimeAttack, 5),
            new StatisticValue(KnownStatistics.HighScoreTimeAttack, 50),
            new StatisticValue(KnownStatistics.HighScoreTimeAttack, 20),
        ]);

        var outcome = Assert.Single(await store.ApplyPlayerWritesAsync([write], Now, CancellationToken.None));

        Assert.Equal(50, Assert.Single(outcome.Changes).Row.Value);
    }

    [Fact]
    public void The_database_files_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var file in new[] { DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm" })
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    private async Task<string> NewPlayerAsync(string accountId)
    {
        await store.CreateDeviceAccountAsync(new DeviceAccount(accountId, Secrets.Hash("cred"), "PC", null, Now), CancellationToken.None);
        return (await store.GetOrCreatePlayerAsync(accountId, create: true, Now, CancellationToken.None))!.PlayerId;
    }
}
