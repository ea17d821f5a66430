using System.Runtime.InteropServices;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine;

/// <summary>
/// When each component of the loaded nodes hears of what. A component is created as soon as its node is active in a
/// loaded scene, starts at the next frame's start point (once its node is active and it is enabled), then ticks and
/// draws in the overlay pass if it asks for that (<see cref="IFrameTick"/>, <see cref="IOverlayDrawer"/>), hears of
/// focus changes, and is forgotten once removed. The lists change only at those points, never during a walk.
/// </summary>
internal sealed class ComponentScheduler(GameEngine engine)
{
    private readonly List<Component> _all = [];
    private readonly List<Component> _pendingStart = [];
    private long _pendingCheckedVersion = -1;
    // Only the components that implement the hooks: the rest cost nothing per frame.
    // The update list is in the order of starts; a component that turns ticking off leaves it, and comes back to
    // its place when it turns ticking on again.
    private readonly List<Hooked<IFrameTick>> _ticking = [];
    private readonly List<Hooked<IOverlayDrawer>> _overlaying = [];
    private long _nextStartOrder;
    // While the ticks run: the place being ticked, whether the list changed under it, and whether some component
    // in it has turned ticking off (it leaves once the ticks are done).
    private bool _ticks;
    private int _tickAt;
    private bool _tickListChanged;
    private bool _leaving;

    /// <summary>
    /// A component in an update list, and whether it runs (not removed, enabled, on an active node) as of a
    /// hierarchy version: each of those changes the version, so most frames nothing is looked up again.
    /// </summary>
    private struct Hooked<T>(Component component, T hook)
    {
        public readonly Component Component = component;
        public readonly T Hook = hook;
        public readonly long Order = component.StartOrder;
        private long _checkedAt = -1;
        private bool _runs;

        public bool Runs(long version)
        {
            if (_checkedAt != version)
            {
                var c = Component;
                _runs = !c.IsRemoved && c.Enabled && c.Node.ActiveInHierarchy;
                _checkedAt = version;
            }
            return _runs;
        }
    }

    // ---- creation --------------------------------------------------------------------------------------------

    /// <summary>Puts a node tree into the engine (in the named scene) and creates the components of its active part.</summary>
    public void Instantiate(SceneNode root, string? sceneName)
    {
        Attach(root, sceneName);
        if (root.ActiveInHierarchy)
        {
            CreateActive(root);
        }
    }

    public void OnActivated(SceneNode node) => CreateActive(node);

    public void OnComponentAdded(Component c)
    {
        if (c.Node.ActiveInHierarchy)
        {
            Create(c);
        }
    }

    // Walks of a whole subtree by index: spawning and removing effects happens in the middle of play.
    private void Attach(SceneNode node, string? sceneName)
    {
        node.SetEngine(engine);
        node.SceneName = sceneName;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Attach(children[i], sceneName);
        }
    }

    private void CreateActive(SceneNode node)
    {
        if (!node.ActiveSelf || node.IsRemoved)
        {
            return;
        }
        // Components first, children after: a parent's set-up is done before its children's.
        for (var i = 0; i < node.Components.Count; i++)
        {
            var c = node.Components[i];
            if (!c.IsCreated)
            {
                Create(c);
            }
        }
        if (node.ChildCount == 0)
        {
            return;
        }
        // A Created hook may move a node out of this list (kept across scenes, re-parented): walk a copy, so no
        // sibling is skipped, and create only what is still shown. The copy is a pooled array: nodes are shown
        // again and again in play (menus, the idle flip), and this runs each time.
        var count = node.ChildCount;
        var copy = System.Buffers.ArrayPool<SceneNode>.Shared.Rent(count);
        try
        {
            node.ChildList.CopyTo(copy);
            for (var i = 0; i < count; i++)
            {
                if (copy[i].ActiveInHierarchy)
                {
                    CreateActive(copy[i]);
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<SceneNode>.Shared.Return(copy, clearArray: true);
        }
    }

    private void Create(Component c)
    {
        if (c.IsCreated)
        {
            return;
        }
        c.IsCreated = true;
        _all.Add(c);
        _pendingStart.Add(c);
        engine.HierarchyChanged();
        if (c is Widget)
        {
            // A widget draws from its creation on.
            c.Node.DrawChanged();
        }
        try
        {
            c.Created();
        }
        catch (Exception ex)
        {
            engine.LogHookError(c, "created", ex);
        }
    }

    // ---- the frame's points ------------------------------------------------------------------------------------

    /// <summary>Starts the components created since the last frame whose nodes are active and that are enabled.</summary>
    public void StartPending()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Components waiting on a hidden node or a disabled flag can only start once something is shown, moved or
        // enabled, or a component is created (each changes the version): until then the list is not walked again.
        var version = engine.HierarchyVersion;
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
            c.StartOrder = _nextStartOrder++;
            if (c is IFrameTick tick && c.TickEnabled)
            {
                _ticking.Add(new Hooked<IFrameTick>(c, tick));
                c.InTickList = true;
            }
            if (c is IOverlayDrawer overlay)
            {
                _overlaying.Add(new Hooked<IOverlayDrawer>(c, overlay));
            }
            try
            {
                c.Start();
            }
            catch (Exception ex)
            {
                engine.LogHookError(c, "start", ex);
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

    public void Tick(float dt)
    {
        LeaveTickList();
        _ticks = true;
        _tickListChanged = false;
        try
        {
            // By place, not by a span: a tick may turn another component's ticking on, which puts it in the list.
            var ticking = CollectionsMarshal.AsSpan(_ticking);
            for (_tickAt = 0; _tickAt < ticking.Length; _tickAt++)
            {
                ref var t = ref ticking[_tickAt];
                // The version is read for each one: a tick may hide, disable or show what ticks after it.
                if (!t.Runs(engine.HierarchyVersion))
                {
                    continue;
                }
                var c = t.Component;
                if (_leaving && !c.TickEnabled)
                {
                    continue;
                }
                try
                {
                    t.Hook.FrameTick(dt);
                }
                catch (Exception ex)
                {
                    engine.LogHookError(c, "frame tick", ex);
                }
                if (_tickListChanged)
                {
                    ticking = CollectionsMarshal.AsSpan(_ticking);
                    _tickListChanged = false;
                }
            }
        }
        finally
        {
            _ticks = false;
        }
        LeaveTickList();
    }

    /// <summary>A started component turned its ticking on or off.</summary>
    public void TickEnabledChanged(Component c)
    {
        if (!c.TickEnabled)
        {
            // It leaves the list before or after the ticks, never while they walk it.
            _leaving |= c.InTickList;
            return;
        }
        if (c.InTickList || c is not IFrameTick tick)
        {
            return;
        }
        // Back to its place in the order of starts.
        var order = c.StartOrder;
        var lo = 0;
        var hi = _ticking.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_ticking[mid].Order < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        _ticking.Insert(lo, new Hooked<IFrameTick>(c, tick));
        c.InTickList = true;
        if (_ticks)
        {
            _tickListChanged = true;
            if (lo <= _tickAt)
            {
                // Placed before the tick that is running: it ticks next frame, and the walk stays on its place.
                _tickAt++;
            }
        }
    }

    private void LeaveTickList()
    {
        if (!_leaving)
        {
            return;
        }
        _leaving = false;
        var keep = 0;
        var ticking = CollectionsMarshal.AsSpan(_ticking);
        for (var i = 0; i < ticking.Length; i++)
        {
            var c = ticking[i].Component;
            if (!c.TickEnabled)
            {
                c.InTickList = false;
                continue;
            }
            ticking[keep++] = ticking[i];
        }
        _ticking.RemoveRange(keep, _ticking.Count - keep);
    }

    /// <summary>The overlay pass, into a cleared overlay list.</summary>
    public void Overlay(OverlayContext overlay)
    {
        overlay.Target.Clear();
        var drawers = CollectionsMarshal.AsSpan(_overlaying);
        for (var i = 0; i < drawers.Length; i++)
        {
            ref var d = ref drawers[i];
            if (!d.Runs(engine.HierarchyVersion))
            {
                continue;
            }
            try
            {
                d.Hook.Overlay(overlay);
            }
            catch (Exception ex)
            {
                engine.LogHookError(d.Component, "overlay", ex);
            }
        }
    }

    /// <summary>Tells every live component that the window gained or lost focus.</summary>
    public void FocusChanged(bool focus)
    {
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
                engine.LogHookError(c, "focus", ex);
            }
        }
    }

    // ---- removal -----------------------------------------------------------------------------------------------

    /// <summary>Marks a component removed and runs its Removed hook (if it was ever created).</summary>
    public void Remove(Component c)
    {
        if (c.IsRemoved)
        {
            return;
        }
        c.IsRemoved = true;
        if (!c.IsCreated)
        {
            return;
        }
        try
        {
            c.Removed();
        }
        catch (Exception ex)
        {
            engine.LogHookError(c, "removed", ex);
        }
    }

    /// <summary>Forgets the removed components.</summary>
    public void Compact()
    {
        _all.RemoveAll(c => c.IsRemoved);
        _pendingStart.RemoveAll(c => c.IsRemoved);
        _ticking.RemoveAll(t => t.Component.IsRemoved);
        _overlaying.RemoveAll(o => o.Component.IsRemoved);
    }

    /// <summary>The engine shuts down: every component counts as removed (without its Removed hook).</summary>
    public void MarkAllRemoved()
    {
        foreach (var c in _all)
        {
            c.IsRemoved = true;
        }
        engine.HierarchyChanged();
    }

    public T? FindLive<T>() where T : class
    {
        foreach (var c in _all)
        {
            if (c is T t && c.IsLive && c.Node.ActiveInHierarchy)
            {
                return t;
            }
        }
        return null;
    }
}
