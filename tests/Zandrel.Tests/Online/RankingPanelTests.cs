using Zandrel.Contracts.Wire;
using Zandrel.Engine.Widgets;
using Zandrel.Online;
using Zandrel.Texts;

namespace Zandrel.Tests.Online;

/// <summary>
/// What the ranking panel says and shows around its rows: loading, empty and offline, the player's own row inside the
/// top 20 and below it, long names, and the title's ranking that fetches afresh from the top each time it opens.
/// </summary>
[Collection("Engine statics")]
public sealed class RankingPanelTests
{
    private const string RankingButton = "Canvas/LeaderboardButton";

    private static string StatusOnScreen(MainGuiHarness h) =>
        h.Engine.FindNode(LeaderboardNode.ListViewName)!.Find(BasicListAdapter.StatusName)!.Get<TextLabel>()!.Text.Replace('\n', ' ');

    private static SceneNodeView OwnRow(MainGuiHarness h) => new(h.Engine.FindNode(LeaderboardNode.ListViewName)!.Find(BasicListAdapter.OwnRowName)!);

    [Fact]
    public void An_empty_board_invites_the_player_to_be_the_first_in_either_language()
    {
        using var h = new MainGuiHarness();
        h.LoggedIn();
        h.Host.Click(RankingButton);
        Assert.Equal(LeaderboardTexts.Loading.English, StatusOnScreen(h));

        var fetch = h.Backend.Waiting(BackendPaths.GetLeaderboard).Last();
        h.Answer(fetch, MainGuiHarness.Board());
        h.Host.Advance(0.6f);
        Assert.True(h.PanelShown);
        Assert.Equal(LeaderboardTexts.Empty.English, StatusOnScreen(h));

        GameLanguage.Of(h.Engine).Choose(Language.Korean);
        Assert.Equal(LeaderboardTexts.Empty.Korean, StatusOnScreen(h));
    }

    [Fact]
    public void A_failed_fetch_or_a_failed_sign_in_says_the_board_is_offline()
    {
        using (var h = new MainGuiHarness())
        {
            h.LoggedIn();
            h.Host.Click(RankingButton);
            foreach (var fetch in h.Backend.Waiting(BackendPaths.GetLeaderboard).ToList())
            {
                h.Backend.Fail(fetch, MainGuiScriptedBackend.Error(BackendPaths.GetLeaderboard, "ConnectionFailed", 0));
            }
            h.Host.Step(2);
            Assert.Equal(LeaderboardTexts.Offline.English, StatusOnScreen(h));
            // The error report is still the one line it always was.
            Assert.Contains(h.Host.Errors, e => e.StartsWith("/Client/GetLeaderboard: ", StringComparison.Ordinal));
        }

        using (var h = new MainGuiHarness())
        {
            h.SignIn.Answer(false);
            h.Host.Step();
            h.Host.Click(RankingButton);
            h.Host.Step();
            Assert.True(h.PanelShown);
            Assert.Equal(LeaderboardTexts.Offline.English, StatusOnScreen(h));
            Assert.Empty(h.Backend.SentTo(BackendPaths.GetLeaderboard));
        }
    }

    [Fact]
    public void Opened_before_the_login_answers_the_panel_loads_and_the_fetch_after_the_login_fills_it()
    {
        using var h = new MainGuiHarness();
        h.Host.Click(RankingButton);
        h.Host.Step();
        Assert.Equal(LeaderboardTexts.Loading.English, StatusOnScreen(h));
        Assert.Empty(h.Backend.SentTo(BackendPaths.GetLeaderboard));

        h.LoggedIn();
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Ranked(3));
        h.Host.Advance(0.6f);
        Assert.Equal(3, h.List.ItemCount);
        Assert.Equal(string.Empty, StatusOnScreen(h));
        Assert.True(h.Host.Logged(MainGui.RowsInViewLine + "3 rows"));
    }

    [Fact]
    public void A_player_below_the_top_twenty_sees_their_own_rank_and_score_under_the_list()
    {
        var random = new MainGuiColourDraws();
        using var h = new MainGuiHarness(rowColours: random);
        h.Ready();
        var drawsBefore = random.FloatDraws.Count;
        h.Gui.GetLeaderboarder(true);
        var fetch = h.Single(BackendPaths.GetLeaderboard);
        Assert.True(fetch.Request is GetLeaderboardRequest { IncludeCallerEntry: true, MaxResultsCount: 20 });
        var board = MainGuiHarness.Ranked(20) with { CallerEntry = MainGuiHarness.Entry("Me Myself", 12, "KR", 41) with { PlayerId = "ME" } };
        h.Answer(fetch, board);
        h.Host.Step();
        Assert.False(OwnRow(h).Active);  // the own row comes with the rows, half a second later
        h.Host.Advance(0.6f);

        // Four colour draws a row of the top 20, none for the own row: a seeded run draws what it always drew.
        Assert.Equal(80, random.FloatDraws.Count - drawsBefore);
        Assert.Equal(20, h.List.ItemCount);
        Assert.DoesNotContain(h.List.Data.ToArray(), r => r.isMine);
        var own = OwnRow(h);
        Assert.True(own.Active);
        Assert.Equal(("42", "Me Myself", "12", "South Korea", "YOU"), own.Texts);
        Assert.True(own.Highlighted);
        // The last row of the list scrolls clear of the own row.
        h.List.ScrollTo(h.List.MaxScrollPosition);
        h.Host.Step();
        var lastRowBottom = h.List.ItemTop(19) + h.List.ItemHeight - h.List.ScrollPosition;
        Assert.True(lastRowBottom <= h.List.ViewportHeight - own.Node.Size.Y + 1f, $"The last row ends at {lastRowBottom}, under the own row.");

        // Ranked into the top 20 later: the own row goes, and the player's row in the list is marked instead.
        h.Gui.GetLeaderboarder(true);
        var ranked = MainGuiHarness.Ranked(20);
        h.Answer(h.Single(BackendPaths.GetLeaderboard), ranked with { CallerEntry = ranked.Leaderboard[3] });
        h.Host.Advance(0.6f);
        Assert.False(OwnRow(h).Active);
        Assert.Equal([false, false, false, true, false], h.List.Data.ToArray().Take(5).Select(r => r.isMine));
        h.List.ScrollTo(0f);
        h.Host.Step();
        var marked = h.List.GetViewsHolder(3)!;
        Assert.True(marked.highlightImage!.Enabled);
        Assert.Equal("YOU", marked.youText!.Text);
        var other = h.List.GetViewsHolder(2)!;
        Assert.False(other.highlightImage!.Enabled);
        Assert.Equal(string.Empty, other.youText!.Text);
    }

    [Fact]
    public void A_long_name_ends_in_dots_inside_its_column()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Gui.GetLeaderboarder(true);
        const string wide = "WWWWWWWWWWWWWWWWWWWWWWWWW";
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Board(MainGuiHarness.Entry(wide, 99, "GS", 0)));
        h.Host.Advance(0.6f);

        var row = h.List.GetViewsHolder(0)!;
        Assert.EndsWith(TextFit.Ellipsis, row.titleText.Text, StringComparison.Ordinal);
        Assert.StartsWith("WWW", row.titleText.Text, StringComparison.Ordinal);
        Assert.True(Zandrel.Share.ShareTextLayout.EstimateWidth(row.titleText.Text, row.titleText.FontSize) <= row.titleText.Node.Size.X);
        Assert.EndsWith(TextFit.Ellipsis, row.countryText.Text, StringComparison.Ordinal);  // South Georgia & South Sandwich Islands
        Assert.Equal("99", row.scoreText.Text);
    }

    [Fact]
    public void The_titles_ranking_fetches_fresh_rows_each_time_it_opens_and_starts_at_the_top()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Host.Click(RankingButton);
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Ranked(20, "First"));
        h.Host.Advance(0.6f);
        Assert.Equal("First0", h.List.Data[0].title);
        h.List.ScrollTo(h.List.MaxScrollPosition);
        Assert.True(h.List.ScrollPosition > 0f);
        h.Host.Click(LeaderboardNode.NodeName + "/" + LeaderboardNode.PanelName + "/" + LeaderboardNode.CloseButtonName);
        h.Host.Step();
        Assert.False(h.PanelShown);

        h.Host.Click(RankingButton);
        Assert.True(h.PanelShown);
        Assert.Equal(0f, h.List.ScrollPosition);
        var again = h.Single(BackendPaths.GetLeaderboard);
        h.Answer(again, MainGuiHarness.Ranked(20, "Second"));
        h.Host.Advance(0.6f);
        Assert.Equal("Second0", h.List.Data[0].title);
        Assert.Equal(0f, h.List.ScrollPosition);
        Assert.Equal(3, h.Backend.SentTo(BackendPaths.GetLeaderboard).Count());  // the login's, and one per opening
    }

    /// <summary>The own row's parts as the player sees them.</summary>
    private sealed class SceneNodeView(Zandrel.Engine.SceneNode node)
    {
        public Zandrel.Engine.SceneNode Node => node;

        public bool Active => node.ActiveInHierarchy;

        private string Text(string part) => node.Find("Row")?.Find(part)?.Get<TextLabel>()?.Text ?? "(none)";

        public (string, string, string, string, string) Texts => (Text("RankText"), Text("TitleText"), Text("ScoreText"), Text("CountryText"), Text("YouText"));

        public bool Highlighted => node.Find("Row")!.Find("Highlight")!.Get<ImageView>()!.Enabled;
    }
}
