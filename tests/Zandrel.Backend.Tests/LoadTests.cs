using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>
/// Sustained posting on loopback against the embedded store, at a size the test run affords (the bench command runs
/// 100 players × 1,000 posts and reports the latencies): nothing is lost, the board never goes backwards while it is
/// read during the load, and the top 20 at the end are exactly the 20 best players.
/// </summary>
public sealed class LoadTests
{
    private const int Players = 40;
    private const int PostsEach = 50;
    private const int MaxBoardReads = 5_000;

    [Fact]
    public async Task Many_players_posting_for_a_while_lose_nothing_and_the_top_20_is_right_at_the_end()
    {
        await using var host = await BackendHost.StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(i => host.SignUpAsync($"Load {i:00}", "DE")));
        // Every value posted once over the whole run, in a shuffled order: no ties for the ranking to settle.
        var random = new Random(20261222);
        var values = Enumerable.Range(1, Players * PostsEach).Select(v => v * 7).OrderBy(_ => random.Next()).ToArray();
        var posts = players.Select((_, i) => values.AsSpan(i * PostsEach, PostsEach).ToArray()).ToArray();

        using var done = new CancellationTokenSource();
        var watcher = Task.Run(() => WatchBoardAsync(players[0], done.Token));
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            foreach (var v in posts[i]) await p.PostAsync(v);
        })));
        await done.CancelAsync();
        var boardsRead = await watcher;

        var expected = players.Select((p, i) => (p.PlayerId, Value: posts[i].Max())).OrderByDescending(e => e.Value).ToList();
        var top = await players[^1].BoardAsync(0, 20);
        Assert.Equal(expected.Take(20), top.Select(e => (e.PlayerId, e.StatValue)));
        Assert.Equal(Enumerable.Range(0, 20), top.Select(e => e.Position));
        var names = players.Select((p, i) => (p.PlayerId, Name: $"Load {i:00}")).ToDictionary(p => p.PlayerId, p => p.Name);
        Assert.All(top, e => Assert.Equal(names[e.PlayerId], e.DisplayName));
        Assert.True(boardsRead > 0);

        // Nothing lost on the way to the disk: every player's best is what the database holds.
        var stored = DatabaseSnapshot.Column(host.DatabasePath, "SELECT player_id || '=' || value FROM statistics WHERE stat_name = 'HighScore_ta'");
        Assert.Equal(expected.Select(e => $"{e.PlayerId}={e.Value}").Order(StringComparer.Ordinal), stored.Order(StringComparer.Ordinal));

        // A fresh server on the same database ranks the same 20 (the board served from memory was the database's top).
        await host.RestartAsync();
        var newcomer = await host.SignUpAsync("Newcomer");
        Assert.Equal(expected.Take(20), (await newcomer.BoardAsync(0, 20)).Select(e => (e.PlayerId, e.StatValue)));
    }

    /// <summary>Reads the top 20 again and again while the load runs: always in rank order, and nobody's value goes down.</summary>
    private static async Task<int> WatchBoardAsync(TestPlayer reader, CancellationToken done)
    {
        var seen = new Dictionary<string, int>();
        var reads = 0;
        while (!done.IsCancellationRequested && reads < MaxBoardReads)
        {
            var board = await reader.BoardAsync(0, 20);
            Assert.Equal(board.Select(e => e.StatValue).OrderDescending(), board.Select(e => e.StatValue));
            foreach (var e in board)
            {
                Assert.True(e.StatValue >= seen.GetValueOrDefault(e.PlayerId, int.MinValue), $"{e.PlayerId} went down to {e.StatValue}");
                seen[e.PlayerId] = e.StatValue;
            }
            reads++;
        }
        return reads;
    }
}
