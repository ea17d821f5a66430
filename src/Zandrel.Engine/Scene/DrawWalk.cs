using System.Numerics;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine;

/// <summary>
/// The one walk over the node tree for drawing: each visible node's widgets draw themselves into the scene's draw
/// list in the node's screen rectangle, parents before children; the walk visits the children (clipping them to a
/// node that clips), so no widget draws or forgets its children.
/// </summary>
internal sealed class DrawWalk(GameEngine engine)
{
    private readonly ScreenSize _screen = engine.Screen;

    public DrawList Scene { get; } = new();

    public void Draw(ReadOnlySpan<SceneNode> roots)
    {
        Scene.Clear();
        foreach (var root in roots)
        {
            DrawNode(root, Vector3.Zero, Vector2.One, 0f);
        }
    }

    private void DrawNode(SceneNode node, Vector3 parentPos, Vector2 parentScale, float parentRot)
    {
        if (!node.ActiveSelf || node.IsRemoved)
        {
            return;
        }
        var lp = node.LocalPosition;
        var pos = parentPos + new Vector3(lp.X * parentScale.X, lp.Y * parentScale.Y, lp.Z);
        var scale = parentScale * node.LocalScale;
        if (node.Button is { } button)
        {
            scale *= button.DrawnScale;
        }
        var rot = parentRot + node.LocalRotation;
        var rect = _screen.RectAt(pos, scale, node.Size);
        var comps = node.ComponentList;
        for (var i = 0; node.HasWidgets && i < comps.Count; i++)
        {
            if (comps[i] is Widget { Enabled: true, IsCreated: true } w)
            {
                try
                {
                    w.Draw(Scene, rect, rot);
                }
                catch (Exception ex)
                {
                    engine.LogHookError(w, "draw", ex);
                }
            }
        }
        if (node.ChildCount == 0)
        {
            return;
        }
        if (node.ClipsChildren)
        {
            Scene.PushClip(rect);
        }
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], pos, scale, rot);
        }
        if (node.ClipsChildren)
        {
            Scene.PopClip();
        }
    }
}
