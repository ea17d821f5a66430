using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine;

public sealed partial class GameEngine
{
    private static readonly ConcurrentDictionary<Type, (bool Tick, bool Overlay)> Hooks = new();

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds. The order of a frame, the one place it is written down:
    /// <list type="number">
    /// <item>time advances; input taken over; focus notice; clicks (pointer and headless) dispatched;</item>
    /// <item>work posted from other threads runs (results of network calls, ads, loads);</item>
    /// <item>components created since the last frame start (only active ones, never on nodes queued for removal);</item>
    /// <item>every started, enabled component on an active node ticks (<see cref="Component.FrameTick"/>);</item>
    /// <item>routines waiting for the next frame or for seconds resume; repeating timers fire;</item>
    /// <item>the overlay pass; the draw walk; the renderer draws the frame;</item>
    /// <item>routines waiting for the end of the frame resume (the finished frame can be captured here);</item>
    /// <item>nodes queued with <see cref="DestroyNode"/> are removed;</item>
    /// <item>a scene switch asked for with <see cref="LoadScene"/> happens.</item>
    /// </list>
    /// Node and component lists change only at these fixed points, never in the middle of a walk.
    /// </summary>
    public void Step(float dt, IRenderer? renderer = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        dt = float.IsFinite(dt) && dt > 0f ? dt : 0f;
        FrameCount++;
        Time += dt;
        DeltaTime = dt;
        Log.Frame = FrameCount;

        Input.BeginFrame();
        DeliverFocus();
        DispatchPointer();
        DispatchHeadlessClicks();
        RunPosted();
        StartPending();
        Tick(dt);
        RunRoutines(WaitKind.NextFrame);
        RunTimers();
        RunOverlay();
        DrawScene();
        renderer?.Render(_sceneDraw, _overlayDraw);
        _inEndOfFrame = true;
        RunRoutines(WaitKind.EndOfFrame);
        _inEndOfFrame = false;
        ApplyRemovals();
        SwitchScene();
        Audio.Update();
    }

    /// <summary>Loads the first scene at once (before the first frame), so its components are created.</summary>
    public void Boot(string sceneName)
    {
        LoadScene(sceneName);
        SwitchScene();
    }

    private void DeliverFocus()
    {
        if (_pendingFocus is not { } focus)
        {
            return;
        }
        _pendingFocus = null;
        if (focus == HasFocus)
        {
            return;
        }
        HasFocus = focus;
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _all[i];
            if (!c.IsLive)
            {
                continue;
            }
            try
            {
                c.FocusChanged(focus);
            }
            catch (Exception ex)
            {
                LogHookError(c, "focus", ex);
            }
        }
    }

    private void RunPosted()
    {
        // Only what was queued before this frame: work posted while running waits for the next frame.
        while (true)
        {
            (int Frame, Action Action) item;
            lock (_postedLock)
            {
                if (!_posted.TryPeek(out item) || item.Frame >= FrameCount)
                {
                    return;
                }
                _posted.Dequeue();
            }
            try
            {
                item.Action();
            }
            catch (Exception ex)
            {
                Log.Error($"Main-thread work failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void StartPending()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Components waiting on a hidden node or a disabled flag can only start once something is shown, moved or
        // enabled, or a component is created (each changes the version): until then the list is not walked again.
        var version = SceneNode.HierarchyVersion;
        if (version == _pendingCheckedVersion)
        {
            return;
        }
        // Starting may create more components (a start that adds a child); they start next frame.
        var count = _pendingStart.Count;
        var keep = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsRemoved || c.Node.IsQueuedForRemoval)
            {
                continue;
            }
            if (!c.Enabled || !c.Node.ActiveInHierarchy)
            {
                _pendingStart[keep++] = c;
                continue;
            }
            c.IsStarted = true;
            var hooks = HooksOf(c.GetType());
            if (hooks.Tick)
            {
                _ticking.Add(c);
            }
            if (hooks.Overlay)
            {
                _overlaying.Add(c);
            }
            try
            {
                c.Start();
            }
            catch (Exception ex)
            {
                LogHookError(c, "start", ex);
            }
        }
        var added = _pendingStart.Count - count;
        for (var i = 0; i < added; i++)
        {
            _pendingStart[keep++] = _pendingStart[count + i];
        }
        _pendingStart.RemoveRange(keep, _pendingStart.Count - keep);
        _pendingCheckedVersion = version;
    }

    private void Tick(float dt)
    {
        var count = _ticking.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _ticking[i];
            if (c.IsRemoved || !c.Enabled || !c.Node.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                c.FrameTick(dt);
            }
            catch (Exception ex)
            {
                LogHookError(c, "frame tick", ex);
            }
        }
    }

    private void RunRoutines(WaitKind phase)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished)
            {
                continue;
            }
            if (r.Owner.IsRemoved)
            {
                r.Stop();
                continue;
            }
            if (r.IsDue(this, phase))
            {
                r.Step(this, _inEndOfFrame);
            }
        }
    }

    private void RunTimers()
    {
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (t.IsCancelled || t.Owner.IsRemoved)
            {
                t.Cancel();
                continue;
            }
            if (Time + 1e-9 < t.NextAt)
            {
                continue;
            }
            if (t.Interval > 0f)
            {
                t.NextAt += t.Interval;
            }
            else
            {
                t.Cancel();
            }
            try
            {
                t.Action();
            }
            catch (Exception ex)
            {
                Log.Error($"Timer of {t.Owner.GetType().Name} on '{t.Owner.Node.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void RunOverlay()
    {
        _overlayDraw.Clear();
        var count = _overlaying.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _overlaying[i];
            if (c.IsRemoved || !c.Enabled || !c.Node.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                c.Overlay(_overlay);
            }
            catch (Exception ex)
            {
                LogHookError(c, "overlay", ex);
            }
        }
    }

    // ---- drawing and hit tests ---------------------------------------------------------------------------

    /// <summary>Roots in drawing order: by <see cref="SceneNode.SortOrder"/>, the active scene before kept nodes.</summary>
    private ReadOnlySpan<SceneNode> DrawOrder()
    {
        var n = _sceneRoots.Count + _keptRoots.Count;
        if (_drawOrder.Length < n)
        {
            _drawOrder = new SceneNode[Math.Max(n, _drawOrder.Length * 2)];
        }
        var k = 0;
        foreach (var r in _sceneRoots)
        {
            _drawOrder[k++] = r;
        }
        foreach (var r in _keptRoots)
        {
            _drawOrder[k++] = r;
        }
        // Insertion sort: stable, allocation-free, and the list is short.
        for (var i = 1; i < k; i++)
        {
            var x = _drawOrder[i];
            var j = i - 1;
            while (j >= 0 && _drawOrder[j].SortOrder > x.SortOrder)
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = x;
        }
        return _drawOrder.AsSpan(0, k);
    }

    private void DrawScene()
    {
        _sceneDraw.Clear();
        foreach (var root in DrawOrder())
        {
            DrawNode(root, Vector3.Zero, Vector2.One, 0f);
        }
    }

    // The one walk over the node tree for drawing; widgets draw themselves, the engine visits the children.
    private void DrawNode(SceneNode node, Vector3 parentPos, Vector2 parentScale, float parentRot)
    {
        if (!node.ActiveSelf || node.IsRemoved)
        {
            return;
        }
        var lp = node.LocalPosition;
        var pos = parentPos + new Vector3(lp.X * parentScale.X, lp.Y * parentScale.Y, lp.Z);
        var scale = parentScale * node.LocalScale;
        var rot = parentRot + node.LocalRotation;
        var rect = RectAt(pos, scale, node.Size);
        var comps = node.ComponentList;
        for (var i = 0; node.HasWidgets && i < comps.Count; i++)
        {
            if (comps[i] is Widget { Enabled: true, IsCreated: true } w)
            {
                try
                {
                    w.Draw(_sceneDraw, rect, rot);
                }
                catch (Exception ex)
                {
                    LogHookError(w, "draw", ex);
                }
            }
        }
        if (node.ChildCount == 0)
        {
            return;
        }
        if (node.ClipsChildren)
        {
            _sceneDraw.PushClip(rect);
        }
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], pos, scale, rot);
        }
        if (node.ClipsChildren)
        {
            _sceneDraw.PopClip();
        }
    }

    private static RectF RectAt(Vector3 pos, Vector2 scale, Vector2 size)
    {
        var w = MathF.Abs(size.X * scale.X);
        var h = MathF.Abs(size.Y * scale.Y);
        return new RectF((ScreenWidth / 2f) + pos.X - (w / 2f), (ScreenHeight / 2f) - pos.Y - (h / 2f), w, h);
    }

    /// <summary>The topmost widget node under a screen point that catches the pointer, or null.</summary>
    public SceneNode? HitTest(float x, float y)
    {
        SceneNode? best = null;
        foreach (var root in DrawOrder())
        {
            HitNode(root, Vector3.Zero, Vector2.One, x, y, ref best);
        }
        return best;
    }

    private static void HitNode(SceneNode node, Vector3 parentPos, Vector2 parentScale, float x, float y, ref SceneNode? best)
    {
        if (!node.ActiveSelf || node.IsRemoved)
        {
            return;
        }
        var lp = node.LocalPosition;
        var pos = parentPos + new Vector3(lp.X * parentScale.X, lp.Y * parentScale.Y, lp.Z);
        var scale = parentScale * node.LocalScale;
        var rect = RectAt(pos, scale, node.Size);
        if (rect.Contains(x, y))
        {
            var comps = node.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Widget { Enabled: true, IsCreated: true, BlocksPointer: true })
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
            HitNode(children[i], pos, scale, x, y, ref best);
        }
    }

    /// <summary>The button a hit on this node goes to: the nearest interactable button at or above it.</summary>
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

    private void DispatchPointer()
    {
        var events = Input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.IsDown)
            {
                SetPressed(ButtonFor(HitTest(e.Position.X, e.Position.Y)));
                continue;
            }
            // Release first: the push of the pressed button must not shrink the area the release is tested against.
            var pressed = _pressed;
            SetPressed(null);
            var target = ButtonFor(HitTest(e.Position.X, e.Position.Y));
            if (pressed is not null && ReferenceEquals(pressed, target))
            {
                Click(pressed);
            }
        }
    }

    private void SetPressed(ButtonView? button)
    {
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
            if (_pressed.IsLive)
            {
                _pressed.Node.LocalScale = _scaleBeforePress;
            }
        }
        _pressed = button;
        if (button is not null)
        {
            button.IsPressed = true;
            _scaleBeforePress = button.Node.LocalScale;
            button.Node.LocalScale = _scaleBeforePress * button.PressedScale;
        }
    }

    private void DispatchHeadlessClicks()
    {
        if (_headlessClicks.Count == 0)
        {
            return;
        }
        var clicks = _headlessClicks.ToArray();
        _headlessClicks.Clear();
        foreach (var b in clicks)
        {
            if (!Click(b))
            {
                Log.Warning($"Button '{b.Node.Name}' did not take the click (not interactable or not shown).");
            }
        }
    }

    // ---- removal and scene switch --------------------------------------------------------------------------

    private void ApplyRemovals()
    {
        if (_removals.Count == 0)
        {
            return;
        }
        while (_removals.Count > 0)
        {
            // Removed hooks may queue more removals: they go into the other list and form the next batch.
            (_removalBatch, _removals) = (_removals, _removalBatch);
            for (var i = 0; i < _removalBatch.Count; i++)
            {
                RemoveNow(_removalBatch[i]);
            }
            _removalBatch.Clear();
        }
        Compact();
    }

    private void RemoveNow(SceneNode node)
    {
        if (node.IsRemoved)
        {
            return;
        }
        if (node.Parent is not null)
        {
            node.DetachFromParent();
        }
        else
        {
            DetachRoot(node);
        }
        MarkRemoved(node);
    }

    private void MarkRemoved(SceneNode node)
    {
        node.IsQueuedForRemoval = true;
        node.IsRemoved = true;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved)
            {
                continue;
            }
            c.IsRemoved = true;
            if (!c.IsCreated)
            {
                continue;
            }
            try
            {
                c.Removed();
            }
            catch (Exception ex)
            {
                LogHookError(c, "removed", ex);
            }
        }
        if (_pressed is not null && ReferenceEquals(_pressed.Node, node))
        {
            _pressed = null;
        }
        if (ReferenceEquals(SelectedNode, node))
        {
            SelectedNode = null;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkRemoved(children[i]);
        }
    }

    private void Compact()
    {
        _all.RemoveAll(c => c.IsRemoved);
        _pendingStart.RemoveAll(c => c.IsRemoved);
        _ticking.RemoveAll(c => c.IsRemoved);
        _overlaying.RemoveAll(c => c.IsRemoved);
        EndWorkOfRemoved();
        _routines.RemoveAll(r => r.IsFinished);
        _timers.RemoveAll(t => t.IsCancelled);
    }

    // Routines and timers of removed components end for good, so whoever holds them sees them finished.
    private void EndWorkOfRemoved()
    {
        foreach (var r in _routines)
        {
            if (r.Owner.IsRemoved)
            {
                r.Stop();
            }
        }
        foreach (var t in _timers)
        {
            if (t.Owner.IsRemoved)
            {
                t.Cancel();
            }
        }
    }

    private void SwitchScene()
    {
        if (_pendingScene is not { } name)
        {
            if (FrameCount % 64 == 0)
            {
                // Finished routines and timers are dropped now and then even when nothing is removed.
                _routines.RemoveAll(r => r.IsFinished);
                _timers.RemoveAll(t => t.IsCancelled);
            }
            return;
        }
        _pendingScene = null;
        var old = ActiveSceneName;
        if (old.Length > 0)
        {
            SceneUnloading?.Invoke(old);
        }
        foreach (var root in _sceneRoots.ToArray())
        {
            DestroyNode(root);
        }
        ApplyRemovals();
        _sceneRoots.Clear();
        ActiveSceneName = name;
        var ctx = new SceneBuildContext(this, name);
        try
        {
            _scenes[name](ctx);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene '{name}' could not be built: {ex.GetType().Name}: {ex.Message}");
        }
        foreach (var root in ctx.Roots)
        {
            if (root.Size == Vector2.Zero)
            {
                root.Size = new Vector2(ScreenWidth, ScreenHeight);
            }
            _sceneRoots.Add(root);
        }
        foreach (var root in ctx.Roots)
        {
            Instantiate(root, name);
        }
        SceneLoaded?.Invoke(name);
        // Nodes destroyed while the scene was made (a duplicate of a kept node) go now, at the end of this frame.
        ApplyRemovals();
    }

    private static (bool Tick, bool Overlay) HooksOf(Type type) => Hooks.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var tick = t.GetMethod(nameof(Component.FrameTick), flags, [typeof(float)])?.DeclaringType != typeof(Component);
        var overlay = t.GetMethod(nameof(Component.Overlay), flags, [typeof(OverlayContext)])?.DeclaringType != typeof(Component);
        return (tick, overlay);
    });
}
