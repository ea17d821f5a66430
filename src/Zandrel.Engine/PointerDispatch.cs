using System.Numerics;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine;

/// <summary>
/// Taps and clicks. A pointer press goes to the button under it (the nearest interactable button at or above the
/// topmost pointer-catching node); a release on the same button clicks it. Hits are tested against the nodes' laid
/// out rectangles, never against a pressed button's pushed-in look. Clicks queued by the headless host run in
/// the same phase; a click asked for inside a frame (a keyboard shortcut) runs at once.
/// </summary>
internal sealed class PointerDispatch(GameEngine engine, SceneRoots roots)
{
    private readonly List<ButtonView> _queued = [];
    private ButtonView? _pressed;
    private SceneNode? _selected;

    /// <summary>The button clicked last, until its node is removed.</summary>
    public SceneNode? Selected => _selected is { IsRemoved: false } node ? node : null;

    // A pressed button whose node has been removed is pressed no more.
    private ButtonView? Pressed => _pressed is { Node.IsRemoved: false } b ? b : null;

    public void Queue(ButtonView button) => _queued.Add(button);

    public bool Click(ButtonView button)
    {
        if (!button.IsLive || !button.Interactable || !button.Enabled || !button.Node.ActiveInHierarchy)
        {
            return false;
        }
        _selected = button.Node;
        var handlers = button.Handlers;
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Click handler of button '{button.Node.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        return true;
    }

    /// <summary>The frame's pointer presses and releases, in order.</summary>
    public void Dispatch(IReadOnlyList<InputState.PointerEvent> events)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.IsDown)
            {
                SetPressed(ButtonFor(HitTest(e.Position.X, e.Position.Y)));
                continue;
            }
            var pressed = Pressed;
            SetPressed(null);
            var target = ButtonFor(HitTest(e.Position.X, e.Position.Y));
            if (pressed is not null && ReferenceEquals(pressed, target))
            {
                Click(pressed);
            }
        }
    }

    /// <summary>The clicks queued since the last frame.</summary>
    public void DispatchQueued()
    {
        if (_queued.Count == 0)
        {
            return;
        }
        var clicks = _queued.ToArray();
        _queued.Clear();
        foreach (var b in clicks)
        {
            if (!Click(b))
            {
                engine.Log.Warning($"Button '{b.Node.Name}' did not take the click (not interactable or not shown).");
            }
        }
    }

    // The pressed look (tint and push) is the button's own, drawn from this flag.
    private void SetPressed(ButtonView? button)
    {
        if (Pressed is { } previous)
        {
            previous.IsPressed = false;
        }
        _pressed = button;
        if (button is not null)
        {
            button.IsPressed = true;
        }
    }

    // ---- hit tests ---------------------------------------------------------------------------------------------

    public SceneNode? HitTest(float x, float y)
    {
        SceneNode? best = null;
        foreach (var root in roots.DrawOrder())
        {
            HitNode(engine.Screen, root, Vector3.Zero, Vector2.One, x, y, ref best);
        }
        return best;
    }

    private static void HitNode(ScreenSize screen, SceneNode node, Vector3 parentPos, Vector2 parentScale, float x, float y, ref SceneNode? best)
    {
        if (!node.ActiveSelf || node.IsRemoved)
        {
            return;
        }
        var lp = node.LocalPosition;
        var pos = parentPos + new Vector3(lp.X * parentScale.X, lp.Y * parentScale.Y, lp.Z);
        var scale = parentScale * node.LocalScale;
        var rect = screen.RectAt(pos, scale, node.Size);
        if (rect.Contains(x, y))
        {
            foreach (var w in node.DrawingWidgets)
            {
                if (w is { Enabled: true, IsCreated: true, BlocksPointer: true })
                {
                    best = node;
                    break;
                }
            }
        }
        if (node.ClipsChildren && !rect.Contains(x, y))
        {
            return;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            HitNode(screen, children[i], pos, scale, x, y, ref best);
        }
    }

    public static ButtonView? ButtonFor(SceneNode? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var b = n.Get<ButtonView>();
            if (b is { Enabled: true })
            {
                return b.Interactable ? b : null;
            }
        }
        return null;
    }
}
