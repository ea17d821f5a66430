namespace Zandrel.Backend;

/// <summary>Where the backend keeps its data (Backend:Store).</summary>
public enum BackendStoreKind
{
    /// <summary>One SQLite file: the embedded backend of the desktop game, or a single shared server.</summary>
    Sqlite,

    /// <summary>A PostgreSQL database that any number of backend instances share.</summary>
    Postgres,
}
