namespace Zandrel.Backend.Tests.Support;

/// <summary>SQLite, the embedded default: each database is a file in a new temporary folder.</summary>
public sealed class SqliteStoreFixture : StoreFixture
{
    internal override BackendStoreKind Kind => BackendStoreKind.Sqlite;

    internal override Task<TestDatabase> NewDatabaseAsync() => Task.FromResult<TestDatabase>(new SqliteTestDatabase());
}
