namespace Zandrel.Engine.Rendering;

/// <summary>A part of a texture: a rectangle in texture pixels (from the top-left) and a pivot in [0, 1].</summary>
public sealed record Sprite(Texture Texture, RectF Rect, float PivotX = 0.5f, float PivotY = 0.5f)
{
    public static Sprite Whole(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height));
    }

    /// <summary>Cuts a sprite; the rectangle is clamped to the texture so a too-large cut never reads outside it.</summary>
    public static Sprite Create(Texture texture, RectF rect, float pivotX, float pivotY)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clamped = rect.Intersect(new RectF(0, 0, texture.Width, texture.Height));
        return new Sprite(texture, clamped, pivotX, pivotY);
    }
}
