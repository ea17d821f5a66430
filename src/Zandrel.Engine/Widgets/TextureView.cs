using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>A whole texture stretched over the node's rectangle (flip-books write their frames into one).</summary>
public sealed class TextureView : Widget
{
    public Texture? Texture { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public bool RaycastTarget { get; set; }

    public override bool BlocksPointer => RaycastTarget;

    /// <summary>A quad over the rectangle, turned with the node.</summary>
    protected internal override RectF? DrawBounds(in RectF rect, float rotation) => RotatedBounds(rect, rotation);

    protected internal override void Draw(DrawList list, in RectF rect, float rotation)
    {
        if (Texture is null || Color.A <= 0f)
        {
            return;
        }
        list.Quad(Texture, new RectF(0, 0, Texture.Width, Texture.Height), rect, Color, rotation);
    }
}
