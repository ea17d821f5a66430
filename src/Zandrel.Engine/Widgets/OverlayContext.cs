using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>Font and colour of immediate-mode labels and buttons.</summary>
public sealed class OverlayStyle
{
    public int FontSize { get; set; } = 32;
    public Rgba Color { get; set; } = Rgba.White;
}

/// <summary>
/// The immediate-mode overlay pass: components draw labels over the whole frame in screen pixels.
/// What is drawn here appears above every scene.
/// </summary>
public sealed class OverlayContext
{
    private readonly ScreenSize _screen;
    private readonly Func<TextField.TextMeasure?> _measure;
    private (string? Text, float Size, RectF Rect, TextField.TextMeasure? Measure, TextFit.Result Fitted) _lastFit;

    internal OverlayContext(DrawList target, ScreenSize screen, Func<TextField.TextMeasure?>? measure = null)
    {
        Target = target;
        _screen = screen;
        _measure = measure ?? (() => null);
    }

    public DrawList Target { get; }

    public int ScreenWidth => _screen.Width;
    public int ScreenHeight => _screen.Height;

    public OverlayStyle LabelStyle { get; } = new();
    public OverlayStyle ButtonStyle { get; } = new();

    /// <summary>A label in the rectangle, top-left aligned, in the label style; fitted into the part of the rectangle on
    /// the screen when the host measures text (<see cref="TextFit"/>).</summary>
    public void Label(RectF rect, string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var size = (float)LabelStyle.FontSize;
        if (_measure() is { } measure)
        {
            var last = _lastFit;
            if (!ReferenceEquals(last.Text, text) || last.Size != size || last.Rect != rect || !ReferenceEquals(last.Measure, measure))
            {
                // Drawn again every frame: the fitting is done once per text.
                _lastFit = (text, size, rect, measure, TextFit.Fit(text, MathF.Min(rect.Width, ScreenWidth - rect.X), rect.Height, size, size * 0.6f, measure));
            }
            (text, size) = (_lastFit.Fitted.Text, _lastFit.Fitted.FontSize);
        }
        Target.Text(text, rect, size, LabelStyle.Color, TextAlign.Left, TextVAlign.Top, new Rgba(0, 0, 0, 0.6f), 2f);
    }
}
