using System.Numerics;

namespace Zandrel.Engine.Widgets.ListView;

// Pointer, wheel and motion of the list; see the class summary in RecyclingListView.cs.
public abstract partial class RecyclingListView
{
    /// <summary>Time constant (s) of the smoothing of the drag speed that a release turns into a fling.</summary>
    private const float DragVelocitySmoothing = 0.05f;

    /// <summary>An overscroll this small (layout units), moving this slowly, has settled at the end.</summary>
    private const float SettleDistance = 0.5f;

    private bool _pressed;
    private bool _dragging;
    private Vector2 _pressAt;
    private float _anchorY;
    private float _anchorScroll;
    private float _dragVelocity;
    private ButtonView? _pressedButton;

    /// <summary>True while the pointer drags the list (it went down inside and moved past the threshold).</summary>
    public bool IsDragging => _dragging;

    /// <summary>True while the pointer that went down inside the list is held.</summary>
    public bool IsPressed => _pressed;

    private void HandlePointer(float dt)
    {
        var input = Engine.Input;
        var events = input.PointerEvents;
        var before = ScrollPosition;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.IsDown)
            {
                if (!_pressed && HitsList(e.Position))
                {
                    Press(e.Position);
                    before = ScrollPosition;
                }
            }
            else if (_pressed)
            {
                Follow(e.Position);
                TrackDragVelocity(before, dt);
                Release(fling: true);
            }
        }
        if (!_pressed)
        {
            return;
        }
        if (!input.PointerHeld)
        {
            // The release never reached the list (it was switched off meanwhile): let go without a fling.
            Release(fling: false);
            return;
        }
        Follow(input.PointerPosition);
        TrackDragVelocity(before, dt);
    }

    private void HandleWheel()
    {
        var input = Engine.Input;
        if (input.Wheel == 0f || _pressed || !HitsList(input.PointerPosition))
        {
            return;
        }
        // The wheel is positive away from the player, which scrolls towards the top.
        ScrollTo(Math.Clamp(ScrollPosition, 0f, MaxScrollPosition) - (input.Wheel * WheelStep));
    }

    /// <summary>True when the topmost thing under the screen point is the list or one of its rows.</summary>
    private bool HitsList(Vector2 screen)
    {
        for (var n = Engine.HitTest(screen.X, screen.Y); n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, Node))
            {
                return true;
            }
        }
        return false;
    }

    private void Press(Vector2 at)
    {
        _pressed = true;
        _dragging = false;
        _pressAt = at;
        _dragVelocity = 0f;
        // Touching a moving list catches it.
        Velocity = 0f;
        var button = GameEngine.ButtonFor(Engine.HitTest(at.X, at.Y));
        _pressedButton = button is not null && IsInList(button.Node) ? button : null;
    }

    private bool IsInList(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, Node))
            {
                return true;
            }
        }
        return false;
    }

    private float PixelsPerUnit()
    {
        var s = MathF.Abs(Node.WorldScale.Y);
        return s > 1e-6f ? s : 1f;
    }

    private void Follow(Vector2 at)
    {
        var scale = PixelsPerUnit();
        if (!_dragging)
        {
            if (Vector2.Distance(at, _pressAt) / scale <= DragThreshold)
            {
                return;
            }
            BeginDrag(at);
        }
        var raw = _anchorScroll + ((_anchorY - at.Y) / scale);
        ScrollPosition = ShownForDrag(raw);
    }

    /// <summary>The press became a drag: follow from here, and make sure the release clicks nothing.</summary>
    private void BeginDrag(Vector2 at)
    {
        _dragging = true;
        _anchorY = at.Y;
        _anchorScroll = DragForShown(ScrollPosition);
        if (_shield is not null)
        {
            _shield.Active = true;
        }
        if (_pressedButton is { IsPressed: true } b)
        {
            b.IsPressed = false;
        }
        _pressedButton = null;
    }

    /// <summary>Where a drag to the unclamped position <paramref name="raw"/> shows the list.</summary>
    private float ShownForDrag(float raw)
    {
        var max = MaxScrollPosition;
        if (raw >= 0f && raw <= max)
        {
            return raw;
        }
        if (Bounds == ScrollBounds.Hard)
        {
            return Math.Clamp(raw, 0f, max);
        }
        return raw < 0f ? ScrollPhysics.Rubber(raw, ViewportHeight) : max + ScrollPhysics.Rubber(raw - max, ViewportHeight);
    }

    /// <summary>The unclamped drag position that shows the list where it is (so catching an overscrolled list does not jump).</summary>
    private float DragForShown(float shown)
    {
        var max = MaxScrollPosition;
        if ((shown >= 0f && shown <= max) || Bounds == ScrollBounds.Hard)
        {
            return Math.Clamp(shown, 0f, max);
        }
        return shown < 0f ? ScrollPhysics.Unrubber(shown, ViewportHeight) : max + ScrollPhysics.Unrubber(shown - max, ViewportHeight);
    }

    private void TrackDragVelocity(float before, float dt)
    {
        if (!_dragging || dt <= 0f)
        {
            return;
        }
        var now = (ScrollPosition - before) / dt;
        var a = 1f - MathF.Exp(-dt / DragVelocitySmoothing);
        _dragVelocity += (now - _dragVelocity) * a;
    }

    private void Release(bool fling)
    {
        var wasDragging = _dragging;
        _pressed = false;
        _dragging = false;
        _pressedButton = null;
        if (_shield is not null)
        {
            _shield.Active = false;
        }
        if (wasDragging)
        {
            Velocity = fling && Inertia && MathF.Abs(_dragVelocity) >= StopSpeed ? _dragVelocity : 0f;
        }
        _dragVelocity = 0f;
    }

    /// <summary>One step of motion while the pointer does not hold the list: the spring past an end, else the fling.</summary>
    private void Move(float dt)
    {
        if (_pressed || dt <= 0f)
        {
            return;
        }
        var max = MaxScrollPosition;
        var over = ScrollPosition < 0f ? ScrollPosition : ScrollPosition > max ? ScrollPosition - max : 0f;
        if (over != 0f)
        {
            var end = over < 0f ? 0f : max;
            if (Bounds == ScrollBounds.Hard)
            {
                ScrollPosition = end;
                Velocity = 0f;
                return;
            }
            var (x, v) = ScrollPhysics.Spring(over, Velocity, SpringStrength, dt);
            if (MathF.Abs(x) < SettleDistance && MathF.Abs(v) < StopSpeed)
            {
                x = 0f;
                v = 0f;
            }
            ScrollPosition = end + x;
            Velocity = v;
            return;
        }
        if (Velocity == 0f)
        {
            return;
        }
        if (!Inertia)
        {
            Velocity = 0f;
            return;
        }
        var (distance, next) = ScrollPhysics.Decay(Velocity, Deceleration, dt);
        var position = ScrollPosition + distance;
        Velocity = MathF.Abs(next) < StopSpeed ? 0f : next;
        if (Bounds == ScrollBounds.Hard && (position < 0f || position > max))
        {
            position = Math.Clamp(position, 0f, max);
            Velocity = 0f;
        }
        // Elastic: a fling that runs past an end goes on past it this frame; the spring takes over from the next.
        ScrollPosition = position;
    }
}
