/*
 * Follows a score from its post to the coloured rows on the panel: the confirmation starts a wait,
 * the wait ends in a fetch, the answer moves the panel in, and the rows are replaced half a second
 * after that. Game time passes only when a test steps or advances the host, and answers come only
 * when it gives them, so a test can stop between two stages and look. Calling GetLeaderboarder
 * directly skips the post and the wait. List.Data holds the rows' contents, while Shown gives the
 * row views, which are fewer when the list is long. Whether the panel is shown is judged by its
 * position.
 */
using System.Globalization;
using Zandrel.Contracts.Wire;
using Zandrel.Engine.Rendering;
using Zandrel.Online;

namespace Zandrel.Tests.Online;

/// <summary>Posting the score, the delayed fetch of the top 20, the rows it makes, and showing and hiding the panel.</summary>
[Collection("Engine statics")]
public sealed class MainGuiLeaderboardTests
{
    /// <summary>
    /// The rows that have a view at the moment. Scrolling binds a view to another row, so tests
    /// match a view to its data by ItemIndex.
    /// </summary>
    private static IEnumerable<MyListItemViewsHolder> Shown(MainGuiHarness h) => h.List.LiveRows.Cast<MyListItemViewsHolder>();

    /// <summary>
    /// Reads the texts on the view itself, which can differ from the entry in List.Data: there the
    /// country is a code, here it is a name.
    /// </summary>
    private static (string Rank, string Name, string Score, string Country) Row(MyListItemViewsHolder vh) =>
        (vh.rankText.Text, vh.titleText.Text, vh.scoreText.Text, vh.countryText.Text);

    [Fact]
    public void APostWithoutShowSendsTheScoreAndChangesNothingOnScreen()
    {
        using var h = new MainGuiHarness();
        // Also answers the silent fetch after the login, so any fetch found later would come from
        // the post.
        h.Ready();

        h.Gui.SetStats(1234, false);
        var post = h.Single(BackendPaths.UpdatePlayerStatistics).RequestAs<UpdatePlayerStatisticsRequest>();
        var entry = Assert.Single(post.Statistics!)!;
        Assert.Equal(("HighScore_ta", 1234, (int?)null), (entry.StatisticName, entry.Value, entry.Version));

        h.Backend.Succeed(h.Single(BackendPaths.UpdatePlayerStatistics), new UpdatePlayerStatisticsResult());
        // Outlasts the two-second wait, so a fetch started by mistake would be waiting by now.
        h.Host.Advance(3f);

        Assert.True(h.Host.Logged("User statistics updated : 1234"));
        Assert.False(h.Host.Logged("Before Waiting 1 seconds"));
        Assert.Empty(h.Backend.Waiting(BackendPaths.GetLeaderboard));
        Assert.Equal(MainGui.HiddenPosition, h.PanelAt);
    }

    [Fact]
    public void APostWithShowFetchesTwoSecondsLaterAndTheRowsFollowThePanelHalfASecondLater()
    {
        using var h = new MainGuiHarness();
        h.LoggedIn();
        // Gives the list two old rows, which makes the moment of replacement visible further down.
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Ranked(2, "Old"));
        h.Host.Advance(1f);

        h.Posted(500, show: true);
        Assert.True(h.Host.Logged("Before Waiting 1 seconds"));
        // The fetch is placed by these two steps: none at 1.9 seconds, one at 1.9 + 0.15 = 2.05
        // seconds. Go by them for the length of the wait, not by the number in the log texts.
        h.Host.Advance(1.9f);
        Assert.Empty(h.Backend.Waiting(BackendPaths.GetLeaderboard));
        h.Host.Advance(0.15f);
        Assert.True(h.Host.Logged("After Waiting 1 Seconds"));
        var fetch = h.Single(BackendPaths.GetLeaderboard);
        var request = fetch.RequestAs<GetLeaderboardRequest>();
        // The first 20 places, counted from 0, with names and locations asked for, since the rows
        // need both.
        Assert.Equal(("HighScore_ta", 0, 20, true, true, (int?)null),
            (request.StatisticName, request.StartPosition, request.MaxResultsCount, request.ProfileConstraints!.ShowDisplayName,
                request.ProfileConstraints.ShowLocations, request.Version));
        // The flag is already set while the fetch is out, but the panel moves only when the answer
        // is heard.
        Assert.True(h.Gui.isShowLeaderboard);
        Assert.False(h.PanelShown);

        h.Answer(fetch, MainGuiHarness.Ranked(3, "New"));
        h.Host.Step();
        Assert.True(h.PanelShown);
        // After 0.4 seconds the panel still shows the old rows; at 0.4 + 0.15 = 0.55 the new ones
        // have replaced them.
        h.Host.Advance(0.4f);
        Assert.Equal(["Old0", "Old1"], Shown(h).Select(vh => vh.titleText.Text));
        h.Host.Advance(0.15f);
        Assert.Equal(["New0", "New1", "New2"], Shown(h).Select(vh => vh.titleText.Text));
        h.Host.Step();
        Assert.True(h.Host.Logged(MainGui.RowsInViewLine + "3 rows"));
    }

    [Fact]
    public void BeforeTheLoginAPostIsRefusedWithOneErrorLineAndNoRefresh()
    {
        using var h = new MainGuiHarness();

        h.Gui.SetStats(77, true);
        // Long enough for the wait and the fetch, had the refused post started them.
        h.Host.Advance(3f);

        Assert.Equal(1, h.Backend.Refused);
        Assert.Equal(["/Client/UpdatePlayerStatistics: Not logged in to the game backend; the call was not sent. (NotLoggedIn)"], h.Host.Errors);
        Assert.False(h.Host.Logged("User statistics updated : 77"));
        Assert.False(h.Host.Logged("Before Waiting 1 seconds"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(20)]
    public void TheListGetsOneRowPerEntryInRankOrderAndThePanelShowsEvenWhenEmpty(int count)
    {
        using var h = new MainGuiHarness();
        h.Ready();

        // Fetches at once, with no post and no wait before it.
        h.Gui.GetLeaderboarder(true);
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Ranked(count));
        h.Host.Advance(0.6f);

        Assert.True(h.PanelShown);
        // Carries the case of 0 entries, where the check over the shown rows has nothing to look
        // at and passes.
        Assert.Equal(count, h.List.Data.Count);
        // Ranked lowers the score by 7 per place, so the row with index 2 must read rank 3,
        // Player2 and 9986.
        Assert.All(Shown(h), vh => Assert.Equal(
            ((vh.ItemIndex + 1).ToString(CultureInfo.InvariantCulture), "Player" + vh.ItemIndex, (10_000 - (vh.ItemIndex * 7)).ToString(CultureInfo.InvariantCulture)),
            (vh.rankText.Text, vh.titleText.Text, vh.scoreText.Text)));
    }

    /// <summary>
    /// The columns are the case, the entry, then the expected name, country text and log line. A
    /// missing profile, missing locations and an empty list all give NoCountry, but a location
    /// without a code gives an empty text; of several locations the first counts.
    /// </summary>
    public static TheoryData<string, PlayerLeaderboardEntry, string, string, string> Entries() => new()
    {
        { "no profile", new() { PlayerId = "A", DisplayName = "Ann", StatValue = 9, Profile = null }, "Ann", "NoCountry", "ppf is null no Country" },
        { "no locations asked", Entry(null), "Ann", "NoCountry", "LocationModel count : 0" },
        { "country unknown", Entry([]), "Ann", "NoCountry", "LocationModel count : 0" },
        { "no country code", Entry([new LocationModel()]), "Ann", "", "LocationModel count : 1" },
        { "a country", Entry([new LocationModel { CountryCode = "SE" }]), "Ann", "SE", "LocationModel count : 1" },
        { "the first of two", Entry([new LocationModel { CountryCode = "FR" }, new LocationModel { CountryCode = "DE" }]), "Ann", "FR", "LocationModel count : 2" },
        { "never named", new() { PlayerId = "A", StatValue = 9, Profile = new PlayerProfileModel { PlayerId = "A", Locations = [] } }, "", "NoCountry", "LocationModel count : 0" },
    };

    /// <summary>
    /// Keeps name and score fixed so that only the locations vary; null and an empty list are
    /// separate cases.
    /// </summary>
    private static PlayerLeaderboardEntry Entry(List<LocationModel>? locations) => new()
    {
        PlayerId = "A",
        DisplayName = "Ann",
        StatValue = 9,
        Profile = new PlayerProfileModel { PlayerId = "A", DisplayName = "Ann", Locations = locations },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void TheRowTakesTheNameAndTheCountryTextOfItsEntry(string what, PlayerLeaderboardEntry entry, string name, string country, string line)
    {
        using var h = new MainGuiHarness();
        h.LoggedIn();

        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Board(entry));
        h.Host.Advance(0.6f);

        var row = Assert.Single(h.List.Data);
        Assert.True((name, "9", country) == (row.title, row.score, row.country), what);
        Assert.True(h.Host.Logged(line), what);
        Assert.True(h.Host.Logged(name + ": 9**" + country), what);
    }

    [Fact]
    public void EachRowColourIsFourFullRangeDrawsInTheOrderRedGreenBlueAlpha()
    {
        var random = new MainGuiColourDraws();
        using var h = new MainGuiHarness(rowColours: random);
        h.LoggedIn();
        var fetch = h.Single(BackendPaths.GetLeaderboard);

        // Drops whatever was drawn before the answer, so the count below belongs to its three rows
        // alone.
        random.FloatDraws.Clear();
        h.Answer(fetch, MainGuiHarness.Ranked(3));
        h.Host.Step();
        // Copied after a single frame: the colours are drawn when the answer is handled, not when
        // the rows appear half a second later.
        var draws = random.FloatDraws.ToArray();
        h.Host.Advance(0.6f);

        Assert.Equal(12, draws.Length);
        Assert.All(draws, d => Assert.Equal((0f, 1f), (d.Min, d.Max)));
        for (var i = 0; i < 3; i++)
        {
            // Row i owns the draws 4i to 4i + 3, so row 1 takes draws 4, 5, 6 and 7 as red, green,
            // blue and alpha.
            Assert.Equal(new Rgba(draws[4 * i].Value, draws[(4 * i) + 1].Value, draws[(4 * i) + 2].Value, draws[(4 * i) + 3].Value), h.List.Data[i].color);
        }
    }

    [Fact]
    public void RowColoursDrawFromAStreamOfTheirOwnSeededByTheGamesSeedAndLeaveTheGamesDrawsAlone()
    {
        var gameDraws = new MainGuiColourDraws();
        using var h = new MainGuiHarness(random: gameDraws);
        h.LoggedIn();
        var fetch = h.Single(BackendPaths.GetLeaderboard);
        // Counted just before the answer; equality afterwards proves that the rows took nothing
        // from the game's own stream.
        var before = gameDraws.FloatDraws.Count;
        h.Answer(fetch, MainGuiHarness.Ranked(3));
        h.Host.Advance(0.6f);

        Assert.Equal(before, gameDraws.FloatDraws.Count);
        var seed = h.Engine.Services.Find<GameOptions>()!.Seed;
        // Replays the stream from its start. This matches because the fetch answered above is the
        // first one, so no earlier rows have used up draws.
        var expected = new Zandrel.Engine.SeededRandom(MainGui.RowColourSeed(seed));
        for (var i = 0; i < 3; i++)
        {
            // Arguments are evaluated from left to right, so the four draws fall on red, green,
            // blue and alpha in order.
            Assert.Equal(new Rgba(expected.Range(0f, 1f), expected.Range(0f, 1f), expected.Range(0f, 1f), expected.Range(0f, 1f)), h.List.Data[i].color);
        }
        // Neighbouring seeds must give different colours, and the colour stream must not repeat
        // the game's own seed.
        Assert.NotEqual(MainGui.RowColourSeed(seed), MainGui.RowColourSeed(seed + 1));
        Assert.NotEqual(seed, MainGui.RowColourSeed(seed));
    }

    [Fact]
    public void OfTwoQuickPostsTheAnswerThatArrivesLastWins()
    {
        using var h = new MainGuiHarness();
        h.Ready();

        h.Posted(100, show: true);
        h.Posted(200, show: true);
        // Covers the wait of both posts, as the second was made only a frame after the first.
        h.Host.Advance(2.1f);
        var fetches = h.Backend.Waiting(BackendPaths.GetLeaderboard).ToArray();
        Assert.Equal(2, fetches.Length);

        // Answered in reverse order: the newer fetch first, the older one last.
        h.Answer(fetches[1], MainGuiHarness.Ranked(4, "Second"));
        h.Host.Step();
        h.Answer(fetches[0], MainGuiHarness.Ranked(2, "First"));
        h.Host.Advance(1f);

        // The rows follow the order of the answers, not of the requests, so the two rows of the
        // older fetch replace the four of the newer.
        Assert.Equal(["First0", "First1"], h.List.Data.Select(r => r.title));
        Assert.True(h.PanelShown);
    }

    [Fact]
    public void AFetchErrorIsAnErrorLineAndTheRowsAndThePanelStay()
    {
        using var h = new MainGuiHarness();
        h.LoggedIn();
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Ranked(5));
        h.Host.Advance(0.6f);

        h.Gui.GetLeaderboarder(true);
        h.Backend.Fail(h.Single(BackendPaths.GetLeaderboard), MainGuiScriptedBackend.Error(BackendPaths.GetLeaderboard, "TooManyRequests", 429));
        h.Host.Advance(1f);

        Assert.Equal(["/Client/GetLeaderboard: The backend says no. (TooManyRequests, HTTP 429)"], h.Host.Errors);
        Assert.Equal(5, h.List.Data.Count);
        // The fetch asked for the board, but only a successful answer moves the panel in.
        Assert.Equal(MainGui.HiddenPosition, h.PanelAt);
    }

    [Fact]
    public void RecycledRowsAreBoundAgainInEveryPart()
    {
        var random = new MainGuiColourDraws();
        using var h = new MainGuiHarness(rowColours: random);
        h.Ready();
        h.Gui.GetLeaderboarder(true);
        // Names are missing at every fifth row and countries repeat every third, so the two mix:
        // row 4 has no name and no code, row 9 no name but KR, row 14 neither name nor location. A
        // part left over from an earlier row would show up.
        var board = MainGuiHarness.Board([.. Enumerable.Range(0, 20).Select(i =>
            MainGuiHarness.Entry(i % 5 == 4 ? null : "Name" + i, 5000 - i, (i % 3) switch { 0 => "KR", 1 => "", _ => null }, i))]);
        h.Answer(h.Single(BackendPaths.GetLeaderboard), board);
        h.Host.Advance(0.6f);
        var viewsBefore = h.List.RowViewCount;

        // Bottom, middle and back to the top, so that views are bound to rows other than their
        // first.
        foreach (var position in new[] { h.List.MaxScrollPosition, h.List.MaxScrollPosition / 2f, 0f })
        {
            h.List.ScrollTo(position);
            h.Host.Step();
            Assert.All(Shown(h), vh =>
            {
                var i = vh.ItemIndex;
                var expected = board.Leaderboard[i];
                // The country by its name ("NoCountry" and an empty code show nothing); the drawn colour, opaque and readable.
                var country = (i % 3) switch { 0 => "South Korea", _ => "" };
                Assert.Equal(((i + 1).ToString(CultureInfo.InvariantCulture), expected.DisplayName ?? "", expected.StatValue.ToString(CultureInfo.InvariantCulture), country), Row(vh));
                Assert.Equal(RowColours.For(h.List.Data[i].color).Background, vh.backgroundImage.Color);
            });
        }
        Assert.True(h.List.RowViewCount < 20, $"{h.List.RowViewCount} row views for 20 rows: they are not pooled.");
        // Scrolling may add at most two views to those the list began with.
        Assert.True(h.List.RowViewCount <= viewsBefore + 2);
    }

    [Fact]
    public void AHideDuringTheWaitAfterAPostKeepsTheBoardHiddenButStillFetches()
    {
        using var h = new MainGuiHarness();
        h.Ready();

        h.Posted(300, show: true);
        h.Host.Advance(1f);
        // About one second into the wait. Hiding clears the wish to show the board but does not
        // cancel the fetch, which is out at about 2.1 seconds.
        h.Gui.HideLeaderboard();
        h.Host.Advance(1.1f);

        var fetch = h.Single(BackendPaths.GetLeaderboard);
        Assert.False(h.Gui.isShowLeaderboard);
        h.Answer(fetch, MainGuiHarness.Ranked(2));
        h.Host.Advance(1f);
        Assert.Equal(MainGui.HiddenPosition, h.PanelAt);
        // The rows are taken over even while the panel is hidden, so they are there when it is
        // next shown.
        Assert.Equal(2, h.List.Data.Count);
        Assert.False(h.Host.Logged(MainGui.RowsInViewLine + "2 rows"));
    }

    [Fact]
    public void AHideWhileTheFetchIsInFlightKeepsTheAnswerFromShowingTheBoard()
    {
        using var h = new MainGuiHarness();
        h.Ready();

        h.Posted(300, show: true);
        h.Host.Advance(2.1f);
        var fetch = h.Single(BackendPaths.GetLeaderboard);
        // Unlike a hide during the wait, this one comes after the request went out, and the answer
        // must respect it too.
        h.Game.Engine.FindLiveComponent<Zandrel.Services.Backend.ILeaderboardPanel>()!.HideLeaderboard();
        h.Answer(fetch, MainGuiHarness.Ranked(2));
        h.Host.Advance(1f);

        Assert.Equal(MainGui.HiddenPosition, h.PanelAt);
        Assert.Equal(2, h.List.Data.Count);
    }

    [Fact]
    public void ShowingBeforeAnyFetchShowsAnEmptyPanelAndFetchesNothing()
    {
        using var h = new MainGuiHarness();
        Zandrel.Core.GameManager.singleton!.showLeaderboard(true);
        h.Host.Step();

        Assert.True(h.PanelShown);
        Assert.Equal(0, h.List.ItemCount);
        // The sign-in is still unanswered, so not even the login call has gone out.
        Assert.Empty(h.Backend.Sent);
    }

    [Fact]
    public void ThePanelParkedBesideTheScreenIsNotDrawnAndIsDrawnWhileShown()
    {
        using var h = new MainGuiHarness();
        h.Host.Step();
        // The word stands on the panel, so its presence among the drawn texts tells whether the
        // panel is drawn.
        Assert.DoesNotContain("PLAYER", SceneTexts(h));
        // Nothing of the frame is drawn wholly off the screen.
        Assert.All(h.Engine.SceneDrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Quad), q =>
            Assert.True(q.Dest.Right > 0 && q.Dest.X < h.Engine.Screen.Width && q.Dest.Bottom > 0 && q.Dest.Y < h.Engine.Screen.Height, q.Dest.ToString()));

        Zandrel.Core.GameManager.singleton!.showLeaderboard(true);
        h.Host.Step();
        Assert.Contains("PLAYER", SceneTexts(h));

        h.Host.Click($"{LeaderboardNode.NodeName}/{LeaderboardNode.PanelName}/{LeaderboardNode.CloseButtonName}");
        h.Host.Step();
        Assert.DoesNotContain("PLAYER", SceneTexts(h));
    }

    private static List<string> SceneTexts(MainGuiHarness h) =>
        [.. h.Engine.SceneDrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!)];

    [Fact]
    public void TheCloseButtonAndEscapeHideTheBoardWithoutLeavingTheTitle()
    {
        using var h = new MainGuiHarness();
        var gm = Zandrel.Core.GameManager.singleton!;

        gm.showLeaderboard(true);
        h.Host.Click($"{LeaderboardNode.NodeName}/{LeaderboardNode.PanelName}/{LeaderboardNode.CloseButtonName}");
        Assert.Equal(MainGui.HiddenPosition, h.PanelAt);

        gm.showLeaderboard(true);
        h.Host.PressKey(Zandrel.Engine.Key.Escape);
        Assert.Equal(MainGui.HiddenPosition, h.PanelAt);
        // The key press must end at the board: no quit is requested and the title scene stays
        // active.
        Assert.False(h.Engine.QuitRequested);
        Assert.Equal(ZandrelGame.TitleScene, h.Engine.ActiveSceneName);
    }

    [Fact]
    public void WhileShownThePanelTakesTheTapsMeantForTheScreenBelow()
    {
        using var h = new MainGuiHarness();
        Zandrel.Core.GameManager.singleton!.showLeaderboard(true);
        h.Host.Step();
        var menu = h.Host.Get<Zandrel.Title.MainMenuController>("Canvas");

        // The gear's lower edge pokes out below the panel; the play button lies under the list.
        var gear = h.Host.Node("Canvas/SettingButton").ScreenRect;
        // Eight units above the gear's lower edge, in the part the panel does not cover, where a
        // tap could most easily get through.
        h.Host.Tap(gear.X + (gear.Width / 2f), gear.Y + gear.Height - 8f);
        var play = h.Host.Node("Canvas/PlayButton").ScreenRect;
        h.Host.Tap(play.X + (play.Width / 2f), play.Y + (play.Height / 2f));
        // Gives a scene load started by the play button time to show.
        h.Host.Step(2);

        // Still hidden, so the tap on the gear did not open the menu.
        Assert.True(menu.hidden);
        Assert.Equal(ZandrelGame.TitleScene, h.Engine.ActiveSceneName);
        // A point near the corner, well away from the panel's controls, also belongs to the
        // leaderboard node: it takes taps beyond the panel itself.
        Assert.Equal(LeaderboardNode.NodeName, h.Engine.HitTest(4f, 4f)!.Path.Split('/')[0]);
    }
}
