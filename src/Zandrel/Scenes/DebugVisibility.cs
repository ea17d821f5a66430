using System.Runtime.CompilerServices;
using Zandrel.Engine;

namespace Zandrel.Scenes;

/// <summary>
/// Shows a developer's node (the truth of the question on the play screen, say) only while the debug overlay is on:
/// the game runs with <see cref="GameOptions.Debug"/> and the overlay has not been switched off with F3. Like the
/// desktop overlay, it starts on and F3 flips it; the state is one per engine, so it carries over to the next screen.
/// </summary>
public sealed class DebugVisibility : Component, IFrameTick
{
    // Per engine: whether the overlay is on, and the frame of the last F3 seen (several of these components on one
    // screen flip it once).
    private static readonly ConditionalWeakTable<GameEngine, StrongBox<(bool On, int Frame)>> States = new();

    /// <summary>The node shown and hidden (a child of this one, so this component keeps listening while it is hidden).</summary>
    public SceneNode? target;

    private bool _debug;
    private StrongBox<(bool On, int Frame)>? _state;

    /// <summary>True while the debug overlay is on for this engine.</summary>
    public static bool IsOverlayOn(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var debug = engine.Services.Find<GameOptions>()?.Debug ?? false;
        return debug && StateOf(engine, debug).Value.On;
    }

    protected override void Start()
    {
        _debug = Engine.Services.Find<GameOptions>()?.Debug ?? false;
        _state = StateOf(Engine, _debug);
        Apply();
        // Without the debug options F3 does nothing and the node stays hidden: nothing is left to watch.
        TickEnabled = _debug;
    }

    public void FrameTick(float dt)
    {
        if (_debug && _state is { } state && Engine.Input.IsKeyDown(KeyBindings.DebugOverlay) && state.Value.Frame != Engine.FrameCount)
        {
            state.Value = (!state.Value.On, Engine.FrameCount);
        }
        Apply();
    }

    private void Apply()
    {
        var show = _debug && _state is { Value.On: true };
        if (target is not null && target.ActiveSelf != show)
        {
            target.SetActive(show);
        }
    }

    private static StrongBox<(bool On, int Frame)> StateOf(GameEngine engine, bool debug)
    {
        if (!States.TryGetValue(engine, out var state))
        {
            state = new StrongBox<(bool On, int Frame)>((debug, -1));
            States.AddOrUpdate(engine, state);
        }
        return state;
    }
}
