/*
 * Captures the server's log at trace level while real and forged credentials pass through sign-up,
 * login and raw posts, then searches the whole text for each of them. Accepted and refused values
 * are both covered, since a refusal is where an input is easily quoted.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

public abstract class SecretLoggingTests(StoreFixture store)
{
    [StoreFact]
    public async Task Credentials_codes_and_tickets_never_reach_the_log_even_at_trace_level()
    {
        var log = new CapturingLoggerProvider();
        await using var host = await BackendHost.StartAsync(store, customize: builder =>
        {
            builder.Logging.AddProvider(log);
            // PostConfigure runs after the ordinary configuration, so no earlier setting can put
            // the minimum level back up.
            builder.Services.PostConfigure<LoggerFilterOptions>(filter => filter.MinLevel = LogLevel.Trace);
        });

        var player = await host.SignUpAsync("Logged Player", "DE");
        await player.PostAsync(5);
        var code = (await host.NewClient().GetServerAuthCodeAsync(player.AccountId, player.DeviceCredential)).Value!.ServerAuthCode;
        await host.NewClient().LoginWithServerAuthCodeAsync(code);
        await host.NewClient().LoginWithServerAuthCodeAsync(code);  // refused: used
        await host.PostRawAsync("/Client/GetLeaderboard", "{}", ticket: "forged-ticket-text");
        await host.PostRawAsync("/Identity/GetServerAuthCode", $$"""{"AccountId":"{{player.AccountId}}","DeviceCredential":"wrong-credential-text"}""");
        // Stopped before the log is read, so that lines written during shutdown are searched too.
        await host.StopAsync();

        var written = log.Text();
        // Shows that framework lines were captured; an empty log would pass the search below
        // without proving anything.
        Assert.Contains("Microsoft.AspNetCore", written, StringComparison.Ordinal);
        foreach (var secret in new[] { player.DeviceCredential, player.SessionTicket, code, "forged-ticket-text", "wrong-credential-text" })
        {
            Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
        }
    }
}
