/*
 * Checks how the node tree is turned into a flat list of draw commands. Tests build a small tree,
 * step one frame and compare the commands' order, kind and rectangles with values worked out by
 * hand. Node positions count from the middle of the screen with y upwards, while commands use
 * pixels from the top left with y downwards, the middle being (540, 960). That is why the expected
 * rectangles are written as sums: centre, plus or minus the node's position, minus half its size.
 */
using System.Numerics;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

public sealed class DrawWalkTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Red serves as a name tag: commands don't tell which node they came from, so tests recognise
    /// a box by its tint.
    /// </summary>
    private static ImageView Box(SceneNode parent, string name, float x, float y, float w, float h, float red = 1f) =>
        parent.CreateChild(name, x, y, w, h).Add(new ImageView { Color = new Rgba(red, 1f, 1f) });

    /// <summary>
    /// Runs one full frame and copies the commands out, because the engine fills the same list
    /// again in the next frame.
    /// </summary>
    private DrawCommand[] Frame()
    {
        _t.Host.Step();
        return _t.Engine.SceneDrawList.Commands.ToArray();
    }

    [Fact]
    public void Nodes_draw_in_tree_order_parents_before_children_in_screen_pixels()
    {
        _t.Boot(root =>
        {
            var panel = Box(root, "Panel", 100, 200, 300, 400, red: 0.1f).Node;
            Box(panel, "Inner", 10, -20, 50, 60, red: 0.2f);
            Box(root, "After", 0, 0, 10, 10, red: 0.3f);
        });

        var commands = Frame();

        Assert.Equal([0.1f, 0.2f, 0.3f], commands.Select(c => c.Tint.R));
        Assert.All(commands, c => Assert.Equal(DrawKind.Quad, c.Kind));
        // The left edge is 540 + 100 - 150 = 490; the top is 960 - 200 - 200 = 560, the first 200
        // being the node's y and the second half its height.
        Assert.Equal(new RectF(540 + 100 - 150, 960 - 200 - 200, 300, 400), commands[0].Dest);
        // Inner's position adds to its parent's: 100 + 10 = 110 across and 200 - 20 = 180 up.
        Assert.Equal(new RectF(540 + 110 - 25, 960 - 180 - 30, 50, 60), commands[1].Dest);
        Assert.Equal(new RectF(535, 955, 10, 10), commands[2].Dest);
    }

    [Fact]
    public void Children_inherit_the_parents_scale_for_position_and_size()
    {
        _t.Boot(root =>
        {
            var panel = root.CreateChild("Panel", 100, 0);
            panel.LocalScale = new Vector2(2, 0.5f);
            Box(panel, "Item", 10, 40, 20, 20);
        });

        var item = Assert.Single(Frame());

        // The panel's scale stretches the child's offset as well as its size: 100 + 10 * 2 = 120
        // across, 40 * 0.5 = 20 up, and 20 by 20 becomes 40 by 10.
        Assert.Equal(new RectF(540 + 120 - 20, 960 - 20 - 5, 40, 10), item.Dest);
        Assert.Equal(_t.Engine.FindNode("Item")!.ScreenRect, item.Dest);
    }

    /// <summary>
    /// The actions get the parent, the image's node and the image itself, and each uses the one it
    /// needs.
    /// </summary>
    public static TheoryData<string, Action<SceneNode, SceneNode, ImageView>> Hiders => new()
    {
        { "inactive node", (_, node, _) => node.SetActive(false) },
        { "inactive parent", (parent, _, _) => parent.SetActive(false) },
        { "disabled widget", (_, _, image) => image.Enabled = false },
        { "transparent colour", (_, _, image) => image.Color = Rgba.Clear },
        { "zero size", (_, node, _) => node.Size = Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Hiders))]
    public void Hidden_nodes_draw_nothing(string what, Action<SceneNode, SceneNode, ImageView> hide)
    {
        _ = what;
        ImageView image = null!;
        SceneNode parent = null!;
        _t.Boot(root =>
        {
            parent = root.CreateChild("Parent");
            image = Box(parent, "Image", 0, 0, 10, 10);
        });
        // Makes sure the image is drawn to begin with; without this the empty frame below would
        // prove nothing.
        Assert.Single(Frame());

        hide(parent, image.Node, image);

        Assert.Empty(Frame());
    }

    [Fact]
    public void A_node_that_clips_wraps_only_its_children_in_a_clip()
    {
        _t.Boot(root =>
        {
            var viewport = Box(root, "Viewport", 0, 0, 200, 100, red: 0.1f).Node;
            viewport.ClipsChildren = true;
            Box(viewport, "Row", 0, 0, 300, 20, red: 0.2f);
            var lonely = Box(root, "Lonely", 0, 0, 5, 5, red: 0.3f).Node;
            lonely.ClipsChildren = true;
        });

        var commands = Frame();

        // The viewport's own quad comes before the clip, so a node isn't cut by its own edge.
        // Lonely clips too but has no children, so no push and pop are spent on it.
        Assert.Equal([DrawKind.Quad, DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip, DrawKind.Quad], commands.Select(c => c.Kind));
        // The clip is the viewport's own rectangle, 200 by 100 around the centre, whatever the
        // size of the row inside.
        Assert.Equal(new RectF(440, 910, 200, 100), commands[1].Dest);
        Assert.Equal(0.2f, commands[2].Tint.R);
    }

    [Fact]
    public void Roots_draw_by_sort_order_and_kept_roots_after_scene_roots_of_the_same_order()
    {
        _t.Engine.RegisterScene("A", ctx =>
        {
            Box(ctx.CreateRoot("Top", sortOrder: 5), "TopBox", 0, 0, 1, 1, red: 0.5f);
            Box(ctx.CreateRoot("Bottom", sortOrder: -1), "BottomBox", 0, 0, 1, 1, red: 0.1f);
            Box(ctx.CreateRoot("Middle"), "MiddleBox", 0, 0, 1, 1, red: 0.3f);
        });
        _t.Host.Boot("A");
        var kept = _t.Engine.SpawnNode(new NodeTemplate("Kept", () =>
        {
            var n = new SceneNode("Kept") { Size = new Vector2(1, 1) };
            n.Add(new ImageView { Color = new Rgba(0.4f, 1, 1) });
            return n;
        }));
        _t.Engine.KeepAcrossScenes(kept);
        // Spawned after the kept root but drawn before it, so the order isn't simply that of
        // creation.
        Box(_t.Engine.SpawnNode(new NodeTemplate("Late", () => new SceneNode("Late"))), "LateBox", 0, 0, 1, 1, red: 0.35f);

        var reds = Frame().Select(c => c.Tint.R);

        // Sort order decides first: -1, then 0, then 5. Within 0 the scene's roots (0.3, 0.35)
        // come before the kept one (0.4).
        Assert.Equal([0.1f, 0.3f, 0.35f, 0.4f, 0.5f], reds);
    }

    [Fact]
    public void Labels_draw_text_and_empty_labels_draw_nothing()
    {
        TextLabel label = null!;
        _t.Boot(root => label = root.CreateChild("Score", 0, 0, 300, 80).Add(new TextLabel { Text = "12", FontSize = 40 }));

        var text = Assert.Single(Frame());
        Assert.Equal(DrawKind.Text, text.Kind);
        Assert.Equal("12", text.Text);
        Assert.Equal(40, text.FontSize);
        Assert.Equal(1, _t.Engine.SceneDrawList.TextCount);

        label.Text = string.Empty;
        Assert.Empty(Frame());
    }

    /// <summary>
    /// The factor multiplies the scales down the tree and ignores a mirroring sign: 0.5 * 2 gives
    /// 1, and -1 gives 1. Where the axes differ, the squeezed one sets the text size.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float> ScaledParents => new()
    {
        // what, the panel's scale, the label's own: the factor its font size and outline are drawn at.
        { "a panel drawn smaller", new(0.87f, 0.87f), Vector2.One, 0.87f },
        { "a pop-in, mid-way", new(1.45f, 1.45f), Vector2.One, 1.45f },
        { "the label's own and its panel's", new(0.5f, 0.5f), new(2f, 2f), 1f },
        { "squeezed across: the text stays inside its box", new(0.5f, 1f), Vector2.One, 0.5f },
        { "mirrored", new(-1f, 1f), Vector2.One, 1f },
    };

    [Theory]
    [MemberData(nameof(ScaledParents))]
    public void Text_under_a_scaled_node_draws_at_the_scaled_size_like_its_box(string what, Vector2 panelScale, Vector2 ownScale, float factor)
    {
        _ = what;
        _t.Boot(root =>
        {
            var panel = root.CreateChild("Panel", 100, 50);
            panel.LocalScale = panelScale;
            var label = panel.CreateChild("Name", 20, 10, 300, 80);
            label.LocalScale = ownScale;
            label.Add(new TextLabel { Text = "Ann", FontSize = 40, OutlineColor = Rgba.Black, OutlineWidth = 3 });
        });

        var text = Assert.Single(Frame());

        // For the panel at 0.87 this means a font of 34.8 and an outline of 2.61; an unscaled
        // outline would look too heavy on small text.
        Assert.Equal(40 * factor, text.FontSize, 3);
        Assert.Equal(3 * factor, text.OutlineWidth, 3);
        Assert.Equal(_t.Engine.FindNode("Name")!.ScreenRect, text.Dest);
    }

    [Fact]
    public void A_pressed_button_draws_its_label_at_its_pressed_scale()
    {
        ButtonView button = null!;
        _t.Boot(root =>
        {
            var node = root.CreateChild("Play", 0, 0, 300, 100);
            button = node.Add(new ButtonView { PressedScale = 0.9f });
            node.CreateChild("Label", 0, 0, 300, 100).Add(new TextLabel { Text = "PLAY", FontSize = 50 });
        });
        // The size at rest, so that the 45 below can be put down to the press.
        Assert.Equal(50, Assert.Single(Frame(), c => c.Kind == DrawKind.Text).FontSize);

        button.IsPressed = true;

        // The label is a child of the button's node, so the pressed scale has to reach the
        // children: 50 * 0.9 = 45.
        Assert.Equal(45, Assert.Single(Frame(), c => c.Kind == DrawKind.Text).FontSize, 3);
    }

    [Theory]
    [InlineData(0.25f, 50f)]
    [InlineData(1f, 200f)]
    [InlineData(2f, 200f)]
    public void A_horizontal_fill_crops_the_picture_from_the_left(float fill, float width)
    {
        // Four bytes for each pixel; the contents don't matter, the size does.
        var texture = Texture.FromPixels("bar", 100, 10, new byte[100 * 10 * 4]);
        _t.Boot(root => root.CreateChild("Bar", 0, 0, 200, 20).Add(new ImageView
        {
            Sprite = Sprite.Whole(texture),
            FillMethod = FillMethod.Horizontal,
            FillAmount = fill,
        }));

        var quad = Assert.Single(Frame());

        // The bar is 200 wide, so a quarter filled gives 50. A fill above 1 is treated as 1 and
        // doesn't stretch the bar.
        Assert.Equal(width, quad.Dest.Width);
        // The left edge stays at 540 - 100 = 440 for every amount.
        Assert.Equal(440, quad.Dest.X);
        // The picture's 100 pixels cover a bar of 200, so the part cut from it is half as wide as
        // the part drawn: 25 for 50. The picture is cropped, not squashed.
        Assert.Equal(width / 2f, quad.Source.Width);
    }

    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        _t.Boot(root => root.CreateChild("Bar", 0, 0, 200, 20).Add(new ImageView { FillMethod = FillMethod.Radial360, FillAmount = 0f }));

        Assert.Empty(Frame());
    }

    [Fact]
    public void The_overlay_pass_draws_into_its_own_list_every_frame_afresh()
    {
        _t.Boot(root => root.Add(new Labeller()));
        _t.Host.Step(3);

        // Three frames have run but one label is left, the last frame's, so the overlay list is
        // emptied each time.
        var label = Assert.Single(_t.Engine.OverlayDrawList.Commands.ToArray());
        Assert.Equal("frame 3", label.Text);
        Assert.Equal(0, _t.Engine.SceneDrawList.Count);
    }

    /// <summary>
    /// Puts the frame number in its text, which lets the test see which frame a command comes from.
    /// </summary>
    private sealed class Labeller : Component, IOverlayDrawer
    {
        public void Overlay(OverlayContext overlay) =>
            overlay.Label(new RectF(0, 0, 200, 40), "frame " + Engine.FrameCount);
    }

    [Fact]
    public void The_draw_list_grows_past_its_first_capacity_and_is_cleared_each_frame()
    {
        _t.Boot(root =>
        {
            // With i - 300 the boxes run from 240 to 839 on a screen 1080 wide.
            for (var i = 0; i < 600; i++)
            {
                // All on the screen: the walk passes by what lies off it.
                Box(root, "Box" + i, i - 300, 0, 1, 1);
            }
        });

        Assert.Equal(600, Frame().Length);
        Assert.Equal(600, _t.Engine.SceneDrawList.QuadCount);
        // Still 600 after a second frame; a list that wasn't cleared would hold 1200.
        Assert.Equal(600, Frame().Length);
    }
}
