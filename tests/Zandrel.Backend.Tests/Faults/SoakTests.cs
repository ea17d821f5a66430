using System.Diagnostics;
using Zandrel.Ads;
using Zandrel.Engine;
using Zandrel.Platform;

namespace Zandrel.Backend.Tests.Faults;

/// <summary>
/// An hour of play online, headless, after half an hour of warm-up (the bench command runs eight): the managed heap and
/// the resident memory stay within 5 % of what they were after the warm-up, and every score posted was confirmed.
/// Play runs thousands of times faster than real time while analytics go out on their real-time schedule, so each
/// measurement first waits for the analytics queue to be sent.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class SoakTests
{
    private const int FramesPerHour = 60 * 60 * 60;
    private const double AllowedGrowth = 0.05;

    [Fact]
    public async Task An_hour_of_play_online_holds_its_memory_and_loses_no_score()
    {
        await using var game = await OnlineGame.StartAsync(accuracy: 0.8, seed: 21, keepLog: false);
        var counts = new LineCounts(game.Log);
        Assert.True(game.StepUntil(() => counts.SignedIn, 3_000), "the game did not sign in");
        game.Step(FramesPerHour / 2);
        var (heapBefore, residentBefore) = Measure(game);
        var gamesBefore = counts.GamesOver;
        var postedBefore = counts.Posted;
        counts.Errors.Clear();

        game.Step(FramesPerHour);
        var (heapAfter, residentAfter) = Measure(game);

        var played = counts.GamesOver - gamesBefore;
        Assert.True(played >= 50, $"only {played} games ended in the hour");
        Assert.True(SpinWait.SpinUntil(() => counts.Posted - postedBefore >= played, TimeSpan.FromSeconds(20)),
            $"{played} games ended in the hour, {counts.Posted - postedBefore} scores were confirmed");
        Assert.Equal([], counts.Errors);
        Assert.True(heapAfter < heapBefore * (1 + AllowedGrowth), $"managed heap {heapBefore:N0} B after the warm-up, {heapAfter:N0} B an hour later");
        Assert.True(residentAfter < residentBefore * (1 + AllowedGrowth), $"resident memory {residentBefore:N0} B after the warm-up, {residentAfter:N0} B an hour later");
    }

    /// <summary>The managed heap after a full collection and the resident memory, once the analytics queue has gone out.</summary>
    private static (long Heap, long Resident) Measure(OnlineGame game)
    {
        var reporter = game.Engine.FindLiveComponent<AnalyticsReporter>();
        var client = reporter is null ? null : AnalyticsPlatform.For(game.Engine).FindClient(reporter.appId);
        Assert.NotNull(client);
        Assert.True(SpinWait.SpinUntil(() => client.PendingCount == 0, TimeSpan.FromSeconds(30)), $"{client.PendingCount} analytics events were still waiting");
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64);
    }

    /// <summary>Counts lines of the game's log as they are written (the log keeps none in a soak).</summary>
    private sealed class LineCounts
    {
        private int _gamesOver;
        private int _posted;

        public LineCounts(DebugLog log) => log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error)
            {
                lock (Errors)
                {
                    Errors.Add(line.Text);
                }
            }
            else if (line.Text.StartsWith("Signed In as ", StringComparison.Ordinal))
            {
                SignedIn = true;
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

        public bool SignedIn { get; private set; }

        public int GamesOver => Volatile.Read(ref _gamesOver);
        public int Posted => Volatile.Read(ref _posted);
        public List<string> Errors { get; } = [];
    }
}
