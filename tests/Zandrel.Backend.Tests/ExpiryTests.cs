/*
 * Tests lifetimes by advancing the host's clock instead of waiting. The ticket and code tests set
 * a lifetime, succeed one second before it ends, then advance that last second and expect a 401.
 * The sweep test restarts the host after two days and polls the database until the expired rows
 * are gone.
 */
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>Session tickets and auth codes stop working at the end of their configured lifetimes.</summary>
public abstract class ExpiryTests(StoreFixture store)
{
    [StoreFact]
    public async Task A_session_ticket_works_until_its_lifetime_ends_and_then_answers_expired()
    {
        await using var host = await BackendHost.StartAsync(store, o => o.SessionTicketLifetime = TimeSpan.FromHours(2));
        var player = await host.SignUpAsync("Timed");

        // The two advances add up to exactly two hours, so the ticket must pass at 1:59:59 and
        // already be refused at 2:00:00.
        host.Clock.Advance(TimeSpan.FromHours(2) - TimeSpan.FromSeconds(1));
        await player.PostAsync(10);

        host.Clock.Advance(TimeSpan.FromSeconds(1));
        var before = host.Database.Snapshot();
        var refused = await player.Client.UpdatePlayerStatisticsAsync(new() { Statistics = [new() { StatisticName = "HighScore_ta", Value = 99 }] });

        Assert.Equal((401, "SessionTicketExpired"), (refused.Error!.Status, refused.Error.ErrorCode));
        // The refused post of 99 must leave the stored data as it was.
        Assert.Equal(before, host.Database.Snapshot());
    }

    [StoreFact]
    public async Task An_auth_code_is_refused_after_its_lifetime_and_stays_unused()
    {
        await using var host = await BackendHost.StartAsync(store, o => o.AuthCodeLifetime = TimeSpan.FromMinutes(5));
        var client = host.NewClient();
        var account = (await client.CreateDeviceAccountAsync("PC", "AT")).Value!;
        // Two codes are issued at the same clock time. One proves that such a code still works at
        // 4:59; the other is left unused, so its refusal at 5:00 comes from age and not from an
        // earlier login.
        var late = (await client.GetServerAuthCodeAsync(account.AccountId, account.DeviceCredential)).Value!;
        var inTime = (await client.GetServerAuthCodeAsync(account.AccountId, account.DeviceCredential)).Value!;

        host.Clock.Advance(TimeSpan.FromMinutes(5) - TimeSpan.FromSeconds(1));
        Assert.True((await client.LoginWithServerAuthCodeAsync(inTime.ServerAuthCode)).Succeeded);

        host.Clock.Advance(TimeSpan.FromSeconds(1));
        var refused = await host.NewClient().LoginWithServerAuthCodeAsync(late.ServerAuthCode);
        Assert.Equal((401, "InvalidServerAuthCode"), (refused.Error!.Status, refused.Error.ErrorCode));
    }

    [StoreFact]
    public async Task Expired_codes_and_sessions_are_removed_when_the_server_starts()
    {
        await using var host = await BackendHost.StartAsync(store);
        await host.SignUpAsync("Sweeper");
        Assert.Equal(1, host.Database.Count("sessions"));

        // No lifetimes are configured here, so two days must outlast the defaults for both
        // sessions and auth codes.
        host.Clock.Advance(TimeSpan.FromDays(2));
        await host.RestartAsync();
        // The first sweep runs as the server starts; a later request does not depend on it having finished.
        await WaitUntilAsync(() => host.Database.Count("sessions") == 0 && host.Database.Count("auth_codes") == 0);
        // The sweep must take only the expired rows: the player's account stays.
        Assert.Equal(1, host.Database.Count("players"));
    }

    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        // Polls in real time, not on the host's clock: up to 200 waits of 25 ms, about five
        // seconds. The assertion then evaluates the condition once more, so a change during the
        // last wait still counts.
        for (var i = 0; i < 200 && !condition(); i++) await Task.Delay(25);
        Assert.True(condition());
    }
}
