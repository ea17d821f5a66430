using System.Numerics;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine;

/// <summary>
/// The game engine: scenes, nodes, components, routines, timers, input dispatch and the draw walk.
/// Everything runs on the thread that calls <see cref="Step"/>; other threads hand work over with <see cref="Post"/>.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;
    public const string KeptSceneName = "DontDestroy";

    private readonly EngineServices _services;
    private readonly Dictionary<string, Action<SceneBuildContext>> _scenes = new(StringComparer.Ordinal);
    private readonly List<SceneNode> _sceneRoots = [];
    private readonly List<SceneNode> _keptRoots = [];
    private readonly List<Component> _all = [];
    private readonly List<Component> _pendingStart = [];
    private long _pendingCheckedVersion = -1;
    private readonly List<Component> _ticking = [];
    private readonly List<Component> _overlaying = [];
    private readonly List<TimedRoutine> _routines = [];
    private readonly List<RepeatingTimer> _timers = [];
    private List<SceneNode> _removals = [];
    private List<SceneNode> _removalBatch = [];
    private readonly List<ButtonView> _headlessClicks = [];
    // Work posted from any thread, with the frame it was posted in. A plain queue under a lock: a concurrent queue
    // that is peeked at keeps its segment for observers and makes a new one for the next item, a kilobyte of garbage.
    private readonly Queue<(int Frame, Action Action)> _posted = new();
    private readonly Lock _postedLock = new();
    private readonly DrawList _sceneDraw = new();
    private readonly DrawList _overlayDraw = new();
    private readonly OverlayContext _overlay;
    private SceneNode[] _drawOrder = new SceneNode[16];
    private string? _pendingScene;
    private bool? _pendingFocus;
    private bool _inEndOfFrame;
    private ButtonView? _pressed;
    private Vector2 _scaleBeforePress = Vector2.One;

    public GameEngine(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        _overlay = new OverlayContext(_overlayDraw);
    }

    // ---- services ------------------------------------------------------------------------------------------

    public DebugLog Log => _services.Log;
    public IRandomSource Random => _services.Random;
    public IResources Resources => _services.Resources;
    public IAudioDevice Audio => _services.Audio;
    public InputState Input { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public string UserDataFolder => _services.UserDataFolder;
    public bool IsDevelopmentEnvironment => _services.IsDevelopmentEnvironment;
    public DateTime LocalNow => _services.LocalNow();

    /// <summary>The app-wide output volume, 0 silent and 1 full.</summary>
    public float MasterVolume
    {
        get => Audio.MasterVolume;
        set => Audio.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    // ---- time and state ------------------------------------------------------------------------------------

    /// <summary>Seconds of game time since the engine started.</summary>
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public string ActiveSceneName { get; private set; } = string.Empty;
    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The button clicked last; inside a click handler, the button being clicked.</summary>
    public SceneNode? SelectedNode { get; private set; }

    /// <summary>The drawing of the last frame (scene and overlay), for renderers and measurements.</summary>
    public DrawList SceneDrawList => _sceneDraw;
    public DrawList OverlayDrawList => _overlayDraw;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised when a scene is about to be torn down, with its name.</summary>
    public event Action<string>? SceneUnloading;

    public IReadOnlyList<SceneNode> SceneRoots => _sceneRoots;
    public IReadOnlyList<SceneNode> KeptRoots => _keptRoots;
    public IEnumerable<string> SceneNames => _scenes.Keys;

    public void Quit() => QuitRequested = true;

    /// <summary>Tells the engine the window gained or lost focus; components hear of it at the next frame.</summary>
    public void SetFocus(bool hasFocus) => _pendingFocus = hasFocus;

    /// <summary>Queues work from any thread; it runs on the main thread early in the next frame (never in the frame that posted it).</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_postedLock)
        {
            _posted.Enqueue((FrameCount, action));
        }
    }

    public RgbImage CaptureScreen() =>
        (_services.Capture ?? throw new InvalidOperationException("This host cannot capture the screen.")).CaptureRgb();

    // ---- scenes --------------------------------------------------------------------------------------------

    public void RegisterScene(string name, Action<SceneBuildContext> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        _scenes[name] = build;
    }

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Switches to the named scene after the current frame. An unknown name is logged and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (name is null || !_scenes.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: the game has no scene of that name (it stays on '{ActiveSceneName}').");
            return;
        }
        _pendingScene = name;
    }

    /// <summary>Keeps a node (moved to the top level) alive across scene loads.</summary>
    public void KeepAcrossScenes(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsQueuedForRemoval || node.IsRemoved)
        {
            return;
        }
        if (node.Parent is not null)
        {
            var world = node.Position;
            node.DetachFromParent();
            node.LocalPosition = world;
        }
        else
        {
            _sceneRoots.Remove(node);
        }
        if (!_keptRoots.Contains(node))
        {
            _keptRoots.Add(node);
        }
        SetSceneName(node, KeptSceneName);
    }

    /// <summary>Removes a node and its children at the end of the current frame.</summary>
    public void DestroyNode(SceneNode? node)
    {
        if (node is null || node.IsQueuedForRemoval || node.IsRemoved)
        {
            return;
        }
        MarkQueued(node);
        _removals.Add(node);
    }

    /// <summary>Builds a copy of a template as a top-level node of the active scene (or under a parent).</summary>
    public SceneNode SpawnNode(NodeTemplate template, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var node = template.Build();
        if (parent is not null)
        {
            parent.AddChild(node);
        }
        else
        {
            _sceneRoots.Add(node);
            Instantiate(node, ActiveSceneName);
        }
        return node;
    }

    /// <summary>The first node of that name in the loaded scenes (kept nodes included), not counting nodes queued for removal.</summary>
    public SceneNode? FindNode(string name)
    {
        for (var k = 0; k < 2; k++)
        {
            var list = RootList(k);
            for (var i = 0; i < list.Count; i++)
            {
                var found = FindIn(list[i], name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>A node by path from a root, e.g. "Canvas/GameOverMenu/Retry".</summary>
    public SceneNode? FindPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        for (var k = 0; k < 2; k++)
        {
            foreach (var root in RootList(k))
            {
                if (root.Name != rootName || root.IsQueuedForRemoval)
                {
                    continue;
                }
                var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Every active node that carries the tag, in tree order (nodes spawned earlier this frame included).</summary>
    public SceneNode[] FindNodesWithTag(string tag)
    {
        var found = new List<SceneNode>();
        for (var k = 0; k < 2; k++)
        {
            foreach (var root in RootList(k))
            {
                CollectTagged(root, tag, found);
            }
        }
        return found.ToArray();
    }

    /// <summary>The first live component of the type among all loaded nodes, kept ones included.</summary>
    public T? FindLiveComponent<T>() where T : class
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

    // The active scene's roots (0), then the kept ones (1); searched without an iterator, since game code looks
    // nodes up inside frames.
    private List<SceneNode> RootList(int which) => which == 0 ? _sceneRoots : _keptRoots;

    private static SceneNode? FindIn(SceneNode node, string name)
    {
        if (node.IsQueuedForRemoval || node.IsRemoved)
        {
            return null;
        }
        if (node.Name == name)
        {
            return node;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i], name);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    private static void CollectTagged(SceneNode node, string tag, List<SceneNode> found)
    {
        if (!node.ActiveSelf || node.IsRemoved)
        {
            return;
        }
        if (node.Tag == tag)
        {
            found.Add(node);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTagged(children[i], tag, found);
        }
    }

    // ---- lifecycle of nodes and components ---------------------------------------------------------------

    internal void Instantiate(SceneNode root, string? sceneName)
    {
        Attach(root, sceneName);
        if (root.ActiveInHierarchy)
        {
            CreateActive(root);
        }
    }

    // Walks of a whole subtree by index: spawning and removing effects happens in the middle of play.
    private void Attach(SceneNode node, string? sceneName)
    {
        node.SetEngine(this);
        node.SceneName = sceneName;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Attach(children[i], sceneName);
        }
    }

    private static void SetSceneName(SceneNode node, string sceneName)
    {
        node.SceneName = sceneName;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetSceneName(children[i], sceneName);
        }
    }

    private static void MarkQueued(SceneNode node)
    {
        node.IsQueuedForRemoval = true;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkQueued(children[i]);
        }
    }

    internal void DetachRoot(SceneNode node)
    {
        _sceneRoots.Remove(node);
        _keptRoots.Remove(node);
    }

    internal void OnActivated(SceneNode node) => CreateActive(node);

    internal void OnComponentAdded(Component c)
    {
        if (c.Node.ActiveInHierarchy)
        {
            Create(c);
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
        SceneNode.HierarchyChanged();
        try
        {
            c.Created();
        }
        catch (Exception ex)
        {
            LogHookError(c, "created", ex);
        }
    }

    private void LogHookError(Component c, string hook, Exception ex) =>
        Log.Error($"{c.GetType().Name} on node '{c.Node.Name}' failed in its {hook} hook: {ex.GetType().Name}: {ex.Message}");

    // ---- routines and timers -----------------------------------------------------------------------------

    internal TimedRoutine StartRoutine(Component owner, IEnumerator<Wait> body)
    {
        var routine = new TimedRoutine(owner, body);
        if (owner.IsRemoved)
        {
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        routine.Step(this, _inEndOfFrame);
        return routine;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    internal RepeatingTimer StartTimer(Component owner, Action action, float firstDelay, float interval)
    {
        var timer = new RepeatingTimer(owner, action, Time + Math.Max(0f, firstDelay), interval);
        _timers.Add(timer);
        return timer;
    }

    internal void CancelTimers(Component owner)
    {
        foreach (var t in _timers)
        {
            if (ReferenceEquals(t.Owner, owner))
            {
                t.Cancel();
            }
        }
    }

    // ---- headless and keyboard clicks --------------------------------------------------------------------

    /// <summary>Clicks a button in the input phase of the next frame, as a tap on it would.</summary>
    public void QueueClick(ButtonView button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _headlessClicks.Add(button);
    }

    /// <summary>Runs a button's click now (for keyboard shortcuts inside a frame). False when it does not take clicks.</summary>
    public bool Click(ButtonView button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsLive || !button.Interactable || !button.Enabled || !button.Node.ActiveInHierarchy)
        {
            return false;
        }
        SelectedNode = button.Node;
        var handlers = button.Handlers;
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception ex)
            {
                Log.Error($"Click handler of button '{button.Node.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        foreach (var c in _all)
        {
            c.IsRemoved = true;
        }
        EndWorkOfRemoved();
        IsDisposed = true;
    }
}
