using System.Numerics;
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>
/// Text drawn in the node's rectangle. With <see cref="FitToBox"/> the text is fitted into the node's size with the
/// host's measure of a line (<see cref="TextField.TextMeasure"/>, see <see cref="TextFit"/>): it shrinks down to
/// <see cref="MinFontSize"/>, then breaks into two lines; without a measure (a host that knows no font) it is drawn as it is.
/// Sizes are the node's own: under a scaled node (a panel drawn smaller, a pop-in) the text, its outline and its box
/// are drawn scaled with it, as the node's images are.
/// </summary>
public sealed class TextLabel : Widget
{
    private string _text = string.Empty;
    private bool _fitToBox;
    private float _minFontSize;
    private string? _fittedFor;
    private float _fittedSize;
    private System.Numerics.Vector2 _fittedBox;
    private float _fittedMin;
    private TextField.TextMeasure? _fittedMeasure;
    private TextFit.Result _fitted;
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

    /// <summary>Shrink (then break into two lines) a text too big for the node's size.</summary>
    public bool FitToBox
    {
        get => _fitToBox;
        set
        {
            if (_fitToBox != value)
            {
                _fitToBox = value;
                BoundsChanged();
            }
        }
    }

    /// <summary>The smallest size <see cref="FitToBox"/> shrinks a line to before it breaks the text; 0 for 60% of
    /// <see cref="FontSize"/>.</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = value;
    }

    /// <summary>The text as it is drawn: fitted to the node's size when <see cref="FitToBox"/> is on and the host
    /// measures text, else <see cref="Text"/> itself.</summary>
    public string ShownText => Fitted().Text;

    /// <summary>The font size the text is drawn at (see <see cref="ShownText"/>), before the node's world scale.</summary>
    public float ShownFontSize => Fitted().FontSize;

    public float OutlineWidth
    {
        get => _outlineWidth;
        set => Set(ref _outlineWidth, value);
    }

    protected internal override void Draw(DrawList list, in RectF rect, float rotation) => Draw(list, rect, rotation, Vector2.One);

    protected internal override void Draw(DrawList list, in RectF rect, float rotation, Vector2 scale)
    {
        var s = TextScale(scale);
        if (Text.Length == 0 || Color.A <= 0f || !(s > 0f))
        {
            return;
        }
        // Fitted in the node's own units, so the fit holds at every scale.
        var shown = Fitted();
        list.Text(shown.Text, rect, shown.FontSize * s, Color, Align, VAlign, OutlineColor, OutlineWidth * s);
    }

    private TextFit.Result Fitted()
    {
        if (!_fitToBox || _text.Length == 0 || NodeOrNull is not { } node
            || node.EngineOrNull?.Services.Find<TextField.TextMeasure>() is not { } measure)
        {
            return new TextFit.Result(_text, _fontSize);
        }
        var box = node.Size;
        var min = _minFontSize > 0f ? _minFontSize : _fontSize * 0.6f;
        if (!ReferenceEquals(_fittedFor, _text) || _fittedSize != _fontSize || _fittedBox != box || _fittedMin != min
            || !ReferenceEquals(_fittedMeasure, measure))
        {
            _fitted = TextFit.Fit(_text, box.X, box.Y, _fontSize, min, measure);
            (_fittedFor, _fittedSize, _fittedBox, _fittedMin, _fittedMeasure) = (_text, _fontSize, box, min, measure);
        }
        return _fitted;
    }

    /// <summary>
    /// The engine knows no font, so this is an estimate on the safe side: no glyph advances more than two ems, no
    /// line is taller than two ems, and no glyph or outline reaches more than an em (plus the outline) past its
    /// place. Each line is aligned in the rectangle and the block of lines too, as the renderer lays text out.
    /// </summary>
    protected internal override RectF? DrawBounds(in RectF rect, float rotation) => DrawBounds(rect, rotation, Vector2.One);

    protected internal override RectF? DrawBounds(in RectF rect, float rotation, Vector2 scale)
    {
        var text = _text;
        var s = TextScale(scale);
        if (text.Length == 0 || !(_fontSize > 0f) || !(s > 0f))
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
        var em = _fontSize * s;
        var width = longest * 2f * em;
        // A fitted text is never bigger than the text itself, but it may be broken into two lines.
        var height = (_fitToBox ? Math.Max(lines, 2) : lines) * 2f * em;
        var margin = em + MathF.Max(0f, _outlineWidth * s);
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
