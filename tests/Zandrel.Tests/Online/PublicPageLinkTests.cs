using Zandrel.Contracts;
using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Online;
using Zandrel.Quiz;
using Zandrel.Services.Backend;
using Zandrel.Services.Share;
using Zandrel.Title;

namespace Zandrel.Tests.Online;

/// <summary>
/// The links to the shared server's public pages: the ranking panel's to the board it shows, the information
/// panel's to the player's own page. Both open in the system browser through the desktop's opener, and neither is
/// there when the game talks to the server inside it.
/// </summary>
[Collection("Engine statics")]
public sealed class PublicPageLinkTests
{
    private const string RankingButton = "Canvas/LeaderboardButton";
    private const string RankingWeb = LeaderboardNode.NodeName + "/" + LeaderboardNode.PanelName + "/" + LeaderboardNode.FooterName + "/" + RankingFooter.WebButtonName;
    private const string RankingStatus = LeaderboardNode.NodeName + "/" + LeaderboardNode.PanelName + "/" + LeaderboardNode.FooterName + "/" + RankingFooter.LinkStatusName;
    private const string InfoWeb = TitleScene.DialogsName + "/" + TitleScene.InfoPanelName + "/Panel/" + TitleScene.WebButtonName;

    /// <summary>A web page opener that writes down the pages and answers as told.</summary>
    private sealed class RecordingWebOpener : IWebPageOpener
    {
        public List<Uri> Pages { get; } = [];

        public ShareToolResult Result { get; set; } = ShareToolResult.Done;

        public Task<ShareToolResult> OpenPageAsync(Uri page)
        {
            Pages.Add(page);
            return Task.FromResult(Result);
        }
    }

    private static MainGuiHarness Game(string? server, RecordingWebOpener opener) => new(services: engine =>
    {
        engine.Services.Set<IWebPageOpener>(opener);
        if (server is not null)
        {
            engine.Services.Set(new PublicPages(new Uri(server)));
        }
    });

    private static void OpenInfo(MainGuiHarness h)
    {
        h.Host.Click("Canvas/SettingButton");
        h.Host.Advance(MainMenuController.SettingSlideLock + 0.1f);
        h.Host.Click("Canvas/SettingGroup/InfoButton");
    }

    [Fact]
    public void With_the_server_inside_the_game_there_is_no_link_anywhere()
    {
        var opener = new RecordingWebOpener();
        using var h = Game(null, opener);
        h.Ready();
        h.Host.Click(RankingButton);
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Board(MainGuiHarness.Entry("Proven", 500) with { Verified = true }));
        h.Host.Advance(0.6f);
        Assert.False(h.Host.Node(RankingWeb).ActiveInHierarchy);
        Assert.DoesNotContain(h.Gui.PanelButtons, b => b is { Node.Name: RankingFooter.WebButtonName } && b.Node.ActiveInHierarchy);
        // The legend stands alone, centred under the list.
        var legend = h.Host.Node(LeaderboardNode.NodeName + "/" + LeaderboardNode.PanelName + "/" + LeaderboardNode.FooterName + "/" + RankingFooter.LegendName);
        Assert.True(legend.ActiveInHierarchy);
        var mark = legend.Find("Mark")!.ScreenRect;
        var text = legend.Find("Text")!;
        var textRight = text.ScreenRect.X + (Zandrel.Share.ShareTextLayout.EstimateWidth(LinkTexts.Verified.English, RankingFooter.LegendFontSize) * h.Engine.Screen.Width / Zandrel.Scenes.Ui.ScreenWidth);
        var middle = legend.ScreenRect.X + (legend.ScreenRect.Width / 2f);
        Assert.True(Math.Abs(((mark.X + textRight) / 2f) - middle) < 8f, $"the legend from {mark.X} to {textRight} is not centred on {middle}");
        h.Gui.CloseButton();

        OpenInfo(h);
        Assert.True(h.Host.Get<TitleInfoPanel>(TitleScene.DialogsName + "/" + TitleScene.InfoPanelName).IsOpen);
        Assert.False(h.Host.Node(InfoWeb).ActiveInHierarchy);
        Assert.Empty(opener.Pages);
    }

    [Fact]
    public void The_rankings_link_opens_the_page_at_the_board_it_shows_and_says_so()
    {
        var opener = new RecordingWebOpener();
        using var h = Game("https://scores.example.org:8443/zandrel", opener);
        h.Ready();
        h.Host.Click(RankingButton);
        Assert.True(h.Host.Node(RankingWeb).ActiveInHierarchy);
        Assert.Equal(LinkTexts.SeeOnTheWeb.English, h.Host.Get<TextLabel>(RankingWeb + "/Label").Text);

        h.Host.Click(RankingWeb);
        h.Host.Step();
        Assert.Equal(new Uri("https://scores.example.org:8443/zandrel/#board-" + StatisticNames.HighScoreTimeAttack), Assert.Single(opener.Pages));
        Assert.True(h.Host.Logged(PublicPageLink.OpeningLine + opener.Pages[0].AbsoluteUri));
        Assert.Equal(LinkTexts.Opened.English, h.Host.Get<TextLabel>(RankingStatus).Text);
        Assert.True(h.Host.Node(RankingStatus).ActiveInHierarchy);
        h.Host.Advance(PublicPageLink.StatusSeconds + 0.1f);
        Assert.False(h.Host.Node(RankingStatus).ActiveInHierarchy);

        h.Host.Click(LeaderboardNode.NodeName + "/" + LeaderboardNode.PanelName + "/" + LeaderboardNode.ModesName + "/" + RankingModeTabs.TabPrefix + MathsType.division);
        h.Host.Click(RankingWeb);
        Assert.Equal("#board-" + StatisticNames.Division, opener.Pages[^1].Fragment);
        Assert.True(h.PanelShown);
    }

    [Fact]
    public void A_browser_that_cannot_be_opened_is_said_in_plain_words()
    {
        var opener = new RecordingWebOpener { Result = ShareToolResult.Failed("no browser opener found (xdg-open)") };
        using var h = Game("http://127.0.0.1:5080/", opener);
        h.Ready();
        h.Host.Click(RankingButton);

        h.Host.Click(RankingWeb);
        h.Host.Step();

        Assert.Equal("Couldn't open the browser: no browser opener found (xdg-open)", h.Host.Get<TextLabel>(RankingStatus).Text);
    }

    [Fact]
    public void The_information_panel_links_to_the_players_own_page_once_the_login_knows_the_player()
    {
        var opener = new RecordingWebOpener();
        using var h = Game("http://lb.example:5080/", opener);
        var info = h.Host.Get<TitleInfoPanel>(TitleScene.DialogsName + "/" + TitleScene.InfoPanelName);

        // Before the login has answered there is no page to go to yet; the link shows as soon as it has.
        OpenInfo(h);
        Assert.False(h.Host.Node(InfoWeb).ActiveInHierarchy);
        h.Ready();
        Assert.True(h.Host.Node(InfoWeb).ActiveInHierarchy);
        h.Host.Click(TitleScene.DialogsName + "/" + TitleScene.InfoPanelName + "/CloseButton");
        OpenInfo(h);
        Assert.True(h.Host.Node(InfoWeb).ActiveInHierarchy);
        Assert.Equal(LinkTexts.MyWebPage.English, h.Host.Get<TextLabel>(InfoWeb + "/Label").Text);
        h.Host.Click(InfoWeb);
        h.Host.Step();

        Assert.Equal(new Uri("http://lb.example:5080/players/" + MainGuiHarness.PlayerId), Assert.Single(opener.Pages));
        Assert.Equal(LinkTexts.Opened.English, h.Host.Get<TextLabel>(TitleScene.DialogsName + "/" + TitleScene.InfoPanelName + "/Panel/LinkStatus").Text);
        Assert.True(info.IsOpen);
    }

    public static TheoryData<string, string, string> Addresses => new()
    {
        // The server as configured, a player id, the player's page.
        { "http://lb.example:5080/", "3F2A9C0D11B7E845", "http://lb.example:5080/players/3F2A9C0D11B7E845" },
        { "https://lb.example/zandrel", "3F2A9C0D11B7E845", "https://lb.example/zandrel/players/3F2A9C0D11B7E845" },
        { "https://lb.example/zandrel/?x=1#top", "AB", "https://lb.example/zandrel/players/AB" },
        // An id is one path segment whatever it holds: nothing in it climbs out of the players' pages or adds a query.
        { "https://lb.example/", "../admin?x=1#y", "https://lb.example/players/..%2Fadmin%3Fx%3D1%23y" },
        { "https://lb.example/", "a b/c", "https://lb.example/players/a%20b%2Fc" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_players_page_lies_under_the_servers_address_with_the_id_escaped(string server, string playerId, string page)
    {
        var pages = new PublicPages(new Uri(server));
        Assert.Equal(page, pages.Player(playerId).AbsoluteUri);
        Assert.StartsWith(pages.BaseAddress.AbsoluteUri, pages.Boards(StatisticNames.Mix).AbsoluteUri, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ftp://lb.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:secret@lb.example/")]
    public void Only_an_http_address_without_a_user_can_have_public_pages(string server) =>
        Assert.Throws<ArgumentException>(() => new PublicPages(new Uri(server)));
}
