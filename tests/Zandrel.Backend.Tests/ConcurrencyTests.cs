/*
 * Checks that simultaneous score posts leave each player with the highest value, whatever order
 * they arrive in. The class is abstract and takes a `StoreFixture`, so a derived class chooses the
 * store that the same tests run against. Both tests sign players up first, start the posts
 * together through `Task.Run`, wait for them to finish and only then read the board. The larger
 * test also compares the board with the stored rows.
 */
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

public abstract class ConcurrencyTests(StoreFixture store)
{
    [StoreFact]
    public async Task Fifty_players_posting_all_at_once_each_keep_exactly_their_highest_value()
    {
        await using var host = await BackendHost.StartAsync(store);
        var players = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => host.SignUpAsync($"Racer {i:00}", "FI")));
        // The fixed seed gives the same values and shuffle on each run. `ToArray` and `ToList`
        // draw all the numbers before any task starts, so the generator is not used from several
        // threads.
        var random = new Random(20260301);
        var posts = players.ToDictionary(p => p.PlayerId, _ => Enumerable.Range(0, 10).Select(_ => random.Next(0, 1_000_000)).ToArray());

        // Every post of every player in flight together, a renaming among them.
        var traffic = players.SelectMany(p => posts[p.PlayerId].Select(value => (Func<Task>)(() => p.PostAsync(value))))
            .Concat(players.Select(p => (Func<Task>)(async () => Assert.True((await p.Client.UpdateUserTitleDisplayNameAsync("Final " + p.PlayerId[..6])).Succeeded))))
            .OrderBy(_ => random.Next())
            .ToList();
        // The list holds 550 operations: 50 players with 10 posts each, plus 50 renamings.
        await Task.WhenAll(traffic.Select(start => Task.Run(start)));

        var board = await players[0].BoardAsync(0, 50);
        Assert.Equal(50, board.Count);
        foreach (var entry in board)
        {
            Assert.Equal(posts[entry.PlayerId].Max(), entry.StatValue);
            Assert.Equal("Final " + entry.PlayerId[..6], entry.DisplayName);
        }
        // Only the values are compared, so two players with equal scores may stand in either
        // order.
        Assert.Equal(board.Select(e => e.StatValue).OrderDescending(), board.Select(e => e.StatValue));

        // The database agrees with the board served from memory.
        var stored = host.Database.Column("SELECT player_id || '=' || value FROM statistics WHERE stat_name = 'HighScore_ta'");
        // The query has no ordering, so both sides are sorted before they are compared as
        // `id=value` texts.
        Assert.Equal(posts.Select(p => $"{p.Key}={p.Value.Max()}").Order(), stored.Order());
    }

    [StoreFact]
    public async Task Many_posts_of_one_player_at_once_keep_the_highest()
    {
        await using var host = await BackendHost.StartAsync(store);
        var player = await host.SignUpAsync("Spammer");
        // The formula scatters 200 different values: 0, 919, 838 and so on. The highest, 987,
        // comes at i = 173, so keeping the first or the last post (881) would fail.
        var values = Enumerable.Range(0, 200).Select(i => (i * 7919) % 1000).ToArray();

        await Task.WhenAll(values.Select(v => Task.Run(() => player.PostAsync(v))));

        Assert.Equal(values.Max(), Assert.Single(await player.BoardAsync()).StatValue);
    }
}
