using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>
/// One server with a known state for the table of refused requests: player A (logged in, named, with a score),
/// a second device account B, an auth code of A that was used, and one of A that is still fresh.
/// </summary>
public sealed class BadInputFixture : IAsyncLifetime
{
    internal BackendHost Host { get; private set; } = null!;
    internal TestPlayer PlayerA { get; private set; } = null!;
    internal TestPlayer PlayerB { get; private set; } = null!;
    internal string UsedCode { get; private set; } = "";
    internal string FreshCode { get; private set; } = "";

    public async Task InitializeAsync()
    {
        Host = await BackendHost.StartAsync();
        PlayerA = await Host.SignUpAsync("Alice", "DE");
        PlayerB = await Host.SignUpAsync("Bob", null);
        await PlayerA.PostAsync(100);

        var codes = Host.NewClient();
        UsedCode = (await codes.GetServerAuthCodeAsync(PlayerA.AccountId, PlayerA.DeviceCredential)).Value!.ServerAuthCode;
        Assert.True((await codes.LoginWithServerAuthCodeAsync(UsedCode)).Succeeded);
        FreshCode = (await codes.GetServerAuthCodeAsync(PlayerA.AccountId, PlayerA.DeviceCredential)).Value!.ServerAuthCode;
    }

    public async Task DisposeAsync() => await Host.DisposeAsync();

    /// <summary>Fills the placeholders a table row may use.</summary>
    internal string Fill(string template) => template
        .Replace("{accountA}", PlayerA.AccountId, StringComparison.Ordinal)
        .Replace("{credentialB}", PlayerB.DeviceCredential, StringComparison.Ordinal)
        .Replace("{usedCode}", UsedCode, StringComparison.Ordinal)
        .Replace("{freshCode}", FreshCode, StringComparison.Ordinal)
        .Replace("{title}", BackendHost.TitleId, StringComparison.Ordinal)
        .Replace("{big}", new string('a', 20_000), StringComparison.Ordinal);
}
