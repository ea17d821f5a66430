using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>Text drawn in the node's rectangle.</summary>
public sealed class TextLabel : Widget
{
    public string Text { get; set; } = string.Empty;
    public float FontSize { get; set; } = 48f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public Rgba OutlineColor { get; set; } = Rgba.Clear;
    public float OutlineWidth { get; set; }

    protected internal override void Draw(DrawList list, in RectF rect, float rotation)
    {
        if (Text.Length == 0 || Color.A <= 0f)
        {
            return;
        }
        list.Text(Text, rect, FontSize, Color, Align, VAlign, OutlineColor, OutlineWidth);
    }
}
