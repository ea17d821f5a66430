using System.Numerics;

namespace Zandrel.Engine;

/// <summary>
/// Input for the current frame. The host queues what happened since the last frame; the engine takes it over at
/// the start of the frame, so every component of one frame sees the same keys and pointer.
/// Pointer positions are in logical screen pixels (1080 x 1920, y down).
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly List<PointerEvent> _queuedPointer = [];
    private readonly List<Key> _queuedKeys = [];
    private readonly System.Text.StringBuilder _queuedText = new();
    private float _queuedWheel;
    private Vector2 _queuedPosition;
    private readonly HashSet<Key> _held = [];

    private readonly List<Key> _down = [];
    private readonly List<Key> _taken = [];
    private readonly List<PointerEvent> _pointer = [];
    private string _text = string.Empty;

    /// <summary>The device of the last key press or click, as of this frame; the keyboard until another is used.</summary>
    public InputDevice LastDevice { get; private set; }

    private InputDevice _queuedDevice;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>Wheel movement this frame, positive away from the player (scroll up).</summary>
    public float Wheel { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public string TypedText => _text;

    internal IReadOnlyList<PointerEvent> PointerEvents => _pointer;

    /// <summary>The keys that went down in this step, in order (before any was consumed).</summary>
    public IReadOnlyList<Key> KeysTaken => _taken;

    /// <summary>The pointer presses (true) and releases of this step, with their positions.</summary>
    public int PointerEventCount => _pointer.Count;

    public (bool IsDown, Vector2 Position) PointerEventAt(int index) => (_pointer[index].IsDown, _pointer[index].Position);

    /// <summary>Drops everything queued for the next step (a playback feeds its own input instead).</summary>
    public void DiscardQueued()
    {
        lock (_gate)
        {
            _queuedKeys.Clear();
            _queuedPointer.Clear();
            _queuedText.Clear();
            _queuedWheel = 0;
        }
    }

    /// <summary>
    /// Moves everything queued for the next step into the lists (keys in order; pointer presses and releases with
    /// their positions) and drops the rest: the controls of a playback take the player's input, the run never does.
    /// Returns the device the player used last.
    /// </summary>
    public InputDevice DrainQueued(List<Key> keys, List<(bool IsDown, Vector2 Position)> pointer)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(pointer);
        InputDevice device;
        lock (_gate)
        {
            device = _queuedDevice;
            keys.AddRange(_queuedKeys);
            foreach (var e in _queuedPointer)
            {
                pointer.Add((e.IsDown, e.Position));
            }
        }
        DiscardQueued();
        return device;
    }

    /// <summary>True when a key is queued for the next step (a playback looks for the player's Escape).</summary>
    public bool IsQueued(Key key)
    {
        lock (_gate)
        {
            return _queuedKeys.Contains(key);
        }
    }

    /// <summary>True when the key went down in this frame.</summary>
    public bool IsKeyDown(Key key) => _down.Contains(key);

    /// <summary>True when any key went down in this frame and is not consumed yet: a reader of keys may stop at once
    /// when it is false, as on most frames.</summary>
    public bool AnyKeyDown => _down.Count > 0;

    public bool IsKeyHeld(Key key)
    {
        lock (_gate)
        {
            return _held.Contains(key);
        }
    }

    /// <summary>Marks a key as handled, so later readers in the same frame no longer see it go down.</summary>
    public void ConsumeKey(Key key) => _down.Remove(key);

    // ---- host side -------------------------------------------------------------------------------------------

    public void QueueKey(Key key)
    {
        lock (_gate)
        {
            _queuedKeys.Add(key);
            _queuedDevice = key.IsPad() ? InputDevice.Pad : InputDevice.Keyboard;
        }
    }

    public void SetKeyHeld(Key key, bool held)
    {
        lock (_gate)
        {
            if (held)
            {
                _held.Add(key);
            }
            else
            {
                _held.Remove(key);
            }
        }
    }

    public void QueueText(string text)
    {
        lock (_gate)
        {
            _queuedText.Append(text);
        }
    }

    public void QueuePointerMove(float x, float y)
    {
        lock (_gate)
        {
            _queuedPosition = new Vector2(x, y);
        }
    }

    public void QueuePointerDown(float x, float y)
    {
        lock (_gate)
        {
            _queuedPosition = new Vector2(x, y);
            _queuedPointer.Add(new PointerEvent(true, new Vector2(x, y)));
            _queuedDevice = InputDevice.Pointer;
        }
    }

    public void QueuePointerUp(float x, float y)
    {
        lock (_gate)
        {
            _queuedPosition = new Vector2(x, y);
            _queuedPointer.Add(new PointerEvent(false, new Vector2(x, y)));
        }
    }

    public void QueueWheel(float amount)
    {
        lock (_gate)
        {
            _queuedWheel += amount;
        }
    }

    /// <summary>Engine side: makes the queued input this frame's input.</summary>
    internal void BeginFrame()
    {
        lock (_gate)
        {
            _down.Clear();
            _down.AddRange(_queuedKeys);
            _taken.Clear();
            _taken.AddRange(_queuedKeys);
            LastDevice = _queuedDevice;
            _queuedKeys.Clear();
            _pointer.Clear();
            _pointer.AddRange(_queuedPointer);
            _queuedPointer.Clear();
            _text = _queuedText.Length == 0 ? string.Empty : _queuedText.ToString();
            _queuedText.Clear();
            Wheel = _queuedWheel;
            _queuedWheel = 0;
            PointerPosition = _queuedPosition;
            foreach (var e in _pointer)
            {
                PointerHeld = e.IsDown;
            }
        }
    }

    internal readonly record struct PointerEvent(bool IsDown, Vector2 Position);
}
