/*
 * Measures the embedded backend with parallel score posts over HTTP, then checks that the board
 * holds the right results. RunAsync starts a backend on a fresh database, signs up the players,
 * and gives each one its own slice of a shuffled list of distinct scores. One task per player
 * posts its slice in order while a single reader task polls the board. Only when the writers and
 * then the reader have finished are the samples read and the board compared with the bests worked
 * out from the same slices. Run wraps this in a blocking call for the bench's synchronous parts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Zandrel.Backend;
using Zandrel.Contracts.Wire;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Bench;

/// <summary>
/// The embedded backend on loopback under load: many players each posting their scores one after another, all at
/// once, with a reader fetching the top 20 throughout. Rate limits are lifted (they would otherwise be the thing
/// measured). Afterwards every player's best must be on the board and the top 20 must be the 20 best.
/// </summary>
internal static class LoadBench
{
    private const string TitleId = "ZANDREL-BENCH";
    /// <summary>
    /// Bounds the reader's sample list; once it is reached the reader stops, even if posts are
    /// still running.
    /// </summary>
    private const int MaxBoardReads = 100_000;

    /// <summary>
    /// Needs at least one player, as the reader uses the first client, and at least one post each,
    /// as the best of an empty slice would throw.
    /// </summary>
    public static IEnumerable<Figure> Run(int players, int postsEach) =>
        RunAsync(players, postsEach).GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync(int playerCount, int postsEach)
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-bench-load-");
        var unlimited = new RateLimitSettings(1_000_000, 1_000_000);
        await using var backend = await EmbeddedBackend.StartAsync(Path.Combine(folder.FullName, "load.db"), TitleId, o =>
        {
            o.AddressRateLimit = unlimited;
            o.PlayerRateLimit = unlimited;
            o.IdentityRateLimit = unlimited;
        }).ConfigureAwait(false);
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        // WhenAll keeps the order, so clients[i] is the player who posts slice i. Sign-up ends
        // before the clock starts and does not count in the figures.
        var clients = await Task.WhenAll(Enumerable.Range(0, playerCount).Select(i => SignUpAsync(http, i))).ConfigureAwait(false);

        var random = new Random(20261222);
        // Multiples of 3, shuffled with a fixed seed so that runs post alike. All differ, so no
        // two bests tie and the expected ranking has just one order. 100 players with 1,000 posts
        // each share the scores 3 to 300,000.
        var values = Enumerable.Range(1, playerCount * postsEach).Select(v => v * 3).OrderBy(_ => random.Next()).ToArray();
        var latencies = new ConcurrentBag<double[]>();
        var boardLatencies = new List<double>();
        // Counts refused posts and refused board reads together; Interlocked is needed because the
        // tasks raise it in parallel.
        var failures = 0;
        using var done = new CancellationTokenSource();
        var reader = Task.Run(async () =>
        {
            // The token is only polled, never passed to the request, so a read under way finishes
            // and is recorded.
            while (!done.IsCancellationRequested && boardLatencies.Count < MaxBoardReads)
            {
                var t = Stopwatch.GetTimestamp();
                var board = await clients[0].GetLeaderboardAsync(Top(20)).ConfigureAwait(false);
                boardLatencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                if (!board.Succeeded)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        });
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select((c, i) => Task.Run(async () =>
        {
            var mine = new double[postsEach];
            for (var k = 0; k < postsEach; k++)
            {
                var t = Stopwatch.GetTimestamp();
                // Player 2's post 5 takes values[2,005] when each player posts 1,000. Awaiting
                // inside the loop keeps one player's posts in sequence; the load comes from the
                // players running side by side.
                var r = await c.UpdatePlayerStatisticsAsync(Post(values[(i * postsEach) + k])).ConfigureAwait(false);
                mine[k] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (!r.Succeeded)
                {
                    Interlocked.Increment(ref failures);
                }
            }
            latencies.Add(mine);
        }))).ConfigureAwait(false);
        // Stopped before waiting for the reader, so its last read does not lower the posts per
        // second.
        clock.Stop();
        await done.CancelAsync().ConfigureAwait(false);
        // The reader adds to a plain List, which may be read only after this wait.
        await reader.ConfigureAwait(false);

        // Every player's best, ranked, against what the board says now.
        var expected = clients.Select((c, i) => (c.PlayerId!, values.AsSpan(i * postsEach, postsEach).ToArray().Max()))
            .OrderByDescending(e => e.Item2).ToList();
        var whole = await clients[^1].GetLeaderboardAsync(Top(Math.Min(100, playerCount))).ConfigureAwait(false);
        var board = whole.Succeeded ? whole.Value.Leaderboard.Select(e => (e.PlayerId, e.StatValue)).ToList() : [];
        // Counts wrong ranks plus missing rows, not single posts. If the player at rank 50 of 100
        // is absent, ranks 50 to 99 all hold the next player and one row is missing: 50 + 1 = 51.
        // A failed read gives an empty board, so every row asked for counts as lost.
        var lost = expected.Take(board.Count).Where((e, i) => board[i] != e).Count() + (Math.Min(100, playerCount) - board.Count);
        var top20Right = board.Count >= Math.Min(20, playerCount) && expected.Take(20).SequenceEqual(board.Take(20));
        folder.Delete(recursive: true);

        var all = latencies.SelectMany(l => l).ToList();
        RawResults.Write("load-post-latency-ms", all);
        RawResults.Write("load-board-latency-ms", boardLatencies);
        var posts = playerCount * postsEach;
        return
        [
            new Figure($"backend load: {playerCount} players × {postsEach:N0} posts, failed or lost", failures + lost, "posts", "0", failures + lost == 0),
            new Figure("  top 20 right at the end", top20Right ? 1 : 0, "yes=1", "1", top20Right),
            new Figure("  posts per second", posts / clock.Elapsed.TotalSeconds, "posts/s"),
            new Figure("  post latency p50", Measure.Median(all), "ms"),
            new Figure("  post latency p99", Measure.Percentile(all, 0.99), "ms"),
            new Figure("  post latency max", all.Max(), "ms"),
            new Figure($"  top-20 read during the load p50 ({boardLatencies.Count:N0} reads)", Measure.Median(boardLatencies), "ms"),
            new Figure("  top-20 read during the load p99", Measure.Percentile(boardLatencies, 0.99), "ms"),
        ];
    }

    private static GetLeaderboardRequest Top(int count) => new()
    {
        StatisticName = "HighScore_ta",
        StartPosition = 0,
        MaxResultsCount = count,
        ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true },
    };

    private static UpdatePlayerStatisticsRequest Post(int value) => new()
    {
        Statistics = [new StatisticUpdate { StatisticName = "HighScore_ta", Value = value }],
    };

    /// <summary>
    /// The order matters: the account's id and credential buy the auth code, the code logs the
    /// client in, and only then is the display name set. The client is returned logged in, and its
    /// PlayerId is later matched with the board.
    /// </summary>
    private static async Task<GameBackendHttpClient> SignUpAsync(HttpClient http, int i)
    {
        var client = new GameBackendHttpClient(http, TitleId);
        var account = await client.CreateDeviceAccountAsync("bench " + i, "DE").ConfigureAwait(false);
        var code = await client.GetServerAuthCodeAsync(Ok(account).AccountId, Ok(account).DeviceCredential).ConfigureAwait(false);
        Ok(await client.LoginWithServerAuthCodeAsync(Ok(code).ServerAuthCode).ConfigureAwait(false));
        Ok(await client.UpdateUserTitleDisplayNameAsync($"Bench {i:000}").ConfigureAwait(false));
        return client;
    }

    /// <summary>
    /// Throws rather than counting a failure, so a player who could not sign up ends the bench
    /// instead of distorting its figures.
    /// </summary>
    private static T Ok<T>(BackendResult<T> result) where T : class =>
        result.Succeeded ? result.Value : throw new InvalidOperationException("Sign-up failed: " + result.Error?.GenerateErrorReport());
}
