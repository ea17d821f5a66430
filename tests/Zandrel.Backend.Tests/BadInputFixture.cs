using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>
/// One server with a known state for the table of refused requests: player A (logged in, named, with a score),
/// a second device account B, an auth code of A that was used, and one of A that is still fresh.
/// </summary>
public abstract class BadInputFixture : IAsyncLifetime
{
    private readonly StoreFixture store;

    private protected BadInputFixture(StoreFixture store)
    {
        this.store = store;
    }

    internal BackendHost Host { get; private set; } = null!;
    internal TestPlayer PlayerA { get; private set; } = null!;
    internal TestPlayer PlayerB { get; private set; } = null!;
    internal string UsedCode { get; private set; } = "";
    internal string FreshCode { get; private set; } = "";

    /// <summary>The tables of the database once the state above is in place.</summary>
    internal IReadOnlyList<string> Tables { get; private set; } = [];

    public async Task InitializeAsync()
    {
        await store.InitializeAsync();
        Host = await BackendHost.StartAsync(store);
        PlayerA = await Host.SignUpAsync("Alice", "DE");
        PlayerB = await Host.SignUpAsync("Bob", null);
        await PlayerA.PostAsync(100);

        var codes = Host.NewClient();
        UsedCode = (await codes.GetServerAuthCodeAsync(PlayerA.AccountId, PlayerA.DeviceCredential)).Value!.ServerAuthCode;
        Assert.True((await codes.LoginWithServerAuthCodeAsync(UsedCode)).Succeeded);
        FreshCode = (await codes.GetServerAuthCodeAsync(PlayerA.AccountId, PlayerA.DeviceCredential)).Value!.ServerAuthCode;
        Tables = Host.Database.Tables();
    }

    public async Task DisposeAsync()
    {
        if (Host is not null) await Host.DisposeAsync();
        await store.DisposeAsync();
    }

    /// <summary>Fills the placeholders a table row may use.</summary>
    internal string Fill(string template) => template
        .Replace("{accountA}", PlayerA.AccountId, StringComparison.Ordinal)
        .Replace("{credentialB}", PlayerB.DeviceCredential, StringComparison.Ordinal)
        .Replace("{usedCode}", UsedCode, StringComparison.Ordinal)
        .Replace("{freshCode}", FreshCode, StringComparison.Ordinal)
        .Replace("{title}", BackendHost.TitleId, StringComparison.Ordinal)
        .Replace("{big}", new string('a', 20_000), StringComparison.Ordinal)
        .Replace("{replayOverLimit}", Convert.ToBase64String(new byte[new BackendOptions().MaxReplayBytes + 1]), StringComparison.Ordinal)
        .Replace("{huge}", new string('A', 40_000), StringComparison.Ordinal)
        .Replace("{hostile}", ErrorReport.HostileEscaped, StringComparison.Ordinal);
}
