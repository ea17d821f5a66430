using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>Text drawn in the node's rectangle.</summary>
public sealed class TextLabel : Widget
{
    private string _text = string.Empty;
    private float _fontSize = 48f;
    private TextAlign _align = TextAlign.Center;
    private TextVAlign _vAlign = TextVAlign.Middle;
    private float _outlineWidth;

    public string Text
    {
        get => _text;
        set
        {
            if (!ReferenceEquals(_text, value))
            {
                _text = value;
                BoundsChanged();
            }
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align
    {
        get => _align;
        set
        {
            if (_align != value)
            {
                _align = value;
                BoundsChanged();
            }
        }
    }

    public TextVAlign VAlign
    {
        get => _vAlign;
        set
        {
            if (_vAlign != value)
            {
                _vAlign = value;
                BoundsChanged();
            }
        }
    }

    public Rgba OutlineColor { get; set; } = Rgba.Clear;

    public float OutlineWidth
    {
        get => _outlineWidth;
        set => Set(ref _outlineWidth, value);
    }

    protected internal override void Draw(DrawList list, in RectF rect, float rotation)
    {
        if (Text.Length == 0 || Color.A <= 0f)
        {
            return;
        }
        list.Text(Text, rect, FontSize, Color, Align, VAlign, OutlineColor, OutlineWidth);
    }

    /// <summary>
    /// The engine knows no font, so this is an estimate on the safe side: no glyph advances more than two ems, no
    /// line is taller than two ems, and no glyph or outline reaches more than an em (plus the outline) past its
    /// place. Each line is aligned in the rectangle and the block of lines too, as the renderer lays text out.
    /// </summary>
    protected internal override RectF? DrawBounds(in RectF rect, float rotation)
    {
        var text = _text;
        if (text.Length == 0 || !(_fontSize > 0f))
        {
            return default(RectF);
        }
        var lines = 1;
        var longest = 0;
        var run = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            run++;
            longest = Math.Max(longest, run);
        }
        var em = _fontSize;
        var width = longest * 2f * em;
        var height = lines * 2f * em;
        var margin = em + MathF.Max(0f, _outlineWidth);
        var x = _align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - width,
            _ => rect.X + ((rect.Width - width) / 2f),
        };
        var y = _vAlign switch
        {
            TextVAlign.Top => rect.Y,
            TextVAlign.Bottom => rect.Bottom - height,
            _ => rect.Y + ((rect.Height - height) / 2f),
        };
        // The text lies inside its own box laid out in the rectangle; the rectangle itself is kept too.
        var left = MathF.Min(rect.X, x) - margin;
        var top = MathF.Min(rect.Y, y) - margin;
        var right = MathF.Max(rect.Right, x + width) + margin;
        var bottom = MathF.Max(rect.Bottom, y + height) + margin;
        return new RectF(left, top, right - left, bottom - top);
    }

    private void Set(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            BoundsChanged();
        }
    }
}
