using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine.Tests.Support;

/// <summary>A widget that records each time the draw walk reaches it.</summary>
internal sealed class DrawProbe(string name, List<string> calls) : Widget
{
    protected internal override void Draw(DrawList list, in RectF rect, float rotation) => calls.Add("draw " + name);
}
