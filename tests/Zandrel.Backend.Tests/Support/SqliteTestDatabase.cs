/*
 * Gives a test its own SQLite file, at a path made unique by a new GUID. Configure, CommandLine
 * and CreateStore hand that one path to a backend in three forms, and the snapshot and query
 * methods read the same file through DatabaseSnapshot. DisposeAsync removes the folder, so it
 * belongs after everything that uses the file.
 */
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Tests.Support;

/// <summary>A database file in a fresh temporary folder, removed with it.</summary>
internal sealed class SqliteTestDatabase : TestDatabase
{
    public SqliteTestDatabase()
    {
        // Only the path is worked out here; the constructor creates neither folder nor file.
        Folder = Path.Combine(Path.GetTempPath(), "zandrel-backend-tests", Guid.NewGuid().ToString("N"));
    }

    public string Folder { get; }

    public override BackendStoreKind Kind => BackendStoreKind.Sqlite;

    public override string DatabasePath => Path.Combine(Folder, "backend.db");

    public override void Configure(BackendOptions options)
    {
        options.Store = BackendStoreKind.Sqlite;
        options.DatabasePath = DatabasePath;
    }

    public override IEnumerable<string> CommandLine() => [$"--Backend:DatabasePath={DatabasePath}"];

    public override IBackendStore CreateStore() => new SqliteBackendStore(DatabasePath);

    public override string Snapshot() => DatabaseSnapshot.Take(DatabasePath);

    public override IReadOnlyList<string> Tables() => DatabaseSnapshot.Tables(DatabasePath);

    public override long Count(string table) => DatabaseSnapshot.Count(DatabasePath, table);

    public override List<string?> Column(string sql) => DatabaseSnapshot.Column(DatabasePath, sql);

    public override ValueTask DisposeAsync()
    {
        try
        {
            // Recursive, because SQLite may leave files such as a -wal beside the database.
            if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        return ValueTask.CompletedTask;
    }
}
