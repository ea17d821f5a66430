/*
 * Runs the reporter inside a headless game and checks which events reach the desktop client's
 * queue and which lines reach the log. Most tests start a GameHarness, take the reporter and its
 * client from the "GameManager" node through Reporter, call one of the setEvent methods, and read
 * the result through Recorded. Recording is asynchronous, so the client is flushed before its
 * queue is read. Other tests cover calls made before the start, focus changes, scene changes and
 * the reporter's settings before it has run.
 */
using Zandrel.Ads;
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Services.Analytics;

namespace Zandrel.Tests.Ads;

/// <summary>The analytics reporter on the "GameManager" node, recording into the real desktop client's queue.</summary>
[Collection("Engine statics")]
public sealed class AnalyticsReporterTests
{
    private const string Prefix = "MobileAnalyQEV =========== : ";

    /// <summary>
    /// The rows sit on both sides of each group's edge: 1 to 10 is group 1, 11 to 15 group 2, 16 to
    /// 23 group 3, 24 to 30 group 4, and 31 and 32 group 5. A stage outside 1 to 32 is still
    /// recorded, as group 0.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(10, "1")]
    [InlineData(11, "2")]
    [InlineData(15, "2")]
    [InlineData(16, "3")]
    [InlineData(23, "3")]
    [InlineData(24, "4")]
    [InlineData(30, "4")]
    [InlineData(31, "5")]
    [InlineData(32, "5")]
    [InlineData(0, "0")]
    [InlineData(33, "0")]
    [InlineData(-1, "0")]
    [InlineData(int.MinValue, "0")]
    public async Task SetEventStageRecordsTheStageGroupWithTheMode(int stage, string group)
    {
        using var game = new GameHarness().Start();
        var (reporter, client) = Reporter(game);

        reporter.setEventStage(stage);

        var e = Assert.Single(await Recorded(client, AnalyticsReporter.UserInfoEvent));
        // The whole dictionary is compared, so an extra attribute fails as well. The group travels
        // as text among the attributes, unlike the score, which is a numeric metric.
        Assert.Equal(new Dictionary<string, string> { ["High Stage"] = group, ["mode"] = "addition" }, e.Attributes);
        Assert.Empty(e.Metrics);
        Assert.True(game.Host.Logged(Prefix + "set Stage Custeom Event : " + group));
    }

    /// <summary>
    /// Zero and negative scores are recorded like others, and the log shows plain digits without
    /// group separators.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(123_456_789, "123456789")]
    [InlineData(-40, "-40")]
    public async Task SetEventScoreRecordsTheScoreUnchangedAsItsOneMetricWithTheMode(int score, string logged)
    {
        using var game = new GameHarness().Start();
        var (reporter, client) = Reporter(game);

        reporter.setEventScore(score);

        var e = Assert.Single(await Recorded(client, AnalyticsReporter.UserInfoEvent));
        Assert.Equal(new Dictionary<string, double> { ["High Score"] = score }, e.Metrics);
        Assert.Equal(new Dictionary<string, string> { ["mode"] = "addition" }, e.Attributes);
        Assert.True(game.Host.Logged(Prefix + "set Score Custeom Event : " + logged));
    }

    [Theory]
    [InlineData(AnalyticsPlatform.GameIdentityPoolId)]
    [InlineData(AnalyticsIdentityCredentials.EarlierGamePoolName)]
    public async Task SetEventPlayRecordsTheDevicesKeptIdentity_NotTheLeaderboardAccount(string keptUnder)
    {
        var folder = TempFolder.Create("zandrel-identity-");
        var kept = Guid.NewGuid().ToString("D");
        var file = Path.Combine(folder, AnalyticsIdentityCredentials.FileName);
        // The identity file must exist before the game starts, as the reporter is expected to pick
        // up the kept identity instead of a new one.
        File.WriteAllText(file, $$"""{ "Identities": { "{{keptUnder}}": "{{kept}}" } }""");
        try
        {
            // Declared inside the try so that the game is disposed before the finally block
            // deletes its data folder.
            using var game = new GameHarness(new HeadlessOptions { DataFolder = folder }).Start();
            var (reporter, client) = Reporter(game);
            // The identity becomes known asynchronously; waiting for it first lets the play event
            // be checked against the kept value.
            Assert.Equal(kept, await reporter._credentials!.WhenIdentityKnown.WaitAsync(TimeSpan.FromSeconds(10)));

            reporter.setEventPlay();

            var e = Assert.Single(await Recorded(client, AnalyticsReporter.PlayStartEvent));
            Assert.Equal(new Dictionary<string, string> { ["PlayerIdentity"] = kept, ["mode"] = "addition" }, e.Attributes);
            Assert.Empty(e.Metrics);
            Assert.True(game.Host.Logged(Prefix + "setEventPlay : " + kept));
            // An identity an earlier version kept for the game's pool under its old name is the same device's still.
            Assert.Contains($"\"{AnalyticsPlatform.GameIdentityPoolId}\": \"{kept}\"", File.ReadAllText(file), StringComparison.Ordinal);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public async Task BeforeStartTheEventCallsAndAFocusChangeDoNothing()
    {
        using var host = new HeadlessHost();
        host.Engine.Services.Set<IAnalyticsPlatform>(AnalyticsPlatform.For(host.Engine));
        var node = new SceneNode("GameManager");
        var reporter = node.Add(new AnalyticsReporter());
        host.Engine.RegisterScene("S", ctx => ctx.AddRoot(node));
        host.Boot("S");

        // The scene is booted but no step has run, so the reporter has not started and these calls
        // must leave neither a log line nor an event.
        reporter.setEventPlay();
        reporter.setEventStage(3);
        reporter.setEventScore(3);
        host.Engine.SetFocus(false);
        host.Step(); // the focus notice comes before the components start
        Assert.True(reporter.IsStarted);

        Assert.DoesNotContain(host.LogLines, l => l.StartsWith(Prefix, StringComparison.Ordinal));
        var client = Assert.IsType<AnalyticsClient>(reporter.analyticsManager);
        await client.FlushAsync().WaitAsync(TimeSpan.FromSeconds(10));
        // The session start is the one event in the queue: the three early calls and the lost
        // focus added nothing, not even a pause.
        Assert.Equal([AnalyticsClient.SessionStart], client.PeekQueued().Select(e => e.Name));
    }

    [Fact]
    public async Task TheFocusPausesAndResumesTheUsagePeriod()
    {
        using var game = new GameHarness().Start();
        var (_, client) = Reporter(game);
        game.Engine.SetFocus(false);
        game.Host.Advance(2f);
        game.Engine.SetFocus(true);
        game.Host.Step();

        await client.FlushAsync();
        var names = client.PeekQueued().Select(e => e.Name).ToArray();
        Assert.Equal([AnalyticsClient.SessionStart, AnalyticsClient.SessionPause, AnalyticsClient.SessionResume], names);
        var pause = client.PeekQueued()[1];
        // Checks that the pause carries a duration and that it is not negative; the value is not
        // tied to the two seconds advanced above.
        Assert.True(pause.Metrics[AnalyticsClient.DurationMetric] >= 0);
    }

    [Fact]
    public async Task OneClientServesTheRun_AndTheReportersOfLaterTitleScreensNeverStart()
    {
        using var game = new GameHarness().Start();
        var (reporter, client) = Reporter(game);
        // The title scene is loaded twice in a row, so a reporter that came with either load would
        // have had the chance to take over.
        foreach (var scene in new[] { ZandrelGame.StageScene, ZandrelGame.TitleScene, ZandrelGame.TitleScene })
        {
            game.Engine.LoadScene(scene);
            game.Host.Step(2);
        }

        Assert.Same(reporter, game.Engine.FindNode("GameManager")!.Get<AnalyticsReporter>());
        Assert.Same(client, AnalyticsPlatform.For(game.Engine).FindClient(reporter.appId));
        // A second client, or a second start of the same one, would show here as another session
        // start.
        Assert.Single(await Recorded(client, AnalyticsClient.SessionStart));
    }

    [Fact]
    public void TheSettingsNameTheGamesOwnPoolAndAppAtItsOwnBackend()
    {
        // Built without a node or an engine, so these are the values a reporter has before its
        // start, when it holds neither client nor credentials.
        var reporter = new AnalyticsReporter();
        Assert.Equal(("local:zandrel", "zandrel"), (reporter.IdentityPoolId, reporter.appId));
        Assert.Same(AnalyticsRegionEndpoint.Default, reporter._IdentityRegion);
        Assert.Same(AnalyticsRegionEndpoint.Default, reporter._AnalyticsRegion);
        Assert.Null(reporter.analyticsManager);
        Assert.Null(reporter._credentials);
    }

    /// <summary>
    /// Needs a started game: analyticsManager is null until the reporter starts, and IsType fails
    /// on null.
    /// </summary>
    private static (AnalyticsReporter Reporter, AnalyticsClient Client) Reporter(GameHarness game)
    {
        var reporter = game.Engine.FindNode("GameManager")!.Get<AnalyticsReporter>()!;
        return (reporter, Assert.IsType<AnalyticsClient>(reporter.analyticsManager));
    }

    /// <summary>
    /// Flushes first, so that events still on their way are in the queue, and gives up after ten
    /// seconds instead of hanging. Peeking leaves the events queued, so a test can read them again.
    /// </summary>
    private static async Task<AnalyticsQueuedEvent[]> Recorded(AnalyticsClient client, string name)
    {
        await client.FlushAsync().WaitAsync(TimeSpan.FromSeconds(10));
        return [.. client.PeekQueued().Where(e => e.Name == name)];
    }
}
