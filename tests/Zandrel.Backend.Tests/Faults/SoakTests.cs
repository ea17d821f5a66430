using System.Diagnostics;
using Xunit.Abstractions;
using Zandrel.Ads;
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Engine;

namespace Zandrel.Backend.Tests.Faults;

/// <summary>
/// An hour of play online, headless, after half an hour of warm-up (the bench command runs eight): every score posted
/// was confirmed, the managed heap stays within 5 % of what it was after the warm-up, and no threads pile up.
/// <para>
/// The backend's answers reach the game as work posted to the main thread, which only runs inside a frame step; so
/// the test waits for the confirmations as the game does, by stepping frames until every game over has its score
/// confirmed. Play runs thousands of times faster than real time while analytics go out on their real-time
/// schedule, so each measurement also first waits for the analytics queue to be sent.
/// </para>
/// <para>
/// Resident memory (and the GC's committed memory inside it) is written to the test output but not judged: beside
/// the live heap it holds what the GC keeps committed for new allocations, sized by its own tuning, the code the JIT
/// compiles as play reaches new paths and the native memory of the embedded backend's database. Over this hour it
/// grows about 5 %, most of it the GC's committed memory, while the live heap stays level; over longer runs it rises
/// in steps of a few MiB and then levels off (see the soak in bench/). The managed heap after a full collection and
/// the thread count are what a leak of the game's own shows in.
/// </para>
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int FramesPerHour = 60 * 60 * 60;
    private const double AllowedGrowth = 0.05;

    /// <summary>Ten minutes of play, a generous bound: a confirmation takes a few frames, and games end about 20 s apart.</summary>
    private const int FramesToConfirm = 60 * 60 * 10;

    /// <summary>Threads come and go in the thread pool; a thread kept for each game played would add hundreds.</summary>
    private const int AllowedExtraThreads = 10;

    [Fact]
    public async Task An_hour_of_play_online_holds_its_memory_and_loses_no_score()
    {
        await using var game = await OnlineGame.StartAsync(accuracy: 0.8, seed: 21, keepLog: false);
        var counts = new LineCounts(game.Log);
        Assert.True(game.StepUntil(() => counts.SignedIn, 3_000), "the game did not sign in");
        var gamesAtSignIn = counts.GamesOver;
        var postedAtSignIn = counts.Posted;

        game.Step(FramesPerHour / 2);
        Assert.True(game.StepUntil(() => counts.Posted - postedAtSignIn >= counts.GamesOver - gamesAtSignIn, FramesToConfirm),
            $"{counts.GamesOver - gamesAtSignIn} games ended in the warm-up, {counts.Posted - postedAtSignIn} scores were confirmed");
        var before = Measure(game);
        var gamesBefore = counts.GamesOver;
        var postedBefore = counts.Posted;
        counts.ClearErrors();

        game.Step(FramesPerHour);
        var played = counts.GamesOver - gamesBefore;
        var allConfirmed = game.StepUntil(() => counts.Posted - postedBefore >= counts.GamesOver - gamesBefore, FramesToConfirm);
        var after = Measure(game);
        output.WriteLine($"{played} games in the hour; managed heap {before.Heap:N0} -> {after.Heap:N0} B ({Growth(before.Heap, after.Heap):+0.0;-0.0} %), " +
            $"threads {before.Threads} -> {after.Threads}, memory the GC holds {before.GcCommitted:N0} -> {after.GcCommitted:N0} B, " +
            $"resident {before.Resident:N0} -> {after.Resident:N0} B ({Growth(before.Resident, after.Resident):+0.0;-0.0} %)");

        Assert.True(played >= 50, $"only {played} games ended in the hour");
        Assert.True(allConfirmed, $"{counts.GamesOver - gamesBefore} games ended since the warm-up, {counts.Posted - postedBefore} scores were confirmed");
        Assert.Equal([], counts.Errors);
        Assert.True(after.Heap < before.Heap * (1 + AllowedGrowth), $"managed heap {before.Heap:N0} B after the warm-up, {after.Heap:N0} B an hour later");
        Assert.True(after.Threads <= before.Threads + AllowedExtraThreads, $"{before.Threads} threads after the warm-up, {after.Threads} an hour later");
    }

    private static double Growth(long from, long to) => (to - from) * 100.0 / from;

    /// <summary>The managed heap after a full collection, the threads, and for the record the GC's committed and the resident memory, once the analytics queue has gone out.</summary>
    private static Figures Measure(OnlineGame game)
    {
        var reporter = game.Engine.FindLiveComponent<AnalyticsReporter>();
        var client = reporter is null ? null : AnalyticsPlatform.For(game.Engine).FindClient(reporter.appId);
        Assert.NotNull(client);
        // The analytics sender runs on its own thread and needs no frames.
        Assert.True(SpinWait.SpinUntil(() => client.PendingCount == 0, TimeSpan.FromMinutes(3)), $"{client.PendingCount} analytics events were still waiting");
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return new Figures(heap, self.Threads.Count, GC.GetGCMemoryInfo().TotalCommittedBytes, self.WorkingSet64);
    }

    private sealed record Figures(long Heap, int Threads, long GcCommitted, long Resident);

    /// <summary>Counts lines of the game's log as they are written (the log keeps none in a soak).</summary>
    private sealed class LineCounts
    {
        private readonly List<string> _errors = [];
        private int _gamesOver;
        private int _posted;
        private volatile bool _signedIn;

        public LineCounts(DebugLog log) => log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error)
            {
                lock (_errors)
                {
                    _errors.Add(line.Text);
                }
            }
            else if (line.Text.StartsWith("Signed In as ", StringComparison.Ordinal))
            {
                _signedIn = true;
            }
            else if (line.Text == "====GAME OVER====")
            {
                Interlocked.Increment(ref _gamesOver);
            }
            else if (line.Text.StartsWith("User statistics updated : ", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref _posted);
            }
        };

        public bool SignedIn => _signedIn;
        public int GamesOver => Volatile.Read(ref _gamesOver);
        public int Posted => Volatile.Read(ref _posted);

        public List<string> Errors
        {
            get
            {
                lock (_errors)
                {
                    return [.. _errors];
                }
            }
        }

        public void ClearErrors()
        {
            lock (_errors)
            {
                _errors.Clear();
            }
        }
    }
}
