using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets;

/// <summary>
/// A component that draws in the node's rectangle. The engine walks the node tree once per frame and calls
/// <see cref="Draw"/> for each widget of each visible node; subclasses draw only themselves, never their children.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Catches the pointer: a click on it goes to the nearest button at or above its node and nowhere else.</summary>
    public virtual bool BlocksPointer => false;

    protected internal abstract void Draw(DrawList list, in RectF rect, float rotation);
}
