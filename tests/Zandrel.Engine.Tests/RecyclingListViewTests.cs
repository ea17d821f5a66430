/*
 * Drives a recycling list of text rows through a real engine loop and checks which rows exist,
 * what they show, how they move and how they are drawn. Boot builds a scene with one
 * TextListAdapter, runs the frame that starts it and fills its store. A test then scrolls, flings,
 * edits the store or queues input, and steps the host so that the engine acts on it.
 * AssertRowsShowTheirItems is the shared check that every live row matches its item in text,
 * colour and place. Item i is expected to read "item i", so tests that use other texts compare
 * them on their own.
 */
using System.Numerics;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;
using Zandrel.Engine.Widgets.ListView;

namespace Zandrel.Engine.Tests;

public sealed class RecyclingListViewTests : IDisposable
{
    // The viewport: 600 x 500 units in the middle of the screen, five rows of 100 units.
    private const float ViewTop = 710f;
    /// <summary>
    /// Half of the 1080 unit screen width. ViewTop comes from the height in the same way: (1920 -
    /// 500) / 2 = 710.
    /// </summary>
    private const float ViewCentreX = 540f;
    private const float RowHeight = 100f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene, input or log
    /// carries over from one case to the next.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class RowView : BaseItemViewsHolder
    {
        public TextLabel Label { get; private set; } = null!;
        public ImageView Picture { get; private set; } = null!;
        public ButtonView Button { get; private set; } = null!;

        /// <summary>
        /// Has to have run by the time Init returns, because CreateViewsHolder uses Button on the
        /// very next line.
        /// </summary>
        public override void CollectViews()
        {
            Label = Root.Find("Label")!.Require<TextLabel>();
            Picture = Root.Require<ImageView>();
            Button = Root.Require<ButtonView>();
        }
    }

    /// <summary>Rows of text from a store; each row is a button that records the item it shows when clicked.</summary>
    private sealed class TextListAdapter : ListAdapter<RowView>
    {
        private static readonly NodeTemplate Row = new("Row", () =>
        {
            var root = new SceneNode("Row") { Size = new(600, RowHeight) };
            root.Add(new ImageView());
            root.Add(new ButtonView());
            root.CreateChild("Label", 0, 0, 600, RowHeight).Add(new TextLabel());
            return root;
        });

        public ItemStore<string> Data { get; private set; } = null!;
        public bool KeepVelocity { get; init; }
        /// <summary>
        /// Counts the row views ever built. Comparing it before and after a scroll proves that rows
        /// were reused and not made anew.
        /// </summary>
        public int Made { get; private set; }
        public List<int> Clicked { get; } = [];
        /// <summary>
        /// Null, the default, equals no item index, so binding fails only in a test that sets this.
        /// </summary>
        public int? FailingBind { get; set; }

        /// <summary>
        /// The store is made here and not in a constructor, because KeepVelocity gets its value
        /// from the object initializer. Data stays null until the engine starts the component, and
        /// it is set before base.Start so that the base class already finds it.
        /// </summary>
        protected internal override void Start()
        {
            Data = new ItemStore<string>(this, KeepVelocity);
            base.Start();
        }

        protected override RowView CreateViewsHolder(int itemIndex)
        {
            Made++;
            var vh = new RowView();
            vh.Init(Row, Content, itemIndex);
            // The index is read at the time of the click. The same row view shows many items
            // during its life, so capturing itemIndex would go on recording the first of them.
            vh.Button.OnClick(() => Clicked.Add(vh.ItemIndex));
            return vh;
        }

        /// <summary>
        /// A reused row still carries the text and colour of its last item, so everything that
        /// depends on the item has to be set again on each bind. A new item-dependent view part
        /// needs a line here too.
        /// </summary>
        protected override void UpdateViewsHolder(RowView viewsHolder)
        {
            if (viewsHolder.ItemIndex == FailingBind)
            {
                throw new InvalidOperationException("no such row");
            }
            viewsHolder.Label.Text = Data[viewsHolder.ItemIndex];
            viewsHolder.Picture.Color = viewsHolder.ItemIndex % 2 == 0 ? Rgba.White : Rgba.Black;
        }
    }

    /// <summary>
    /// Returns a list that has started and holds the given number of items, named "item 0" upwards.
    /// The frame step is set before booting, so that even the first frame uses it.
    /// </summary>
    private TextListAdapter Boot(int items, ScrollBounds bounds = ScrollBounds.Elastic, bool keepVelocity = false, float frameStep = 1f / 60f)
    {
        TextListAdapter list = null!;
        _t.Host.FrameStep = frameStep;
        _t.Boot(root => list = root.CreateChild("List", 0, 0, 600, 500).Add(new TextListAdapter
        {
            ItemHeight = RowHeight,
            Bounds = bounds,
            KeepVelocity = keepVelocity,
        }));
        // Runs the list's Start, which creates Data. Without this frame the Reset below would meet
        // a null store.
        _t.Host.Step();
        list.Data.Reset(Enumerable.Range(0, items).Select(i => "item " + i));
        return list;
    }

    /// <summary>
    /// Compares each live row with the item index it claims to show, so it catches a row that was
    /// moved or reused without a new bind. It passes when no row is live, so tests that need rows
    /// check the range or count as well.
    /// </summary>
    private static void AssertRowsShowTheirItems(TextListAdapter list)
    {
        var live = list.LiveRows.Cast<RowView>().ToArray();
        Assert.All(live, vh => Assert.Equal("item " + vh.ItemIndex, vh.Label.Text));
        Assert.All(live, vh => Assert.Equal(vh.ItemIndex % 2 == 0 ? Rgba.White : Rgba.Black, vh.Picture.Color));
        Assert.All(live, vh => Assert.True(vh.Root.ActiveSelf));
        // Each row sits at its place in the content, moved up by the scroll position.
        Assert.All(live, vh => AssertNear(ViewTop + list.ItemTop(vh.ItemIndex) - list.ScrollPosition, vh.Root.ScreenRect.Y));
        // The live rows have to come in rising item order, since tests read LiveRows[0] and
        // LiveRows[^1] as the first and last row.
        Assert.Equal(live.Select(vh => vh.ItemIndex).Order(), live.Select(vh => vh.ItemIndex));
    }

    /// <summary>
    /// Positions are sums of floats, so they are compared within 0.05 units and not exactly.
    /// </summary>
    private static void AssertNear(float expected, float actual) => Assert.InRange(actual, expected - 0.05f, expected + 0.05f);

    // ---- pooling and binding ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 0, 5, 0, 6)]
    [InlineData(50f, 0, 6, 0, 6)]
    [InlineData(1000f, 10, 5, 9, 7)]
    [InlineData(1234.5f, 12, 6, 11, 7)]
    [InlineData(9500f, 95, 5, 94, 6)]
    public void Only_the_rows_in_or_next_to_the_viewport_have_row_views(float scroll, int first, int visible, int firstLive, int live)
    {
        // ItemRange takes a first index and a count. At 1234.5 the view spans 1234.5 to 1734.5,
        // which touches rows 12 to 17, six in all, and row 11 just above is live too. At 9500, the
        // very end, rows 95 to 99 are visible and there is no row 100 to add below.
        var list = Boot(100);

        list.ScrollTo(scroll);
        _t.Host.Step();

        Assert.Equal(new ItemRange(first, visible), list.VisibleRange);
        Assert.Equal(Enumerable.Range(firstLive, live), list.LiveRows.Select(vh => vh.ItemIndex));
        AssertRowsShowTheirItems(list);
    }

    [Fact]
    public void A_list_at_rest_still_puts_right_a_row_moved_or_destroyed_under_it_and_a_new_size()
    {
        // Nothing scrolls during this test, so a list that skipped its layout while the scroll
        // position stayed the same would fail it.
        var list = Boot(100);
        list.ScrollTo(250f);
        _t.Host.Step(3);
        AssertRowsShowTheirItems(list);

        var moved = list.LiveRows[1].Root;
        moved.LocalPosition += new Vector3(0, 40, 0);
        _t.Host.Step();
        AssertRowsShowTheirItems(list);

        var gone = list.LiveRows[2];
        _t.Engine.DestroyNode(gone.Root);
        // The destroyed row has to leave LiveRows, and another row view has to take over the same
        // item, within two frames.
        _t.Host.Step(2);
        Assert.DoesNotContain(gone, list.LiveRows);
        Assert.Contains(list.LiveRows, vh => vh.ItemIndex == gone.ItemIndex);
        AssertRowsShowTheirItems(list);

        // Taller: more rows come into view without a scroll.
        var before = list.LiveRows[^1].ItemIndex;
        // At scroll 250 the view now ends at 1050 instead of 750, so the last visible row goes
        // from 7 to 10.
        list.Node.Size = new Vector2(600, 800);
        _t.Host.Step();
        Assert.True(list.LiveRows[^1].ItemIndex > before);
        Assert.Equal(250f, list.ScrollPosition);
    }

    [Fact]
    public void Scrolling_through_a_long_list_reuses_at_most_seven_row_views()
    {
        var list = Boot(100);
        var first = (RowView)list.LiveRows[0];

        // 37 does not divide the row height of 100, so the view edges cut the rows at many
        // different offsets and rows leave and enter on uneven frames.
        while (list.ScrollPosition < list.MaxScrollPosition)
        {
            list.ScrollBy(37f);
            _t.Host.Step();
            Assert.InRange(list.RowViewCount, 1, 7);
            AssertRowsShowTheirItems(list);
        }

        Assert.Equal(99, list.VisibleRange.Last);
        var made = list.Made;
        Assert.InRange(made, 6, 7);
        // Every row view that was built still belongs to the list, so none was dropped and
        // replaced on the way down.
        Assert.Equal(made, list.RowViewCount);
        // The row view of item 0 went round the pool: it shows a row near the end now, or waits switched off.
        Assert.True(first.ItemIndex >= 93 || (first.ItemIndex == -1 && !first.Root.ActiveSelf));

        while (list.ScrollPosition > 0f)
        {
            list.ScrollBy(-53f);
            _t.Host.Step();
            AssertRowsShowTheirItems(list);
        }
        // The way back needs no new row views, and the content node holds no leftover children
        // besides them.
        Assert.Equal(made, list.Made);
        Assert.Equal(made, list.Content.ChildCount);
    }

    [Fact]
    public void A_count_change_rebinds_the_rows_in_view_and_keeps_the_scroll_position_inside_the_new_length()
    {
        var list = Boot(100);
        list.ScrollTo(list.MaxScrollPosition);
        _t.Host.Step();

        // Eight rows are 800 units long, so the furthest scroll is 800 - 500 = 300, which shows
        // rows 3 to 7. No frame is stepped before the checks: Reset has to bring the view up to
        // date by itself.
        list.Data.Reset(Enumerable.Range(0, 8).Select(i => "item " + i));

        Assert.Equal(8, list.ItemCount);
        Assert.Equal(300f, list.ScrollPosition);
        Assert.Equal(new ItemRange(3, 5), list.VisibleRange);
        AssertRowsShowTheirItems(list);
        Assert.All(list.LiveRows, vh => Assert.InRange(vh.ItemIndex, 0, 7));

        list.Data.Reset([]);
        Assert.Empty(list.LiveRows);
        Assert.Equal(0f, list.ScrollPosition);
        // Rows without an item stay in the content for later use, but have to be switched off so
        // that they don't show.
        Assert.All(list.Content.Children.Where(c => c.Name == "Row"), r => Assert.False(r.ActiveSelf));
    }

    [Fact]
    public void Store_edits_reach_the_view_with_the_notice_or_at_its_next_frame()
    {
        var list = Boot(3);

        // Inserting at 1 gives item 0, new a, new b, item 1, item 2, and the removal then takes
        // item 0 away. The store now has four rows while the list still reports three, because
        // these edits don't update the view at once.
        list.Data.InsertRange(1, ["new a", "new b"]);
        list.Data.RemoveRange(0, 1);
        Assert.Equal(3, list.ItemCount);

        list.Data.NotifyListChanged();
        Assert.Equal(4, list.ItemCount);
        Assert.Equal(["new a", "new b", "item 1", "item 2"], list.LiveRows.Cast<RowView>().Select(vh => vh.Label.Text));

        // There is no notice this time, so the list has to find the change by itself in its next
        // frame.
        list.Data.Clear();
        list.Data.InsertRange(0, ["only"]);
        _t.Host.Step();
        Assert.Equal(1, list.ItemCount);
        Assert.Equal(["only"], list.LiveRows.Cast<RowView>().Select(vh => vh.Label.Text));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 4)]
    [InlineData(2, -1)]
    public void Store_ranges_outside_the_rows_are_refused(int index, int count)
    {
        var list = Boot(3);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.Data.RemoveRange(index, count));
        // With a count of zero the index alone is out of range, so the insert and the indexer have
        // to refuse it as well. The other cases have a valid index and a bad count, which those
        // two calls don't take.
        if (count == 0)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => list.Data.InsertRange(index, ["x"]));
            Assert.Throws<ArgumentOutOfRangeException>(() => list.Data[index]);
        }
        Assert.Equal(3, list.Data.Count);
    }

    [Fact]
    public void A_row_that_fails_to_bind_is_logged_and_the_other_rows_still_show()
    {
        var list = Boot(0);
        // Set while the list is still empty, so that the first bind of item 2 is the one that
        // fails.
        list.FailingBind = 2;

        list.Data.Reset(Enumerable.Range(0, 10).Select(i => "item " + i));

        Assert.Contains(_t.Host.Errors, e => e.Contains("could not bind item 2", StringComparison.Ordinal));
        Assert.All(list.LiveRows.Cast<RowView>().Where(vh => vh.ItemIndex != 2), vh => Assert.Equal("item " + vh.ItemIndex, vh.Label.Text));
    }

    // ---- motion --------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_fling_slows_down_smoothly_and_stops_after_the_same_distance_at_any_frame_rate(float frameStep)
    {
        // The speed decays in proportion to itself, which makes the total distance v /
        // Deceleration. The expected 1000 units for a fling at 2000 imply a deceleration of 2,
        // whatever the frame step.
        var list = Boot(100, frameStep: frameStep);
        list.ScrollTo(1000f);

        list.Fling(2000f);
        var speeds = new List<float>();
        for (var frames = 0; list.Velocity != 0f; frames++)
        {
            // Ends the test after 10 seconds of game time instead of looping for ever; at 1/60
            // that is 600 frames.
            Assert.True(frames < 10 / frameStep, "the fling never stopped");
            _t.Host.Step();
            speeds.Add(list.Velocity);
        }

        // The speeds already have to be in falling order, so no frame may speed the list up again.
        Assert.Equal(speeds.OrderDescending(), speeds);
        // v / Deceleration, less the little left when the speed drops under the stop speed.
        Assert.InRange(list.ScrollPosition - 1000f, 1000f - (list.StopSpeed / 2f) - 1f, 1000f);
        AssertRowsShowTheirItems(list);
    }

    [Theory]
    [InlineData(ScrollBounds.Elastic, -3000f)]
    [InlineData(ScrollBounds.Elastic, 3000f)]
    [InlineData(ScrollBounds.Hard, -3000f)]
    [InlineData(ScrollBounds.Hard, 3000f)]
    public void A_fling_into_an_end_stops_there_elastic_lists_after_a_spring_back(ScrollBounds bounds, float velocity)
    {
        var list = Boot(20, bounds);
        var end = velocity < 0 ? 0f : list.MaxScrollPosition;
        // Starts 200 units inside the end that the fling heads for. Twenty rows give an end at
        // 2000 - 500 = 1500, so an upward velocity starts at 1300 and a negative one at 200.
        list.ScrollTo(end - (MathF.Sign(velocity) * 200f));

        list.Fling(velocity);
        var furthest = 0f;
        for (var frames = 0; frames < 240; frames++)
        {
            _t.Host.Step();
            // Multiplying by the sign makes "past the end" positive at both ends, so one set of
            // checks serves both directions.
            var past = (list.ScrollPosition - end) * MathF.Sign(velocity);
            // Once past the end the list comes back to it from outside; it never swings through into the rows.
            Assert.True(furthest == 0f || past >= 0f, "the spring swung back through the end");
            furthest = MathF.Max(furthest, past);
        }

        // Exact equality is meant: after 240 frames, four seconds here, the list has to rest on
        // the end itself and not merely close to it.
        Assert.Equal(end, list.ScrollPosition);
        Assert.Equal(0f, list.Velocity);
        if (bounds == ScrollBounds.Elastic)
        {
            Assert.InRange(furthest, 10f, 400f);
        }
        else
        {
            Assert.Equal(0f, furthest);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_velocity_survives_a_count_change_only_when_the_store_keeps_it(bool keep)
    {
        var list = Boot(100, keepVelocity: keep);
        list.Fling(1500f);
        _t.Host.Step(3);
        var before = list.Velocity;

        // Three frames at 1500 units a second move the list by at most 75 units, so the shorter
        // length of 60 rows doesn't limit the position and can't be what stops the motion.
        list.Data.Reset(Enumerable.Range(0, 60).Select(i => "row " + i));

        Assert.Equal(keep ? before : 0f, list.Velocity);
        var at = list.ScrollPosition;
        // The velocity value alone could mislead, so one more frame shows whether the list really
        // moves on.
        _t.Host.Step();
        Assert.Equal(keep, list.ScrollPosition > at);
    }

    // ---- pointer and wheel -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(960f, -1f, 150f)]
    [InlineData(960f, -2f, 300f)]
    [InlineData(960f, 1f, 0f)]
    [InlineData(1500f, -1f, 0f)]
    public void The_wheel_scrolls_the_list_only_while_the_pointer_is_over_it(float pointerY, float wheel, float expected)
    {
        // One notch is worth 150 units. The view covers 710 to 1210, so a pointer at 960 is over
        // the list and one at 1500 is below it. A notch upwards at the top leaves the position at
        // 0, even though the list is elastic.
        var list = Boot(100);

        _t.Engine.Input.QueuePointerMove(ViewCentreX, pointerY);
        _t.Engine.Input.QueueWheel(wheel);
        _t.Host.Step();

        Assert.Equal(expected, list.ScrollPosition);
        AssertRowsShowTheirItems(list);
    }

    [Fact]
    public void A_drag_moves_the_rows_with_the_pointer_past_the_threshold_and_flings_on_release()
    {
        var list = Boot(100);
        var input = _t.Engine.Input;
        // The list has to be moving before the press, so that the press can be seen to catch it.
        list.Fling(900f);
        _t.Host.Step(5);

        input.QueuePointerDown(ViewCentreX, 1100f);
        _t.Host.Step();
        Assert.Equal(0f, list.Velocity);
        var caught = list.ScrollPosition;
        Assert.True(caught > 0f);

        // 50 units a frame upwards: the first step crosses the threshold, the four after it scroll 200 units.
        for (var y = 1050f; y >= 850f; y -= 50f)
        {
            input.QueuePointerMove(ViewCentreX, y);
            _t.Host.Step();
        }
        Assert.True(list.IsDragging);
        AssertNear(caught + 200f, list.ScrollPosition);
        AssertRowsShowTheirItems(list);

        // The pointer was moving 50 units in each 1/60 second frame, about 3000 units a second, so
        // the release has to pass a good part of that speed on.
        input.QueuePointerUp(ViewCentreX, 800f);
        _t.Host.Step();
        Assert.False(list.IsPressed);
        Assert.True(list.Velocity > 1000f, $"the release flung at {list.Velocity}");
        var released = list.ScrollPosition;
        _t.Host.Step(10);
        Assert.True(list.ScrollPosition > released);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(8f, true)]
    [InlineData(40f, false)]
    public void A_press_that_turns_into_a_drag_does_not_click_the_row_under_it(float moveUp, bool clicks)
    {
        var list = Boot(100);
        var input = _t.Engine.Input;
        // Row 2 covers 910 to 1010 on the screen. The press at 990 and even the 40 unit move to
        // 950 stay inside it, so a lost click comes from the drag and not from leaving the row.
        var row = (RowView)list.GetViewsHolder(2)!;

        input.QueuePointerDown(ViewCentreX, 990f);
        _t.Host.Step();
        Assert.True(row.Button.IsPressed);
        input.QueuePointerMove(ViewCentreX, 990f - moveUp);
        _t.Host.Step();
        // The button has to give up its press as soon as the drag begins, not at the release.
        Assert.Equal(clicks, row.Button.IsPressed);
        input.QueuePointerUp(ViewCentreX, 990f - moveUp);
        _t.Host.Step();

        Assert.Equal(clicks ? [2] : [], list.Clicked);
        // A press that was cancelled by the drag must not leave the row scaled.
        Assert.Equal(Vector2.One, row.Root.LocalScale);
    }

    [Fact]
    public void Dragging_past_the_top_of_an_elastic_list_resists_and_springs_back_on_release()
    {
        var list = Boot(100);
        var input = _t.Engine.Input;

        input.QueuePointerDown(ViewCentreX, 800f);
        _t.Host.Step();
        input.QueuePointerMove(ViewCentreX, 820f);
        _t.Host.Step();
        input.QueuePointerMove(ViewCentreX, 1120f);
        _t.Host.Step();
        var pulled = -list.ScrollPosition;
        // The last move pulls 300 units. A list that followed one to one would stand at 300, so
        // the upper limit of 299 demands resistance and the lower one demands that it still gives
        // way.
        Assert.InRange(pulled, 50f, 299f);

        input.QueuePointerUp(ViewCentreX, 1120f);
        _t.Host.Advance(1f);
        Assert.Equal(0f, list.ScrollPosition);
        Assert.Equal(0f, list.Velocity);
    }

    // ---- drawing -------------------------------------------------------------------------------------------

    [Fact]
    public void The_rows_are_drawn_inside_a_clip_to_the_viewport()
    {
        var list = Boot(100);
        list.ScrollTo(1234f);
        _t.Host.Step();

        var commands = _t.Engine.SceneDrawList.Commands.ToArray();
        var push = Array.FindIndex(commands, c => c.Kind == DrawKind.PushClip);
        Assert.True(push >= 0, "no clip was pushed");
        // The left edge is 540 - 300 = 240. The clip has to match the viewport and not the much
        // longer content.
        Assert.Equal(new RectF(240f, ViewTop, 600f, 500f), commands[push].Dest);
        // Counts nested clips to find the pop that belongs to this push, so a clip inside a row
        // would not end the search early. If there is no matching pop, pop stays at -1 and the
        // range check below fails.
        var depth = 0;
        var pop = -1;
        for (var i = push; i < commands.Length && pop < 0; i++)
        {
            depth += commands[i].Kind switch { DrawKind.PushClip => 1, DrawKind.PopClip => -1, _ => 0 };
            pop = depth == 0 ? i : -1;
        }
        var texts = commands.Select((c, i) => (c, i)).Where(x => x.c.Kind == DrawKind.Text).ToArray();
        // One text is expected for each live row, including a live row just outside the view,
        // which the clip hides.
        Assert.Equal(list.LiveRows.Count, texts.Length);
        Assert.All(texts, x => Assert.InRange(x.i, push + 1, pop - 1));
        // Both sides are sorted because the order in which rows are drawn is not part of this
        // check.
        Assert.Equal(list.LiveRows.Cast<RowView>().Select(vh => vh.Label.Text).Order(), texts.Select(x => x.c.Text).Order());
    }
}
