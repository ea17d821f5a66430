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

/// <summary>One drawing instruction in logical screen pixels (1080 x 1920, y down).</summary>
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

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[Count++] = command;
        if (command.Kind is DrawKind.Quad or DrawKind.RadialQuad)
        {
            QuadCount++;
        }
        else if (command.Kind == DrawKind.Text)
        {
            TextCount++;
        }
    }

    public void Quad(Texture? texture, RectF source, RectF dest, Rgba tint, float rotation = 0f) =>
        Add(new DrawCommand { Kind = DrawKind.Quad, Texture = texture, Source = source, Dest = dest, Tint = tint, Rotation = rotation });

    public void Rect(RectF dest, Rgba color) => Quad(null, default, dest, color);

    public void Text(string text, RectF dest, float fontSize, Rgba color, TextAlign align = TextAlign.Center,
        TextVAlign vAlign = TextVAlign.Middle, Rgba outline = default, float outlineWidth = 0f) =>
        Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = text,
            Dest = dest,
            FontSize = fontSize,
            Tint = color,
            Align = align,
            VAlign = vAlign,
            OutlineColor = outline,
            OutlineWidth = outlineWidth,
        });

    public void PushClip(RectF rect) => Add(new DrawCommand { Kind = DrawKind.PushClip, Dest = rect });

    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.PopClip });
}
