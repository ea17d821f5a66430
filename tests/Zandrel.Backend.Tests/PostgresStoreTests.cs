/*
 * Tests PostgresBackendStore and PostgresMigrator against real databases, with a new database for
 * each test. The concurrency tests open several stores on one connection string through
 * InstancesAsync and call them in parallel with Task.Run, so only the database can settle who
 * wins. The schema tests either start real stores or pass short step lists to MigrateAsync, then
 * read the tables back with plain SQL. Between those runs Execute changes rows behind the
 * migrator's back.
 */
using Npgsql;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Security;
using Zandrel.Backend.Storage;
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>
/// Several PostgreSQL stores on one database, as several backend instances have them: what must hold between
/// instances is held by the database. And the schema steps each instance runs as it starts.
/// </summary>
public sealed class PostgresStoreTests(PostgresStoreFixture fixture) : IClassFixture<PostgresStoreFixture>
{
    /// <summary>
    /// A fixed time passed to each store call that takes one, so expiry does not depend on the
    /// clock of the machine: a code stored until Now plus five minutes is still valid when consumed
    /// at Now.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Stat = KnownStatistics.HighScoreTimeAttack;

    [StoreFact]
    public async Task A_code_presented_to_four_instances_at_once_lets_exactly_one_in()
    {
        await using var instances = await InstancesAsync(4);
        await instances[0].CreateDeviceAccountAsync(new DeviceAccount("acc1", Secrets.Hash("cred"), "PC", null, Now), CancellationToken.None);
        var codeHash = Secrets.Hash("one-code");
        // Stored through another instance than the one that made the account, so the code already
        // depends on data the two share only through the database.
        await instances[1].StoreAuthCodeAsync(codeHash, "acc1", Now.AddMinutes(5), CancellationToken.None);

        // Forty attempts, ten on each store: i % 4 sends 0, 4, 8 and so on to the first. Task.Run
        // puts them on pool threads so that they overlap.
        var results = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            Task.Run(() => instances[i % 4].ConsumeAuthCodeAsync(codeHash, Now, CancellationToken.None))));

        // A refused attempt returns null. One account id must be left; a second "acc1" would mean
        // that the code was used twice.
        Assert.Equal(["acc1"], results.Where(r => r is not null));
    }

    [StoreFact]
    public async Task A_first_login_on_several_instances_at_once_makes_one_player()
    {
        await using var instances = await InstancesAsync(4);
        await instances[0].CreateDeviceAccountAsync(new DeviceAccount("acc1", Secrets.Hash("cred"), "PC", "NZ", Now), CancellationToken.None);

        var players = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            Task.Run(() => instances[i % 4].GetOrCreatePlayerAsync("acc1", create: true, Now, CancellationToken.None))));

        // All sixteen calls must return the same player id, including those that lost the race to
        // create it.
        Assert.Single(players.Select(p => p!.PlayerId).Distinct());
        // Exactly one call may report the creation; the other fifteen have to see an existing
        // player.
        Assert.Single(players, p => p!.NewlyCreated);
    }

    [StoreFact]
    public async Task Batches_of_several_instances_over_the_same_players_all_commit_and_keep_each_highest_value()
    {
        await using var instances = await InstancesAsync(3);
        var players = new List<string>();
        for (var i = 0; i < 12; i++) players.Add(await NewPlayerAsync(instances[0], $"acc{i}"));
        // The fixed seed repeats the same orders and values in each run; only the timing between
        // instances varies.
        var random = new Random(7);
        var highest = new Dictionary<string, int>();

        // Ten rounds of three batches give each player thirty values. Different orders over the
        // same rows matter because transactions that lock rows in opposite orders can deadlock in
        // PostgreSQL, which would fail a batch.
        for (var round = 0; round < 10; round++)
        {
            // Each instance writes every player in an order of its own, at the same time as the others.
            var batches = instances.Select(_ => players.OrderBy(_ => random.Next()).Select(p =>
            {
                var value = random.Next(0, 100_000);
                // The expected result is built along with the batches. Both ToList calls finish
                // this on the test's thread before any store runs, so neither the dictionary nor
                // the random source is used by two threads. The int.MinValue default lets a
                // player's first value win, even 0.
                highest[p] = Math.Max(highest.GetValueOrDefault(p, int.MinValue), value);
                return new PlayerWrite(p, null, [new StatisticValue(Stat, value)]);
            }).ToList()).ToList();
            var outcomes = await Task.WhenAll(instances.Select((store, i) => Task.Run(() => store.ApplyPlayerWritesAsync(batches[i], Now, CancellationToken.None))));
            Assert.All(outcomes.SelectMany(o => o), o => Assert.Null(o.Failure));
        }

        var board = await instances[2].ReadLeaderboardAsync(Stat, 0, 100, CancellationToken.None);
        // Both sides are sorted by player id, so this compares values only; the next assertion
        // checks the order of the board itself.
        Assert.Equal(highest.OrderBy(h => h.Key, StringComparer.Ordinal), board.Select(r => KeyValuePair.Create(r.PlayerId, r.Value)).OrderBy(h => h.Key, StringComparer.Ordinal));
        // Compares values without ids, so two players with equal values may stand in either order.
        Assert.Equal(board.Select(r => r.Value).OrderDescending(), board.Select(r => r.Value));
    }

    [StoreFact]
    public async Task Instances_starting_together_apply_each_schema_step_once()
    {
        var database = await NewDatabaseAsync();
        // Only constructed here; InitializeAsync is left for the parallel calls below, so that all
        // six meet an empty database.
        var stores = Enumerable.Range(0, 6).Select(_ => new PostgresBackendStore(database.ConnectionString)).ToList();
        try
        {
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitializeAsync(CancellationToken.None))));
        }
        finally
        {
            foreach (var s in stores) await s.DisposeAsync();
        }

        // One row for each known step: a step recorded twice would add a version, and one left out
        // would lack it. Column gives text, hence the conversion of the numbers.
        Assert.Equal(PostgresMigrations.All.Select(m => m.Version.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            database.Column("SELECT version FROM schema_version ORDER BY version"));
    }

    [StoreFact]
    public async Task A_later_step_is_applied_on_start_and_keeps_the_rows_of_the_earlier_ones()
    {
        var database = await NewDatabaseAsync();
        await MigrateAsync(database, [Step(1, "CREATE TABLE notes (id integer PRIMARY KEY, body text NOT NULL)")]);
        Execute(database, "INSERT INTO notes VALUES (1, 'kept')");

        // Step 1 is passed again, as a later start would pass it. Running it again would fail,
        // because its CREATE TABLE has no IF NOT EXISTS.
        var version = await MigrateAsync(database,
        [
            Step(1, "CREATE TABLE notes (id integer PRIMARY KEY, body text NOT NULL)"),
            Step(2, "ALTER TABLE notes ADD COLUMN author text NOT NULL DEFAULT 'nobody'"),
        ]);

        Assert.Equal(2, version);
        Assert.Equal(["kept by nobody"], database.Column("SELECT body || ' by ' || author FROM notes"));
    }

    [StoreFact]
    public async Task A_failing_step_is_undone_whole_and_the_next_start_goes_on_from_the_last_good_one()
    {
        var database = await NewDatabaseAsync();
        PostgresMigration first = Step(1, "CREATE TABLE a (id integer)");
        // The first statement is valid and the second fails, so table b shows whether the work
        // done before the error was rolled back.
        var broken = Step(2, "CREATE TABLE b (id integer); INSERT INTO no_such_table VALUES (1)");

        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => MigrateAsync(database, [first, broken]));

        Assert.Contains("step 2", failure.Message, StringComparison.Ordinal);
        Assert.Equal(["a", "schema_version"], database.Tables());
        Assert.Equal(["1"], database.Column("SELECT version FROM schema_version"));
        // The repaired step 2 creates b again, which works only if the failed try left no b
        // behind; step 1 must be skipped, since a already exists.
        Assert.Equal(2, await MigrateAsync(database, [first, Step(2, "CREATE TABLE b (id integer)")]));
    }

    [StoreFact]
    public async Task A_database_of_a_newer_backend_is_refused()
    {
        var database = await NewDatabaseAsync();
        await MigrateAsync(database, PostgresMigrations.All);
        // Marks the database as being at version 999, above any step in the list, after a normal
        // migration has created schema_version.
        Execute(database, "INSERT INTO schema_version (version, name) VALUES (999, 'from the future')");

        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => MigrateAsync(database, PostgresMigrations.All));

        Assert.Contains("newer backend (schema 999", failure.Message, StringComparison.Ordinal);
    }

    private static PostgresMigration Step(int version, string sql) => new(version, $"step {version}", sql);

    private static async Task<int> MigrateAsync(PostgresTestDatabase database, IReadOnlyList<PostgresMigration> migrations)
    {
        // Opens a data source for this one call and closes it afterwards, so consecutive calls act
        // like separate starts. The result is the schema version reached.
        await using var dataSource = NpgsqlDataSource.Create(database.ConnectionString);
        return await PostgresMigrator.MigrateAsync(dataSource, migrations, CancellationToken.None);
    }

    private static void Execute(PostgresTestDatabase database, string sql)
    {
        using var connection = new NpgsqlConnection(PostgresTestDatabase.Unpooled(database.ConnectionString));
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The fixture returns a more general type; the cast gives access to ConnectionString, Column
    /// and Tables, which these tests need.
    /// </summary>
    private async Task<PostgresTestDatabase> NewDatabaseAsync() => (PostgresTestDatabase)await fixture.NewDatabaseAsync();

    private async Task<Instances> InstancesAsync(int count)
    {
        var database = await NewDatabaseAsync();
        var stores = new Instances();
        for (var i = 0; i < count; i++)
        {
            var store = new PostgresBackendStore(database.ConnectionString);
            stores.Add(store);
            // Stores start one after the other, so the later ones find the schema in place.
            // Starting at the same moment is covered by its own test above.
            await store.InitializeAsync(CancellationToken.None);
        }
        return stores;
    }

    /// <summary>
    /// Returns the generated player id, since player writes are keyed by that and not by the
    /// account id. The account has to exist first.
    /// </summary>
    private static async Task<string> NewPlayerAsync(IBackendStore store, string accountId)
    {
        await store.CreateDeviceAccountAsync(new DeviceAccount(accountId, Secrets.Hash("cred"), "PC", null, Now), CancellationToken.None);
        return (await store.GetOrCreatePlayerAsync(accountId, create: true, Now, CancellationToken.None))!.PlayerId;
    }

    /// <summary>The stores of several instances, closed together.</summary>
    private sealed class Instances : List<PostgresBackendStore>, IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            foreach (var store in this) await store.DisposeAsync();
        }
    }
}
