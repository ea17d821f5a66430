/*
 * Puts leaderboard answers into a running game and checks where the mark of a verified score
 * appears. Most tests start with Ready, then call Shown, which requests the board, answers the
 * request and lets time pass until the rows can be read. The expected marks follow from Mixed,
 * which leaves an entry unproven when its position divided by 3 has remainder 1. Rows are then
 * read through the list's view holders, while the legend and the player's own row are looked up as
 * nodes.
 */
using Zandrel.Contracts.Wire;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Online;
using Zandrel.Texts;

namespace Zandrel.Tests.Online;

/// <summary>
/// The mark of a score the server proved by playing the run again: on the rows that have one (and on the player's
/// own row under the list), right after the name and clear of the score, with its legend at the panel's foot.
/// </summary>
[Collection("Engine statics")]
public sealed class VerifiedMarkTests
{
    /// <summary>
    /// Path of the panel's foot, the parent under which the tests look up the legend.
    /// </summary>
    private const string Footer = LeaderboardNode.NodeName + "/" + LeaderboardNode.PanelName + "/" + LeaderboardNode.FooterName;

    private static PlayerLeaderboardEntry Proven(PlayerLeaderboardEntry entry) => entry with { Verified = true };

    /// <summary>
    /// With five entries, positions 1 and 4 stay unproven while 0, 2 and 3 are proven, so both
    /// kinds of row sit side by side.
    /// </summary>
    private static GetLeaderboardResult Mixed(int count, string prefix = "Player") =>
        MainGuiHarness.Board([.. MainGuiHarness.Ranked(count, prefix).Leaderboard.Select(e => e.Position % 3 == 1 ? e : Proven(e))]);

    /// <summary>
    /// A row without a mark node counts as unmarked, and so does one whose mark or a node above it
    /// is switched off.
    /// </summary>
    private static bool MarkShown(MyListItemViewsHolder row) => row.verifiedMark is { ActiveInHierarchy: true };

    /// <summary>
    /// The request has to be made before it can be answered, and the rows are read after the 0.6
    /// seconds have run.
    /// </summary>
    private static void Shown(MainGuiHarness h, GetLeaderboardResult board)
    {
        h.Gui.GetLeaderboarder(true);
        h.Answer(h.Single(BackendPaths.GetLeaderboard), board);
        h.Host.Advance(0.6f);
    }

    [Fact]
    public void Proven_rows_wear_the_mark_after_the_name_and_clear_of_the_score()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        Shown(h, Mixed(5));

        Assert.Equal([true, false, true, true, false], h.List.Data.ToArray().Select(r => r.verified));
        MarksClearOfNamesAndScores(h);

        // Drawn smaller over the game-over menu, names and marks together: nothing is laid out again.
        h.Gui.ListViewGo!.LocalScale = new(Zandrel.Pan.PanRankingDock.DockedScale, Zandrel.Pan.PanRankingDock.DockedScale);
        h.Host.Step();
        MarksClearOfNamesAndScores(h);

        var legend = h.Host.Node(Footer + "/" + RankingFooter.LegendName);
        Assert.True(legend.ActiveInHierarchy);
        Assert.Equal(LinkTexts.Verified.English, legend.Find("Text")!.Get<TextLabel>()!.Text);
        GameLanguage.Of(h.Engine).Choose(Language.Korean);
        // No frame is stepped after the language is chosen, so the legend has to change its text
        // at once.
        Assert.Equal(LinkTexts.Verified.Korean, legend.Find("Text")!.Get<TextLabel>()!.Text);
    }

    /// <summary>Each shown mark lies after its name's drawn text, before its score's, inside its row.</summary>
    private static void MarksClearOfNamesAndScores(MainGuiHarness h)
    {
        // Text is drawn at its font size times the scale of its node and the nodes above it.
        float Drawn(TextLabel label) => Zandrel.Share.ShareTextLayout.EstimateWidth(label.Text, label.FontSize) * label.Node.WorldScale.X
            * h.Engine.Screen.Width / Zandrel.Scenes.Ui.ScreenWidth;
        // Repeats the rule of Mixed by row index, so it holds for a board made by Mixed with at
        // least five rows in view.
        for (var i = 0; i < 5; i++)
        {
            var row = h.List.GetViewsHolder(i)!;
            Assert.Equal(i % 3 != 1, MarkShown(row));
            if (!MarkShown(row))
            {
                continue;
            }
            var mark = row.verifiedMark!.ScreenRect;
            var name = row.titleText.Node.ScreenRect;
            var nameWidth = Drawn(row.titleText);
            var score = row.scoreText.Node.ScreenRect;
            var scoreWidth = Drawn(row.scoreText);
            // The name is measured from the left edge of its box and the score from the right edge
            // of its own, so the free room lies between the two texts, not between the boxes. One
            // unit of slack allows for rounding.
            Assert.True(mark.X >= name.X + nameWidth - 1f, $"row {i}: the mark at {mark} covers the name");
            Assert.True(mark.Right <= score.Right - scoreWidth, $"row {i}: the mark at {mark} covers the score");
            var rowRect = row.backgroundImage.Node.ScreenRect;
            Assert.True(mark.Y >= rowRect.Y && mark.Bottom <= rowRect.Bottom, $"row {i}: the mark at {mark} leaves the row {rowRect}");
        }
    }

    [Fact]
    public void The_legend_shows_only_while_a_row_wears_the_mark()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        var legend = h.Host.Node(Footer + "/" + RankingFooter.LegendName);
        Shown(h, MainGuiHarness.Ranked(5));
        Assert.False(legend.ActiveInHierarchy);

        Shown(h, Mixed(5));
        Assert.True(legend.ActiveInHierarchy);

        // Another board: the list empties, and the legend goes with its rows.
        h.Gui.ShowBoard(Zandrel.Quiz.MathsType.division);
        // Checked before the new board's request is answered and without a step, so emptying the
        // list must itself hide the legend.
        Assert.False(legend.ActiveInHierarchy);
    }

    [Fact]
    public void A_recycled_row_wears_the_mark_only_when_its_new_score_is_proven()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        Shown(h, Mixed(20));
        var seen = new HashSet<int>();

        // Going to the end, the middle and back to the top makes row views take on entries of both
        // kinds.
        foreach (var position in new[] { h.List.MaxScrollPosition, h.List.MaxScrollPosition / 2f, 0f })
        {
            h.List.ScrollTo(position);
            h.Host.Step();
            for (var i = 0; i < 20; i++)
            {
                // Rows outside the view have no holder and are passed over.
                if (h.List.GetViewsHolder(i) is { } row)
                {
                    Assert.Equal(h.List.Data[i].verified, MarkShown(row));
                    seen.Add(i);
                }
            }
        }
        // More different rows seen than there are row views means that at least one view has
        // served two rows, without which the test would prove nothing.
        Assert.True(seen.Count > h.List.RowViewCount, "no row view was recycled");
    }

    [Fact]
    public void A_long_proven_name_makes_room_for_the_mark()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        Shown(h, MainGuiHarness.Board(Proven(MainGuiHarness.Entry("WWWWWWWWWWWWWWWWWWWWWWWWW", 99999, "KR", 0))));

        var row = h.List.GetViewsHolder(0)!;
        Assert.True(MarkShown(row));
        Assert.EndsWith(TextFit.Ellipsis, row.titleText.Text, StringComparison.Ordinal);
        // The mark has to end within the name's box, so the name is cut early enough to leave room
        // for dots and mark.
        Assert.True(row.verifiedMark!.ScreenRect.Right <= row.titleText.Node.ScreenRect.Right + 1f);
    }

    [Fact]
    public void The_players_own_row_under_the_list_wears_the_mark_of_a_proven_best()
    {
        using var h = new MainGuiHarness();
        h.Ready();
        var own = Proven(MainGuiHarness.Entry("Me Myself", 12, "KR", 41) with { PlayerId = "ME" });
        Shown(h, MainGuiHarness.Ranked(20) with { CallerEntry = own });

        // Looked up once and read again after the second answer, so both checks look at the same
        // row node.
        var ownRow = h.Engine.FindNode(LeaderboardNode.ListViewName)!.Find(BasicListAdapter.OwnRowName)!.Find("Row")!;
        Assert.True(ownRow.Find(LeaderboardRowTemplate.VerifiedMarkName)!.ActiveInHierarchy);
        Assert.True(h.List.OwnRow!.verified);

        // Its best unproven in a later answer: the mark goes.
        Shown(h, MainGuiHarness.Ranked(20) with { CallerEntry = own with { Verified = false } });
        Assert.False(ownRow.Find(LeaderboardRowTemplate.VerifiedMarkName)!.ActiveInHierarchy);
    }
}
