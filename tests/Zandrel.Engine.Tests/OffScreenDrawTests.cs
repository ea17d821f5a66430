/*
 * Checks which widgets the engine's draw walk reaches and which commands end up in the scene draw
 * list. Each test builds a small scene, and Drawn or Walked then runs one frame and returns what
 * that frame produced, so every call to them moves the engine on. Drawn reads the draw list, while
 * Walked reads the call list that the recording widgets write to. Several tests ask more than
 * once, or change the scene between frames, so that a subtree skipped in one frame must still be
 * found again when it can show.
 */
using System.Numerics;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

/// <summary>
/// The draw walk passes by what cannot show: subtrees wholly off the 1080 x 1920 screen, and subtrees that draw
/// nothing. Whatever might reach the screen is still drawn.
/// </summary>
public sealed class OffScreenDrawTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A square that knows where it draws and records each time the walk reaches it.</summary>
    private sealed class Spot(string name, List<string> calls) : Widget
    {
        protected internal override void Draw(DrawList list, in RectF rect, float rotation)
        {
            calls.Add("draw " + name);
            list.Rect(rect, Rgba.White);
        }

        /// <summary>
        /// Returns the upright rectangle and ignores the rotation, which is enough because no Spot
        /// in these tests sits on a turned node.
        /// </summary>
        protected internal override RectF? DrawBounds(in RectF rect, float rotation) => rect;
    }

    /// <summary>A widget that does not say where it draws.</summary>
    private sealed class Unsure : Widget
    {
        /// <summary>
        /// DrawBounds is left as the base class has it, so the walk gets no rectangle from this
        /// widget to judge by.
        /// </summary>
        protected internal override void Draw(DrawList list, in RectF rect, float rotation) => list.Rect(rect, Rgba.White);
    }

    private Spot AddSpot(SceneNode parent, string name, float x, float y, float size = 100) =>
        parent.CreateChild(name, x, y, size, size).Add(new Spot(name, _t.Calls));

    /// <summary>A panel of a picture, a square and a caption, like a menu parked beside the screen until it is wanted.</summary>
    private SceneNode Panel(SceneNode root, float x, float y)
    {
        // Positions are offsets from the parent's centre with y pointing up, so on the screen x
        // runs from -540 to 540 and y from -960 to 960. The panel reaches 200 to each side of its
        // own position.
        var panel = root.CreateChild("Panel", x, y, 400, 400);
        panel.Add(new ImageView());
        AddSpot(panel, "Square", 0, 0);
        panel.CreateChild("Caption", 0, 150, 300, 60).Add(new TextLabel { Text = "RANKING", FontSize = 40 });
        return panel;
    }

    /// <summary>Runs a frame; the kinds of what it drew, with the text of texts.</summary>
    private string[] Drawn()
    {
        _t.Host.Step();
        // A text command gives its own text and the others give the name of their kind, so a full
        // panel reads Quad, Quad, RANKING in drawing order.
        return [.. _t.Engine.SceneDrawList.Commands.ToArray().Select(c => c.Kind == DrawKind.Text ? c.Text! : c.Kind.ToString())];
    }

    /// <summary>Runs a frame; the squares the walk reached in it.</summary>
    private string[] Walked()
    {
        // Throws away what earlier frames recorded, so that only the coming frame is returned.
        _t.TakeCalls();
        _t.Host.Step();
        return _t.TakeCalls();
    }

    /// <summary>
    /// With x at 650 the panel spans 450 to 850 and crosses the right edge at 540. Its square spans
    /// 600 to 700 and is left out, while the caption's box starts at 500 and is drawn. With the
    /// panel at (-500, 1100) its picture starts at y 900, below the top edge at 960, but the square
    /// starts at 1050 and the caption higher still, so one Quad remains.
    /// </summary>
    [Theory]
    [InlineData("parked to the right", 2000f, 1000f, "")]
    [InlineData("above the screen", 0f, 3000f, "")]
    [InlineData("below the screen", 0f, -2000f, "")]
    [InlineData("to the left", -900f, 0f, "")]
    [InlineData("in the middle", 0f, 0f, "Quad Quad RANKING")]
    [InlineData("over the right edge", 550f, 0f, "Quad Quad RANKING")]
    [InlineData("its square beyond the right edge", 650f, 0f, "Quad RANKING")]
    [InlineData("a corner over the top edge", -500f, 1100f, "Quad")]
    public void A_panel_draws_only_what_can_show_and_is_walked_only_where_it_can_show(string where, float x, float y, string drawn)
    {
        _ = where;
        _t.Boot(root => Panel(root, x, y));
        string[] expected = drawn.Length == 0 ? [] : drawn.Split(' ');

        Assert.Equal(expected, Drawn());
        // Three commands mean that the square is among them; in the shorter cases it is off the
        // screen and must not even be walked.
        Assert.Equal(expected.Length == 3 ? ["draw Square"] : [], Walked());
        Assert.Equal(expected, Drawn());
    }

    /// <summary>
    /// Each entry adds one thing to a scene whose panel is parked at (2000, 1000). "Back" lands on
    /// the screen's centre, as 2000 - 2000 and 1000 - 1000 are both 0. The box of "Note" spans 570
    /// to 670, off the screen, but its long text runs out to the left from the right side.
    /// </summary>
    public static TheoryData<string, Action<OffScreenDrawTests, SceneNode>> ReachingIn => new()
    {
        { "a child placed back on the screen", (t, panel) => t.AddSpot(panel, "Back", -2000, -1000) },
        { "a long right-aligned text", (_, panel) => panel.Parent!.CreateChild("Note", 620, 0, 100, 60)
            .Add(new TextLabel { Text = new string('W', 12), FontSize = 40, Align = TextAlign.Right }) },
        { "a picture turned so its length crosses the edge", (_, panel) =>
            {
                // Upright, the bar spans x 550 to 590 and misses the screen; turned by 90 degrees
                // its length of 400 spans 370 to 770 and crosses the edge at 540.
                var bar = panel.Parent!.CreateChild("Bar", 570, 0, 40, 400);
                bar.LocalRotation = 90f;
                bar.Add(new ImageView());
            }
        },
        { "a widget that cannot say where it draws", (_, panel) => panel.CreateChild("Unknown", 0, 0, 10, 10).Add(new Unsure()) },
    };

    [Theory]
    [MemberData(nameof(ReachingIn))]
    public void What_may_reach_the_screen_from_off_it_is_drawn(string what, Action<OffScreenDrawTests, SceneNode> add)
    {
        _ = what;
        _t.Boot(root => add(this, Panel(root, 2000, 1000)));

        // The panel's own picture, square and caption stay off; the one thing that may reach in is drawn, each frame.
        Assert.Single(Drawn());
        // A second frame must give the same answer, so the result may not depend on this being the
        // first walk over the scene.
        Assert.Single(Drawn());
    }

    [Fact]
    public void A_clipping_node_off_the_screen_hides_even_what_cannot_say_where_it_draws()
    {
        _t.Boot(root =>
        {
            var viewport = root.CreateChild("Viewport", 0, 2000, 300, 300);
            viewport.ClipsChildren = true;
            // The row lands on the screen's centre (2000 - 2000), but its clipping parent covers y
            // 1850 to 2150, so no part of the row can show.
            viewport.CreateChild("Row", 0, -2000, 100, 100).Add(new DrawProbe("Row", _t.Calls));
        });

        Assert.Empty(Drawn());
        Assert.Empty(Walked());
    }

    [Fact]
    public void A_parked_panel_comes_back_whenever_anything_in_it_or_above_it_brings_it_on_the_screen()
    {
        SceneNode holder = null!;
        SceneNode panel = null!;
        _t.Boot(root =>
        {
            holder = root.CreateChild("Holder");
            panel = Panel(holder, 2000, 1000);
        });
        Assert.Empty(Drawn());
        Assert.Empty(Walked());

        panel.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(["Quad", "Quad", "RANKING"], Drawn());

        // Only the parent moves here; the panel's own position stays 0, so its place on the screen
        // must be worked out again from above.
        holder.LocalPosition = new Vector3(-3000, 0, 0);
        Assert.Empty(Drawn());
        Assert.Empty(Walked());

        holder.LocalPosition = Vector3.Zero;
        panel.LocalPosition = new Vector3(3000, 0, 0);
        Assert.Empty(Drawn());
        // The scale also shrinks the child's offset: 3000 x 0.1 puts the panel at 300 and makes it
        // 40 wide, well inside the edge at 540.
        holder.LocalScale = new Vector2(0.1f, 0.1f);
        Assert.Equal(["Quad", "Quad", "RANKING"], Drawn());

        holder.LocalScale = Vector2.One;
        Assert.Empty(Drawn());
        // The new square lands at 3000 - 3000 = 0, so it alone is drawn while the rest of the
        // panel stays off.
        AddSpot(panel, "Late", -3000, 0);
        Assert.Equal(["Quad"], Drawn());
        Assert.Equal(["draw Late"], Walked());

        panel.Find("Late")!.SetActive(false);
        Assert.Empty(Drawn());
        var caption = panel.Find("Caption")!.Require<TextLabel>();
        // No node moves or changes size here; the longer text alone makes the caption count as
        // reaching the screen, and the short one takes it off again.
        caption.Text = new string('W', 80);
        Assert.Equal([caption.Text], Drawn());
        caption.Text = "RANKING";
        Assert.Empty(Drawn());
        Assert.Empty(Walked());
    }

    [Fact]
    public void Holders_that_draw_nothing_are_passed_by_until_something_in_them_draws()
    {
        SceneNode deep = null!;
        Spot later = null!;
        _t.Boot(root =>
        {
            var holder = root.CreateChild("Effects");
            for (var i = 0; i < 5; i++)
            {
                holder.CreateChild("Slot" + i);
            }
            deep = holder.GetChild(2).CreateChild("Deep");
        });
        Assert.Empty(Drawn());

        // The widget arrives after a frame in which the whole branch drew nothing, three levels
        // below the holder's parent, so the walk must notice the change from deep down.
        later = deep.Add(new Spot("Later", _t.Calls));
        deep.Size = new Vector2(50, 50);
        Assert.Equal(["Quad"], Drawn());
        Assert.Equal(["draw Later"], Walked());

        later.Enabled = false;
        Assert.Empty(Drawn());
        later.Enabled = true;
        Assert.Equal(["Quad"], Drawn());
    }

    [Fact]
    public void A_pressed_button_off_the_screen_stays_off_and_one_on_it_draws_pushed_in()
    {
        ButtonView onScreen = null!;
        _t.Boot(root =>
        {
            var parked = Panel(root, 2000, 1000);
            parked.Add(new ButtonView());
            var go = root.CreateChild("Go", 0, 0, 200, 100);
            go.Add(new ImageView());
            onScreen = go.Add(new ButtonView());
        });
        Assert.Equal(["Quad"], Drawn());
        Assert.Equal(200f, _t.Engine.SceneDrawList.Commands[0].Dest.Width);

        // Pointer positions are in pixels from the top-left corner, so (540, 960) is the screen's
        // centre, where "Go" lies. The press takes effect in the frame that Drawn runs next.
        _t.Engine.Input.QueuePointerDown(540, 960);
        Assert.Equal(["Quad"], Drawn());

        Assert.True(onScreen.IsPressed);
        Assert.Equal(200f * onScreen.PressedScale, Assert.Single(_t.Engine.SceneDrawList.Commands.ToArray()).Dest.Width, 3);
    }
}
