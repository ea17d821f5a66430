/*
 * Drives the analytics client through outages, restarts, refusals and a leftover queue, then reads
 * the backend's database to see what arrived. Most tests use GameRun, which ties a platform,
 * credentials and client to one data folder; passing the same folder to two runs lets the second
 * take up the first one's queue. MovableEndpoint decides whether the client can reach the server:
 * a null address holds events back, and setting the host's address releases them. Delivery happens
 * in the background, so each test waits through Until before it queries the database.
 */
using Zandrel.Ads;
using Zandrel.Backend.Tests.Faults;
using Zandrel.Backend.Tests.Support;
using Zandrel.Desktop.Services;
using Zandrel.Desktop.Services.Analytics;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Services.Analytics;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The game's analytics client against a real backend: events recorded while the server is down wait in the queue
/// and arrive once it is back, each exactly once; events left by a run that ended go out with the next run; every event
/// arrives under the device's identity id, also one recorded before the identity service had answered. One test runs
/// the game itself, so the class runs alone.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class AnalyticsDeliveryTests
{
    /// <summary>
    /// An upper limit for each wait, not a fixed delay: a wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Short waits, so that a client which has failed several times tries again at most a fifth of
    /// a second later and the tests stay fast.
    /// </summary>
    private static readonly AnalyticsOptions Quick = new()
    {
        Linger = TimeSpan.FromMilliseconds(20),
        RetryMin = TimeSpan.FromMilliseconds(20),
        RetryMax = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>
    /// The server is stopped before the run is created, so neither the identity nor any event can
    /// get through at first. The endpoint keeps the old address, which makes this a failing
    /// connection rather than a missing address.
    /// </summary>
    [Fact]
    public async Task Events_recorded_while_the_server_is_down_arrive_after_it_comes_back_each_exactly_once()
    {
        await using var host = await BackendHost.StartAsync();
        await host.StopAsync();
        var endpoint = new MovableEndpoint(host.Backend.BaseAddress);
        using var run = new GameRun(endpoint, host.Clock);

        for (var i = 0; i < 120; i++)
        {
            run.Client.RecordEvent(new AnalyticsCustomEvent("UserInfo").AddMetric("High Score", i));
        }
        await run.Client.FlushAsync();
        // The 120 recorded events plus the session start that the client adds itself. The failed
        // flush must leave them all in the queue.
        Assert.Equal(121, run.Client.PendingCount);
        Assert.Equal(0, run.Client.DeliveredCount);

        await host.RestartAsync();
        // Needed after the restart because the port has changed; with the old address the queue
        // would never empty.
        endpoint.BaseAddress = host.Backend.BaseAddress;
        await Until(() => run.Client.PendingCount == 0);

        // The server takes no batch of 101 events, so 121 need more than one request. An equal
        // count shows that none was lost or stored twice between them.
        Assert.Equal(121, DatabaseSnapshot.Count(host.DatabasePath, "analytics_events"));
        var scores = DatabaseSnapshot.Column(host.DatabasePath, "SELECT metrics FROM analytics_events WHERE name = 'UserInfo'");
        // Compared as sorted text, so the order of arrival does not matter, while a repeated or
        // missing score does.
        Assert.Equal(Enumerable.Range(0, 120).Select(i => $$"""{"High Score":{{i}}}""").Order(), scores.Order());
        var identities = DatabaseSnapshot.Column(host.DatabasePath, "SELECT DISTINCT identity_id FROM analytics_events");
        Assert.Equal([run.Credentials.GetIdentityId()], identities);
        Assert.Equal([AnalyticsPlatform.GameAppId], DatabaseSnapshot.Column(host.DatabasePath, "SELECT DISTINCT app_id FROM analytics_events"));
        Assert.DoesNotContain(run.Log.Captured, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Two runs share one folder. The first is cut off from the server after its identity is known,
    /// and its unsent events must be sent by the second, which must also find the same identity
    /// again.
    /// </summary>
    [Fact]
    public async Task Events_a_run_could_not_send_go_out_with_the_next_run_under_the_same_identity()
    {
        await using var host = await BackendHost.StartAsync();
        var endpoint = new MovableEndpoint(host.Backend.BaseAddress);
        var folder = Path.Combine(Path.GetTempPath(), "zandrel-delivery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string identity;
            using (var first = new GameRun(endpoint, host.Clock, folder))
            {
                identity = await first.Credentials.WhenIdentityKnown.WaitAsync(Within);
                // Lets the session start go out before the address is taken away, so just the
                // events recorded from here on, and the session stop, are left for the next run.
                await Until(() => first.Client.PendingCount == 0);
                endpoint.BaseAddress = null;
                first.Client.RecordEvent(new AnalyticsCustomEvent("PlayStart").AddAttribute("PlayerIdentity", identity));
                first.Client.RecordEvent(new AnalyticsCustomEvent("UserInfo").AddAttribute("High Stage", "3"));
                await first.Client.FlushAsync();
            }

            // The first run is disposed by now, so its queue is complete on disk and no longer in
            // use when the second run opens the folder.
            endpoint.BaseAddress = host.Backend.BaseAddress;
            using var second = new GameRun(endpoint, host.Clock, folder);
            Assert.Equal(identity, await second.Credentials.WhenIdentityKnown.WaitAsync(Within));
            await Until(() => second.Client.PendingCount == 0);

            // Both runs' usage periods, and the two events the first run could not send (the test clock stands still,
            // so the times do not order them).
            var names = DatabaseSnapshot.Column(host.DatabasePath, "SELECT name FROM analytics_events");
            // The second run is still open, hence two starts but one stop. Ordinal order puts
            // capital letters before the underscore.
            Assert.Equal(["PlayStart", "UserInfo", "_session.start", "_session.start", "_session.stop"], names.Order(StringComparer.Ordinal));
            Assert.Equal([identity], DatabaseSnapshot.Column(host.DatabasePath, "SELECT DISTINCT identity_id FROM analytics_events"));
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The backend refuses a batch as a whole when one event in it is bad, so the client has to
    /// separate the bad events from the good ones. Events 7 and 13 carry a name the backend does
    /// not accept; the other 18 must arrive.
    /// </summary>
    [Fact]
    public async Task An_event_the_backend_refuses_is_dropped_with_one_error_line_and_the_rest_of_its_batch_arrives()
    {
        await using var host = await BackendHost.StartAsync();
        // Without an address the 20 events gather in the queue, so good and bad ones are waiting
        // together when sending begins.
        var endpoint = new MovableEndpoint(null);
        using var run = new GameRun(endpoint, host.Clock);
        for (var i = 0; i < 20; i++)
        {
            run.Client.RecordEvent(new AnalyticsCustomEvent(i is 7 or 13 ? "<bad name>" : "UserInfo").AddMetric("High Score", i));
        }
        await run.Client.FlushAsync();
        endpoint.BaseAddress = host.Backend.BaseAddress;
        await Until(() => run.Client.PendingCount == 0);

        var scores = DatabaseSnapshot.Column(host.DatabasePath, "SELECT metrics FROM analytics_events WHERE name = 'UserInfo'");
        Assert.Equal(Enumerable.Range(0, 20).Where(i => i is not (7 or 13)).Select(i => $$"""{"High Score":{{i}}}""").Order(), scores.Order());
        Assert.Equal(2, run.Client.RefusedCount);
        // Two events are refused but one error line is allowed: the second refusal of the same
        // name must not add another.
        var error = Assert.Single(run.Log.Captured, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Analytics: the backend refused the event '<bad name>'", error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays the start of the game through its real screens while no backend address exists, then
    /// supplies the address. The stored play start must hold the identity that became known only
    /// afterwards.
    /// </summary>
    [Fact]
    public async Task A_play_start_pressed_before_the_identity_arrived_reaches_the_server_with_the_identity_id()
    {
        await using var host = await BackendHost.StartAsync();
        var endpoint = new MovableEndpoint(null);
        using var game = new HeadlessHost(new HeadlessOptions { AssetRoot = OnlineGame.RepositoryAssets() });
        // The endpoint and the platform are set before DesktopServices.Compose runs, so the game
        // works with the test's address, clock and short waits.
        game.Engine.Services.Set<IBackendEndpoint>(endpoint);
        game.Engine.Services.Set(new AnalyticsPlatform(game.DataFolder, game.Log, () => endpoint, Quick, host.Clock, () => !game.Engine.IsDisposed));
        DesktopServices.Compose(game.Engine, new GameOptions());
        ZandrelGame.Register(game.Engine, new GameOptions());
        ZandrelGame.Start(game.Engine);
        game.Step();
        var reporter = game.Engine.FindLiveComponent<AnalyticsReporter>()!;

        game.Click("Canvas/PlayButton");
        game.Click("Dialogs/ModeSelect/Panel/Play_addition");
        game.Step();
        // Guards the premise of the test: if the identity had already been known here, the later
        // checks would prove nothing about filling it in.
        Assert.True(game.Logged("MobileAnalyQEV =========== : setEventPlay : "), "the identity was known before the play start");

        endpoint.BaseAddress = host.Backend.BaseAddress;
        var identity = await reporter._credentials!.WhenIdentityKnown.WaitAsync(Within);
        var client = (AnalyticsClient)reporter.analyticsManager!;
        await Until(() => client.PendingCount == 0);

        Assert.Equal([$$"""{"PlayerIdentity":"{{identity}}"}"""], DatabaseSnapshot.Column(host.DatabasePath, "SELECT attributes FROM analytics_events WHERE name = 'PlayStart'"));
        Assert.Equal([identity], DatabaseSnapshot.Column(host.DatabasePath, "SELECT DISTINCT identity_id FROM analytics_events"));
        // The game's own settings: its app id at its own backend, not a placeholder.
        Assert.Equal(["zandrel"], DatabaseSnapshot.Column(host.DatabasePath, "SELECT DISTINCT app_id FROM analytics_events"));
    }

    /// <summary>
    /// Writes a queue file by hand, as an ended run would leave it, and starts a run on it. Event
    /// a1 must go out with the run's own identity, a3 must keep the one it was queued with, and a2
    /// must gain no PlayerIdentity.
    /// </summary>
    [Fact]
    public async Task Play_starts_an_earlier_version_queued_without_the_identity_go_out_with_it_and_a_given_identity_stays()
    {
        await using var host = await BackendHost.StartAsync();
        var folder = Path.Combine(Path.GetTempPath(), "zandrel-delivery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var given = Guid.NewGuid().ToString("D");
        var at = host.Clock.GetUtcNow();
        // The file has to be there before GameRun is created on the folder. It consists of the
        // header followed by one encoded entry per event.
        File.WriteAllBytes(Path.Combine(folder, AnalyticsQueueFile.FileName), [
            .. AnalyticsQueueLine.Header(),
            .. Queued("a1", "PlayStart", at, ("PlayerIdentity", "")),
            .. Queued("a2", "UserInfo", at, ("High Stage", "2")),
            .. Queued("a3", "PlayStart", at, ("PlayerIdentity", given)),
        ]);
        try
        {
            using var run = new GameRun(new MovableEndpoint(host.Backend.BaseAddress), host.Clock, folder);
            var identity = await run.Credentials.WhenIdentityKnown.WaitAsync(Within);
            await Until(() => run.Client.PendingCount == 0);

            // Leaves out the session start of this run, and joins id and attributes so that each
            // row shows which event got which identity.
            var sent = DatabaseSnapshot.Column(host.DatabasePath, "SELECT event_id || ' ' || attributes FROM analytics_events WHERE name <> '_session.start' ORDER BY event_id");
            Assert.Equal([
                $$"""a1 {"PlayerIdentity":"{{identity}}"}""",
                """a2 {"High Stage":"2"}""",
                $$"""a3 {"PlayerIdentity":"{{given}}"}""",
            ], sent);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Encodes one event with a single attribute and no metrics in the queue file's own format.
    /// </summary>
    private static byte[] Queued(string id, string name, DateTimeOffset at, (string Name, string Value) attribute) =>
        AnalyticsQueueLine.Event(new AnalyticsQueuedEvent(id, name, at, new Dictionary<string, string> { [attribute.Name] = attribute.Value }, new Dictionary<string, double>()));

    /// <summary>
    /// Checks the condition repeatedly until it holds or the time limit passes, and fails the test
    /// in the second case.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var holds = await Eventually.ReadUntilAsync(() => Task.FromResult(condition()), ok => ok, Within);
        Assert.True(holds, "the events were not delivered");
    }

    /// <summary>A backend address the test moves: the restarted server listens on a new port.</summary>
    private sealed class MovableEndpoint(Uri? address) : IBackendEndpoint
    {
        public Uri? BaseAddress { get; set; } = address;

        /// <summary>
        /// Built anew at each read from the current address and already completed, even when that
        /// is null. A caller that keeps an earlier task does not see a later move.
        /// </summary>
        public Task<Uri?> WhenReady => Task.FromResult(BaseAddress);
    }

    /// <summary>One run of the game's analytics: the platform, the identity of the game's pool and the client of its app id.</summary>
    private sealed class GameRun : IDisposable
    {
        /// <summary>
        /// Set only when the run made its own folder. A folder passed in belongs to the test, which
        /// may still need it for another run.
        /// </summary>
        private readonly string? _ownedFolder;
        private readonly AnalyticsPlatform _platform;

        public GameRun(IBackendEndpoint endpoint, TimeProvider clock, string? folder = null)
        {
            if (folder is null)
            {
                _ownedFolder = folder = Path.Combine(Path.GetTempPath(), "zandrel-delivery-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(folder);
            }
            // Capture starts before the platform exists, so errors logged while it is being set up
            // are seen as well.
            Log.StartCapture();
            _platform = new AnalyticsPlatform(folder, Log, () => endpoint, Quick, clock);
            Credentials = _platform.CreateCredentials(AnalyticsPlatform.GameIdentityPoolId, AnalyticsRegionEndpoint.Default);
            // The cast gives the tests the pending, delivered and refused counts.
            Client = (AnalyticsClient)_platform.GetOrCreateClient(AnalyticsPlatform.GameAppId, Credentials, AnalyticsRegionEndpoint.Default);
        }

        public DebugLog Log { get; } = new();
        public IIdentityCredentials Credentials { get; }
        public AnalyticsClient Client { get; }

        /// <summary>
        /// The platform goes first, so it is finished with the folder before that is deleted. A
        /// folder that cannot be deleted because of an I/O error is left behind without failing the
        /// test.
        /// </summary>
        public void Dispose()
        {
            _platform.Dispose();
            if (_ownedFolder is not null)
            {
                try
                {
                    Directory.Delete(_ownedFolder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
