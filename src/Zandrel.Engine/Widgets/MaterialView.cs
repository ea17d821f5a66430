using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>A quad painted with a material's main texture.</summary>
public sealed class MaterialView : Widget
{
    public Material? Material { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A quad over the rectangle, turned with the node.</summary>
    protected internal override RectF? DrawBounds(in RectF rect, float rotation) => RotatedBounds(rect, rotation);

    protected internal override void Draw(DrawList list, in RectF rect, float rotation)
    {
        var t = Material?.MainTexture;
        if (t is null || Color.A <= 0f)
        {
            return;
        }
        list.Quad(t, new RectF(0, 0, t.Width, t.Height), rect, Color, rotation);
    }
}
