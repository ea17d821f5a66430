using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Widgets.ListView;

/// <summary>
/// Lies over a list's rows while the pointer drags the list: it catches the pointer, so the release after a drag
/// lands on no row and clicks nothing. Between drags it lets every hit through. It draws nothing.
/// </summary>
internal sealed class DragShield : Widget
{
    public bool Active { get; set; }

    public override bool BlocksPointer => Active;

    protected internal override RectF? DrawBounds(in RectF rect, float rotation) => default(RectF);

    protected internal override void Draw(DrawList list, in RectF rect, float rotation)
    {
    }
}
