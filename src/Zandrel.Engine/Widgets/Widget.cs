using System.Numerics;
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>
/// A component that draws in the node's rectangle. The engine walks the node tree once per frame and calls
/// <see cref="Draw"/> for each widget of each visible node; subclasses draw only themselves, never their children.
/// A widget that can say where its drawing reaches (<see cref="DrawBounds"/>) lets the walk pass by a subtree that
/// lies wholly off the screen.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Catches the pointer: a click on it goes to the nearest button at or above its node and nowhere else.</summary>
    public virtual bool BlocksPointer => false;

    protected internal abstract void Draw(DrawList list, in RectF rect, float rotation);

    /// <summary>
    /// Draws at the node's world <paramref name="scale"/> (its own and its parents', with a pressed button's): the
    /// rectangle is scaled already, and a widget whose drawing has sizes of its own (a font size, an outline) scales
    /// them by <see cref="TextScale"/> of it. Widgets that only fill their rectangle keep the plain <see cref="Draw(DrawList, in RectF, float)"/>.
    /// </summary>
    protected internal virtual void Draw(DrawList list, in RectF rect, float rotation, Vector2 scale) => Draw(list, rect, rotation);

    /// <summary>Where <see cref="Draw(DrawList, in RectF, float, Vector2)"/> stays inside (see <see cref="DrawBounds(in RectF, float)"/>).</summary>
    protected internal virtual RectF? DrawBounds(in RectF rect, float rotation, Vector2 scale) => DrawBounds(rect, rotation);

    /// <summary>
    /// The one factor a size that cannot be stretched (a font size, an outline's width) is drawn at for a node's
    /// world scale: the smaller of its two, so the drawing stays inside the scaled rectangle.
    /// </summary>
    public static float TextScale(Vector2 scale) => MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    /// <summary>
    /// The screen area that <see cref="Draw"/> stays inside for this rectangle and rotation (a rectangle without area
    /// when it draws nothing), or null when the widget cannot tell: a node with such a widget is always drawn. The
    /// walk asks again whenever the node's placement changes; a widget whose answer also depends on its own state
    /// calls <see cref="BoundsChanged"/> when that state changes.
    /// </summary>
    protected internal virtual RectF? DrawBounds(in RectF rect, float rotation) => null;

    /// <summary>Tells the draw walk that <see cref="DrawBounds"/> may answer differently now.</summary>
    protected void BoundsChanged() => NodeOrNull?.DrawChanged();

    /// <summary>The bounding box of the rectangle turned by <paramref name="rotation"/> degrees about its centre.</summary>
    protected static RectF RotatedBounds(in RectF rect, float rotation)
    {
        if (rotation == 0f)
        {
            return rect;
        }
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        var w = (MathF.Abs(rect.Width * cos) + MathF.Abs(rect.Height * sin)) / 2f;
        var h = (MathF.Abs(rect.Width * sin) + MathF.Abs(rect.Height * cos)) / 2f;
        var cx = rect.X + (rect.Width / 2f);
        var cy = rect.Y + (rect.Height / 2f);
        // A hair more than exact, for the renderer's own rounding of the turned corners.
        return new RectF(cx - w - 0.5f, cy - h - 0.5f, (2f * w) + 1f, (2f * h) + 1f);
    }
}
