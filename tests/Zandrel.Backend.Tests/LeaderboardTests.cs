/*
 * Runs a backend host, signs players up, posts values through the game's client and compares the
 * boards that come back with what is expected. The two ranking tests send every post to both the
 * backend and BoardModel, a small in-memory ranking, and want the same order from each. They post
 * one at a time, because ties rank by arrival and both sides must see the same arrivals. The other
 * tests cover a board per mode, display names, profile parts and empty pages. The class is
 * abstract and takes its store from outside, so a derived class decides what the tests run on.
 */
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Tests;

/// <summary>What GetLeaderboard answers after a sequence of posts, checked against a simple model.</summary>
public abstract class LeaderboardTests(StoreFixture store)
{
    /// <summary>
    /// Dealt out by sign-up index modulo 4, so a player's index alone gives its expected country:
    /// player 6 gets the empty one, player 7 "jp". ExpectedLocations has a case for each kind.
    /// </summary>
    private static readonly string?[] Countries = ["DE", null, "", "jp"];

    /// <summary>Cache sizes smaller than, inside and larger than the board, so pages come from memory and from the database.</summary>
    [StoreTheory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(100)]
    public async Task The_board_ranks_by_highest_kept_value_then_by_who_reached_it_first(int cacheSize)
    {
        // With 25 players on the board, a size of 1 or 7 leaves rows outside the cache and 100
        // holds them all.
        await using var host = await BackendHost.StartAsync(store, o => o.LeaderboardCacheSize = cacheSize);
        var players = new List<TestPlayer>();
        // Signing up one by one ties list index, name and country together; the checks below work
        // back from the index.
        for (var i = 0; i < 25; i++) players.Add(await host.SignUpAsync($"Player {i:00}", Countries[i % Countries.Length]));

        var model = new BoardModel();
        async Task Post(int player, int value)
        {
            // The model records a post only after the backend has answered it, so both see the
            // same order of arrival. Posting in parallel would leave the order of ties open.
            await players[player].PostAsync(value);
            model.Post(players[player].PlayerId, value);
        }

        // Values run from 100 to 160 and repeat every seven players: 3, 10, 17 and 24 all start at
        // 130.
        for (var i = 0; i < players.Count; i++) await Post(i, 100 + (i % 7) * 10);  // many ties
        await Post(3, 50);    // lower: the kept 130 stays
        await Post(4, 500);   // higher: straight to the top
        await Post(10, 130);  // equal to its own value: keeps its earlier place among the 130s
        await Post(0, 160);   // equal to others' 160 but reached later: behind them
        await Post(24, -5);   // lower, negative: ignored

        // By now the order starts with player 4 (500), then 6, 13, 20 and 0 (all 160), then 5, 12
        // and 19 (150). The cut after 20 rows falls inside the tie at 110: players 1 and 8 are in,
        // 15 and 22 are out.
        var expected = model.Ranked().Take(20).ToList();
        var board = await players[0].BoardAsync(0, 20);

        Assert.Equal(expected.Select(e => (e.PlayerId, e.Value)), board.Select(e => (e.PlayerId, e.StatValue)));
        // Positions count from zero and run on through ties; equal values do not share a position.
        Assert.Equal(Enumerable.Range(0, 20), board.Select(e => e.Position));
        foreach (var entry in board)
        {
            // The board gives only the id, so the sign-up index is looked up again to derive the
            // expected name and country.
            var index = players.FindIndex(p => p.PlayerId == entry.PlayerId);
            Assert.Equal($"Player {index:00}", entry.DisplayName);
            Assert.Equal(entry.DisplayName, entry.Profile!.DisplayName);
            Assert.Equal(ExpectedLocations(Countries[index % Countries.Length]), entry.Profile.Locations!.Select(l => l.CountryCode));
        }

        // The same board read in small pages, across the cached part and beyond it.
        var paged = new List<PlayerLeaderboardEntry>();
        // Nine pages, starting at 0, 3 and so on to 24; the last holds a single row. With a cache
        // of 7 the page at 6 straddles the cache's edge, where a row could be skipped or repeated.
        for (var start = 0; start < 25; start += 3) paged.AddRange(await players[1].BoardAsync(start, 3));
        Assert.Equal(model.Ranked().Select(e => e.PlayerId), paged.Select(e => e.PlayerId));
        Assert.Equal(Enumerable.Range(0, 25), paged.Select(e => e.Position));
    }

    /// <summary>
    /// The caller's own entry, wherever it ranks: inside the page, beyond it, past the cached rows, tied with others, and
    /// absent for a player without a value. Cache sizes as above, so the rank comes from memory and from the database.
    /// </summary>
    [StoreTheory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(100)]
    public async Task The_caller_entry_gives_the_players_own_position_wherever_it_ranks(int cacheSize)
    {
        await using var host = await BackendHost.StartAsync(store, o => o.LeaderboardCacheSize = cacheSize);
        var players = new List<TestPlayer>();
        for (var i = 0; i < 30; i++) players.Add(await host.SignUpAsync($"Player {i:00}", Countries[i % Countries.Length]));
        var model = new BoardModel();
        // Player 29 is left out on purpose: it is the newcomer without a value further down.
        for (var i = 0; i < 29; i++)
        {
            // Two players share each value: ties rank by who got there first.
            var value = 1000 - (i / 2 * 10);
            // Integer division pairs the players: 0 and 1 get 1000, 2 and 3 get 990, and 28 is
            // alone at 860. As values fall with the index and ties go to the earlier post, each
            // player's position equals its index.
            await players[i].PostAsync(value);
            model.Post(players[i].PlayerId, value);
        }
        var ranked = model.Ranked().Select(e => e.PlayerId).ToList();

        // Picks both sides of the page's edge (19 is the last row on it, 20 the first beyond), the
        // first and the last place, and both a first and a second of a tied pair.
        foreach (var index in (int[])[0, 5, 19, 20, 27, 28])
        {
            var result = await players[index].BoardWithOwnEntryAsync();
            var own = result.CallerEntry;
            Assert.NotNull(own);
            Assert.Equal(players[index].PlayerId, own.PlayerId);
            Assert.Equal(ranked.IndexOf(players[index].PlayerId), own.Position);
            Assert.Equal($"Player {index:00}", own.DisplayName);
            Assert.Equal($"Player {index:00}", own.Profile!.DisplayName);
            Assert.Equal(ExpectedLocations(Countries[index % Countries.Length]), own.Profile.Locations!.Select(l => l.CountryCode));
            // The page itself is the same top 20 as without the caller entry.
            Assert.Equal(ranked.Take(20), result.Leaderboard.Select(e => e.PlayerId));
            // A position counts from zero, so it also serves as the index into a page that starts
            // at the top.
            if (own.Position < 20) Assert.Equal((own.PlayerId, own.StatValue), (result.Leaderboard[own.Position].PlayerId, result.Leaderboard[own.Position].StatValue));
        }

        // A player that never posted has no entry; one that just posted has its new place at once.
        var newcomer = players[29];
        Assert.Null((await newcomer.BoardWithOwnEntryAsync()).CallerEntry);
        // 995 falls between the two players at 1000 and the pair at 990, hence position 2.
        await newcomer.PostAsync(995);
        Assert.Equal(2, (await newcomer.BoardWithOwnEntryAsync()).CallerEntry!.Position);
        // Not asked: not answered.
        var plain = await newcomer.Client.GetLeaderboardAsync(new GetLeaderboardRequest { StatisticName = "HighScore_ta", MaxResultsCount = 20 });
        Assert.Null(plain.Value!.CallerEntry);
    }

    /// <summary>
    /// Ann leads the first mode and Bob the subtraction and mix modes, while multiplication and
    /// division have one player each, so values leaking from one board into another would change an
    /// order or add a row.
    /// </summary>
    [StoreFact]
    public async Task Every_mode_has_a_board_of_its_own()
    {
        await using var host = await BackendHost.StartAsync(store);
        var ann = await host.SignUpAsync("Ann Mode");
        var bob = await host.SignUpAsync("Bob Mode");
        var posts = new (TestPlayer Player, string Statistic, int Value)[]
        {
            (ann, "HighScore_ta", 300), (bob, "HighScore_ta", 200),
            (ann, "HighScore_ta_subtraction", 10), (bob, "HighScore_ta_subtraction", 90),
            (bob, "HighScore_ta_multiplication", 45),
            (ann, "HighScore_ta_division", 12),
            (ann, "HighScore_ta_mix", 7), (bob, "HighScore_ta_mix", 8),
        };
        foreach (var (player, statistic, value) in posts)
        {
            // Posts through the client directly because PostAsync takes only a value and its posts
            // land on HighScore_ta.
            var posted = await player.Client.UpdatePlayerStatisticsAsync(new UpdatePlayerStatisticsRequest
            {
                Statistics = [new StatisticUpdate { StatisticName = statistic, Value = value }],
            });
            Assert.True(posted.Succeeded, posted.ToString());
        }

        // Only statistics listed in All are read back, so a mode added to the posts must be listed
        // there too. A listed statistic without posts is expected to have an empty board.
        foreach (var statistic in Zandrel.Contracts.StatisticNames.All)
        {
            var board = await ann.Client.GetLeaderboardAsync(new GetLeaderboardRequest { StatisticName = statistic, MaxResultsCount = 20 });
            Assert.True(board.Succeeded, board.ToString());
            // No two posts to the same mode share a value, so sorting by value alone settles the
            // order.
            var expected = posts.Where(p => p.Statistic == statistic).OrderByDescending(p => p.Value).Select(p => (p.Player.PlayerId, p.Value));
            Assert.Equal(expected, board.Value.Leaderboard.Select(e => (e.PlayerId, e.StatValue)));
        }
    }

    [StoreFact]
    public async Task A_new_display_name_shows_on_the_board_at_once()
    {
        await using var host = await BackendHost.StartAsync(store);
        var player = await host.SignUpAsync("Old Name");
        await player.PostAsync(10);
        // Reading before the rename matters: the board has then already been served with the old
        // name, and a copy kept from that read would show up below.
        Assert.Equal("Old Name", Assert.Single(await player.BoardAsync()).DisplayName);

        await player.Client.UpdateUserTitleDisplayNameAsync("New Name");

        Assert.Equal("New Name", Assert.Single(await player.BoardAsync()).DisplayName);
    }

    [StoreFact]
    public async Task A_player_who_never_named_itself_has_no_display_name()
    {
        await using var host = await BackendHost.StartAsync(store);
        var player = await host.SignUpAsync(displayName: null, country: "CA");
        await player.PostAsync(10);

        var entry = Assert.Single(await player.BoardAsync());
        // The name is null, not an empty string or a made-up one, and the profile is still
        // present.
        Assert.Null(entry.DisplayName);
        Assert.Null(entry.Profile!.DisplayName);
    }

    /// <summary>
    /// Without constraints the two flags are not sent at all, so one row covers that case; the
    /// other four are every combination of the flags.
    /// </summary>
    public static TheoryData<bool, bool, bool> Constraints => new()
    {
        // asked for constraints, ShowDisplayName, ShowLocations
        { false, false, false },
        { true, false, false },
        { true, true, false },
        { true, false, true },
        { true, true, true },
    };

    [StoreTheory]
    [MemberData(nameof(Constraints))]
    public async Task Profiles_carry_exactly_the_parts_asked_for(bool withConstraints, bool showDisplayName, bool showLocations)
    {
        await using var host = await BackendHost.StartAsync(store);
        var player = await host.SignUpAsync("Profiled", "BR");
        await player.PostAsync(1);

        var result = await player.Client.GetLeaderboardAsync(new GetLeaderboardRequest
        {
            StatisticName = "HighScore_ta",
            MaxResultsCount = 20,
            ProfileConstraints = withConstraints ? new PlayerProfileViewConstraints { ShowDisplayName = showDisplayName, ShowLocations = showLocations } : null,
        });

        var entry = Assert.Single(result.Value!.Leaderboard);
        // The entry's own name does not depend on the constraints; only the profile does.
        Assert.Equal("Profiled", entry.DisplayName);
        if (!withConstraints)
        {
            // No constraints means no profile at all, whereas constraints with both flags off
            // still give a profile that carries the player id.
            Assert.Null(entry.Profile);
            return;
        }
        Assert.Equal(player.PlayerId, entry.Profile!.PlayerId);
        Assert.Equal(showDisplayName ? "Profiled" : null, entry.Profile.DisplayName);
        // Locations not asked for are null, which differs from the empty list a player without a
        // country gets.
        Assert.Equal(showLocations ? ["BR"] : null, entry.Profile.Locations?.Select(l => l.CountryCode));
    }

    [StoreFact]
    public async Task An_empty_board_and_a_page_past_the_end_are_empty_lists()
    {
        await using var host = await BackendHost.StartAsync(store);
        var player = await host.SignUpAsync("Lonely");
        Assert.Empty(await player.BoardAsync());
        await player.PostAsync(5);
        // The only entry is at position 0, so a start of 1 is the first one past the end.
        Assert.Empty(await player.BoardAsync(start: 1, count: 20));
        Assert.Empty(await player.BoardAsync(start: 5000, count: 100));
    }

    /// <summary>No country reported: no location. Reported empty: a location without a code. Else the code in capitals.</summary>
    private static string?[] ExpectedLocations(string? country) => country switch
    {
        null => [],
        "" => [null],
        _ => [country.ToUpperInvariant()],
    };

    /// <summary>
    /// Keeps one value per player with the number of the post that set it, which is all the ranking
    /// needs: highest value first, then lowest number.
    /// </summary>
    private sealed class BoardModel
    {
        private readonly Dictionary<string, (int Value, long Sequence)> kept = [];
        private long sequence;

        public void Post(string playerId, int value)
        {
            // Ignored posts use up a number too; the gaps do no harm, since only the order of the
            // numbers counts.
            sequence++;
            // The comparison is strict so that repeating one's own value keeps the earlier number.
            // Player 0 moves from 100 to 160 with post 29 and so ranks behind players 6, 13 and
            // 20, who reached 160 with posts 7, 14 and 21.
            if (!kept.TryGetValue(playerId, out var current) || value > current.Value) kept[playerId] = (value, sequence);
        }

        public IEnumerable<(string PlayerId, int Value)> Ranked() => kept
            .OrderByDescending(p => p.Value.Value)
            .ThenBy(p => p.Value.Sequence)
            .Select(p => (p.Key, p.Value.Value));
    }
}
