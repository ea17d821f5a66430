/*
 * Runs the leaderboard list in a headless host and checks what its rows show after data is handed
 * over, scrolled or replaced. The constructor boots a scene that holds only the list; HandOver
 * passes rows in and waits until they appear. The tests then compare the live row views with the
 * models by item index, and RanksWhileScrolling walks the whole list to collect the ranks it
 * shows. Row views are reused while scrolling, so a view held by a test may show another item
 * after the next step.
 */
using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Engine.Widgets.ListView;
using Zandrel.Online;
using Zandrel.Texts;

namespace Zandrel.Tests.Online;

[Collection("Engine statics")]
public sealed class LeaderboardListTests : IDisposable
{
    // Five rows of 110 units with 12 between them and 12 above: the viewport shows exactly five.
    private const float ViewportHeight = 12f + (5 * 110f) + (4 * 12f);

    private readonly HeadlessHost _host = new();
    private readonly BasicListAdapter _list;

    public LeaderboardListTests()
    {
        // The scene callback fills this variable, and it runs during Boot, so the list can be read
        // only after that call.
        BasicListAdapter? list = null;
        _host.Engine.RegisterScene("Board", ctx =>
            list = ctx.CreateRoot("Canvas").CreateChild("ListView", 0, 0, 900, ViewportHeight).Add(new BasicListAdapter()));
        _host.Boot("Board");
        _host.Step();
        _list = list!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Rows that differ in every part; every third has no country and every seventh no name.</summary>
    private static List<MyListItemModel> Rows(int count, string prefix = "P") =>
        Enumerable.Range(0, count).Select(i => new MyListItemModel(
            i % 7 == 6 ? string.Empty : prefix + i,
            (90000 - (i * 37)).ToString(CultureInfo.InvariantCulture),
            (i % 3) switch { 0 => string.Empty, 1 => "JP", _ => "NoCountry" },
            new Rgba(i / 100f, 1f - (i / 100f), (i % 5) / 4f, (i % 10) / 9f))).ToList();

    private IEnumerable<MyListItemViewsHolder> Shown => _list.LiveRows.Cast<MyListItemViewsHolder>();

    /// <summary>The row's parts as the player reads them: the country by its name, the drawn colour opaque and readable.</summary>
    private static void AssertShows(MyListItemModel row, MyListItemViewsHolder vh)
    {
        // Ranks count from 1 while item indices count from 0. Comparing one tuple makes a failure
        // print all five parts together.
        Assert.Equal(
            ((vh.ItemIndex + 1).ToString(CultureInfo.InvariantCulture), row.title, row.score, CountryNames.Name(row.country, Language.English), RowColours.For(row.color).Background),
            (vh.rankText.Text, vh.titleText.Text, vh.scoreText.Text, vh.countryText.Text, vh.backgroundImage.Color));
    }

    private void AssertEveryShownRowMatches(IReadOnlyList<MyListItemModel> rows)
    {
        Assert.All(Shown, vh => AssertShows(rows[vh.ItemIndex], vh));
        Assert.All(Shown, vh => Assert.True(vh.Root.ActiveInHierarchy));
    }

    /// <summary>Hands the rows over and lets the half-second wait pass.</summary>
    private void HandOver(List<MyListItemModel> rows)
    {
        _list.RetrieveDataAndUpdate(rows);
        // A little more than the half second, so that the wait is surely over whatever the length
        // of a frame step.
        _host.Advance(0.55f);
    }

    /// <summary>Every rank the list shows while it scrolls from top to bottom.</summary>
    private SortedSet<int> RanksWhileScrolling()
    {
        // A row stays in view over several scroll positions; the set keeps its rank once and in
        // ascending order, ready to compare with a plain range.
        var ranks = new SortedSet<int>();
        _list.ScrollTo(0f);
        while (true)
        {
            foreach (var vh in Shown)
            {
                ranks.Add(int.Parse(vh.rankText.Text, CultureInfo.InvariantCulture));
            }
            // The end is tested after the ranks are read, so the rows at the last position are
            // counted too.
            if (_list.ScrollPosition >= _list.MaxScrollPosition)
            {
                return ranks;
            }
            // Rows lie 122 units apart and the viewport is 610 high, so moving by 200 cannot jump
            // over a row.
            _list.ScrollBy(200f);
            _host.Step();
        }
    }

    [Fact]
    public void A_hand_over_of_twenty_rows_shows_ranks_one_to_twenty_and_a_later_one_of_five_only_one_to_five()
    {
        var twenty = Rows(20);
        HandOver(twenty);

        Assert.Equal(Enumerable.Range(1, 20), RanksWhileScrolling());
        AssertEveryShownRowMatches(twenty);

        var five = Rows(5, "Q");
        HandOver(five);

        Assert.Equal(5, _list.Data.Count);
        Assert.Equal(Enumerable.Range(1, 5), RanksWhileScrolling());
        AssertEveryShownRowMatches(five);
        // Views left over from the twenty rows may stay as children of the content, but they must
        // be inactive.
        Assert.Equal(
            _list.Content.Children.Count(r => r.ActiveSelf),
            Shown.Count());
    }

    [Fact]
    public void A_recycled_row_view_shows_its_new_row_with_nothing_left_of_the_old_one()
    {
        // Past the first ten the rows have no name and no country: whatever a recycled view showed must be gone.
        var rows = Rows(60);
        foreach (var row in rows.Skip(10))
        {
            row.title = string.Empty;
            row.country = string.Empty;
        }
        HandOver(rows);
        // Item 1 has both a name, "P1", and a country, "JP", so this view has something to lose
        // when it is reused.
        var first = _list.GetViewsHolder(1)!;
        AssertShows(rows[1], first);

        _list.ScrollTo(_list.MaxScrollPosition);
        _host.Step();

        // At the end the viewport shows items 55 to 59, so a view now at 50 or later has really
        // been recycled.
        Assert.True(first.ItemIndex >= 50, $"the row view of rank 2 now shows item {first.ItemIndex}");
        AssertShows(rows[first.ItemIndex], first);
        AssertEveryShownRowMatches(rows);
    }

    [Fact]
    public void The_rows_appear_half_a_second_after_the_hand_over_not_at_once()
    {
        _list.RetrieveDataAndUpdate(Rows(20));
        Assert.True(_host.Logged("Scroll9 Count : 20"));

        // The count is logged at the hand-over itself, but the list stays empty until the wait
        // ends: 0.4 seconds is still short of it, and a further 0.15 goes past it.
        _host.Step();
        Assert.Equal(0, _list.ItemCount);
        _host.Advance(0.4f);
        Assert.Empty(_list.LiveRows);

        _host.Advance(0.15f);
        Assert.Equal(20, _list.ItemCount);
        Assert.Equal(new ItemRange(0, 5), _list.VisibleRange);
        Assert.Equal(1, _host.CountLogged("Scroll9 Count : 20"));
    }

    /// <summary>
    /// The second hand-over comes at 0.2 seconds, so the two waits end at about 0.5 and 0.7. The
    /// checks at 0.55 and 0.85 follow one end each, and both must find the newer rows.
    /// </summary>
    [Fact]
    public void Two_quick_hand_overs_both_settle_on_the_newest_rows()
    {
        var older = Rows(20, "Old");
        var newer = Rows(3, "New");

        _list.RetrieveDataAndUpdate(older);
        _host.Advance(0.2f);
        _list.RetrieveDataAndUpdate(newer);
        // The older list was emptied by the second hand-over.
        Assert.Empty(older);

        _host.Advance(0.35f);
        Assert.Equal(3, _list.ItemCount);
        AssertEveryShownRowMatches(newer);

        _host.Advance(0.3f);
        Assert.Equal(3, _list.ItemCount);
        AssertEveryShownRowMatches(newer);
        // The list keeps the caller's own object and clears it at the next hand-over, so a caller
        // must not go on using rows it has passed in.
        Assert.Same(newer, _list.ListItemFromMain);
        Assert.True(_host.Logged("Scroll9 Count : 20") && _host.Logged("Scroll9 Count : 3"));
    }

    [Fact]
    public void An_empty_hand_over_empties_the_list()
    {
        HandOver(Rows(8));

        HandOver([]);

        Assert.Equal(0, _list.ItemCount);
        Assert.Empty(_list.LiveRows);
        Assert.DoesNotContain(_list.Content.Children, r => r.ActiveSelf);
    }

    [Fact]
    public void A_hundred_rows_live_in_at_most_seven_row_views_that_scrolling_to_the_end_reuses()
    {
        var rows = Rows(100);
        HandOver(rows);

        var ranks = RanksWhileScrolling();
        var made = _list.RowViewCount;
        // Five rows fill the viewport when it is aligned and six can touch it in between, so the
        // bound leaves room for one spare view.
        Assert.InRange(made, 6, 7);
        Assert.Equal(Enumerable.Range(1, 100), ranks);
        // The walk stops at the bottom, where the last visible index is 99.
        Assert.Equal(100, _list.VisibleRange.Last + 1);
        AssertEveryShownRowMatches(rows);

        // Another trip to the end and back makes no new row views.
        Assert.Equal(Enumerable.Range(1, 100), RanksWhileScrolling());
        _list.ScrollTo(0f);
        _host.Step();
        Assert.Equal(made, _list.RowViewCount);
        // Each view made is still a child of the content, so none was dropped and replaced on the
        // second trip.
        Assert.Equal(made, _list.Content.ChildCount);
        AssertEveryShownRowMatches(rows);
    }

    [Fact]
    public void A_fling_goes_on_through_a_new_list_of_another_length()
    {
        HandOver(Rows(100));
        _list.Fling(1200f);
        _host.Step();
        var velocity = _list.Velocity;

        // Calling this directly skips the half-second wait. No step runs before the velocity is
        // read again, so it must be exactly equal.
        _list.OnDataRetrieved(Rows(40).ToArray());

        Assert.Equal(velocity, _list.Velocity);
        var at = _list.ScrollPosition;
        _host.Step();
        Assert.True(_list.ScrollPosition > at);
    }

    [Fact]
    public void The_rows_are_drawn_clipped_to_the_list_viewport()
    {
        HandOver(Rows(20));
        _list.ScrollBy(300f);
        _host.Step();

        var commands = _host.Engine.SceneDrawList.Commands.ToArray();
        var push = Array.FindIndex(commands, c => c.Kind == DrawKind.PushClip);
        var pop = Array.FindLastIndex(commands, c => c.Kind == DrawKind.PopClip);

        Assert.Equal(_list.Node.ScreenRect, commands[push].Dest);
        // Rank texts are picked out by their font size, which works as long as no other text drawn
        // here shares it; the count check below would catch that.
        var ranks = commands.Select((c, i) => (c, i)).Where(x => x.c.Kind == DrawKind.Text && x.c.FontSize == Shown.First().rankText.FontSize).ToArray();
        Assert.Equal(Shown.Count(), ranks.Length);
        Assert.All(ranks, x => Assert.InRange(x.i, push + 1, pop - 1));
    }

    [Fact]
    public void A_row_template_without_a_named_part_is_reported_and_shows_no_row()
    {
        // Set before the first hand-over, while no row view exists yet, so the rows have to be
        // built from this template.
        _list.RowTemplate = new NodeTemplate("Broken", () =>
        {
            var root = new SceneNode("Row") { Size = new(860, 110) };
            foreach (var name in new[] { "BackgroundImage", "RankText", "TitleText", "CountryText" })
            {
                root.CreateChild(name).Add(name == "BackgroundImage" ? new ImageView() : (Component)new TextLabel());
            }
            return root;
        });

        HandOver(Rows(3));

        Assert.Contains(_host.Errors, e => e.Contains("has no child 'ScoreText'", StringComparison.Ordinal));
        Assert.Empty(_list.LiveRows);
    }
}
