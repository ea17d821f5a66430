/*
 * Turns played runs into benchmark figures in a fixed sequence, each stage feeding the next. Play
 * records runs in a headless host and returns each replay with its encoded bytes; those bytes are
 * timed first in this process, then sent over HTTP to one embedded backend that all later phases
 * share. Signed-up clients are split into three groups, so score posts, flood and paced game calls
 * come from separate accounts. PostPhaseAsync and GameCallsAsync each run to a common deadline and
 * hand back raw milliseconds, which RunAsync reduces to rates and percentiles. An unexpected
 * failure throws and ends the benchmark without figures.
 */
using System.Diagnostics;
using Zandrel.Backend;
using Zandrel.Contracts.Wire;
using Zandrel.Core;
using Zandrel.Desktop.Services;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Quiz;
using Zandrel.Replays;

namespace Zandrel.Bench;

/// <summary>
/// Replays and proven scores. Runs are played headless with keys, as a player plays them: a long time-attack run
/// (every question answered right after 0.3 s, 1,900 times, then wrong until it ends: about ten minutes) and short ones. Measured:
/// the file size per minute of play; one core checking the long run again and again in this process (replays a
/// second, p99 of one check); the embedded backend on loopback with its checker processes (the program
/// src/Zandrel.ReplayCheck): score posts per second and their p99 with and without a replay after each, in the same
/// run; and the p99 of the game's own calls (the top 20 and a score post, paced) alone and while 32 clients flood
/// the server with replays of the long run.
/// </summary>
internal static class ReplayBench
{
    /// <summary>
    /// Passed both to the backend and to each client, so the two sides name the same title.
    /// </summary>
    private const string TitleId = "ZANDREL-BENCH";
    private const string Statistic = "HighScore_ta";
    private const int Checks = 40;
    private const int Clients = 16;
    private const int FloodClients = 32;
    private const int GameClients = 8;
    /// <summary>
    /// Rates divide by this nominal length. A request begun just before the deadline is still
    /// finished and counted, so a phase really lasts slightly longer.
    /// </summary>
    private static readonly TimeSpan PhaseLength = TimeSpan.FromSeconds(6);
    /// <summary>
    /// Gives each paced client at most 100 calls a second, so the eight game clients make up to 800
    /// a second together.
    /// </summary>
    private static readonly TimeSpan PacedInterval = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Blocks until all phases are over and returns a finished list, not a lazy sequence; GetResult
    /// rethrows the first failure itself instead of wrapping it in an AggregateException.
    /// </summary>
    public static IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync()
    {
        var figures = new List<Figure>();
        // A gap of 18 steps is 0.3 s at 60 steps a second, and stays above the 15-step minimum
        // between answers set in the limits below. The right answers alone take 1900 × 18 = 34,200
        // steps, or 9.5 minutes.
        var (longRun, longFile) = Play(seed: 3, rightAnswers: 1900, gap: 18);
        // 3600 is 60 steps a second times 60 seconds.
        var minutes = longRun.Outcome.EndStep / 3600.0;
        figures.Add(new Figure("replay: long run played", minutes, "min"));
        // The figure shown is bytes per minute, but the pass mark compares the whole file with
        // 8,192 bytes.
        figures.Add(new Figure("replay: file size per minute of play", longFile.Length / minutes, "B/min", "a long run a few KB", longFile.Length < 8 * 1024));
        figures.Add(new Figure("replay: file size of the long run", longFile.Length, "B"));
        // Eight runs with seeds 100 to 107 and 5 to 12 right answers, so they differ in both
        // questions and length.
        var shortRuns = Enumerable.Range(0, 8).Select(i => Play(seed: 100 + i, rightAnswers: 5 + i)).ToList();
        // One core, in this process, as a checker process checks (ReplayCheckProcess.Verdict).
        var limits = new ReplayLimits { MaxSteps = 60 * 60 * 30, MinAnswerSteps = 15 };
        var times = new List<double>();
        for (var i = 0; i < Checks; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var verdict = Desktop.Services.Replays.ReplayCheckProcess.Verdict(longFile, limits);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            // A refused run might stop before the end of the replay, so its time would not stand
            // for a full check; the benchmark stops instead.
            if (!verdict.StartsWith(Desktop.Services.Replays.ReplayCheckProcess.Accepted, StringComparison.Ordinal)) throw new InvalidOperationException("The long run was refused: " + verdict);
        }
        // The first five checks are left out as warm-up (the JIT is still compiling then), which
        // leaves 35 samples. The raw results keep all 40.
        var steady = times.Skip(5).ToList();
        // Median milliseconds turned into checks a second: a median of 4 ms gives 250.
        figures.Add(new Figure($"replay check of a {minutes:F1}-minute run: per core", 1000.0 / Measure.Median(steady), "/s"));
        figures.Add(new Figure($"replay check of a {minutes:F1}-minute run: p99", Measure.Percentile(steady, 0.99), "ms"));
        var shortTimes = new List<double>();
        for (var i = 0; i < Checks; i++)
        {
            // Cycles through the eight runs, so 40 checks cover each of them five times.
            var run = shortRuns[i % shortRuns.Count];
            var started = Stopwatch.GetTimestamp();
            Desktop.Services.Replays.ReplayCheckProcess.Verdict(run.File, limits);
            shortTimes.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        figures.Add(new Figure($"replay check of a short run ({shortRuns.Average(r => r.Replay.Outcome.EndStep) / 60:F0} s): median", Measure.Median(shortTimes.Skip(5).ToList()), "ms"));

        var folder = Directory.CreateTempSubdirectory("zandrel-replay-bench-").FullName;
        try
        {
            // Declared inside the try, so the backend is disposed before the finally block deletes
            // the folder that holds its database.
            await using var backend = await EmbeddedBackend.StartAsync(Path.Combine(folder, "leaderboard.db"), TitleId, o =>
            {
                // Many clients share the loopback address and post without pause, so ordinary
                // limits would turn requests away and the phases would measure the limiter.
                var lifted = new RateLimitSettings(1_000_000, 1_000_000);
                o.AddressRateLimit = lifted;
                o.PlayerRateLimit = lifted;
                o.IdentityRateLimit = lifted;
                o.ReplayRateLimit = lifted;
                o.ReplayCheckCommand = CheckerDll();
                o.ReplayCheckWorkers = 4;
                o.ReplayQueueLength = 64;
            }).ConfigureAwait(false);
            var clients = new List<GameBackendHttpClient>();
            // Makes 56 accounts one after another; by position, 0–15 are posters, 16–47 the flood
            // and 48–55 the game. The Skip and Take calls below must follow the same order.
            for (var i = 0; i < Clients + FloodClients + GameClients; i++) clients.Add(await SignUpAsync(backend.BaseAddress).ConfigureAwait(false));
            var posters = clients.Take(Clients).ToList();
            var flood = clients.Skip(Clients).Take(FloodClients).ToList();
            var game = clients.Skip(Clients + FloodClients).ToList();

            // Warm the checkers (each worker's process starts with its first replay).
            await Task.WhenAll(posters.Take(8).Select((c, i) => Ok(c.SubmitReplayAsync(Request(shortRuns[i])))));

            // Both phases use the same clients, runs and backend, so the replay submission is the
            // intended difference between them.
            var off = await PostPhaseAsync(posters, shortRuns, withReplay: false).ConfigureAwait(false);
            var on = await PostPhaseAsync(posters, shortRuns, withReplay: true).ConfigureAwait(false);
            figures.Add(new Figure("backend score posts, replays off", off.Count / PhaseLength.TotalSeconds, "/s"));
            figures.Add(new Figure("backend score posts, replays off: p99", Measure.Percentile(off, 0.99), "ms"));
            figures.Add(new Figure("backend score posts + replay checked", on.Count / PhaseLength.TotalSeconds, "/s"));
            figures.Add(new Figure("backend score posts + replay checked: p99 of the post", Measure.Percentile(on, 0.99), "ms"));

            // The run without a flood is the baseline for the next line, which repeats the same
            // paced calls with the flood added.
            var alone = await GameCallsAsync(game, flood: null, longFile, longRun.Outcome.Score).ConfigureAwait(false);
            var flooded = await GameCallsAsync(game, flood, longFile, longRun.Outcome.Score).ConfigureAwait(false);
            figures.Add(new Figure("game's calls alone: p99", Measure.Percentile(alone.Calls, 0.99), "ms"));
            figures.Add(new Figure("game's calls under a replay flood: p99", Measure.Percentile(flooded.Calls, 0.99), "ms", "≤ 20 ms (post then top 20 p99, deployment.md)", Measure.Percentile(flooded.Calls, 0.99) <= 20.0));
            figures.Add(new Figure("replay flood: replays checked", flooded.Checked / PhaseLength.TotalSeconds, "/s"));
            figures.Add(new Figure("replay flood: turned away (503)", flooded.TurnedAway / PhaseLength.TotalSeconds, "/s"));
            figures.Add(new Figure("replay flood: p99 of a checked replay", Measure.Percentile(flooded.CheckTimes, 0.99), "ms"));
            RawResults.Write("replays", new { Checks = times, Off = off, On = on, Alone = alone.Calls, Flooded = flooded.Calls, flooded.CheckTimes });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return figures;
    }

    /// <summary>Each client posts a score (and then its run's replay) as fast as it is answered; the post's own time is measured.</summary>
    private static async Task<List<double>> PostPhaseAsync(List<GameBackendHttpClient> clients, List<(Replay Replay, byte[] File)> runs, bool withReplay)
    {
        var samples = new List<double>();
        // A deadline in Stopwatch ticks shared by all clients. It is tested only between rounds,
        // so a post and its replay are never cut off halfway.
        var until = Stopwatch.GetTimestamp() + (long)(PhaseLength.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(clients.Select((client, i) => Task.Run(async () =>
        {
            var mine = new List<double>();
            for (var n = 0; Stopwatch.GetTimestamp() < until; n++)
            {
                // Staggers the runs: client 3 sends runs 3, 4, 5 and so on, wrapping after the
                // last one.
                var run = runs[(i + n) % runs.Count];
                var started = Stopwatch.GetTimestamp();
                await Ok(client.UpdatePlayerStatisticsAsync(new UpdatePlayerStatisticsRequest
                {
                    Statistics = [new StatisticUpdate { StatisticName = Statistic, Value = run.Replay.Outcome.Score }],
                })).ConfigureAwait(false);
                // Taken before the replay is sent, so the sample holds only the post. The check
                // still slows the loop, and so lowers the posts counted per second.
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (withReplay)
                {
                    var proven = await client.SubmitReplayAsync(Request(run)).ConfigureAwait(false);
                    // A 503 means the replay was turned away under load, which is tolerated here;
                    // the post before it still counts. Other errors end the benchmark.
                    if (!proven.Succeeded && proven.Error.Status != 503) throw new InvalidOperationException(proven.Error.GenerateErrorReport());
                }
            }
            // Each client collects its own list and merges it once, so the lock is not contended
            // while calls are being timed.
            lock (samples) samples.AddRange(mine);
        })));
        return samples;
    }

    /// <summary>The game's calls, paced (a top-20 read and a score post in turns), while <paramref name="flood"/> posts replays as fast as it is answered.</summary>
    private static async Task<(List<double> Calls, int Checked, int TurnedAway, List<double> CheckTimes)> GameCallsAsync(
        List<GameBackendHttpClient> game, List<GameBackendHttpClient>? flood, byte[] file, int score)
    {
        var calls = new List<double>();
        var checkTimes = new List<double>();
        int checkedCount = 0, turnedAway = 0;
        var until = Stopwatch.GetTimestamp() + (long)(PhaseLength.TotalSeconds * Stopwatch.Frequency);
        // With no flood the list is empty, and the counts and check times come back as zero and
        // empty.
        var flooding = (flood ?? []).Select(client => Task.Run(async () =>
        {
            while (Stopwatch.GetTimestamp() < until)
            {
                var started = Stopwatch.GetTimestamp();
                var result = await client.SubmitReplayAsync(new SubmitReplayRequest { StatisticName = Statistic, Value = score, Replay = file }).ConfigureAwait(false);
                if (result.Succeeded)
                {
                    Interlocked.Increment(ref checkedCount);
                    lock (checkTimes) checkTimes.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                else if (result.Error.Status == 503)
                {
                    Interlocked.Increment(ref turnedAway);
                    // A short pause after being turned away keeps the client from spinning on
                    // instant refusals.
                    await Task.Delay(5).ConfigureAwait(false);
                }
                else
                {
                    throw new InvalidOperationException(result.Error.GenerateErrorReport());
                }
            }
        })).ToList();
        var playing = game.Select((client, i) => Task.Run(async () =>
        {
            var mine = new List<double>();
            var next = Stopwatch.GetTimestamp();
            for (var n = 0; Stopwatch.GetTimestamp() < until; n++)
            {
                // Due times advance on a fixed 10 ms grid, not from the end of the last call. If
                // the first call takes 14 ms, the second starts at once; if that one ends at 16
                // ms, the client waits 4 ms for the 20 ms mark.
                next += (long)(PacedInterval.TotalSeconds * Stopwatch.Frequency);
                var started = Stopwatch.GetTimestamp();
                if (n % 2 == 0)
                {
                    await Ok(client.GetLeaderboardAsync(new GetLeaderboardRequest
                    {
                        StatisticName = Statistic,
                        MaxResultsCount = 20,
                        ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true },
                    })).ConfigureAwait(false);
                }
                else
                {
                    await Ok(client.UpdatePlayerStatisticsAsync(new UpdatePlayerStatisticsRequest
                    {
                        Statistics = [new StatisticUpdate { StatisticName = Statistic, Value = 1000 + n }],
                    })).ConfigureAwait(false);
                }
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                var wait = next - Stopwatch.GetTimestamp();
                if (wait > 0) await Task.Delay(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency)).ConfigureAwait(false);
            }
            // Drops each client's first ten calls, five reads and five posts, as warm-up.
            lock (calls) calls.AddRange(mine.Skip(10));
        })).ToList();
        // Both groups must end before the lists and counters are read, which is why the return
        // needs no lock.
        await Task.WhenAll(playing.Concat(flooding)).ConfigureAwait(false);
        return (calls, checkedCount, turnedAway, checkTimes);
    }

    /// <summary>
    /// Score and file come from the same run, so the value claimed is the one the replay ended
    /// with.
    /// </summary>
    private static SubmitReplayRequest Request((Replay Replay, byte[] File) run) =>
        new() { StatisticName = Statistic, Value = run.Replay.Outcome.Score, Replay = run.File };

    /// <summary>A time-attack run answered with keys every 40 steps: right <paramref name="rightAnswers"/> times, then wrong until it ends.</summary>
    private static (Replay Replay, byte[] File) Play(int seed, int rightAnswers, int gap = 40)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, IsDevelopmentEnvironment = false });
        var options = new GameOptions { Seed = seed, AdsEnabled = false };
        DesktopServices.Compose(host.Engine, options);
        ZandrelGame.Register(host.Engine, options);
        // Attached before the game starts, so the recorder is in place for the whole run.
        // LastReplay stays null until a run has ended, and the loops below use that as their stop
        // signal.
        using var recorder = RunRecorder.Attach(host.Engine, new ReplayStore(host.DataFolder)) ?? throw new InvalidOperationException("Runs cannot be recorded.");
        ZandrelGame.Start(host.Engine);
        host.Step();
        // Set after the first step, once the singleton is expected to exist, and before the scene
        // that plays the run is loaded.
        GameManager.singleton!.istimeAttack = true;
        host.Engine.LoadScene(ZandrelGame.PanScene);
        host.Step(40);
        // The cap of 5,000 answers keeps a run that does not end from looping forever; the null
        // check after the loop then throws.
        for (var answered = 0; recorder.LastReplay is null && answered < 5000; answered++)
        {
            var truth = MathsAndAnswerScript.instance?.intTrueOrFalse ?? 1;
            // O says true and X says false. While right answers are due, truth 1 gives O and truth
            // 0 gives X; after that the comparison flips, so truth 1 gives X and truth 0 gives O,
            // both wrong.
            host.PressKey((truth == 1) == (answered < rightAnswers) ? Key.O : Key.X);
            for (var i = 0; i < gap && recorder.LastReplay is null; i++) host.Step();
        }
        var replay = recorder.LastReplay ?? throw new InvalidOperationException("The run did not end.");
        recorder.Store.Flush();
        return (replay, ReplayCodec.Encode(replay));
    }

    /// <summary>
    /// Each call needs the result of the one before: the account's credential buys an auth code,
    /// and the code logs the client in. Every client has its own HttpClient, hence its own
    /// connections.
    /// </summary>
    private static async Task<GameBackendHttpClient> SignUpAsync(Uri baseAddress)
    {
        var client = new GameBackendHttpClient(new HttpClient { BaseAddress = baseAddress }, TitleId);
        var account = await Ok(client.CreateDeviceAccountAsync("bench", "DE")).ConfigureAwait(false);
        var code = await Ok(client.GetServerAuthCodeAsync(account.AccountId, account.DeviceCredential)).ConfigureAwait(false);
        await Ok(client.LoginWithServerAuthCodeAsync(code.ServerAuthCode, createAccount: true)).ConfigureAwait(false);
        return client;
    }

    /// <summary>src/Zandrel.ReplayCheck's build of the same configuration, beside this program's.</summary>
    private static string CheckerDll()
    {
        // .../bench/Zandrel.Bench/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // Five parents up from the framework folder: configuration, bin, Zandrel.Bench, bench,
        // then the repository root. Moving the project or its output path breaks this count.
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!;
        var path = Path.Combine(root.FullName, "src", "Zandrel.ReplayCheck", "bin", here.Parent.Name, here.Name, "Zandrel.ReplayCheck.dll");
        return File.Exists(path) ? path : throw new InvalidOperationException("Build the replay checker first: dotnet build -c " + here.Parent.Name + " src/Zandrel.ReplayCheck");
    }

    /// <summary>
    /// Unwraps a result and turns a failed call into an exception, so callers need not test for
    /// errors. PostPhaseAsync and GameCallsAsync submit replays without it because they must let a
    /// 503 through.
    /// </summary>
    private static async Task<T> Ok<T>(Task<BackendResult<T>> call)
        where T : class
    {
        var result = await call.ConfigureAwait(false);
        return result.Succeeded ? result.Value : throw new InvalidOperationException(result.Error.GenerateErrorReport());
    }
}
