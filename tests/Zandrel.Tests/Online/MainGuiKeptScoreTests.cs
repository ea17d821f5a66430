/*
 * Drives the game at its title screen through scores the backend has not yet confirmed, and
 * compares the posts that went out with the file left in the data folder. A test hands in a score
 * with SetStats, then answers or fails the waiting call itself and runs a frame so the game hears
 * of it. PostedValues gives the sending side and Kept the stored side, so both can be checked
 * between any two steps. Tests that need a folder before or after a run create it themselves and
 * delete it last.
 */
using System.Text.Json;
using Zandrel.Contracts.Wire;
using Zandrel.Services.Backend;
using Zandrel.Tests.Ads;

namespace Zandrel.Tests.Online;

/// <summary>
/// A score the backend has not confirmed is never lost: it waits in the data folder (the highest one only) through a
/// missing login, a failed post or the end of the run, and goes out with the next login or the next answer of the
/// backend.
/// </summary>
[Collection("Engine statics")]
public sealed class MainGuiKeptScoreTests
{
    /// <summary>
    /// Spelled out here, so a changed file name in the game makes Kept return null and these tests
    /// fail.
    /// </summary>
    private const string KeptFileName = "pending-score.json";

    /// <summary>The score the data folder keeps for the backend, or null when none waits.</summary>
    private static int? Kept(string folder)
    {
        var path = Path.Combine(folder, KeptFileName);
        if (!File.Exists(path))
        {
            return null;
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // Exactly one entry may be stored; a second kept score fails the read itself instead of
        // being passed over.
        var entry = Assert.Single(doc.RootElement.GetProperty("Scores").EnumerateArray());
        Assert.Equal("HighScore_ta", entry.GetProperty("StatisticName").GetString());
        return entry.GetProperty("Value").GetInt32();
    }

    private static int? Kept(MainGuiHarness h) => Kept(h.Game.DataFolder);

    /// <summary>
    /// The values that reached the backend, in sending order and whether answered or not. Calls
    /// refused before the login are not among them: after 300, 500 and 200 were refused, only [500]
    /// is expected once the login succeeds.
    /// </summary>
    private static int[] PostedValues(MainGuiHarness h) =>
        [.. h.Backend.SentTo(BackendPaths.UpdatePlayerStatistics).Select(c => Assert.Single(c.RequestAs<UpdatePlayerStatisticsRequest>().Statistics!)!.Value!.Value)];

    [Theory]
    [InlineData(new[] { 77 }, 77)]
    [InlineData(new[] { 300, 500, 200 }, 500)]
    [InlineData(new[] { 0 }, 0)]
    public void GamesOverBeforeTheLoginWaitAndTheHighestIsPostedOnceTheLoginSucceeds_ThenTheRowsAreFetched(int[] scores, int posted)
    {
        using var h = new MainGuiHarness();
        foreach (var score in scores)
        {
            // With no login the post is refused at once, so each score adds one error line; three
            // scores give three.
            h.Gui.SetStats(score, true);
            h.Host.Step();
        }
        Assert.All(h.Host.Errors, e => Assert.Equal("/Client/UpdatePlayerStatistics: Not logged in to the game backend; the call was not sent. (NotLoggedIn)", e));
        Assert.Equal(scores.Length, h.Host.Errors.Count());
        Assert.True(h.Host.Logged($"The score {posted} is kept and posted once the login to the game backend succeeds."));
        Assert.Equal(posted, Kept(h));

        // The answer to the login is what sends the kept score; no further SetStats is needed.
        h.LoggedIn();

        Assert.Equal([posted], PostedValues(h));
        // The fetch is held back until the post is answered, so that the rows it brings can
        // include the new score.
        Assert.Empty(h.Backend.Waiting(BackendPaths.GetLeaderboard));
        h.Backend.Succeed(h.Single(BackendPaths.UpdatePlayerStatistics), new UpdatePlayerStatisticsResult());
        h.Host.Step();
        Assert.True(h.Host.Logged($"User statistics updated : {posted}"));
        Assert.Null(Kept(h));
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Board(MainGuiHarness.Entry("Åsa Öberg", posted)));
        // Longer than the half second by which the rows follow the answer.
        h.Host.Advance(0.6f);
        Assert.Equal([("Åsa Öberg", posted.ToString(System.Globalization.CultureInfo.InvariantCulture))], h.List.Data.Select(r => (r.title, r.score)));
        // The scores asked for the board to be shown, yet the fetch after a login stays silent.
        Assert.False(h.PanelShown);
        Assert.Equal(scores.Length, h.Host.Errors.Count());
    }

    [Fact]
    public void AScoreKeptWhenTheGameEndedBeforeTheLoginIsPostedByTheNextRun()
    {
        var folder = TempFolder.Create("zandrel-kept-score-");
        try
        {
            // The block ends the first run before the second one opens the same folder.
            using (var first = new MainGuiHarness(dataFolder: folder))
            {
                first.Gui.SetStats(640, true);
                first.Host.Step();
            }

            // Declared inside the try, so this run is disposed before the finally block deletes
            // its folder.
            using var next = new MainGuiHarness(dataFolder: folder);
            Assert.Equal(640, Kept(folder));
            Assert.Empty(next.Host.Errors);
            next.LoggedIn();
            Assert.Equal([640], PostedValues(next));
            next.Backend.Succeed(next.Single(BackendPaths.UpdatePlayerStatistics), new UpdatePlayerStatisticsResult());
            next.Host.Step();

            Assert.True(next.Host.Logged("User statistics updated : 640"));
            // The confirmation, not the login, released this fetch.
            Assert.Single(next.Backend.Waiting(BackendPaths.GetLeaderboard));
            Assert.Null(Kept(folder));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void APostLostOnTheNetworkWaitsWithoutRetriesAndGoesOutAfterTheNextConfirmedPost()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Gui.SetStats(900, false);
        h.Backend.Fail(h.Single(BackendPaths.UpdatePlayerStatistics), new BackendError(0, BackendError.ConnectionFailed, "The backend could not be reached: refused", BackendPaths.UpdatePlayerStatistics));
        // Ten seconds without a second post show that no timer sends it again.
        h.Host.Advance(10f);
        Assert.Equal([900], PostedValues(h));
        Assert.Single(h.Host.Errors);
        Assert.True(h.Host.Logged("The score 900 is kept and posted when the game backend next answers."));

        // The confirmed 100 shows that the backend answers again, and that is what sends the
        // waiting 900.
        h.Posted(100, show: false);

        Assert.True(h.Host.Logged("User statistics updated : 100"));
        // 100 is below 900, so its confirmation must not clear the file; only the answer to the
        // 900 does.
        Assert.Equal(900, Kept(h));
        Assert.Equal([900, 100, 900], PostedValues(h));
        h.Backend.Succeed(h.Single(BackendPaths.UpdatePlayerStatistics), new UpdatePlayerStatisticsResult());
        h.Host.Step();
        Assert.True(h.Host.Logged("User statistics updated : 900"));
        Assert.Null(Kept(h));
        // With 900 confirmed nothing is left to send, so the count stays at the three posts
        // already seen.
        h.Host.Advance(3f);
        Assert.Equal(3, PostedValues(h).Length);
    }

    [Fact]
    public void AConfirmationLeavesAHigherScoreThatCameMeanwhileWaiting()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Gui.SetStats(300, false);
        h.Gui.SetStats(700, false);
        // Two posts wait at once, so Single would fail here; they stand in sending order, 300
        // first and 700 last.
        var (low, high) = (h.Backend.Waiting(BackendPaths.UpdatePlayerStatistics).First(), h.Backend.Waiting(BackendPaths.UpdatePlayerStatistics).Last());

        h.Backend.Succeed(low, new UpdatePlayerStatisticsResult());
        h.Host.Step();

        // Confirming 300 clears nothing above 300. The 700 is not sent a second time either, since
        // its own post is still unanswered.
        Assert.Equal(700, Kept(h));
        Assert.Equal([300, 700], PostedValues(h));
        h.Backend.Succeed(high, new UpdatePlayerStatisticsResult());
        h.Host.Step();
        Assert.Null(Kept(h));
    }

    /// <summary>
    /// The last column tells whether the score stays in the folder. The status alone does not
    /// decide: of the two 400 answers, HttpError keeps the score and InvalidParams drops it,
    /// because only the second is a verdict on the value.
    /// </summary>
    public static TheoryData<string, BackendError, bool> Failures() => new()
    {
        { "connection refused", new(0, BackendError.ConnectionFailed, "no", BackendPaths.UpdatePlayerStatistics), true },
        { "no answer in time", new(0, BackendError.Timeout, "no", BackendPaths.UpdatePlayerStatistics), true },
        { "garbage answer", new(200, BackendError.InvalidResponse, "no", BackendPaths.UpdatePlayerStatistics), true },
        { "session expired", new(401, "SessionTicketExpired", "no", BackendPaths.UpdatePlayerStatistics), true },
        { "too many requests", new(429, "TooManyRequests", "no", BackendPaths.UpdatePlayerStatistics), true },
        { "shutting down", new(503, "ServiceUnavailable", "no", BackendPaths.UpdatePlayerStatistics), true },
        { "a proxy's bare 400", new(400, "HttpError", "no", BackendPaths.UpdatePlayerStatistics), true },
        { "the value refused", new(400, "InvalidParams", "no", BackendPaths.UpdatePlayerStatistics), false },
        { "too large", new(413, "RequestTooLarge", "no", BackendPaths.UpdatePlayerStatistics), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedPostKeepsItsScoreUnlessTheBackendRefusesTheValueItself(string what, BackendError error, bool kept)
    {
        using var h = new MainGuiHarness();
        h.Ready();

        h.Gui.SetStats(4321, true);
        h.Backend.Fail(h.Single(BackendPaths.UpdatePlayerStatistics), error);
        h.Host.Step();

        Assert.True(h.Host.Errors.SequenceEqual([error.GenerateErrorReport()]), what);
        // The cast gives both branches the type int?, so a dropped score compares equal to the
        // null that Kept returns when there is no file.
        Assert.True((kept ? 4321 : (int?)null) == Kept(h), what);
        // The score asked for the board, but the wait before the fetch starts only on a confirmed
        // post.
        Assert.False(h.Host.Logged("Before Waiting 1 seconds"), what);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("""{ "StatisticName": "HighScore_ta", "Value": "5" }""")]
    [InlineData("""{ "StatisticName": "HighScore_other", "Value": 5 }""")]
    [InlineData("""{ "StatisticName": "HighScore_ta", "Value": 3000000000 }""")]
    [InlineData("[5]")]
    public void AnUnreadableKeptScoreIsSetAsideWithOneErrorLineAndTheStartGoesOn(string content)
    {
        var folder = TempFolder.Create("zandrel-kept-score-");
        var file = Path.Combine(folder, KeptFileName);
        // Must be in place before the harness is built, because the game reads it while starting.
        File.WriteAllText(file, content);
        try
        {
            using var h = new MainGuiHarness(dataFolder: folder);

            var error = Assert.Single(h.Host.Errors);
            Assert.Contains(file + ".bad", error, StringComparison.Ordinal);
            // The content survives under the new name, and the old path is free for the next
            // score.
            Assert.Equal(content, File.ReadAllText(file + ".bad"));
            Assert.False(File.Exists(file));
            // The start went on past the bad file as far as asking for the sign-in.
            Assert.Equal((1, "Authenticating..."), (h.SignIn.AuthenticateCalls, h.Gui.mStatusText));
            h.LoggedIn();
            // With nothing kept there is no post to wait for, so the login leads straight to the
            // fetch.
            Assert.Empty(h.Backend.SentTo(BackendPaths.UpdatePlayerStatistics));
            Assert.Single(h.Backend.Waiting(BackendPaths.GetLeaderboard));

            h.Gui.SetStats(12, false);
            // No frame has run and the backend has not answered: the score is on disk as soon as
            // SetStats returns.
            Assert.Equal(12, Kept(folder));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }
}
