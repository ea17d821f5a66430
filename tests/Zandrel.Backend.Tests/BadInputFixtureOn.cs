using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>The state of <see cref="BadInputFixture"/> on a new database of <typeparamref name="TStore"/>.</summary>
public sealed class BadInputFixtureOn<TStore>() : BadInputFixture(new TStore())
    where TStore : StoreFixture, new();
