using Zandrel.Contracts;
using Zandrel.Contracts.Wire;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Online;
using Zandrel.Quiz;
using Zandrel.Texts;

namespace Zandrel.Tests.Online;

/// <summary>
/// The ranking panel's boards, one per mode: it opens on the mode the player is in, its tabs (tapped, or chosen with
/// the keys or the pad) fetch another mode's board, and an answer for a board it has left never shows.
/// </summary>
[Collection("Engine statics")]
public sealed class RankingBoardTests
{
    private const string RankingButton = "Canvas/LeaderboardButton";
    private const string Modes = LeaderboardNode.NodeName + "/" + LeaderboardNode.PanelName + "/" + LeaderboardNode.ModesName;

    private static string Tab(MathsType mode) => Modes + "/" + RankingModeTabs.TabPrefix + mode;

    private static string ModeNameOnScreen(MainGuiHarness h) => h.Host.Get<TextLabel>(Modes + "/" + RankingModeTabs.ModeNameName).Text;

    private static string StatusOnScreen(MainGuiHarness h) =>
        h.Engine.FindNode(LeaderboardNode.ListViewName)!.Find(BasicListAdapter.StatusName)!.Get<TextLabel>()!.Text.Replace('\n', ' ');

    private static GetLeaderboardRequest LastFetch(MainGuiHarness h) =>
        h.Backend.SentTo(BackendPaths.GetLeaderboard).Last().RequestAs<GetLeaderboardRequest>();

    [Fact]
    public void The_addition_board_is_fetched_as_it_always_was_and_names_its_mode()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Host.Click(RankingButton);

        var request = LastFetch(h);
        Assert.Equal(StatisticNames.HighScoreTimeAttack, request.StatisticName);
        Assert.Equal((0, 20), (request.StartPosition, request.MaxResultsCount));
        Assert.Equal(new PlayerProfileViewConstraints { ShowDisplayName = true, ShowLocations = true }, request.ProfileConstraints);
        Assert.Equal("ADDITION", ModeNameOnScreen(h));
        Assert.True(h.Host.Get<TextLabel>(Tab(MathsType.addition) + "/Label").Node.Size.X > 0);
        // The board never moved: none of the lines of a board change.
        Assert.DoesNotContain(h.Host.LogLines, l => l.StartsWith(MainGui.BoardLine, StringComparison.Ordinal));

        GameLanguage.Of(h.Engine).Choose(Language.Korean);
        Assert.Equal("덧셈", ModeNameOnScreen(h));
    }

    public static TheoryData<MathsType, string, string> ModeBoards => new()
    {
        { MathsType.subtraction, StatisticNames.Subtraction, "SUBTRACTION" },
        { MathsType.multiplication, StatisticNames.Multiplication, "MULTIPLICATION" },
        { MathsType.division, StatisticNames.Division, "DIVISION" },
        { MathsType.mix, StatisticNames.Mix, "MIX" },
    };

    [Theory]
    [MemberData(nameof(ModeBoards))]
    public void A_tab_fetches_its_modes_board_and_shows_its_rows_not_the_board_left(MathsType mode, string statistic, string name)
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Host.Click(RankingButton);
        var additionFetch = h.Single(BackendPaths.GetLeaderboard);

        h.Host.Click(Tab(mode));

        Assert.Equal(statistic, LastFetch(h).StatisticName);
        Assert.Equal(name, ModeNameOnScreen(h));
        Assert.True(h.Host.Logged(MainGui.BoardLine + statistic));
        Assert.Equal(0, h.List.ItemCount);
        Assert.Equal(LeaderboardTexts.Loading.English, StatusOnScreen(h));
        var modeFetch = h.Backend.Waiting(BackendPaths.GetLeaderboard).Last();

        // The addition board's answer comes late: the panel has moved on, and its rows never show.
        h.Answer(additionFetch, MainGuiHarness.Ranked(20, "Adder"));
        h.Host.Advance(0.6f);
        Assert.Equal(0, h.List.ItemCount);
        Assert.Equal(LeaderboardTexts.Loading.English, StatusOnScreen(h));

        h.Answer(modeFetch, MainGuiHarness.Ranked(4, name));
        h.Host.Advance(0.6f);
        Assert.Equal([.. Enumerable.Range(0, 4).Select(i => name + i)], h.List.Data.ToArray().Select(r => r.title));
        Assert.True(h.PanelShown);
        Assert.Equal(mode, h.Gui.BoardMode);
    }

    [Fact]
    public void Rows_still_waiting_their_half_second_do_not_come_back_after_a_switch()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Host.Click(RankingButton);
        h.Answer(h.Single(BackendPaths.GetLeaderboard), MainGuiHarness.Ranked(6, "Adder"));
        h.Host.Step();  // handed over; the rows wait their half second

        h.Host.Click(Tab(MathsType.division));
        h.Host.Advance(0.6f);

        Assert.Equal(0, h.List.ItemCount);
        Assert.Equal(LeaderboardTexts.Loading.English, StatusOnScreen(h));
    }

    [Fact]
    public void The_panel_opens_on_the_mode_picked_last_and_after_a_game_over_on_the_runs_board()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        var gm = GameManager.singleton!;
        gm.mode = MathsType.multiplication;
        h.Host.Click(RankingButton);
        Assert.Equal(StatisticNames.Multiplication, LastFetch(h).StatisticName);
        Assert.Equal("MULTIPLICATION", ModeNameOnScreen(h));

        // The player looks at another board, closes the panel and opens it again: it is where they left it.
        h.Host.Click(Tab(MathsType.mix));
        h.Gui.CloseButton();
        h.Host.Click(RankingButton);
        Assert.Equal(StatisticNames.Mix, LastFetch(h).StatisticName);

        // A run in multiplication ends: the score goes to its board, and that is the board that comes into view.
        h.Gui.CloseButton();
        h.Posted(321, show: true);
        Assert.Equal(StatisticNames.Multiplication,
            h.Backend.SentTo(BackendPaths.UpdatePlayerStatistics).Last().RequestAs<UpdatePlayerStatisticsRequest>().Statistics![0]!.StatisticName);
        h.Host.Advance(MainGui.StatsSettleSeconds + 0.1f);
        Assert.Equal(StatisticNames.Multiplication, LastFetch(h).StatisticName);
        Assert.Equal("MULTIPLICATION", ModeNameOnScreen(h));
    }

    [Fact]
    public void Keys_walk_to_a_tab_and_Enter_shows_its_board()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Host.Click(RankingButton);

        // From the close button (Enter's button) the walk goes round to the first tab, then on.
        h.Host.PressKey(Key.Right);
        h.Host.PressKey(Key.Right);
        h.Host.PressKey(Key.Enter);

        Assert.Equal(MathsType.subtraction, h.Gui.BoardMode);
        Assert.Equal(StatisticNames.Subtraction, LastFetch(h).StatisticName);
        Assert.True(h.PanelShown);
        h.Host.PressKey(Key.Escape);
        Assert.False(h.PanelShown);
    }

    [Fact]
    public void The_pad_walks_the_tabs_and_A_shows_the_board()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        h.Host.Click(RankingButton);

        h.Host.PressKey(Key.PadDown);  // the first push chooses the close button
        var tabs = h.Gui.ModeTabs!.Tabs;
        var moves = 0;
        while (h.Engine.FindLiveComponent<Zandrel.Scenes.KeyboardNavigator>()!.Chosen is not { } chosen || !tabs.Contains(chosen))
        {
            Assert.True(++moves < 8, "the pad never reached a tab");
            h.Host.PressKey(Key.PadLeft);
        }
        var reached = h.Engine.FindLiveComponent<Zandrel.Scenes.KeyboardNavigator>()!.Chosen!;
        h.Host.PressKey(Key.PadSouth);

        var mode = ModeNames.All[tabs.ToList().IndexOf(reached)];
        Assert.Equal(mode, h.Gui.BoardMode);
        Assert.Equal(ModeStatistics.For(mode), LastFetch(h).StatisticName);
    }

    [Fact]
    public void A_switch_with_no_login_says_offline_and_sends_nothing()
    {
        using var h = new MainGuiHarness();
        h.SignIn.Answer(false);
        h.Host.Step();
        h.Host.Click(RankingButton);

        h.Host.Click(Tab(MathsType.subtraction));

        Assert.Equal("SUBTRACTION", ModeNameOnScreen(h));
        Assert.Equal(LeaderboardTexts.Offline.English, StatusOnScreen(h));
        Assert.Empty(h.Backend.SentTo(BackendPaths.GetLeaderboard));
    }
}
