namespace Zandrel.Engine.Animation;

/// <summary>
/// Plays named states built from keyframe tracks. To play a state enters it (a player already in that state goes
/// on from where it is); to restart a state plays it from its beginning; to reset puts everything the player
/// animates back to its default and returns to the initial state. Time advances in the frame tick, never in drawing.
/// </summary>
public sealed class AnimationPlayer : Component, IFrameTick
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    // Each track's target node and the value the target had before the track first touched it.
    private readonly Dictionary<AnimationTrack, (SceneNode? Node, object? Default)> _targets = [];

    /// <summary>The state entered when the player starts and after a reset (null: none, nothing is applied).</summary>
    public string? InitialState { get; set; }

    public string? CurrentState
    {
        get => _current?.Name;
        private set
        {
            _current = value is not null && _states.TryGetValue(value, out var st) ? st : null;
            _currentTargets = null;
        }
    }

    // The current state and the target node of each of its tracks (by the track's index), so a frame of a playing
    // state looks nothing up: players run every frame of play, for as long as the game runs.
    private AnimationState? _current;
    private SceneNode?[]? _currentTargets;
    private readonly Dictionary<AnimationState, SceneNode?[]> _stateTargets = [];

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Speed factor of the player's clock.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>At most this many plays are kept in <see cref="History"/>; a player that lives all game plays for hours.</summary>
    public const int HistoryLimit = 512;

    /// <summary>
    /// The states asked to play or restart, in order, the most recent <see cref="HistoryLimit"/> or more of them (the
    /// debug overlay and the tests read it; the oldest half goes when it is full).
    /// </summary>
    public List<string> History { get; } = [];

    public AnimationPlayer AddState(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _states[state.Name] = state;
        if (_current?.Name == state.Name)
        {
            // A state replaced under the name being played: play the new one.
            _current = state;
            _currentTargets = null;
            UpdateTicking();
        }
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public bool IsFinished => _current is { } st && !st.Loop && StateTime >= st.Length;

    public void Play(string state)
    {
        if (!Enter(state, restart: false))
        {
            return;
        }
        Remember(state);
    }

    public void Restart(string state)
    {
        if (!Enter(state, restart: true))
        {
            return;
        }
        Remember(state);
    }

    public void Reset()
    {
        EnsureDefaults();
        foreach (var (track, target) in _targets)
        {
            if (target.Node is not null)
            {
                track.RestoreDefault(target.Node, target.Default);
            }
        }
        CurrentState = null;
        StateTime = 0f;
        if (InitialState is { } s && _states.ContainsKey(s))
        {
            CurrentState = s;
            Apply();
        }
        UpdateTicking();
    }

    /// <summary>Jumps to a time within the current state and applies it (tests and tools).</summary>
    public void Seek(float time)
    {
        StateTime = Math.Max(0f, time);
        Apply();
        UpdateTicking();
    }

    protected internal override void Created()
    {
        EnsureDefaults();
        UpdateTicking();
    }

    protected internal override void Start()
    {
        if (CurrentState is null && InitialState is { } s && _states.ContainsKey(s))
        {
            CurrentState = s;
            StateTime = 0f;
            Apply();
        }
        UpdateTicking();
    }

    public void FrameTick(float dt)
    {
        if (_current is not { } st)
        {
            return;
        }
        var length = st.Length;
        if (!st.Loop && StateTime >= length)
        {
            return;
        }
        StateTime += dt * Speed;
        if (st.Loop && length > 0f)
        {
            StateTime %= length;
        }
        Apply();
        UpdateTicking();
    }

    /// <summary>
    /// A player ticks only while its state plays on: with no state, or at the end of one that does not loop, a tick
    /// would change nothing, so the player leaves the update list until a state is entered again.
    /// </summary>
    private void UpdateTicking() => TickEnabled = _current is { } st && (st.Loop || StateTime < st.Length);

    private void Remember(string state)
    {
        if (History.Count >= HistoryLimit * 2)
        {
            History.RemoveRange(0, History.Count - HistoryLimit);
        }
        History.Add(state);
    }

    private bool Enter(string state, bool restart)
    {
        if (!_states.ContainsKey(state))
        {
            Log.Warning($"Animation state '{state}' is not a state of the player on '{Node.Name}'.");
            return false;
        }
        EnsureDefaults();
        if (!restart && CurrentState == state)
        {
            return true;
        }
        CurrentState = state;
        StateTime = 0f;
        Apply();
        UpdateTicking();
        return true;
    }

    private void Apply()
    {
        if (_current is not { } st)
        {
            return;
        }
        var t = st.Loop || StateTime < st.Length ? StateTime : st.Length;
        // By index: this runs every frame of every playing state, and a foreach over the list interface allocates.
        var tracks = st.Tracks;
        var targets = _currentTargets ??= TargetsOf(st);
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] is { } target)
            {
                tracks[i].Apply(target, t);
            }
        }
    }

    /// <summary>The target of each track of a state, found once (a track's target never changes after it is first found).</summary>
    private SceneNode?[] TargetsOf(AnimationState st)
    {
        if (_stateTargets.TryGetValue(st, out var known))
        {
            return known;
        }
        var tracks = st.Tracks;
        var targets = new SceneNode?[tracks.Count];
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = TargetOf(tracks[i]);
        }
        _stateTargets[st] = targets;
        return targets;
    }

    private void EnsureDefaults()
    {
        foreach (var st in _states.Values)
        {
            foreach (var track in st.Tracks)
            {
                if (!_targets.ContainsKey(track))
                {
                    var target = track.TargetPath.Length == 0 ? Node : Node.Find(track.TargetPath);
                    _targets[track] = (target, target is null ? null : track.CaptureDefault(target));
                }
            }
        }
    }

    private SceneNode? TargetOf(AnimationTrack track)
    {
        if (!_targets.TryGetValue(track, out var target))
        {
            EnsureDefaults();
            _targets.TryGetValue(track, out target);
        }
        return target.Node;
    }
}
