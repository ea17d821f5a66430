/*
 * Plays the desktop game's online side against an embedded backend, from sign-in through score
 * posts to the leaderboard. Each test prepares a data folder, opens a `Desk` on it, steps frames
 * until a log line or state appears, and then checks the log, the files and the database. The data
 * folder is what carries the profile, the device credential and an unsent score from one run to
 * the next. It must therefore be prepared before the `Desk` is made, since the constructor already
 * runs the first frame. Locals are disposed in reverse order, so the game closes before its folder
 * and its server go.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Zandrel.Backend.Tests.Support;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Online;
using Zandrel.Services.Backend;
using Zandrel.Services.SignIn;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The desktop sign-in and the leaderboard node against a real backend on loopback: the game's side runs in the
/// headless engine (the kept leaderboard node alone), the backend is the embedded server.
/// </summary>
public sealed partial class DesktopSignInTests
{
    [Fact]
    public async Task TheFirstStartMakesTheAccountKeepsItsCredentialPrivateAndShowsTheOwnScore()
    {
        await using var backend = await BackendHost.StartAsync();
        using var data = new TempFolder();
        // The profile has to be on disk before the game boots. Its name and email are expected in
        // the `players` row further down.
        new PlayerProfileStore(data.Root).Save(new PlayerProfile("Desk Tester", "desk@example.com"));
        using var game = new Desk(data.Root, backend.Backend.BaseAddress, country: "NZ");

        game.StepUntil(() => game.Logged("Signed In as "), "the backend login");
        game.StepUntil(() => game.Logged("Loggin Success, Image Processing...."), "the avatar");
        game.Gui.SetStats(321, true);
        // Waiting for one row in view covers the whole chain: the post, the fetch after it and the
        // drawing of the list.
        game.StepUntil(() => game.Logged(MainGui.RowsInViewLine + "1 rows"), "the board with the new score");

        var store = new DeviceCredentialStore(data.Root);
        var account = store.Load()!;
        // `File.GetUnixFileMode` is not supported on Windows, so the owner-only rule is checked on
        // the other systems.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(DeviceCredentialStore.OwnerOnly, File.GetUnixFileMode(store.FilePath));
        }
        Assert.Equal([account.AccountId], DatabaseSnapshot.Column(backend.DatabasePath, "SELECT account_id FROM device_accounts"));
        Assert.Equal(["Desk Tester|desk@example.com|NZ"],
            DatabaseSnapshot.Column(backend.DatabasePath, "SELECT display_name || '|' || contact_email || '|' || country FROM players"));
        var row = Assert.Single(game.Gui.bAdapter!.Data);
        Assert.Equal(("Desk Tester", "321", "NZ"), (row.title, row.score, row.country));
        Assert.True(game.Gui.IsLeaderboardShown);
        var avatar = game.Gui.MyImageGo!.Require<ImageView>().Sprite!.Texture;
        Assert.Equal((AvatarPicture.Size, AvatarPicture.Size, true), (avatar.Width, avatar.Height, avatar.HasPixels));

        // The credential is in its own file only; no secret (43 base64url characters) ever reaches the log.
        Assert.DoesNotContain(game.Lines, l => l.Contains(account.DeviceCredential, StringComparison.Ordinal) || Secret().IsMatch(l));
        // The credential file is left out because it is the one place where the credential may
        // stand.
        foreach (var file in Directory.EnumerateFiles(data.Root).Where(f => f != store.FilePath))
        {
            Assert.DoesNotContain(account.DeviceCredential, File.ReadAllText(file), StringComparison.Ordinal);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public async Task ASecondStartSignsInWithTheKeptCredentialAsTheSamePlayer()
    {
        await using var backend = await BackendHost.StartAsync();
        using var data = new TempFolder();
        string first;
        // The block closes the first game before the second opens the same folder, so the second
        // has only the saved files to go by.
        using (var game = new Desk(data.Root, backend.Backend.BaseAddress))
        {
            game.StepUntil(() => game.Logged("Signed In as "), "the first login");
            first = game.Lines.Single(l => l.StartsWith("Signed In as ", StringComparison.Ordinal));
        }
        var kept = File.ReadAllBytes(new DeviceCredentialStore(data.Root).FilePath);

        using (var again = new Desk(data.Root, backend.Backend.BaseAddress))
        {
            again.StepUntil(() => again.Logged("Signed In as "), "the second login");
            // The whole line from the first run must appear again, which ties the second login to
            // the same player and not merely to a successful login.
            Assert.Contains(first, again.Lines);
            Assert.Empty(again.Errors);
        }

        // Equal bytes show that the second start did not rewrite the file, and the counts of 1
        // below show that it made no second account or player.
        Assert.Equal(kept, File.ReadAllBytes(new DeviceCredentialStore(data.Root).FilePath));
        Assert.Equal(1, DatabaseSnapshot.Count(backend.DatabasePath, "device_accounts"));
        Assert.Equal(1, DatabaseSnapshot.Count(backend.DatabasePath, "players"));
    }

    [Fact]
    public async Task ARefusedCredentialTakesTheFailurePathAndKeepsTheFile()
    {
        await using var backend = await BackendHost.StartAsync();
        using var data = new TempFolder();
        var store = new DeviceCredentialStore(data.Root);
        // The account has the shape of a real one but is unknown to this fresh server. It loads
        // from disk and is refused only when the server checks it.
        store.Save(new DeviceCredentialStore.Account(new string('a', 32), new string('B', 43)));
        var before = File.ReadAllBytes(store.FilePath);
        using var game = new Desk(data.Root, backend.Backend.BaseAddress);

        game.StepUntil(() => game.Logged("Authentication failed."), "the failed sign-in");
        // The extra frames give a second error, or a new account made in place of the refused one,
        // time to show up.
        game.Host.Step(5);

        Assert.True(game.Logged("Loggin Failed, Default Image Processing...."));
        // The single error must let a player find the cause, so it names the server's code and the
        // file, but it must not quote the credential.
        var error = Assert.Single(game.Errors);
        Assert.Contains("InvalidCredential", error, StringComparison.Ordinal);
        Assert.Contains(store.FilePath, error, StringComparison.Ordinal);
        Assert.DoesNotContain(new string('B', 43), error, StringComparison.Ordinal);
        // The file stays as it was after a refusal. This differs from an unreadable file, which is
        // moved aside and replaced.
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Equal(0, DatabaseSnapshot.Count(backend.DatabasePath, "players"));
    }

    [Fact]
    public async Task AnUnreadableCredentialFileIsMovedAsideAndANewAccountIsMade()
    {
        await using var backend = await BackendHost.StartAsync();
        using var data = new TempFolder();
        var store = new DeviceCredentialStore(data.Root);
        File.WriteAllText(store.FilePath, "{ not json");
        using var game = new Desk(data.Root, backend.Backend.BaseAddress);

        game.StepUntil(() => game.Logged("Signed In as "), "the login with a new account");

        // The old content is preserved under another name, so nothing of the damaged file is lost
        // when the new account is saved.
        Assert.Equal("{ not json", File.ReadAllText(store.BadFilePath));
        Assert.NotNull(store.Load());
        Assert.Single(game.Warnings, w => w.Contains(store.BadFilePath, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AgainstAServerThatIsGoneTheGamePlaysOnAndEachFailureIsOneErrorLine()
    {
        var backend = await BackendHost.StartAsync();
        var address = backend.Backend.BaseAddress;
        // Starting and then disposing a host yields an address of the right form at which no
        // server answers any more.
        await backend.DisposeAsync();
        using var data = new TempFolder();
        using var game = new Desk(data.Root, address);

        game.StepUntil(() => game.Logged("Authentication failed."), "the failed sign-in");
        // With the sign-in failed, the post and the fetch are refused by the client itself. Their
        // errors therefore say `Not logged in`, while only the first speaks of an unreachable
        // backend.
        game.Gui.SetStats(10, true);
        game.Gui.GetLeaderboarder(true);
        game.Host.Step(10);

        // `Assert.Collection` requires exactly these three errors in this order, so a repeated or
        // additional line fails the test.
        Assert.Collection(game.Errors,
            e => Assert.StartsWith("Game services sign-in failed: no device account could be made: /Identity/CreateDeviceAccount: The backend could not be reached", e, StringComparison.Ordinal),
            e => Assert.Contains("/Client/UpdatePlayerStatistics: Not logged in", e, StringComparison.Ordinal),
            e => Assert.Contains("/Client/GetLeaderboard: Not logged in", e, StringComparison.Ordinal));
        Assert.False(game.Gui.IsLeaderboardShown);
        // No account was ever made, so there must be no credential file for the next start to trip
        // over.
        Assert.False(File.Exists(new DeviceCredentialStore(data.Root).FilePath));
    }

    [Fact]
    public async Task WhenTheServerStopsAfterTheLoginPostsAndFetchesFailWithOneErrorLineEach()
    {
        await using var backend = await BackendHost.StartAsync();
        using var data = new TempFolder();
        using var game = new Desk(data.Root, backend.Backend.BaseAddress);
        // Both log lines are awaited because the login sets off a fetch of its own. Stopping the
        // server while that fetch is under way could add an error of its own.
        game.StepUntil(() => game.Logged("Signed In as ") && game.Logged("Scroll9 Count : 0"), "the login and its silent fetch");
        await backend.StopAsync();

        game.Gui.SetStats(99, true);
        // Waiting for the post's error before asking for the board fixes the order of the two
        // errors checked below.
        game.StepUntil(() => game.Errors.Count == 1, "the failed post");
        game.Gui.GetLeaderboarder(true);
        game.StepUntil(() => game.Errors.Count == 2, "the failed fetch");
        // Running on after the second error lets a further error line appear before the list is
        // checked for exactly two.
        game.Host.Advance(3f);

        Assert.Collection(game.Errors,
            e => Assert.StartsWith("/Client/UpdatePlayerStatistics: The backend could not be reached", e, StringComparison.Ordinal),
            e => Assert.StartsWith("/Client/GetLeaderboard: The backend could not be reached", e, StringComparison.Ordinal));
        Assert.False(game.Logged("User statistics updated : 99"));
        Assert.False(game.Gui.IsLeaderboardShown);
    }

    [Fact]
    public async Task AGameOverBeforeTheLoginIsPostedOnceTheLoginSucceedsAndTheBoardHoldsIt()
    {
        await using var backend = await BackendHost.StartAsync();
        using var data = new TempFolder();
        new PlayerProfileStore(data.Root).Save(new PlayerProfile("Early Bird", ""));
        using var game = new Desk(data.Root, backend.Backend.BaseAddress);

        // The first frame has only asked for the sign-in: the login is still round trips away.
        game.Gui.SetStats(321, true);
        // The first attempt was refused for want of a login, so this line can only come from the
        // kept score being posted again once the login is there.
        game.StepUntil(() => game.Logged("User statistics updated : 321"), "the kept score after the login");
        game.StepUntil(() => game.Gui.bAdapter!.Data.Count == 1, "the silent fetch after it");

        var row = Assert.Single(game.Gui.bAdapter!.Data);
        Assert.Equal(("Early Bird", "321"), (row.title, row.score));
        Assert.Equal(["321"], HighScores(backend));
        // The one error belongs to that first attempt. The later post must succeed without adding
        // another.
        Assert.Equal(["/Client/UpdatePlayerStatistics: Not logged in to the game backend; the call was not sent. (NotLoggedIn)"], game.Errors);
        // A score that has reached the server must not stay behind, or the next run would post it
        // again.
        Assert.False(File.Exists(Path.Combine(data.Root, "pending-score.json")));
    }

    [Fact]
    public async Task AScoreThatNeverReachedTheServerIsPostedByTheNextRunOnTheSameDataFolder()
    {
        await using var backend = await BackendHost.StartAsync();
        using var data = new TempFolder();
        using (var game = new Desk(data.Root, backend.Backend.BaseAddress))
        {
            game.StepUntil(() => game.Logged("Signed In as ") && game.Logged("Scroll9 Count : 0"), "the login and its silent fetch");
            await backend.StopAsync();
            game.Gui.SetStats(640, true);
            game.StepUntil(() => game.Errors.Count == 1, "the failed post");
            // The extra time shows that the failed post is not reported as a success later in the
            // same run.
            game.Host.Advance(3f);
            Assert.False(game.Logged("User statistics updated : 640"));
        }
        await backend.RestartAsync();

        // The address is read again after the restart rather than reused. The new `Desk` shares
        // only the data folder with the first, so 640 must have been saved there.
        using var next = new Desk(data.Root, backend.Backend.BaseAddress);
        next.StepUntil(() => next.Logged("User statistics updated : 640"), "the kept score after the next login");
        next.StepUntil(() => next.Gui.bAdapter!.Data.Count == 1, "the silent fetch after it");

        Assert.Equal("640", Assert.Single(next.Gui.bAdapter!.Data).score);
        Assert.Equal(["640"], HighScores(backend));
        Assert.Empty(next.Errors);
        Assert.False(File.Exists(Path.Combine(data.Root, "pending-score.json")));
    }

    /// <summary>
    /// Reads the stored values directly, as text, so that a test can tell what the server holds
    /// from what the game shows.
    /// </summary>
    private static List<string?> HighScores(BackendHost backend) =>
        DatabaseSnapshot.Column(backend.DatabasePath, "SELECT value FROM statistics WHERE stat_name = 'HighScore_ta'");

    /// <summary>
    /// Matches a run of 43 such characters anywhere in a line. A 32-character account id is too
    /// short to match by itself and may be logged.
    /// </summary>
    [GeneratedRegex("[A-Za-z0-9_-]{43}")]
    private static partial Regex Secret();

    /// <summary>The leaderboard node in a headless engine, with the desktop sign-in and backend client against an address.</summary>
    private sealed class Desk : IDisposable
    {
        /// <summary>
        /// Bounds each wait separately in real time, so a test with several waits can take longer
        /// than this in total.
        /// </summary>
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

        public Desk(string dataFolder, Uri backend, string? country = null)
        {
            // The order matters: the services are registered before `Boot` builds the scene, so
            // the leaderboard node finds them from its first frame.
            Host = new HeadlessHost(new HeadlessOptions { DataFolder = dataFolder });
            var engine = Host.Engine;
            // Sign-in and backend get the same client. The session from the login lives there, so
            // with two clients the score posts would stay logged out.
            var client = HttpGameBackend.Connect(new BackendEndpoint(backend), BackendHost.TitleId);
            engine.Services.Set<IGameServicesSignIn>(new DesktopGameServices(engine, client) { DeviceCountry = country });
            engine.Services.Set<IGameBackend>(new HttpGameBackend(engine, BackendHost.TitleId, client));
            engine.RegisterScene("Desk", ctx => ctx.AddRoot(LeaderboardNode.Build(ctx.Engine)));
            Host.Boot("Desk");
            // One frame is run here, so the sign-in is already requested when a test gets the
            // object, though not yet answered.
            Host.Step();
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Looked up on each use, so it is valid only while the scene is live.
        /// </summary>
        public MainGui Gui => Host.Engine.FindLiveComponent<MainGui>()!;

        /// <summary>
        /// Copies the log at the time of the call. A list taken earlier does not grow as further
        /// frames run.
        /// </summary>
        public List<string> Lines => [.. Host.LogLines];

        public List<string> Errors => [.. Host.Errors];

        /// <summary>
        /// Warnings starting with `Picture` are dropped, so tests see only those about the matter
        /// at hand.
        /// </summary>
        public List<string> Warnings => [.. Host.Log.Captured.Where(l => l.Level == LogLevel.Warning && !l.Text.StartsWith("Picture", StringComparison.Ordinal)).Select(l => l.Text)];

        /// <summary>
        /// Searches the whole log since boot, so an earlier line with the same start also counts.
        /// Tests that wait for a repeated message need another condition.
        /// </summary>
        public bool Logged(string start) => Host.LogLines.Any(l => l.StartsWith(start, StringComparison.Ordinal));

        /// <summary>Runs frames (with real time passing for the network) until <paramref name="done"/>, or fails.</summary>
        public void StepUntil(Func<bool> done, string what)
        {
            // The condition is checked before the first frame, so a wait already met runs none.
            // The short sleep gives network replies real time to arrive between frames, and the
            // failure message includes the log to show where things stopped.
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(clock.Elapsed < Patience, $"Waited {Patience.TotalSeconds} s for {what}. Log:\n" + string.Join("\n", Host.LogLines));
                Host.Step();
                Thread.Sleep(2);
            }
        }

        public void Dispose() => Host.Dispose();
    }
}
