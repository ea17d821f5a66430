using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Tests;

/// <summary>What only the SQLite store does: keep its files from other users of the machine.</summary>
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
        Directory.Delete(folder, recursive: true);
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
}
