using System.Diagnostics;
using Zandrel.Backend;
using Zandrel.Backend.Tests.Faults;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Engine;

namespace Zandrel.Bench;

/// <summary>
/// The game online through the tests' fault proxy, playing by itself at accuracy 0 (a score posted every half minute
/// of game time), through each fault in turn: the longest frame (one engine step) while it lasts, and how each post
/// ended. The frame loop hands every request to the thread pool, so no fault should show in the frame times.
/// </summary>
internal static class FaultBench
{
    private const int GamesPerPhase = 3;
    private const int MaxFramesPerPhase = 20_000;
    private static readonly TimeSpan SlowDelay = TimeSpan.FromMilliseconds(500);

    public static IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync()
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-bench-faults-").FullName;
        var database = Path.Combine(folder, "leaderboard.db");
        var backend = await StartBackendAsync(database).ConfigureAwait(false);
        await using var proxy = new FaultProxy(backend.BaseAddress) { Delay = SlowDelay };
        using var rig = GameRig.Create(new GameOptions { AutoplayAccuracy = 0, Seed = 31 }, engine =>
        {
            engine.Services.Set<IBackendEndpoint>(new BackendEndpoint(proxy.Address));
        }, folder).Start();
        var posts = new PostWatch(rig.Log);
        // Not measured: the start (scenes built, pictures decoded, code compiled), the sign-in and a first score.
        for (var i = 0; i < MaxFramesPerPhase && posts.Ok == 0; i++)
        {
            rig.Engine.Step(GameRig.FrameStep);
            if (i % 10 == 0)
            {
                Thread.Sleep(1);
            }
        }

        var figures = new List<Figure>();
        var worst = 0.0;
        var samples = new Dictionary<string, List<double>>();
        foreach (var phase in new[] { "pass", "slow", "drop", "garbage", "noise", "backend stopped", "pass again" })
        {
            switch (phase)
            {
                case "backend stopped":
                    await backend.DisposeAsync().ConfigureAwait(false);
                    break;
                case "pass again":
                    backend = await StartBackendAsync(database).ConfigureAwait(false);
                    proxy.Target = backend.BaseAddress;
                    proxy.Mode = FaultMode.Pass;
                    break;
                default:
                    proxy.Mode = phase switch
                    {
                        "slow" => FaultMode.Slow,
                        "drop" => FaultMode.Drop,
                        "garbage" => FaultMode.Garbage,
                        "noise" => FaultMode.Noise,
                        _ => FaultMode.Pass,
                    };
                    break;
            }
            var (ok, failed) = (posts.Ok, posts.ErrorLines);
            var frames = new List<double>();
            for (var i = 0; i < MaxFramesPerPhase && (posts.Ok - ok) + (posts.ErrorLines - failed) < GamesPerPhase; i++)
            {
                var t = Stopwatch.GetTimestamp();
                rig.Engine.Step(GameRig.FrameStep);
                frames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                if (i % 10 == 0)
                {
                    Thread.Sleep(1); // the network gets wall time to answer in
                }
            }
            samples[phase] = frames;
            var longest = frames.Max();
            worst = Math.Max(worst, longest);
            figures.Add(new Figure($"  {phase}: longest frame ({frames.Count:N0} frames; posts confirmed {posts.Ok - ok}, failed {posts.ErrorLines - failed})", longest, "ms", "< 50 ms", longest < 50));
        }
        // Every game over posted once: once the last answers are in, confirmed and error lines add up to the games.
        for (var i = 0; i < MaxFramesPerPhase && posts.Ok + posts.ErrorLines < posts.GamesOver; i++)
        {
            rig.Engine.Step(GameRig.FrameStep);
            if (i % 10 == 0)
            {
                Thread.Sleep(1);
            }
        }
        var failedPosts = posts.GamesOver - posts.Ok;
        await backend.DisposeAsync().ConfigureAwait(false);
        RawResults.Write("fault-frame-ms", samples);
        figures.Insert(0, new Figure("network faults: longest frame over all phases", worst, "ms", "< 50 ms", worst < 50));
        figures.Add(new Figure($"  failed posts (games over {posts.GamesOver} − confirmed {posts.Ok}) against error lines {posts.ErrorLines}", failedPosts - posts.ErrorLines, "lines", "0 (one line each)", failedPosts == posts.ErrorLines));
        return figures;
    }

    private static Task<EmbeddedBackend> StartBackendAsync(string database) =>
        EmbeddedBackend.StartAsync(database, DesktopGameServices.DefaultTitleId, o =>
        {
            // The game plays hundreds of times faster than real time here; the limits are not what is measured.
            var lifted = new RateLimitSettings(1_000_000, 1_000_000);
            o.AddressRateLimit = lifted;
            o.PlayerRateLimit = lifted;
            o.IdentityRateLimit = lifted;
        });

    /// <summary>Games over (each posts its score once), posts confirmed, and error lines of failed posts, from the game's log.</summary>
    private sealed class PostWatch
    {
        private int _ok;
        private int _errorLines;
        private int _gamesOver;

        public PostWatch(DebugLog log) => log.LineWritten += line =>
        {
            if (line.Text == "====GAME OVER====")
            {
                Interlocked.Increment(ref _gamesOver);
            }
            else if (line.Text.StartsWith("User statistics updated : ", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref _ok);
            }
            else if (line.Level == LogLevel.Error && line.Text.StartsWith("/Client/UpdatePlayerStatistics", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref _errorLines);
            }
        };

        public int GamesOver => Volatile.Read(ref _gamesOver);

        public int Ok => Volatile.Read(ref _ok);

        public int ErrorLines => Volatile.Read(ref _errorLines);
    }
}
