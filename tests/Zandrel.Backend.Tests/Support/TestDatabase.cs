using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Tests.Support;

/// <summary>One empty database for a test's backends, and a look at everything in it.</summary>
internal abstract class TestDatabase : IAsyncDisposable
{
    public abstract BackendStoreKind Kind { get; }

    /// <summary>The file EmbeddedBackend is given; only SQLite keeps its data there.</summary>
    public abstract string DatabasePath { get; }

    /// <summary>Points the backend's settings at this database.</summary>
    public abstract void Configure(BackendOptions options);

    /// <summary>The same as command-line settings of the shared server.</summary>
    public abstract IEnumerable<string> CommandLine();

    /// <summary>A store on this database, not yet initialised.</summary>
    public abstract IBackendStore CreateStore();

    /// <summary>The schema and every row of every table, as text.</summary>
    public abstract string Snapshot();

    public abstract IReadOnlyList<string> Tables();

    public abstract long Count(string table);

    /// <summary>The first column of a query, as text.</summary>
    public abstract List<string?> Column(string sql);

    public abstract ValueTask DisposeAsync();
}
