/*
 * Drives a running server through the client library in the order a device needs: create an
 * account, trade its credential for a one-time code, log in with the code, then use the player
 * calls. The first test takes each step by hand and checks its answer, while later ones use
 * SignUpAsync where sign-in is not the point. The remaining tests cover what must last, such as
 * the player behind a device, a spent code, and scores and sessions across a restart.
 */
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>The whole road of a desktop player through the backend, with the game's client library.</summary>
public abstract class SignInFlowTests(StoreFixture store)
{
    [StoreFact]
    public async Task A_new_device_signs_in_names_itself_posts_and_finds_itself_on_the_board()
    {
        await using var host = await BackendHost.StartAsync(store);
        var client = host.NewClient();

        // The country goes in as lower-case "se" and is expected on the board as "SE", so the
        // server has to normalise it.
        var account = await client.CreateDeviceAccountAsync("Desk PC", "se");
        Assert.True(account.Succeeded, account.ToString());
        Assert.Matches("^[0-9a-f]{32}$", account.Value.AccountId);
        Assert.True(account.Value.DeviceCredential.Length >= 43);

        var code = await client.GetServerAuthCodeAsync(account.Value.AccountId, account.Value.DeviceCredential);
        Assert.True(code.Succeeded, code.ToString());
        Assert.Equal(300, code.Value.ExpiresInSeconds);

        // Holding an account and a code is not yet a session; the client counts as logged in only
        // after the login call.
        Assert.False(client.IsLoggedIn);
        var login = await client.LoginWithServerAuthCodeAsync(code.Value.ServerAuthCode, createAccount: true);
        Assert.True(login.Succeeded, login.ToString());
        Assert.True(login.Value.NewlyCreated);
        Assert.Matches("^[0-9A-F]{16}$", login.Value.PlayerId);
        Assert.Equal(login.Value.PlayerId, client.PlayerId);

        var name = await client.UpdateUserTitleDisplayNameAsync("Åsa Öberg");
        Assert.True(name.Succeeded, name.ToString());
        Assert.Equal("Åsa Öberg", name.Value.DisplayName);

        var email = await client.AddOrUpdateContactEmailAsync("asa@example.se");
        Assert.True(email.Succeeded, email.ToString());

        // Built by hand around the client that is already logged in, because SignUpAsync would
        // create a second player.
        var player = new TestPlayer(client, account.Value.AccountId, account.Value.DeviceCredential, login.Value.PlayerId, login.Value.SessionTicket);
        await player.PostAsync(500);
        // A lower score after a higher one: the board must keep 500 and still show a single row.
        await player.PostAsync(300);

        var entry = Assert.Single(await player.BoardAsync());
        Assert.Equal(500, entry.StatValue);
        // Positions count from zero, so the first place is 0.
        Assert.Equal(0, entry.Position);
        Assert.Equal("Åsa Öberg", entry.DisplayName);
        Assert.Equal(login.Value.PlayerId, entry.PlayerId);
        Assert.Equal("SE", Assert.Single(entry.Profile!.Locations!).CountryCode);

        Assert.Equal(["asa@example.se"], host.Database.Column("SELECT contact_email FROM players"));
    }

    [StoreFact]
    public async Task A_later_login_of_the_same_device_finds_the_same_player()
    {
        await using var host = await BackendHost.StartAsync(store);
        var first = await host.SignUpAsync("Returner", "FR");
        await first.PostAsync(42);

        // A fresh client has no session, so only the account id and the device credential link it
        // to the earlier player.
        var again = host.NewClient();
        var code = await again.GetServerAuthCodeAsync(first.AccountId, first.DeviceCredential);
        // Account creation is allowed, yet the existing player must be found, not a second one
        // made.
        var login = await again.LoginWithServerAuthCodeAsync(code.Value!.ServerAuthCode, createAccount: true);

        Assert.True(login.Succeeded, login.ToString());
        Assert.False(login.Value.NewlyCreated);
        Assert.Equal(first.PlayerId, login.Value.PlayerId);
        // The copied record keeps the player's data but reads the board through the new client,
        // which tests the new session as well.
        var entry = Assert.Single(await (first with { Client = again }).BoardAsync());
        Assert.Equal(42, entry.StatValue);
    }

    [StoreFact]
    public async Task Without_CreateAccount_a_first_login_finds_no_player_and_the_code_is_spent()
    {
        await using var host = await BackendHost.StartAsync(store);
        var client = host.NewClient();
        var account = await client.CreateDeviceAccountAsync("Laptop", null);
        var code = await client.GetServerAuthCodeAsync(account.Value!.AccountId, account.Value.DeviceCredential);

        var refused = await client.LoginWithServerAuthCodeAsync(code.Value!.ServerAuthCode, createAccount: false);
        Assert.Equal((404, "AccountNotFound"), (refused.Error!.Status, refused.Error.ErrorCode));
        Assert.False(client.IsLoggedIn);

        // The same code with creation now allowed: had the failed login left it usable, this would
        // succeed. The 401 shows that the code was spent although no player was found.
        var retried = await client.LoginWithServerAuthCodeAsync(code.Value.ServerAuthCode, createAccount: true);
        Assert.Equal((401, "InvalidServerAuthCode"), (retried.Error!.Status, retried.Error.ErrorCode));
        // Neither attempt may leave a player row behind.
        Assert.Equal(0, host.Database.Count("players"));
    }

    [StoreFact]
    public async Task Scores_names_sessions_and_the_order_of_ties_survive_a_restart()
    {
        await using var host = await BackendHost.StartAsync(store);
        var early = await host.SignUpAsync("Early Bird", "NO");
        await early.PostAsync(700);
        // The restart falls between the two equal scores, so the order of the tie has to come from
        // stored data and not from the server's memory.
        await host.RestartAsync();

        var late = await host.SignUpAsync("Late Comer", "IS");
        await late.PostAsync(700);

        var board = await late.BoardAsync();
        // With equal scores the one posted first stands first.
        Assert.Equal(["Early Bird", "Late Comer"], board.Select(e => e.DisplayName));
        Assert.All(board, e => Assert.Equal(700, e.StatValue));

        // The session ticket issued before the restart still works.
        var (status, _) = await host.PostRawAsync("/Client/GetLeaderboard", "{\"StatisticName\":\"HighScore_ta\"}", early.SessionTicket);
        Assert.Equal(200, status);
    }
}
