namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// The store the backends of one test class run on. Every host a test starts gets a fresh, empty database of it.
/// A test class that runs on each store derives once per store (see OnEachStore.cs).
/// </summary>
public abstract class StoreFixture : IAsyncLifetime
{
    internal abstract BackendStoreKind Kind { get; }

    /// <summary>A new empty database; the caller disposes it.</summary>
    internal abstract Task<TestDatabase> NewDatabaseAsync();

    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual Task DisposeAsync() => Task.CompletedTask;

    public override string ToString() => Kind.ToString();
}
