/*
 * Checks how pointer and key input reaches nodes and buttons, and how a button's state shows in
 * what is drawn. The constructor boots one scene with the button, its picture, icon and caption,
 * and a hidden modal panel above them, then runs a frame so that each test starts from a settled
 * scene. Queued input takes effect at the next Step, while Tap and PressKey run their own frames.
 * Clicks are gathered in one list, and looks are read from the first command of the scene draw
 * list.
 */
using System.Numerics;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

/// <summary>Hit tests and clicks. The button "Go" is 200 x 100 at the screen's centre: pixels 440..640 by 910..1010.</summary>
public sealed class PointerTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// One entry for each click, holding the node that was selected while the handler ran; this
    /// proves that selection comes before the callback.
    /// </summary>
    private readonly List<SceneNode?> _clicks = [];
    private ButtonView _go = null!;
    private ImageView _face = null!;

    public PointerTests()
    {
        _t.Engine.RegisterScene("A", ctx =>
        {
            var canvas = ctx.CreateRoot("Canvas");
            var go = canvas.CreateChild("Go", 0, 0, 200, 100);
            _face = go.Add(new ImageView());
            _go = go.Add(new ButtonView { TargetImage = _face });
            _go.OnClick(() => _clicks.Add(_t.Engine.SelectedNode));
            go.CreateChild("Icon", -50, 0, 40, 40).Add(new ImageView());
            go.CreateChild("Caption", 40, 0, 100, 50).Add(new TextLabel { Text = "Go" });

            // The higher sort order puts this root over the canvas. It starts inactive so that it
            // blocks taps only in tests that switch it on.
            var modal = ctx.CreateRoot("Modal", sortOrder: 10);
            modal.Add(new ImageView { Color = new Rgba(0, 0, 0, 0.5f) });
            modal.SetActive(false);
        });
        _t.Host.Boot("A");
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    private SceneNode Modal => _t.Engine.SceneRoots.Single(r => r.Name == "Modal");

    /// <summary>
    /// The left and top edges belong to the button: x 440 and y 910 still hit. The icon covers
    /// pixels 470 to 510 and the caption's box 530 to 630 across, so the second and third rows tap
    /// on children and must still click the parent.
    /// </summary>
    [Theory]
    [InlineData("centre", 540f, 960f)]
    [InlineData("the picture inside", 490f, 960f)]
    [InlineData("the label inside", 580f, 960f)]
    [InlineData("top-left corner", 440f, 910f)]
    [InlineData("just inside the right edge", 639f, 960f)]
    [InlineData("just inside the bottom edge", 540f, 1009f)]
    public void A_tap_on_the_button_or_anything_inside_it_clicks_the_button(string where, float x, float y)
    {
        _ = where;
        _t.Host.Tap(x, y);

        var selected = Assert.Single(_clicks);
        Assert.Same(_go.Node, selected);
        Assert.Same(_go.Node, _t.Engine.SelectedNode);
    }

    /// <summary>
    /// The right and bottom edges do not belong to the button: x 640 and y 1010 miss, while 639 and
    /// 1009 hit in the test above. Together they fix the range as 440 up to but not including 640.
    /// </summary>
    [Theory]
    [InlineData(439f, 960f)]
    [InlineData(640f, 960f)]
    [InlineData(540f, 909f)]
    [InlineData(540f, 1010f)]
    [InlineData(10f, 10f)]
    public void A_tap_beside_the_button_clicks_nothing(float x, float y)
    {
        _t.Host.Tap(x, y);

        Assert.Empty(_clicks);
    }

    [Fact]
    public void The_hit_test_returns_the_topmost_pointer_catching_node()
    {
        Assert.Equal("Icon", _t.Engine.HitTest(490, 960)?.Name);
        // This point lies inside the caption, yet the button's node is returned, because the label
        // does not catch the pointer as the icon's picture does.
        Assert.Equal("Go", _t.Engine.HitTest(580, 960)?.Name);
        Assert.Null(_t.Engine.HitTest(10, 10));

        Modal.SetActive(true);
        Assert.Equal("Modal", _t.Engine.HitTest(540, 960)?.Name);
    }

    /// <summary>
    /// The data is static, so each entry is an action that receives the running test and changes
    /// its scene after the constructor has built it.
    /// </summary>
    public static TheoryData<string, Action<PointerTests>> Blockers => new()
    {
        { "a modal panel over it", t => t.Modal.SetActive(true) },
        { "not interactable", t => t._go.Interactable = false },
        { "inactive", t => t._go.Node.SetActive(false) },
        { "a pointer-catching sibling drawn over it", t => t._go.Node.Parent!.CreateChild("Cover", 0, 0, 400, 400).Add(new ImageView()) },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_covered_or_unavailable_button_ignores_taps(string what, Action<PointerTests> block)
    {
        _ = what;
        block(this);

        _t.Host.Tap(540, 960);

        Assert.Empty(_clicks);
    }

    [Fact]
    public void Pictures_that_do_not_catch_the_pointer_let_taps_through()
    {
        Modal.SetActive(true);
        Modal.Require<ImageView>().RaycastTarget = false;

        _t.Host.Tap(540, 960);

        Assert.Single(_clicks);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_clipping_parent_hides_its_children_from_taps_outside_its_rectangle(bool clips, int clicks)
    {
        // The holder lies 300 above the centre and is 100 high, while "Far" is set back by 300 to
        // the screen's centre. A tap there is inside the child but outside the holder, so only
        // clipping decides the result.
        var holder = _t.Engine.FindNode("Canvas")!.CreateChild("Holder", 0, 300, 100, 100);
        holder.ClipsChildren = clips;
        var far = holder.CreateChild("Far", 0, -300, 200, 100).Add(new ButtonView());
        var farClicks = 0;
        far.OnClick(() => farClicks++);
        // Takes the fixture's own button out of the way, as it covers the same point.
        _go.Node.SetActive(false);

        _t.Host.Tap(540, 960);

        Assert.Equal(clicks, farClicks);
    }

    [Fact]
    public void Down_and_up_on_the_same_button_across_frames_click_once()
    {
        // The press lands on the icon and the release on the button's bare picture. The two hit
        // different nodes, but both belong to the same button, so it counts as one click.
        _t.Engine.Input.QueuePointerDown(500, 950);
        _t.Host.Step();
        Assert.Empty(_clicks);
        Assert.True(_go.IsPressed);

        _t.Engine.Input.QueuePointerUp(600, 990);
        _t.Host.Step();

        Assert.Single(_clicks);
        Assert.False(_go.IsPressed);
    }

    /// <summary>
    /// The first row presses on the button and releases away from it, the second does the reverse;
    /// neither may click or leave the button pressed.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 10f, 10f)]
    [InlineData(10f, 10f, 540f, 960f)]
    public void Down_and_up_in_different_places_do_not_click(float downX, float downY, float upX, float upY)
    {
        _t.Engine.Input.QueuePointerDown(downX, downY);
        _t.Host.Step();
        _t.Engine.Input.QueuePointerUp(upX, upY);
        _t.Host.Step();

        Assert.Empty(_clicks);
        Assert.False(_go.IsPressed);
    }

    [Fact]
    public void A_pressed_button_shows_the_pressed_tint_and_push_and_returns_to_its_own_scale()
    {
        _go.Node.LocalScale = new Vector2(2f, 2f);
        _t.Engine.Input.QueuePointerDown(540, 960);
        _t.Host.Step();

        Assert.Equal(_go.PressedTint, Tint());
        // The node's scale of 2 makes the 200 wide picture 400, and the push multiplies that.
        Assert.Equal(2f * 200f * _go.PressedScale, FaceWidth(), 3);
        // The push is applied in drawing only. If it were written to LocalScale, it would mix with
        // a scale set by other code, and the release could not restore it reliably.
        Assert.Equal(new Vector2(2f, 2f), _go.Node.LocalScale);

        _t.Engine.Input.QueuePointerUp(540, 960);
        _t.Host.Step();

        Assert.Equal(_go.NormalTint, Tint());
        Assert.Equal(400f, FaceWidth());
        Assert.Equal(new Vector2(2f, 2f), _go.Node.LocalScale);
        Assert.Single(_clicks);
    }

    [Fact]
    public void A_scale_animation_that_runs_while_the_button_is_held_is_kept_on_release_and_the_push_comes_on_top()
    {
        // The button grows to 1.5 times its size in a quarter of a second and stays so.
        var grow = _go.Node.Add(new AnimationPlayer());
        grow.AddState(new AnimationState("Grow", false, new ScaleTrack("",
            new Keyframe<Vector2>(0f, Vector2.One), new Keyframe<Vector2>(0.25f, new Vector2(1.5f, 1.5f)))));
        _t.Host.Step();
        // The press and the animation begin in the same frame, so a button that remembered its
        // scale at the press and put it back on release would undo the growth.
        _t.Engine.Input.QueuePointerDown(540, 960);
        grow.Play("Grow");
        _t.Host.Step();

        // The scale is read from the node because the animation is still on its way; the push must
        // follow whatever value it has in this frame.
        Assert.Equal(200f * _go.Node.LocalScale.X * _go.PressedScale, FaceWidth(), 3);
        // Half a second is past the last keyframe at 0.25, so the scale rests at 1.5 and the width
        // at 200 x 1.5 = 300 before the push.
        _t.Host.Advance(0.5f);
        Assert.True(grow.IsFinished);
        Assert.Equal(300f * _go.PressedScale, FaceWidth(), 3);

        _t.Engine.Input.QueuePointerUp(540, 960);
        _t.Host.Step();

        Assert.Single(_clicks);
        Assert.Equal(new Vector2(1.5f, 1.5f), _go.Node.LocalScale);
        Assert.Equal(300f, FaceWidth());
    }

    /// <summary>
    /// The button's picture is the first command, as the canvas itself draws nothing and a parent
    /// draws before its children. A widget added ahead of it would break this and Tint.
    /// </summary>
    private float FaceWidth() => _t.Engine.SceneDrawList.Commands[0].Dest.Width;

    [Fact]
    public void A_button_that_is_not_interactable_shows_the_disabled_tint()
    {
        _go.Interactable = false;
        _t.Host.Step();

        Assert.Equal(_go.DisabledTint, Tint());
    }

    [Fact]
    public void A_picture_no_longer_targeted_by_the_button_draws_in_its_own_colour()
    {
        _go.Interactable = false;
        // The icon becomes the target and is drawn second, so the disabled tint must move from the
        // first command to the second.
        _go.TargetImage = _t.Engine.FindNode("Icon")!.Require<ImageView>();
        _t.Host.Step();

        var tints = _t.Engine.SceneDrawList.Commands.ToArray().Select(c => c.Tint).ToArray();
        Assert.Equal(Rgba.White, tints[0]);
        Assert.Equal(_go.DisabledTint, tints[1]);
    }

    private Rgba Tint() => _t.Engine.SceneDrawList.Commands[0].Tint;

    [Fact]
    public void A_headless_click_on_an_unavailable_button_is_refused_with_a_warning()
    {
        _go.Interactable = false;

        // The click is refused without an exception; the warning that names the button is the only
        // sign of it.
        _t.Host.Click("Canvas/Go");

        Assert.Empty(_clicks);
        Assert.Contains(_t.Host.Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains("'Go'", StringComparison.Ordinal));
    }

    [Fact]
    public void Click_runs_at_once_and_reports_whether_the_button_took_it()
    {
        // No Step follows: the handler has already run when Click returns. A disabled component
        // gives false and adds no click.
        Assert.True(_t.Engine.Click(_go));
        Assert.Single(_clicks);

        _go.Enabled = false;
        Assert.False(_t.Engine.Click(_go));
        Assert.Single(_clicks);
    }

    [Fact]
    public void Removing_the_selected_button_clears_the_selection()
    {
        _t.Host.Click("Canvas/Go");
        Assert.Same(_go.Node, _t.Engine.SelectedNode);

        _t.Engine.DestroyNode(_go.Node);
        _t.Host.Step();

        Assert.Null(_t.Engine.SelectedNode);
    }

    [Fact]
    public void Keys_pressed_go_down_in_one_frame_only()
    {
        var seen = new List<bool>();
        // The probe adds one entry per frame. The three expected values come from the Step before
        // the press, the frame PressKey runs itself, and the Step after it.
        _t.Probe(_go.Node, "Keys").OnTick = _ => seen.Add(_t.Engine.Input.IsKeyDown(Key.Enter));
        _t.Host.Step();

        _t.Host.PressKey(Key.Enter);
        _t.Host.Step();

        Assert.Equal([false, true, false], seen);
    }

    [Fact]
    public void Any_key_down_holds_for_the_frame_of_a_press_until_each_key_is_consumed()
    {
        var seen = new List<string>();
        _t.Probe(_go.Node, "Keys").OnTick = _ =>
        {
            var input = _t.Engine.Input;
            // AnyKeyDown is read before, between and after the two ConsumeKey calls. With Enter
            // and Space both down, Space keeps it true after Enter is consumed, which gives "True
            // True False"; the frames before and after the press give false throughout.
            var before = input.AnyKeyDown;
            input.ConsumeKey(Key.Enter);
            var afterEnter = input.AnyKeyDown;
            input.ConsumeKey(Key.Space);
            seen.Add($"{before} {afterEnter} {input.AnyKeyDown}");
        };
        _t.Host.Step();

        _t.Engine.Input.QueueKey(Key.Enter);
        _t.Engine.Input.QueueKey(Key.Space);
        _t.Host.Step();
        _t.Host.Step();

        Assert.Equal(["False False False", "True True False", "False False False"], seen);
    }
}
