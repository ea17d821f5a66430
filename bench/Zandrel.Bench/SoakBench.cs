using System.Diagnostics;
using Zandrel.Ads;
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Online;
using Zandrel.Services.Backend;

namespace Zandrel.Bench;

/// <summary>
/// Hours of play headless, online with the embedded backend, the autoplayer answering most questions right (stages
/// go up, games end, scores are posted and the leaderboard fetched): the managed heap (after a full collection) and
/// the resident memory after a warm-up, against the same at the end. The play runs thousands of times faster than
/// real time while the analytics queue is sent on its real-time schedule, so before each sample the soak stops
/// stepping until the queue has gone out (bounded): samples compare the game at rest, not how many events a
/// compressed hour left waiting.
/// </summary>
internal static class SoakBench
{
    private const int FramesPerHour = 60 * 60 * 60;
    private const double Accuracy = 0.8;
    private const int WarmUpHours = 1;

    public static IEnumerable<Figure> Run(double hours) => RunAsync(hours).GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync(double hours)
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-bench-soak-").FullName;
        await using var online = OnlineServices.Start(folder, liftRateLimits: true);
        using var rig = GameRig.Create(new GameOptions { AutoplayAccuracy = Accuracy, Seed = 21 }, online.SetUp, folder).Start();
        var events = new OnlineEvents(rig.Log);

        // Play begins once the game has signed in, as it does for a player: at thousands of times real speed the first
        // games would otherwise end before the sign-in's round trip, and their posts would be refused for that.
        var signIn = Stopwatch.StartNew();
        while (rig.Engine.Services.Find<IGameBackend>() is { IsLoggedIn: false } && signIn.Elapsed < TimeSpan.FromSeconds(30))
        {
            rig.Step();
            await Task.Delay(TimeSpan.FromMilliseconds(GameRig.FrameStep * 1000)).ConfigureAwait(false);
        }
        var clock = Stopwatch.StartNew();
        // Warm-up: an hour of play. The managed heap is level from there on. The process's resident memory (the game
        // and its embedded backend, whose database takes every post and analytics event) rises in two steps of about
        // 5 MiB over the next hours and then stays within them: a 24-hour run went 131, 136, 142 MiB and back to
        // 139 MiB at its end.
        rig.Step(WarmUpHours * FramesPerHour);
        var start = Sample(rig, events, clock);
        var samples = new List<SoakSample> { start };
        var frames = (int)(hours * FramesPerHour);
        var step = FramesPerHour * 2;
        var longest = 0.0;
        var stepping = new Stopwatch();
        for (var done = 0; done < frames; done += step)
        {
            stepping.Start();
            for (var i = 0; i < step; i++)
            {
                var t = Stopwatch.GetTimestamp();
                rig.Engine.Step(GameRig.FrameStep);
                longest = Math.Max(longest, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            stepping.Stop();
            samples.Add(Sample(rig, events, clock));
        }
        var end = samples[^1];
        RawResults.Write("soak-samples", samples);
        events.Dispose();

        var heapGrowth = Growth(start.ManagedHeapBytes, end.ManagedHeapBytes);
        var rssGrowth = Growth(start.ResidentBytes, end.ResidentBytes);
        var playSeconds = (end.Frame - start.Frame) * GameRig.FrameStep;
        return
        [
            new Figure($"soak: {hours:0.#} h of play online after {WarmUpHours} h of warm-up, frames", end.Frame - start.Frame, "frames"),
            new Figure("  wall time of the soak (with the pauses for the analytics queue)", end.WallSeconds - start.WallSeconds, "s"),
            new Figure("  frames per second, online, stepping only", (end.Frame - start.Frame) / stepping.Elapsed.TotalSeconds, "frames/s"),
            new Figure("  managed heap after warm-up", start.ManagedHeapBytes / 1048576.0, "MiB"),
            new Figure("  managed heap growth", heapGrowth, "%", "< 5 %", heapGrowth < 5),
            new Figure("  resident memory after warm-up", start.ResidentBytes / 1048576.0, "MiB"),
            new Figure("  resident memory growth", rssGrowth, "%", "< 5 %", rssGrowth < 5),
            new Figure("  memory the GC holds, growth", Growth(start.GcCommittedBytes, end.GcCommittedBytes), "%"),
            new Figure("  threads after warm-up", start.Threads, "threads"),
            new Figure("  threads at the end", end.Threads, "threads"),
            new Figure("  games over (scores posted)", end.GamesOver - start.GamesOver, "games"),
            new Figure("  posts confirmed", end.Posted - start.Posted, "posts"),
            new Figure("  leaderboards shown", end.BoardsShown - start.BoardsShown, "boards"),
            new Figure("  error lines", end.Errors - start.Errors, "lines", "0", end.Errors == start.Errors),
            new Figure("  stages cleared", end.StagesUp - start.StagesUp, "stages"),
            new Figure("  longest frame", longest, "ms"),
            new Figure("  play time per hour of soak", playSeconds / 3600, "h"),
        ];
    }

    private static double Growth(long from, long to) => from == 0 ? 0 : (to - from) * 100.0 / from;

    private static SoakSample Sample(GameRig rig, OnlineEvents events, Stopwatch clock)
    {
        var pending = DrainAnalytics(rig);
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return new SoakSample(rig.Engine.FrameCount, clock.Elapsed.TotalSeconds, heap, self.WorkingSet64,
            events.GamesOver, events.Posted, events.BoardsShown, events.Errors, events.StagesUp, pending, self.Threads.Count, GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    /// <summary>Waits (at most 20 s) for the analytics client to have sent everything; the events still waiting.</summary>
    private static int DrainAnalytics(GameRig rig)
    {
        var reporter = rig.Engine.FindLiveComponent<AnalyticsReporter>();
        var client = reporter is null ? null : AnalyticsPlatform.For(rig.Engine).FindClient(reporter.appId);
        if (client is null)
        {
            return -1;
        }
        var waited = Stopwatch.StartNew();
        while (client.PendingCount > 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(50);
        }
        return client.PendingCount;
    }

    internal sealed record SoakSample(int Frame, double WallSeconds, long ManagedHeapBytes, long ResidentBytes,
        int GamesOver, int Posted, int BoardsShown, int Errors, int StagesUp, int AnalyticsPending, int Threads, long GcCommittedBytes);

    /// <summary>Counts what the game logs about play and the backend, without keeping the lines.</summary>
    private sealed class OnlineEvents : IDisposable
    {
        private readonly Zandrel.Engine.DebugLog _log;
        private int _gamesOver;
        private int _posted;
        private int _boards;
        private int _errors;
        private int _stages;

        public OnlineEvents(Zandrel.Engine.DebugLog log)
        {
            _log = log;
            _log.LineWritten += OnLine;
        }

        public int GamesOver => Volatile.Read(ref _gamesOver);
        public int Posted => Volatile.Read(ref _posted);
        public int BoardsShown => Volatile.Read(ref _boards);
        public int Errors => Volatile.Read(ref _errors);
        public int StagesUp => Volatile.Read(ref _stages);

        private void OnLine(Zandrel.Engine.LogLine line)
        {
            var t = line.Text;
            if (line.Level == Zandrel.Engine.LogLevel.Error)
            {
                Interlocked.Increment(ref _errors);
                if (Volatile.Read(ref _errors) <= 5)
                {
                    Console.Error.WriteLine("soak: " + t);
                }
            }
            else if (t == "====GAME OVER====")
            {
                Interlocked.Increment(ref _gamesOver);
            }
            else if (t.StartsWith("User statistics updated : ", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref _posted);
            }
            else if (t.StartsWith(MainGui.RowsInViewLine, StringComparison.Ordinal))
            {
                Interlocked.Increment(ref _boards);
            }
            else if (t == "Next Stage!!!")
            {
                Interlocked.Increment(ref _stages);
            }
        }

        public void Dispose() => _log.LineWritten -= OnLine;
    }
}
