namespace Zandrel.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneNode"/>. The engine calls the hooks at fixed moments of the frame
/// (see <see cref="GameEngine.Step"/> for the order):
/// <list type="bullet">
/// <item><see cref="Created"/> once, when the node is first part of a loaded scene and active;</item>
/// <item><see cref="Start"/> once, before the component's first tick, only while its node is active and never
/// for a node already queued for removal;</item>
/// <item><see cref="FocusChanged"/> when the window gains or loses focus; <see cref="Removed"/> when the node leaves
/// the scene.</item>
/// </list>
/// A component that needs a per-frame update implements <see cref="IFrameTick"/>, one that draws in the overlay pass
/// <see cref="IOverlayDrawer"/>; the engine calls those only on the components that implement them.
/// </summary>
public abstract class Component
{
    private SceneNode? _node;

    public SceneNode Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not on a node.");

    public GameEngine Engine => Node.Engine;

    public DebugLog Log => Engine.Log;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                _node?.HierarchyChanged();
                if (this is Widgets.Widget)
                {
                    _node?.DrawChanged();
                }
            }
        }
    }

    private bool _enabled = true;

    /// <summary>
    /// Whether the frame tick of a component that implements <see cref="IFrameTick"/> runs (on by default). A
    /// component with nothing to do until something starts it (an animation that is not playing) turns it off: it
    /// then leaves the engine's update list and costs nothing per frame, and turning it on again puts it back in its
    /// place, so components still tick in the order they started in. One turned on during the ticks of a frame ticks
    /// in that frame if its place comes after the tick that turned it on.
    /// </summary>
    public bool TickEnabled
    {
        get => _tickEnabled;
        protected set
        {
            if (_tickEnabled != value)
            {
                _tickEnabled = value;
                if (IsStarted && !IsRemoved)
                {
                    _node?.EngineOrNull?.TickEnabledChanged(this);
                }
            }
        }
    }

    private bool _tickEnabled = true;

    /// <summary>The component's place in the order of starts (the update list is kept in it).</summary>
    internal long StartOrder { get; set; }

    /// <summary>Whether the component is in the engine's update list (it may have turned ticking off since).</summary>
    internal bool InTickList { get; set; }

    public bool IsCreated { get; internal set; }
    public bool IsStarted { get; internal set; }
    public bool IsRemoved { get; internal set; }

    /// <summary>True while the component belongs to a loaded scene: not removed, and its engine still running.</summary>
    public bool IsLive => !IsRemoved && IsCreated && _node is { IsQueuedForRemoval: false } n && n.Engine is { IsDisposed: false };

    internal SceneNode? NodeOrNull => _node;

    internal void Attach(SceneNode node) => _node = node;

    protected internal virtual void Created()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FocusChanged(bool hasFocus)
    {
    }

    protected internal virtual void Removed()
    {
    }

    /// <summary>Starts a routine: the body runs at once up to its first wait, then the engine steps it.</summary>
    public TimedRoutine StartRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Engine.StartRoutine(this, body);
    }

    public void StopAllRoutines() => Engine.StopRoutines(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> seconds and then every
    /// <paramref name="interval"/> seconds of game time, until cancelled or the component is removed.</summary>
    public RepeatingTimer Repeat(Action action, float firstDelay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Engine.StartTimer(this, action, firstDelay, interval);
    }

    public void CancelRepeats() => Engine.CancelTimers(this);

    public T? Get<T>() where T : class => Node.Get<T>();

    public override string ToString() => $"{GetType().Name} on '{_node?.Name}'";
}
