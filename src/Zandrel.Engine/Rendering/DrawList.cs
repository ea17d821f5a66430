namespace Zandrel.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A textured quad (or a solid rectangle when the texture is null).</summary>
    Quad,
    /// <summary>A run of text laid out in a rectangle.</summary>
    Text,
    /// <summary>Start clipping to <see cref="DrawCommand.Dest"/> (intersected with any outer clip).</summary>
    PushClip,
    PopClip,
    /// <summary>A quad filled radially (a pie) from 12 o'clock, clockwise, to <see cref="DrawCommand.Fill"/>.</summary>
    RadialQuad,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>One drawing instruction in logical screen pixels (y down from the top-left).</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    /// <summary>Source rectangle in texture pixels.</summary>
    public RectF Source;
    public RectF Dest;
    /// <summary>Degrees, clockwise on screen, about the centre of <see cref="Dest"/>.</summary>
    public float Rotation;
    public Rgba Tint;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public TextVAlign VAlign;
    public Rgba OutlineColor;
    public float OutlineWidth;
    public float Fill;
}

/// <summary>
/// The frame's drawing, in order. It is filled by the engine's draw walk and handed to the renderer;
/// the array is reused from frame to frame, so steady play allocates nothing here.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    public int QuadCount { get; private set; }
    public int TextCount { get; private set; }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        QuadCount = 0;
        TextCount = 0;
    }

    /// <summary>Where the list stands now, to go back to with <see cref="RollBack"/>.</summary>
    internal (int Count, int Quads, int Texts) Mark() => (Count, QuadCount, TextCount);

    /// <summary>Drops everything added since the mark (the draw walk's work on a subtree that turned out not to show).</summary>
    internal void RollBack((int Count, int Quads, int Texts) mark)
    {
        Array.Clear(_items, mark.Count, Count - mark.Count);
        (Count, QuadCount, TextCount) = mark;
    }

    public void Add(in DrawCommand command)
    {
        Next() = command;
        Tally(command.Kind);
    }

    public void Quad(Texture? texture, RectF source, RectF dest, Rgba tint, float rotation = 0f)
    {
        // Filled in place: a draw command is large, and the walk writes dozens of them a frame.
        ref var c = ref Next();
        c.Kind = DrawKind.Quad;
        c.Texture = texture;
        c.Source = source;
        c.Dest = dest;
        c.Tint = tint;
        c.Rotation = rotation;
        QuadCount++;
    }

    public void Rect(RectF dest, Rgba color) => Quad(null, default, dest, color);

    public void Text(string text, RectF dest, float fontSize, Rgba color, TextAlign align = TextAlign.Center,
        TextVAlign vAlign = TextVAlign.Middle, Rgba outline = default, float outlineWidth = 0f)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.Text;
        c.Text = text;
        c.Dest = dest;
        c.FontSize = fontSize;
        c.Tint = color;
        c.Align = align;
        c.VAlign = vAlign;
        c.OutlineColor = outline;
        c.OutlineWidth = outlineWidth;
        TextCount++;
    }

    public void PushClip(RectF rect)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.PushClip;
        c.Dest = rect;
    }

    public void PopClip() => Next().Kind = DrawKind.PopClip;

    /// <summary>The next slot, all zero (slots past <see cref="Count"/> are cleared by <see cref="Clear"/>).</summary>
    private ref DrawCommand Next()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        return ref _items[Count++];
    }

    private void Tally(DrawKind kind)
    {
        if (kind is DrawKind.Quad or DrawKind.RadialQuad)
        {
            QuadCount++;
        }
        else if (kind == DrawKind.Text)
        {
            TextCount++;
        }
    }
}
