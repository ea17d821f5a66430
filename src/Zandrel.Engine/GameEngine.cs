using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;
using Zandrel.Engine.Widgets;

namespace Zandrel.Engine;

/// <summary>
/// The game engine: scenes, nodes, components, routines, timers, input dispatch and the draw walk, each kept by a
/// part of its own; <see cref="Step"/> runs them in the frame's order. Everything runs on the thread that calls
/// <see cref="Step"/>; other threads hand work over with <see cref="Post"/>.
/// </summary>
public sealed class GameEngine : IDisposable
{
    public const string KeptSceneName = "DontDestroy";

    private readonly EngineServices _services;
    private readonly SceneRoots _roots = new();
    private readonly ComponentScheduler _components;
    private readonly ScheduledWork _work;
    private readonly NodeRemovals _removals;
    private readonly SceneSwitcher _scenes;
    private readonly PointerDispatch _pointer;
    private readonly DrawWalk _draw;
    private readonly DrawList _overlayDraw = new();
    private readonly OverlayContext _overlay;
    private bool? _pendingFocus;

    public GameEngine(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        Screen = services.Screen.Width > 0 ? services.Screen : throw new ArgumentException("The logical screen has no size.", nameof(services));
        _components = new ComponentScheduler(this);
        _work = new ScheduledWork(this);
        _removals = new NodeRemovals(_roots, _components, _work);
        _scenes = new SceneSwitcher(this, _roots, _components, _removals);
        _pointer = new PointerDispatch(this, _roots);
        _draw = new DrawWalk(this);
        _overlay = new OverlayContext(_overlayDraw, Screen, () => Services.Find<Widgets.TextField.TextMeasure>());
    }

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds. The order of a frame, the one place it is written down:
    /// <list type="number">
    /// <item>time advances; input taken over; focus notice; clicks (pointer and headless) dispatched;</item>
    /// <item>work posted from other threads runs (results of network calls, ads, loads);</item>
    /// <item>components created since the last frame start (only active ones, never on nodes queued for removal);</item>
    /// <item>every started, enabled component on an active node that implements <see cref="IFrameTick"/> ticks;</item>
    /// <item>routines waiting for the next frame or for seconds resume; repeating timers fire;</item>
    /// <item>the overlay pass (<see cref="IOverlayDrawer"/>); the draw walk; the renderer draws the frame;</item>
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

        StepInput?.BeforeInput(this);
        Input.BeginFrame();
        StepInput?.InputTaken(this);
        DeliverFocus();
        _pointer.Dispatch(Input.PointerEvents);
        _pointer.DispatchQueued();
        _work.RunPosted(FrameCount);
        _components.StartPending();
        _components.Tick(dt);
        _work.RunRoutines();
        _work.RunTimers(Time);
        _components.Overlay(_overlay);
        _draw.Draw(_roots.DrawOrder());
        renderer?.Render(_draw.Scene, _overlayDraw);
        _work.RunEndOfFrame();
        _removals.Apply();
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
        _components.FocusChanged(focus);
    }

    private void SwitchScene()
    {
        if (!_scenes.SwitchIfAsked() && FrameCount % 64 == 0)
        {
            // Finished routines and timers are dropped now and then even when nothing is removed.
            _work.DropFinished();
        }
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

    /// <summary>The logical screen: root nodes are measured from its centre, and the frame is drawn in its pixels.</summary>
    public ScreenSize Screen { get; }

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
    public string ActiveSceneName => _scenes.ActiveName;
    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The button clicked last; inside a click handler, the button being clicked.</summary>
    public SceneNode? SelectedNode => _pointer.Selected;

    /// <summary>The drawing of the last frame (scene and overlay), for renderers and measurements.</summary>
    public DrawList SceneDrawList => _draw.Scene;
    public DrawList OverlayDrawList => _overlayDraw;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded
    {
        add => _scenes.Loaded += value;
        remove => _scenes.Loaded -= value;
    }

    /// <summary>
    /// Raised once when the engine is disposed, before its components are marked removed: what runs beside the game
    /// on threads of its own (a queue writer, a sender) stops here and finishes its writes before the host goes on.
    /// </summary>
    public event Action? Disposing;

    /// <summary>Raised when a scene is about to be torn down, with its name.</summary>
    public event Action<string>? SceneUnloading
    {
        add => _scenes.Unloading += value;
        remove => _scenes.Unloading -= value;
    }

    public IReadOnlyList<SceneNode> SceneRoots => _roots.Scene;
    public IReadOnlyList<SceneNode> KeptRoots => _roots.Kept;
    public IEnumerable<string> SceneNames => _scenes.Names;

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Sees (or replaces) what enters each step from outside, at the start of the step: set by a recorder of runs or
    /// by the playback of one. Null for none.
    /// </summary>
    public IStepInput? StepInput { get; set; }

    /// <summary>The focus change that the next step delivers, if any; a playback replaces the window's with its own.</summary>
    public bool? PendingFocus
    {
        get => _pendingFocus;
        set => _pendingFocus = value;
    }

    /// <summary>
    /// Sets the game clock before the first step, so a run played again from the middle of a session sees the same
    /// times (and rounds them the same way) as the session did.
    /// </summary>
    public void ResumeClock(double time, int frameCount)
    {
        if (FrameCount != 0)
        {
            throw new InvalidOperationException("The clock can only be set before the first step.");
        }
        Time = time;
        FrameCount = frameCount;
    }

    /// <summary>Tells the engine the window gained or lost focus; components hear of it at the next frame.</summary>
    public void SetFocus(bool hasFocus) => _pendingFocus = hasFocus;

    /// <summary>Queues work from any thread; it runs on the main thread early in the next frame (never in the frame that posted it).</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _work.Post(FrameCount, action);
    }

    public RgbImage CaptureScreen() =>
        (_services.Capture ?? throw new InvalidOperationException("This host cannot capture the screen.")).CaptureRgb();

    // ---- scenes and nodes ----------------------------------------------------------------------------------

    public void RegisterScene(string name, Action<SceneBuildContext> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        _scenes.Register(name, build);
    }

    public bool HasScene(string name) => _scenes.Has(name);

    /// <summary>Switches to the named scene after the current frame. An unknown name is logged and changes nothing.</summary>
    public void LoadScene(string name) => _scenes.Request(name);

    /// <summary>Keeps a node (moved to the top level) alive across scene loads.</summary>
    public void KeepAcrossScenes(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        _roots.Keep(node);
    }

    /// <summary>Removes a node and its children at the end of the current frame.</summary>
    public void DestroyNode(SceneNode? node)
    {
        if (node is not null)
        {
            _removals.Queue(node);
        }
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
            _roots.Scene.Add(node);
            _components.Instantiate(node, ActiveSceneName);
        }
        return node;
    }

    /// <summary>The first node of that name in the loaded scenes (kept nodes included), not counting nodes queued for removal.</summary>
    public SceneNode? FindNode(string name) => _roots.FindNode(name);

    /// <summary>A node by path from a root, e.g. "Canvas/GameOverMenu/Retry".</summary>
    public SceneNode? FindPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return _roots.FindPath(path);
    }

    /// <summary>Every active node that carries the tag, in tree order (nodes spawned earlier this frame included).</summary>
    public SceneNode[] FindNodesWithTag(string tag) => _roots.FindNodesWithTag(tag);

    /// <summary>The first live component of the type among all loaded nodes, kept ones included.</summary>
    public T? FindLiveComponent<T>() where T : class => _components.FindLive<T>();

    // ---- clicks and hit tests ------------------------------------------------------------------------------

    /// <summary>Clicks a button in the input phase of the next frame, as a tap on it would.</summary>
    public void QueueClick(ButtonView button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _pointer.Queue(button);
    }

    /// <summary>Runs a button's click now (for keyboard shortcuts inside a frame). False when it does not take clicks.</summary>
    public bool Click(ButtonView button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return _pointer.Click(button);
    }

    /// <summary>The topmost widget node under a screen point that catches the pointer, or null.</summary>
    public SceneNode? HitTest(float x, float y) => _pointer.HitTest(x, y);

    /// <summary>The button a hit on this node goes to: the nearest interactable button at or above it.</summary>
    public static ButtonView? ButtonFor(SceneNode? node) => PointerDispatch.ButtonFor(node);

    // ---- for nodes and components ----------------------------------------------------------------------------

    internal void Instantiate(SceneNode root, string? sceneName) => _components.Instantiate(root, sceneName);

    internal void DetachRoot(SceneNode node) => _roots.Detach(node);

    internal void OnActivated(SceneNode node) => _components.OnActivated(node);

    internal void OnComponentAdded(Component c) => _components.OnComponentAdded(c);

    internal void TickEnabledChanged(Component c) => _components.TickEnabledChanged(c);

    internal TimedRoutine StartRoutine(Component owner, IEnumerator<Wait> body) => _work.StartRoutine(owner, body);

    internal void StopRoutines(Component owner) => _work.StopRoutines(owner);

    internal RepeatingTimer StartTimer(Component owner, Action action, float firstDelay, float interval) =>
        _work.StartTimer(owner, action, firstDelay, interval);

    internal void CancelTimers(Component owner) => _work.CancelTimers(owner);

    /// <summary>
    /// Changes whenever any node of this engine is shown, hidden, moved or removed, or any of its components is
    /// created, enabled or disabled. Nodes keep whether they show until it changes; each engine counts its own, so
    /// engines side by side (tests) never disturb one another.
    /// </summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void LogHookError(Component c, string hook, Exception ex) =>
        Log.Error($"{c.GetType().Name} on node '{c.Node.Name}' failed in its {hook} hook: {ex.GetType().Name}: {ex.Message}");

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        var disposing = Disposing;
        Disposing = null;
        try
        {
            disposing?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"Stopping beside the engine failed: {ex.GetType().Name}: {ex.Message}");
        }
        _components.MarkAllRemoved();
        _work.EndWorkOfRemoved();
        IsDisposed = true;
    }
}
