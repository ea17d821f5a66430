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

    internal OverlayContext(DrawList target, ScreenSize screen)
    {
        Target = target;
        _screen = screen;
    }

    public DrawList Target { get; }

    public int ScreenWidth => _screen.Width;
    public int ScreenHeight => _screen.Height;

    public OverlayStyle LabelStyle { get; } = new();
    public OverlayStyle ButtonStyle { get; } = new();

    /// <summary>A label in the rectangle, top-left aligned, in the label style.</summary>
    public void Label(RectF rect, string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Target.Text(text, rect, LabelStyle.FontSize, LabelStyle.Color, TextAlign.Left, TextVAlign.Top, new Rgba(0, 0, 0, 0.6f), 2f);
    }
}
