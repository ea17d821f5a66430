using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

public enum FillMethod
{
    /// <summary>The whole picture.</summary>
    None,
    /// <summary>Cropped from the left edge to <see cref="ImageView.FillAmount"/> of the width.</summary>
    Horizontal,
    /// <summary>A pie from 12 o'clock, clockwise, to <see cref="ImageView.FillAmount"/> of a full turn.</summary>
    Radial360,
}

/// <summary>A picture (or, without one, a plain rectangle) in the node's colour.</summary>
public sealed class ImageView : Widget
{
    public Sprite? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public FillMethod FillMethod { get; set; }
    /// <summary>Share of the picture shown with a fill method; values outside [0, 1] show empty or full.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The button whose target image this is: it gives the normal, pressed or disabled tint.</summary>
    internal ButtonView? TintSource { get; set; }

    public override bool BlocksPointer => RaycastTarget;

    /// <summary>A quad over the rectangle, turned with the node.</summary>
    protected internal override RectF? DrawBounds(in RectF rect, float rotation) => RotatedBounds(rect, rotation);

    protected internal override void Draw(DrawList list, in RectF rect, float rotation)
    {
        var tint = TintSource is { } button ? Color * button.StateTint : Color;
        if (tint.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var texture = Sprite?.Texture;
        var src = Sprite?.Rect ?? default;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var f = Math.Clamp(FillAmount, 0f, 1f);
                    if (f <= 0f)
                    {
                        return;
                    }
                    var dest = rect with { Width = rect.Width * f };
                    src = src with { Width = src.Width * f };
                    list.Quad(texture, src, dest, tint, rotation);
                    return;
                }
            case FillMethod.Radial360:
                {
                    var f = Math.Clamp(FillAmount, 0f, 1f);
                    if (f <= 0f)
                    {
                        return;
                    }
                    list.Add(new DrawCommand { Kind = DrawKind.RadialQuad, Texture = texture, Source = src, Dest = rect, Tint = tint, Rotation = rotation, Fill = f });
                    return;
                }
            default:
                list.Quad(texture, src, rect, tint, rotation);
                return;
        }
    }
}
