using Npgsql;

namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// PostgreSQL: a fresh database on the test cluster for the test class, dropped after it. Each host a test
/// starts gets a new schema in it, so the tests of the class neither see nor disturb each other.
/// </summary>
public sealed class PostgresStoreFixture : StoreFixture
{
    private string? databaseName;
    private string? connectionString;

    internal override BackendStoreKind Kind => BackendStoreKind.Postgres;

    public override async Task InitializeAsync()
    {
        // A missing cluster is reported by each test (a fixture that throws would hide the reason).
        if (TestCluster.ConnectionString is null) return;
        databaseName = "zandrel_test_" + Guid.NewGuid().ToString("N")[..16];
        await using (var maintenance = new NpgsqlConnection(PostgresTestDatabase.Unpooled(TestCluster.Require())))
        {
            await maintenance.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {databaseName}", maintenance);
            await create.ExecuteNonQueryAsync();
        }
        connectionString = new NpgsqlConnectionStringBuilder(TestCluster.Require())
        {
            Database = databaseName,
            // Test classes run side by side; a small pool each keeps the cluster within its connection limit.
            MaxPoolSize = 8,
        }.ConnectionString;
    }

    internal override async Task<TestDatabase> NewDatabaseAsync()
    {
        var database = connectionString ?? throw new InvalidOperationException(TestCluster.Missing);
        var schema = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using (var connection = new NpgsqlConnection(PostgresTestDatabase.Unpooled(database)))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new PostgresTestDatabase(new NpgsqlConnectionStringBuilder(database) { SearchPath = schema }.ConnectionString);
    }

    public override async Task DisposeAsync()
    {
        if (databaseName is null) return;
        await using var maintenance = new NpgsqlConnection(PostgresTestDatabase.Unpooled(TestCluster.Require()));
        await maintenance.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {databaseName} WITH (FORCE)", maintenance);
        await drop.ExecuteNonQueryAsync();
    }
}
