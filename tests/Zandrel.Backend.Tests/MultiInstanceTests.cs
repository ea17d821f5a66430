/*
 * Checks that two backend instances on one database act as one service. Each test starts a first
 * host and has it start the second, then reaches them through an InstanceRouter, which sends a
 * player's calls to a chosen instance or to both in turn, or through clients made for each host.
 * Logins and auth codes must count on both instances immediately. Boards may lag on the instance
 * that did not take the write, so those reads are repeated until the expected state shows or the
 * wait runs out, and the assertions come afterwards.
 */
using Zandrel.Backend.Tests.Support;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Backend.Tests;

/// <summary>
/// Two backend instances on two ports sharing one PostgreSQL database, with the game's client behind a router
/// that plays the load balancer: each call of a player may land on either instance.
/// </summary>
public sealed class MultiInstanceTests(PostgresStoreFixture store) : IClassFixture<PostgresStoreFixture>
{
    [StoreFact]
    public async Task A_player_signed_in_on_one_instance_posts_on_the_other_and_both_boards_show_it_in_time()
    {
        await using var first = await BackendHost.StartAsync(store);
        // Started from the first host so that the two share its database; being declared later, it
        // is also disposed before the first.
        await using var second = await first.StartSecondInstanceAsync();
        Assert.NotEqual(first.Backend.BaseAddress.Port, second.Backend.BaseAddress.Port);
        var rival = await second.SignUpAsync("Rival", "DK");
        await rival.PostAsync(400);
        using var router = new InstanceRouter(first, second);
        using var http = router.NewHttpClient();

        // Pins follow the order of the router's arguments: 0 is the first instance, 1 the second.
        // Signing up on one and posting on the other means the session must be recognised by an
        // instance that did not issue it.
        router.PinTo(0);
        var player = await BackendHost.SignUpAsync(new GameBackendHttpClient(http, BackendHost.TitleId), "Wanderer", "PT");
        router.PinTo(1);
        await player.PostAsync(900);

        // The instance that took the post answers it only after its own board has it.
        Assert.Equal([player.PlayerId, rival.PlayerId], (await player.BoardAsync()).Select(e => e.PlayerId));
        router.PinTo(0);
        // Waits only for both rows to appear; the assertion after it checks order, values and
        // names, so a wrong row fails there with its contents shown.
        var seenOnFirst = await Eventually.ReadUntilAsync(() => player.BoardAsync(), b => b.Count == 2, Eventually.GameWait);
        Assert.Equal([(player.PlayerId, 900, "Wanderer"), (rival.PlayerId, 400, "Rival")], seenOnFirst.Select(e => (e.PlayerId, e.StatValue, e.DisplayName)));
        Assert.Equal("PT", seenOnFirst[0].Profile!.Locations!.Single().CountryCode);
    }

    /// <summary>
    /// The score is posted before the rename, so the other instance has to pick up a changed name
    /// for a player who already has a row.
    /// </summary>
    [StoreFact]
    public async Task A_new_name_set_on_one_instance_shows_on_the_other_in_time()
    {
        await using var first = await BackendHost.StartAsync(store);
        await using var second = await first.StartSecondInstanceAsync();
        using var router = new InstanceRouter(first, second);
        using var http = router.NewHttpClient();
        router.PinTo(0);
        var player = await BackendHost.SignUpAsync(new GameBackendHttpClient(http, BackendHost.TitleId), "Before");
        await player.PostAsync(10);

        Assert.True((await player.Client.UpdateUserTitleDisplayNameAsync("After")).Succeeded);

        router.PinTo(1);
        // The first reads may find an empty board, which SingleOrDefault turns into null, so the
        // wait goes on. More than one row would throw.
        var board = await Eventually.ReadUntilAsync(() => player.BoardAsync(), b => b.SingleOrDefault()?.DisplayName == "After", Eventually.GameWait);
        Assert.Equal(("After", 10), (board.Single().DisplayName, board.Single().StatValue));
    }

    [StoreFact]
    public async Task An_auth_code_used_on_one_instance_is_refused_on_the_other()
    {
        await using var first = await BackendHost.StartAsync(store);
        await using var second = await first.StartSecondInstanceAsync();
        var client = first.NewClient();
        var account = (await client.CreateDeviceAccountAsync("PC", "FI")).Value!;
        var code = (await client.GetServerAuthCodeAsync(account.AccountId, account.DeviceCredential)).Value!.ServerAuthCode;

        // The code is issued by the first instance and used on the second, so the issuer learns of
        // its use only through what the two share. It is then tried on both, the issuer first.
        var accepted = await second.NewClient().LoginWithServerAuthCodeAsync(code);
        var reused = await first.NewClient().LoginWithServerAuthCodeAsync(code);
        var reusedThere = await second.NewClient().LoginWithServerAuthCodeAsync(code);

        Assert.True(accepted.Succeeded, accepted.ToString());
        Assert.Equal((401, "InvalidServerAuthCode"), (reused.Error!.Status, reused.Error.ErrorCode));
        Assert.Equal((401, "InvalidServerAuthCode"), (reusedThere.Error!.Status, reusedThere.Error.ErrorCode));
    }

    /// <summary>
    /// Races 20 logins with one code, ten per instance, each from a client of its own. Checking for
    /// a used code and marking it used must be a single step across instances, or two logins could
    /// both pass the check.
    /// </summary>
    [StoreFact]
    public async Task A_code_sent_to_both_instances_at_once_logs_in_once()
    {
        await using var first = await BackendHost.StartAsync(store);
        await using var second = await first.StartSecondInstanceAsync();
        var client = first.NewClient();
        var account = (await client.CreateDeviceAccountAsync("PC", null)).Value!;
        var code = (await client.GetServerAuthCodeAsync(account.AccountId, account.DeviceCredential)).Value!.ServerAuthCode;

        var logins = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            Task.Run(() => (i % 2 == 0 ? first : second).NewClient().LoginWithServerAuthCodeAsync(code))));

        Assert.Single(logins, l => l.Succeeded);
        // The other 19 must be refused for the code itself; any other error, such as a failed
        // database call, does not count as a refusal.
        Assert.All(logins.Where(l => !l.Succeeded), l => Assert.Equal("InvalidServerAuthCode", l.Error!.ErrorCode));
        // The losing logins must leave no rows behind. The counts cover whole tables, so they hold
        // only when nobody else has signed in on this database.
        Assert.Equal(1, first.Database.Count("players"));
        Assert.Equal(1, first.Database.Count("sessions"));
    }

    [StoreFact]
    public async Task Players_posting_to_both_instances_at_once_end_with_their_highest_on_both_boards()
    {
        await using var first = await BackendHost.StartAsync(store);
        await using var second = await first.StartSecondInstanceAsync();
        // One router per player, so that each player's own posts alternate between the instances
        // whatever the others send.
        var routers = Enumerable.Range(0, 20).Select(_ => new InstanceRouter(first, second)).ToList();
        var clients = routers.Select(r => r.NewHttpClient()).ToList();
        try
        {
            var players = await Task.WhenAll(clients.Select((http, i) =>
                BackendHost.SignUpAsync(new GameBackendHttpClient(http, BackendHost.TitleId), $"Racer {i:00}")));
            // The fixed seed gives the same posts on every run. They are drawn before the parallel
            // part starts, as one Random must not be used from several threads at once.
            var random = new Random(11);
            var posts = players.ToDictionary(p => p.PlayerId, _ => Enumerable.Range(0, 8).Select(_ => random.Next(0, 1_000_000)).ToArray());

            // Every player's posts go to the two instances in turn, all of them in flight together.
            routers.ForEach(r => r.TakeTurns());
            await Task.WhenAll(players.SelectMany(p => posts[p.PlayerId].Select(value => Task.Run(() => p.PostAsync(value)))));

            // Sorts by value alone, so the 20 maxima must differ: the order of a tie would depend
            // on which post arrived first. Keep that in mind when changing the seed or the range.
            var expected = posts.Select(p => (p.Key, p.Value.Max())).OrderByDescending(p => p.Item2).ToList();
            for (var instance = 0; instance < 2; instance++)
            {
                // Only the first player reads the boards, so only its router needs pinning.
                routers[0].PinTo(instance);
                var board = await Eventually.ReadUntilAsync(() => players[0].BoardAsync(0, 20),
                    b => b.Select(e => (e.PlayerId, e.StatValue)).SequenceEqual(expected), Eventually.GameWait);
                // Repeats the wait's condition as an assertion, so that running out of time fails
                // with the differing rows.
                Assert.Equal(expected, board.Select(e => (e.PlayerId, e.StatValue)));
            }
        }
        finally
        {
            // Clients go before the routers they send through.
            clients.ForEach(c => c.Dispose());
            routers.ForEach(r => r.Dispose());
        }
    }
}
