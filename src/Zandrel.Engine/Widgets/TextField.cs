using System.Globalization;
using System.Numerics;
using System.Text;
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>
/// A single-line text input over the node's rectangle: a box, the text (or a placeholder while it is empty) and,
/// while focused, a blinking caret after the last character.
/// <para>
/// A pointer press on the field focuses it; a press anywhere else takes the focus away (the text stays). While
/// focused, typed characters are appended (control characters dropped) up to <see cref="MaxLength"/> text elements,
/// Backspace deletes the last text element (a whole composed character, emoji or flag), Enter ends editing and raises
/// <see cref="Submitted"/>, Escape puts back the text from before editing and raises <see cref="Cancelled"/>.
/// One field of an engine is focused at a time.
/// </para>
/// <para>
/// Keys: a focused field consumes the keys it uses (Enter, Escape, Backspace, Space, A-Z), and from its second
/// focused frame on it handles them before any component ticks (it queues its key pass with <see cref="GameEngine.Post"/>,
/// which runs ahead of the tick phase), so a screen's Escape/Enter rule never sees them whatever the creation order.
/// In the frame a click focuses it, keys are handled in the field's own tick. Screens that react to other keys
/// (letter or Space shortcuts, arrows) must skip them while <see cref="AnyFocused"/> is true.
/// </para>
/// The caret's place comes from the host's text measure when it registered one (<see cref="TextMeasure"/> in
/// <see cref="GameEngine.Services"/>), else from an estimate of half the font size a text element. Rotation is ignored.
/// </summary>
public sealed class TextField : Widget, IFrameTick
{
    /// <summary>The width in screen pixels of a line of text at a font size; the desktop shell registers its font's.</summary>
    public delegate float TextMeasure(string text, float fontSize);

    private const float EstimatedAdvance = 0.5f;

    private string _text = string.Empty;
    private string _beforeEditing = string.Empty;
    private string _placeholder = string.Empty;
    private int _maxLength;
    private float _blink;
    private int _handledFrame = -1;
    private Action? _keyPass;
    private bool _keyPassQueued;
    private string? _shownFor;
    private float _shownWidth;
    private string _shown = string.Empty;

    public string Text
    {
        get => _text;
        set => SetText(Limit(Clean(value ?? string.Empty)));
    }

    public string Placeholder
    {
        get => _placeholder;
        set => _placeholder = value ?? string.Empty;
    }

    /// <summary>The most text elements the field holds; 0 for no limit.</summary>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxLength = value;
            SetText(Limit(_text));
        }
    }

    public float FontSize { get; set; } = 44f;
    public Rgba TextColor { get; set; } = new(0.18f, 0.19f, 0.26f, 1f);
    public Rgba PlaceholderColor { get; set; } = new(0.55f, 0.57f, 0.62f, 1f);
    public Rgba BoxColor { get; set; } = Rgba.White;
    /// <summary>The frame drawn round the box while focused.</summary>
    public Rgba FocusColor { get; set; } = new(0.18f, 0.53f, 0.76f, 1f);
    public float FocusBorder { get; set; } = 4f;
    public Rgba CaretColor { get; set; } = new(0.18f, 0.19f, 0.26f, 1f);
    public float CaretWidth { get; set; } = 4f;
    /// <summary>Inner margin left and right of the text, in screen pixels.</summary>
    public float Padding { get; set; } = 20f;
    /// <summary>Seconds of one caret blink: shown for the first half, hidden for the second.</summary>
    public float BlinkPeriod { get; set; } = 1f;

    public bool IsFocused { get; private set; }

    /// <summary>The text's length in text elements (what the player sees as characters).</summary>
    public int Length => new StringInfo(_text).LengthInTextElements;

    /// <summary>True when the caret is drawn this frame (focused, in the shown half of its blink).</summary>
    public bool CaretVisible => IsFocused && (BlinkPeriod <= 0f || _blink % BlinkPeriod < BlinkPeriod / 2f);

    /// <summary>Enter ended editing; the text as it stands.</summary>
    public event Action<string>? Submitted;

    /// <summary>Escape ended editing; the text is back to what it was before.</summary>
    public event Action? Cancelled;

    /// <summary>The text changed (typing, Backspace, Escape, or code).</summary>
    public event Action<string>? TextChanged;

    public override bool BlocksPointer => true;

    /// <summary>True while a shown, live text field of the engine has the focus: screens skip their own key shortcuts then.</summary>
    public static bool AnyFocused(GameEngine engine) => Focused(engine) is not null;

    /// <summary>The focused text field of the engine, or null.</summary>
    public static TextField? Focused(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<FocusSlot>()?.Field is { IsFocused: true, IsLive: true, Enabled: true } f && f.Node.ActiveInHierarchy ? f : null;
    }

    /// <summary>Starts editing: the field takes the focus from any other and remembers the text for Escape.</summary>
    public void Focus()
    {
        if (IsFocused)
        {
            return;
        }
        var slot = Slot();
        if (slot.Field is { IsFocused: true } other && !ReferenceEquals(other, this))
        {
            other.Blur();
        }
        slot.Field = this;
        IsFocused = true;
        _beforeEditing = _text;
        _blink = 0f;
        QueueKeyPass();
    }

    /// <summary>Stops editing and keeps the text.</summary>
    public void Blur()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        if (Engine.Services.Find<FocusSlot>() is { } slot && ReferenceEquals(slot.Field, this))
        {
            slot.Field = null;
        }
    }

    public void FrameTick(float dt)
    {
        _blink += dt;
        if (_handledFrame != Engine.FrameCount)
        {
            HandleInput();
        }
        QueueKeyPass();
    }

    protected internal override void Removed()
    {
        if (IsFocused)
        {
            Blur();
        }
    }

    // ---- input ---------------------------------------------------------------------------------------------

    private void QueueKeyPass()
    {
        if (IsFocused && !_keyPassQueued)
        {
            _keyPassQueued = true;
            Engine.Post(_keyPass ??= KeyPass);
        }
    }

    /// <summary>Runs early in the next frame, before any component ticks.</summary>
    private void KeyPass()
    {
        _keyPassQueued = false;
        if (!IsFocused || !IsLive || _handledFrame == Engine.FrameCount)
        {
            return;
        }
        if (!Enabled || !Node.ActiveInHierarchy)
        {
            // Hidden while focused: the field lets go of the keyboard.
            Blur();
            return;
        }
        HandleInput();
    }

    private void HandleInput()
    {
        _handledFrame = Engine.FrameCount;
        var input = Engine.Input;
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            if (!events[i].IsDown)
            {
                continue;
            }
            if (Hits(events[i].Position))
            {
                Focus();
            }
            else
            {
                Blur();
            }
        }
        if (!IsFocused)
        {
            return;
        }
        if (input.TypedText.Length > 0)
        {
            Append(input.TypedText);
        }
        input.ConsumeKey(Key.Space);
        for (var k = Key.A; k <= Key.Z; k++)
        {
            input.ConsumeKey(k);
        }
        if (input.IsKeyDown(Key.Backspace))
        {
            input.ConsumeKey(Key.Backspace);
            DeleteLast();
        }
        var escape = input.IsKeyDown(Key.Escape);
        var enter = input.IsKeyDown(Key.Enter);
        input.ConsumeKey(Key.Escape);
        input.ConsumeKey(Key.Enter);
        if (escape)
        {
            SetText(_beforeEditing);
            Blur();
            Raise(Cancelled, "cancel");
        }
        else if (enter)
        {
            Blur();
            var text = _text;
            Raise(() => Submitted?.Invoke(text), "submit");
        }
    }

    private bool Hits(Vector2 screen)
    {
        for (var n = Engine.HitTest(screen.X, screen.Y); n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, Node))
            {
                return true;
            }
        }
        return false;
    }

    private void Append(string typed)
    {
        var clean = Clean(typed);
        if (clean.Length == 0)
        {
            return;
        }
        _blink = 0f;
        if (_maxLength == 0)
        {
            SetText(_text + clean);
            return;
        }
        // Element by element: a mark that joins the last character still fits when the field is full.
        var result = _text;
        var e = StringInfo.GetTextElementEnumerator(clean);
        while (e.MoveNext())
        {
            var candidate = result + e.GetTextElement();
            if (new StringInfo(candidate).LengthInTextElements <= _maxLength)
            {
                result = candidate;
            }
        }
        SetText(result);
    }

    private void DeleteLast()
    {
        _blink = 0f;
        if (_text.Length > 0)
        {
            SetText(_text[..LastElementStart(_text)]);
        }
    }

    private static int LastElementStart(string s)
    {
        var last = 0;
        var i = 0;
        while (i < s.Length)
        {
            last = i;
            i += Math.Max(1, StringInfo.GetNextTextElementLength(s.AsSpan(i)));
        }
        return last;
    }

    private void SetText(string text)
    {
        if (text == _text)
        {
            return;
        }
        _text = text;
        Raise(() => TextChanged?.Invoke(text), "text change");
    }

    private void Raise(Action? handler, string what)
    {
        if (handler is null)
        {
            return;
        }
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            if (IsCreated)
            {
                Log.Error($"Text field '{Node.Name}': a {what} handler failed: {ex.GetType().Name}: {ex.Message}");
                return;
            }
            throw;
        }
    }

    private static string Clean(string s)
    {
        var clean = true;
        foreach (var c in s)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }
        if (clean)
        {
            return s;
        }
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private string Limit(string s)
    {
        if (_maxLength == 0)
        {
            return s;
        }
        var info = new StringInfo(s);
        return info.LengthInTextElements <= _maxLength ? s : info.SubstringByTextElements(0, _maxLength);
    }

    private FocusSlot Slot()
    {
        var slot = Engine.Services.Find<FocusSlot>();
        if (slot is null)
        {
            slot = new FocusSlot();
            Engine.Services.Set(slot);
        }
        return slot;
    }

    // ---- drawing -------------------------------------------------------------------------------------------

    /// <summary>The box, border and caret lie in the rectangle, and the text is clipped to it.</summary>
    protected internal override RectF? DrawBounds(in RectF rect, float rotation) => rect;

    protected internal override void Draw(DrawList list, in RectF rect, float rotation) => Draw(list, rect, rotation, Vector2.One);

    /// <summary>Drawn at the node's world scale: the font, padding, border and caret with the box.</summary>
    protected internal override void Draw(DrawList list, in RectF rect, float rotation, Vector2 scale)
    {
        var s = TextScale(scale);
        if (rect.Width <= 0f || rect.Height <= 0f || !(s > 0f))
        {
            return;
        }
        if (BoxColor.A > 0f)
        {
            list.Rect(rect, BoxColor);
        }
        if (IsFocused && FocusBorder > 0f && FocusColor.A > 0f)
        {
            var b = MathF.Min(FocusBorder * s, MathF.Min(rect.Width, rect.Height) / 2f);
            list.Rect(rect with { Height = b }, FocusColor);
            list.Rect(rect with { Y = rect.Bottom - b, Height = b }, FocusColor);
            list.Rect(rect with { Width = b }, FocusColor);
            list.Rect(rect with { X = rect.Right - b, Width = b }, FocusColor);
        }
        var pad = MathF.Min(Padding * s, rect.Width / 2f);
        var inner = new RectF(rect.X + pad, rect.Y, rect.Width - (2f * pad), rect.Height);
        var fontSize = FontSize * s;
        list.PushClip(rect);
        var textWidth = 0f;
        if (_text.Length == 0)
        {
            if (_placeholder.Length > 0 && PlaceholderColor.A > 0f)
            {
                list.Text(_placeholder, inner, fontSize, PlaceholderColor, TextAlign.Left, TextVAlign.Middle);
            }
        }
        else
        {
            var shown = IsFocused ? TailThatFits(inner.Width / s) : _text;
            list.Text(shown, inner, fontSize, TextColor, TextAlign.Left, TextVAlign.Middle);
            textWidth = Measure(shown) * s;
        }
        if (CaretVisible && CaretColor.A > 0f)
        {
            var caret = CaretWidth * s;
            var h = MathF.Min(fontSize * 1.1f, rect.Height);
            var x = inner.X + MathF.Min(textWidth, MathF.Max(0f, inner.Width - caret));
            list.Rect(new RectF(x, rect.Y + ((rect.Height - h) / 2f), caret, h), CaretColor);
        }
        list.PopClip();
    }

    private float Measure(string text) =>
        Engine.Services.Find<TextMeasure>() is { } measure
            ? measure(text, FontSize)
            : new StringInfo(text).LengthInTextElements * FontSize * EstimatedAdvance;

    /// <summary>While editing, the end of the text that fits the box, so the caret stays in view.</summary>
    private string TailThatFits(float width)
    {
        if (ReferenceEquals(_shownFor, _text) && _shownWidth == width)
        {
            return _shown;
        }
        var shown = _text;
        while (shown.Length > 0 && Measure(shown) > width)
        {
            shown = shown[StringInfo.GetNextTextElementLength(shown)..];
        }
        _shownFor = _text;
        _shownWidth = width;
        _shown = shown;
        return shown;
    }

    /// <summary>The engine's focused field.</summary>
    private sealed class FocusSlot
    {
        public TextField? Field { get; set; }
    }
}
