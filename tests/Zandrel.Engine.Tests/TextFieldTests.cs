/*
 * Exercises TextField from the outside: tests queue keys and text or tap the screen, step the
 * host, then look at the field's text, its focus, the recorded events or the draw commands. Boot
 * builds the scene and BootFocused also taps the field, which it needs before it takes typing. The
 * _events list is shared by the field's handlers and a ScreenKeys component on the root, so one
 * comparison shows both what the field reported and which keys got past it.
 */
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Tests.Support;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests;

public sealed class TextFieldTests : IDisposable
{
    // The field: 600 x 100 units in the middle of the screen.
    private const float FieldX = 540f;
    private const float FieldY = 960f;
    /// <summary>
    /// A tint of its own lets CaretQuads pick the caret out from the other quads.
    /// </summary>
    private static readonly Rgba Caret = new(1f, 0f, 0f, 1f);

    private readonly TestHost _t = new();
    private readonly List<string> _events = [];

    public void Dispose() => _t.Dispose();

    /// <summary>The screen's own key rule, made before the field so it ticks first: records the Escape and Enter it sees.</summary>
    private sealed class ScreenKeys(List<string> seen) : Component, IFrameTick
    {
        public void FrameTick(float dt)
        {
            // Backspace and M are watched as well, so tests can show that editing and letter keys
            // are also kept from the screen.
            foreach (var key in new[] { Key.Escape, Key.Enter, Key.Backspace, Key.M })
            {
                if (Engine.Input.IsKeyDown(key))
                {
                    seen.Add("screen " + key);
                }
            }
        }
    }

    /// <summary>
    /// The fill callback has run by the time the host's Boot returns, so the handlers can be
    /// attached to the field before the first step. Nodes added through more come after the field.
    /// </summary>
    private TextField Boot(string text = "", int maxLength = 0, Action<SceneNode>? more = null)
    {
        TextField field = null!;
        _t.Boot(root =>
        {
            root.Add(new ScreenKeys(_events));
            field = root.CreateChild("Name", 0, 0, 600, 100).Add(new TextField
            {
                Text = text,
                MaxLength = maxLength,
                Placeholder = "Your name",
                CaretColor = Caret,
            });
            more?.Invoke(root);
        });
        field.Submitted += t => _events.Add("submitted " + t);
        field.Cancelled += () => _events.Add("cancelled");
        _t.Host.Step();
        return field;
    }

    private TextField BootFocused(string text = "", int maxLength = 0)
    {
        var field = Boot(text, maxLength);
        _t.Host.Tap(FieldX, FieldY);
        Assert.True(field.IsFocused);
        return field;
    }

    /// <summary>
    /// Queued text is only taken up by a frame, so the step belongs to typing; without it the
    /// field's text would not have changed yet.
    /// </summary>
    private void Type(string text)
    {
        _t.Engine.Input.QueueText(text);
        _t.Host.Step();
    }

    // ---- typing --------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("", "abc", "abc")]
    [InlineData("Ann", "a b", "Anna b")]
    [InlineData("", "a\tb\r\n\bc", "abc")]
    [InlineData("", "🇯🇵 é", "🇯🇵 é")]
    public void Typed_characters_are_appended_without_control_characters(string start, string typed, string expected)
    {
        var field = BootFocused(start);

        // The control characters are dropped, not acted on: the backspace character in the third
        // case does not delete the b before it.
        Type(typed);

        Assert.Equal(expected, field.Text);
    }

    [Theory]
    [InlineData("abc", "ab")]
    [InlineData("ae\u0301", "a")]
    [InlineData("hi👍🏽", "hi")]
    [InlineData("🇯🇵🇫🇷", "🇯🇵")]
    [InlineData("x👨‍👩‍👧", "x")]
    [InlineData("", "")]
    public void Backspace_deletes_the_last_whole_character(string start, string expected)
    {
        var field = BootFocused(start);

        // One press removes a whole text element, however many code points it has: the e goes
        // together with its combining accent, and a joined family emoji goes as one.
        _t.Host.PressKey(Key.Backspace);

        Assert.Equal(expected, field.Text);
        // Holds for the empty field too: a focused field keeps Backspace to itself even with
        // nothing to delete.
        Assert.DoesNotContain("screen Backspace", _events);
    }

    [Theory]
    [InlineData(3, "", "abcdef", "abc")]
    [InlineData(3, "ab", "e\u0301x", "abe\u0301")]
    [InlineData(3, "abc", "\u0301", "abc\u0301")]
    [InlineData(2, "", "👍🏽👍🏽👍🏽", "👍🏽👍🏽")]
    [InlineData(0, "", "no limit at all", "no limit at all")]
    public void The_text_never_grows_past_max_length_text_elements(int max, string start, string typed, string expected)
    {
        var field = BootFocused(start, max);

        // The limit counts text elements, not chars. With a limit of 3, "ab" takes the accented e
        // as its third element and drops the x; a full "abc" still takes a combining accent,
        // because it joins the c and the count stays 3. Zero means no limit.
        Type(typed);

        Assert.Equal(expected, field.Text);
        Assert.True(max == 0 || field.Length <= max);
    }

    [Fact]
    public void Text_set_by_code_is_cut_to_max_length_and_cleaned()
    {
        var field = Boot(maxLength: 4);

        // Cleaning comes before cutting: without the line break the text is "abcdef", cut to
        // "abcd". Cutting first would leave only "abc".
        field.Text = "ab\ncdef";

        Assert.Equal("abcd", field.Text);
        // Lowering the limit trims the text already held, without waiting for a frame.
        field.MaxLength = 2;
        Assert.Equal("ab", field.Text);
    }

    // ---- ending an edit ------------------------------------------------------------------------------------

    [Fact]
    public void Escape_puts_back_the_text_from_before_editing_and_the_screen_never_sees_it()
    {
        var field = BootFocused("old");
        Type("er");
        _t.Host.PressKey(Key.Backspace);
        Assert.Equal("olde", field.Text);

        _t.Host.PressKey(Key.Escape);

        Assert.Equal("old", field.Text);
        Assert.False(field.IsFocused);
        // The whole list is compared, so this also proves that neither Backspace nor Escape
        // reached the screen.
        Assert.Equal(["cancelled"], _events);
    }

    [Fact]
    public void Enter_submits_the_text_and_the_screen_never_sees_it()
    {
        var field = BootFocused();
        Type("Zoe");

        _t.Host.PressKey(Key.Enter);

        Assert.False(field.IsFocused);
        Assert.Equal(["submitted Zoe"], _events);
        Assert.Equal("Zoe", field.Text);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.M)]
    public void Without_focus_the_keys_go_to_the_screen(Key key)
    {
        var field = Boot("kept");

        _t.Host.PressKey(key);

        Assert.Equal(["screen " + key], _events);
        Assert.Equal("kept", field.Text);
    }

    [Fact]
    public void A_focused_field_also_swallows_the_letter_keys_it_types_with()
    {
        var field = BootFocused();

        // Typing a letter yields both a key press and text, so both are queued for the same frame:
        // the text must arrive while the key stays hidden from the screen.
        _t.Engine.Input.QueueKey(Key.M);
        Type("m");

        Assert.Equal("m", field.Text);
        Assert.Empty(_events);
    }

    // ---- focus ---------------------------------------------------------------------------------------------

    [Fact]
    public void A_press_inside_focuses_and_a_press_elsewhere_blurs_keeping_the_text()
    {
        TextField other = null!;
        // Node y runs upward and screen y downward, so -300 puts the other field at screen y 1260,
        // where the second tap lands.
        var field = Boot(more: root => other = root.CreateChild("Other", 0, -300, 600, 100).Add(new TextField()));
        Assert.False(TextField.AnyFocused(_t.Engine));

        _t.Host.Tap(FieldX, FieldY);
        Type("abc");
        Assert.Same(field, TextField.Focused(_t.Engine));

        _t.Host.Tap(FieldX, FieldY + 300f);
        Assert.False(field.IsFocused);
        Assert.Same(other, TextField.Focused(_t.Engine));
        Type("x");

        // A y of 200 lies outside both boxes, which span 910 to 1010 and 1210 to 1310, so the tap
        // blurs without focusing another field.
        _t.Host.Tap(FieldX, 200f);
        Assert.False(TextField.AnyFocused(_t.Engine));
        Assert.Equal("abc", field.Text);
        Assert.Equal("x", other.Text);
        // Losing focus to a tap is neither a submit nor a cancel, though the typed text stays.
        Assert.Empty(_events);
    }

    [Fact]
    public void A_field_hidden_while_focused_lets_go_of_the_keyboard()
    {
        var field = BootFocused();

        field.Node.SetActive(false);
        // Checked before any step: hiding the node must release the focus at once, so the next
        // Escape goes to the screen and raises no cancel.
        Assert.False(TextField.AnyFocused(_t.Engine));
        _t.Host.PressKey(Key.Escape);

        Assert.False(field.IsFocused);
        Assert.Equal(["screen Escape"], _events);
    }

    // ---- drawing -------------------------------------------------------------------------------------------

    private DrawCommand[] CaretQuads() =>
        _t.Engine.SceneDrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Quad && c.Tint == Caret).ToArray();

    [Fact]
    public void The_caret_follows_the_text_and_blinks_with_game_time()
    {
        // A fixed width of 10 per character makes the caret's position independent of any font.
        _t.Engine.Services.Set<TextField.TextMeasure>((text, size) => text.Length * 10f);
        var field = BootFocused();
        Type("abc");

        var caret = Assert.Single(CaretQuads());
        // Box left edge 240, padding 20, three characters of 10 pixels.
        Assert.Equal(290f, caret.Dest.X);

        _t.Host.Advance(0.5f);
        Assert.Empty(CaretQuads());
        _t.Host.Advance(0.5f);
        Assert.Single(CaretQuads());

        // Enter ends the edit, so the caret goes while the text is still drawn.
        _t.Host.PressKey(Key.Enter);
        Assert.Empty(CaretQuads());
        Assert.Contains(_t.Engine.SceneDrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text && c.Text == "abc");
    }

    [Fact]
    public void An_empty_field_shows_its_placeholder_in_its_box()
    {
        var field = Boot();

        var commands = _t.Engine.SceneDrawList.Commands.ToArray();

        Assert.Contains(commands, c => c.Kind == DrawKind.Quad && c.Tint == field.BoxColor && c.Dest == new RectF(240f, 910f, 600f, 100f));
        // Single also rules out a second text command, such as one for the empty text itself.
        var text = Assert.Single(commands, c => c.Kind == DrawKind.Text);
        Assert.Equal(("Your name", field.PlaceholderColor), (text.Text, text.Tint));
    }

    [Fact]
    public void A_field_under_a_panel_drawn_smaller_draws_its_text_and_padding_smaller_with_it()
    {
        TextField field = null!;
        _t.Boot(root =>
        {
            var panel = root.CreateChild("Panel");
            panel.LocalScale = new System.Numerics.Vector2(0.5f, 0.5f);
            field = panel.CreateChild("Name", 0, 0, 600, 100).Add(new TextField { Text = "Ann", FontSize = 40, Padding = 20 });
        });
        _t.Host.Step();

        var text = Assert.Single(_t.Engine.SceneDrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text);

        Assert.Equal(20f, text.FontSize, 3);
        // At half scale the box is 300 by 50, so its left edge is 540 - 150 = 390. Padding shrinks
        // from 20 to 10 and is taken off both sides, giving x 400 and width 280; top and height
        // stay those of the box, 935 and 50.
        Assert.Equal(new RectF(540f - 150f + 10f, 960f - 25f, 280f, 50f), text.Dest);
    }
}
