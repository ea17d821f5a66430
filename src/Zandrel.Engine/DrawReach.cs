using System.Numerics;
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine;

/// <summary>
/// Where a node's subtree draws, in screen pixels: nowhere, somewhere inside a rectangle, or unknown (a widget that
/// cannot say where it draws). Only a reach that is known and misses the screen lets the draw walk pass a subtree by.
/// </summary>
internal readonly struct DrawReach
{
    // One rectangle, small enough to keep on every node: NaN for unknown, no area for nothing.
    private readonly RectF _bounds;

    private DrawReach(RectF bounds) => _bounds = bounds;

    public static DrawReach Nothing => new(default);

    public static DrawReach Unknown => new(new RectF(float.NaN, float.NaN, float.NaN, float.NaN));

    public bool Known => !float.IsNaN(_bounds.X);

    /// <summary>Everything drawn lies inside; no area when nothing is drawn.</summary>
    public RectF Bounds => _bounds;

    private bool IsNothing => Known && !(Bounds.Width > 0f && Bounds.Height > 0f);

    /// <summary>A widget's answer: null is unknown, a rectangle without area is nothing drawn.</summary>
    public static DrawReach Of(RectF? bounds)
    {
        if (bounds is not { } b)
        {
            return Unknown;
        }
        if (!(float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Width) && float.IsFinite(b.Height)))
        {
            return Unknown;
        }
        return b.Width > 0f && b.Height > 0f ? new DrawReach(b) : Nothing;
    }

    public DrawReach Union(DrawReach other)
    {
        if (!Known || !other.Known)
        {
            return Unknown;
        }
        if (IsNothing)
        {
            return other;
        }
        if (other.IsNothing)
        {
            return this;
        }
        var x = MathF.Min(Bounds.X, other.Bounds.X);
        var y = MathF.Min(Bounds.Y, other.Bounds.Y);
        var r = MathF.Max(Bounds.Right, other.Bounds.Right);
        var b = MathF.Max(Bounds.Bottom, other.Bounds.Bottom);
        return new DrawReach(new RectF(x, y, r - x, b - y));
    }

    /// <summary>What shows of this inside a clip: never more than the clip, even when this is unknown.</summary>
    public DrawReach ClippedTo(RectF clip)
    {
        if (!(float.IsFinite(clip.X) && float.IsFinite(clip.Y) && float.IsFinite(clip.Width) && float.IsFinite(clip.Height)))
        {
            return this;
        }
        if (!(clip.Width > 0f && clip.Height > 0f))
        {
            return Nothing;
        }
        // The renderer's scissor box is the clip rounded to whole pixels: a pixel more on each side covers that.
        var box = new RectF(clip.X - 1f, clip.Y - 1f, clip.Width + 2f, clip.Height + 2f);
        if (!Known)
        {
            return Of(box);
        }
        return IsNothing ? Nothing : Of(Bounds.Intersect(box));
    }

    /// <summary>False only when it is certain that nothing of it lands on the screen.</summary>
    public bool MayShowOn(ScreenSize screen)
    {
        if (!Known)
        {
            return true;
        }
        if (IsNothing)
        {
            return false;
        }
        // A pixel of margin on each side, for rounding in the renderer.
        return Bounds.X < screen.Width + 1f && Bounds.Right > -1f && Bounds.Y < screen.Height + 1f && Bounds.Bottom > -1f;
    }
}

/// <summary>
/// What the draw walk found out about a node the last time it looked: the reach of its whole subtree and whether its
/// own widgets may show, for the node's draw version and the placement (parent position, scale and rotation) it was
/// drawn at.
/// While those are the same, the walk trusts it, and passes the subtree by when it cannot show.
/// </summary>
internal struct DrawCache
{
    public static readonly DrawCache Never = new() { Version = -1 };

    public int Version;
    public Vector3 ParentPos;
    public Vector2 ParentScale;
    public float ParentRot;
    public DrawReach Reach;
    /// <summary>Whether the node's own widgets may show.</summary>
    public bool OwnShows;
    /// <summary>Something of the subtree may show.</summary>
    public bool Shows;
}
