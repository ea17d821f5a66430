using System.Numerics;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine;

/// <summary>
/// The one walk over the node tree for drawing: each visible node's widgets draw themselves into the scene's draw
/// list in the node's screen rectangle at its world scale (text too: its font size and outline), parents before
/// children; the walk visits the children (clipping them to a node that clips), so no widget draws or forgets its
/// children.
/// <para>
/// The walk also finds out where each subtree's drawing reaches (from its widgets' <see cref="Widget.DrawBounds"/>,
/// cut to the clip of a clipping node) and keeps it on the node until something in the subtree or its placement
/// changes. A subtree whose reach is known to miss the screen, or that draws nothing at all, is passed by without
/// being walked: a panel parked off screen, a tree of empty holders. (The frame it is found out in, it is walked and
/// what it drew dropped.) A subtree with any widget that cannot say where it draws is always walked.
/// </para>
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

    /// <summary>Draws a subtree placed by its parent, and returns where its drawing reaches.</summary>
    private DrawReach DrawNode(SceneNode node, Vector3 parentPos, Vector2 parentScale, float parentRot)
    {
        if (!node.ActiveSelf || node.IsRemoved)
        {
            return DrawReach.Nothing;
        }
        ref var cache = ref node.DrawCache;
        var version = node.DrawVersion;
        var known = cache.Version == version && cache.ParentPos == parentPos && cache.ParentScale == parentScale && cache.ParentRot == parentRot;
        if (known && !cache.Shows)
        {
            return cache.Reach;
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
        var mark = Scene.Mark();
        // The node's own widgets draw only where they may show; its children are asked one by one.
        // Where the node's own widgets draw is asked only when the node's reach is not known.
        var own = known || !node.HasWidgets ? DrawReach.Nothing : OwnReach(node, rect, rot, scale);
        if (!known)
        {
            cache.OwnShows = own.MayShowOn(_screen);
        }
        if (cache.OwnShows)
        {
            DrawWidgets(node, rect, rot, scale);
        }
        var children = node.DrawChildren;
        if (known)
        {
            if (children.Length > 0)
            {
                DrawChildren(node, children, rect, pos, scale, rot, known: true);
            }
            return cache.Reach;
        }
        var reach = own;
        if (children.Length > 0)
        {
            reach = reach.Union(DrawChildren(node, children, rect, pos, scale, rot, known: false));
        }
        cache.Version = version;
        cache.ParentPos = parentPos;
        cache.ParentScale = parentScale;
        cache.ParentRot = parentRot;
        cache.Reach = reach;
        cache.Shows = reach.MayShowOn(_screen);
        if (!cache.Shows)
        {
            // Found out only now: what it drew (inside a clip that misses the screen) is dropped, so a frame's
            // drawing never depends on what the walk found out before.
            Scene.RollBack(mark);
        }
        return reach;
    }

    private DrawReach OwnReach(SceneNode node, RectF rect, float rot, Vector2 scale)
    {
        var reach = DrawReach.Nothing;
        foreach (var w in node.DrawingWidgets)
        {
            if (w is { Enabled: true, IsCreated: true })
            {
                try
                {
                    reach = reach.Union(DrawReach.Of(w.DrawBounds(rect, rot, scale)));
                }
                catch (Exception ex)
                {
                    reach = DrawReach.Unknown;
                    engine.LogHookError(w, "draw", ex);
                }
            }
        }
        return reach;
    }

    private void DrawWidgets(SceneNode node, RectF rect, float rot, Vector2 scale)
    {
        foreach (var w in node.DrawingWidgets)
        {
            if (w is { Enabled: true, IsCreated: true })
            {
                try
                {
                    w.Draw(Scene, rect, rot, scale);
                }
                catch (Exception ex)
                {
                    engine.LogHookError(w, "draw", ex);
                }
            }
        }
    }

    private DrawReach DrawChildren(SceneNode node, ReadOnlySpan<SceneNode> children, RectF rect, Vector3 pos, Vector2 scale, float rot, bool known)
    {
        var clips = node.ClipsChildren;
        if (clips)
        {
            Scene.PushClip(rect);
        }
        var reach = DrawReach.Nothing;
        for (var i = 0; i < children.Length; i++)
        {
            var child = DrawNode(children[i], pos, scale, rot);
            if (!known)
            {
                reach = reach.Union(child);
            }
        }
        if (clips)
        {
            Scene.PopClip();
            reach = reach.ClippedTo(rect);
        }
        return reach;
    }
}
