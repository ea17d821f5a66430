/*
 * Runs the SQLite store on a file in a temporary folder of each test's own, as xUnit makes a new
 * instance per test and awaits InitializeAsync before it and DisposeAsync after it. One test reads
 * the Unix modes of the files while the store holds them open. The other records runs, turns the
 * closed file back to schema 2 and opens it through the same field, so that the upgrade has to
 * give the same bests as before.
 */
using Microsoft.Data.Sqlite;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Tests;

/// <summary>What only the SQLite store does: keep its files from other users of the machine, and upgrade a file of an older schema.</summary>
public sealed class SqliteBackendStoreTests : IAsyncLifetime
{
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
        // The store has to let go of its files first, as Windows refuses to delete a file that is
        // open.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_database_files_are_readable_by_their_owner_only()
    {
        // File.GetUnixFileMode throws on Windows, where there are no such modes to check.
        if (OperatingSystem.IsWindows()) return;
        foreach (var file in new[] { DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm" })
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public async Task A_file_of_schema_2_gets_each_players_best_of_each_stage_from_the_runs_it_already_holds()
    {
        var now = new DateTimeOffset(2026, 12, 20, 9, 0, 0, TimeSpan.Zero);
        var players = new List<string>();
        foreach (var name in new[] { "a", "b" })
        {
            await store.CreateDeviceAccountAsync(new DeviceAccount(name, [1], name, null, now), CancellationToken.None);
            players.Add((await store.GetOrCreatePlayerAsync(name, create: true, now, CancellationToken.None))!.PlayerId);
        }
        var minute = 0;
        // Each run is a minute after the one before. At stage 5 the first player's 700 comes twice
        // and counts from minute 2, not 3; the second player's 450 stands, as 100 is lower and 900
        // is a time attack.
        foreach (var (player, score, stage, timeAttack) in new[] { (0, 300, 5, false), (1, 450, 5, false), (0, 700, 5, false), (0, 700, 5, false), (1, 100, 5, false), (1, 900, 5, true), (1, 50, 6, false) })
        {
            await store.RecordVerifiedRunAsync(new VerifiedRun(players[player], "addition", timeAttack, stage, score, stage, "1.0.0", now.AddMinutes(minute++)), [1], CancellationToken.None);
        }
        var expected = await store.StageBestsAsync("addition", 5, 10, CancellationToken.None);
        Assert.Equal([(players[0], 700, now.AddMinutes(2)), (players[1], 450, now.AddMinutes(1))], expected.Select(r => (r.PlayerId, r.Score, r.VerifiedAt)));
        await store.DisposeAsync();

        // As an older backend left it: the runs, without the table of bests.
        using (var file = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString()))
        {
            file.Open();
            using var command = file.CreateCommand();
            // The version number has to go back together with the table, as it is what marks the
            // file as schema 2.
            command.CommandText = "DROP TABLE stage_bests; PRAGMA user_version = 2;";
            command.ExecuteNonQuery();
        }

        store = new SqliteBackendStore(DatabasePath);
        await store.InitializeAsync(CancellationToken.None);
        Assert.Equal(expected, await store.StageBestsAsync("addition", 5, 10, CancellationToken.None));
        // Stage 6 holds only the second player's run of 50, so the stages must not be mixed in the
        // upgrade.
        Assert.Equal([players[1]], (await store.StageBestsAsync("addition", 6, 10, CancellationToken.None)).Select(r => r.PlayerId));
    }
}
