using System.Numerics;
using Raylib_cs;
using Zandrel.Engine;

namespace Zandrel.Desktop;

/// <summary>
/// Hands what the keyboard, mouse and window did since the last frame to the engine: key presses and held keys
/// mapped onto <see cref="Key"/>, typed characters, the left mouse button and wheel in logical pixels (through
/// the letterbox), and focus changes of the window. Presses and clicks are taken as events, in order, so one that
/// is released again before the next frame still counts, also one made while the first frame was being prepared.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> GameKeys = KeyMap.ToDictionary(m => m.Raylib, m => m.Game);
    private static readonly string[] AsciiText = BuildAsciiText();

    /// <summary>Game pads looked at (plugged in and out at any time).</summary>
    public const int MaxPads = 4;

    /// <summary>How far a stick goes before it counts as a push of the d-pad, and how far back before it lets go.</summary>
    public const float StickPush = 0.6f;
    public const float StickRelease = 0.3f;

    private static readonly (GamepadButton Button, Key Key)[] PadMap =
    [
        (GamepadButton.RightFaceDown, Key.PadSouth),
        (GamepadButton.RightFaceRight, Key.PadEast),
        (GamepadButton.RightFaceLeft, Key.PadWest),
        (GamepadButton.RightFaceUp, Key.PadNorth),
        (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.MiddleLeft, Key.PadSelect),
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
    ];

    private readonly IWindowInput _window;
    private readonly bool[,] _padDown = new bool[MaxPads, PadMap.Length];
    private readonly bool[,] _stick = new bool[MaxPads, 4]; // up, down, left, right
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _heldNow = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly List<(bool Down, Vector2 At)> _buttonChanges = [];
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private bool _focused = true;

    public RaylibInput(IWindowInput window)
    {
        ArgumentNullException.ThrowIfNull(window);
        _window = window;
    }

    /// <summary>Whether the last poll found the key pressed since the poll before it (the host reads F3 here for its overlay).</summary>
    public bool Pressed(Key key) => _pressed[(int)key];

    /// <summary>
    /// Whether the last poll found F11 or Alt+Enter, the desktop's fullscreen keys. They belong to the window: an
    /// Enter pressed with Alt held never reaches the game.
    /// </summary>
    public bool FullscreenToggled { get; private set; }

    public void Poll(GameEngine engine, Letterbox letterbox)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = engine.Input;
        PollKeys(input);
        PollPads(input);
        PollText(input);
        PollPointer(input, letterbox);
        var focused = _window.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            engine.SetFocus(focused);
        }
    }

    private void PollKeys(InputState input)
    {
        Array.Clear(_pressed);
        FullscreenToggled = false;
        var alt = _window.IsKeyDown(KeyboardKey.LeftAlt) || _window.IsKeyDown(KeyboardKey.RightAlt);
        KeyboardKey code;
        while ((code = _window.NextKeyPressed()) != KeyboardKey.Null)
        {
            if (code == KeyboardKey.F11 || (alt && code is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                FullscreenToggled = true;
                continue;
            }
            if (GameKeys.TryGetValue(code, out var key))
            {
                input.QueueKey(key);
                _pressed[(int)key] = true;
            }
        }
        Array.Clear(_heldNow);
        foreach (var (rl, game) in KeyMap)
        {
            if (_window.IsKeyDown(rl) && !(alt && game == Key.Enter))
            {
                _heldNow[(int)game] = true;
            }
        }
        for (var k = 0; k < _held.Length; k++)
        {
            if (_held[k] != _heldNow[k])
            {
                _held[k] = _heldNow[k];
                input.SetKeyHeld((Key)k, _heldNow[k]);
            }
        }
    }

    /// <summary>
    /// Each pad's buttons, and its left stick as a d-pad: a button or a push that went down since the last poll is
    /// a press of its key. A pad unplugged forgets what it held, so plugging one in again starts clean.
    /// </summary>
    private void PollPads(InputState input)
    {
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!_window.IsPadAvailable(pad))
            {
                for (var b = 0; b < PadMap.Length; b++)
                {
                    _padDown[pad, b] = false;
                }
                for (var d = 0; d < 4; d++)
                {
                    _stick[pad, d] = false;
                }
                continue;
            }
            for (var b = 0; b < PadMap.Length; b++)
            {
                var down = _window.IsPadButtonDown(pad, PadMap[b].Button);
                if (down && !_padDown[pad, b])
                {
                    Press(input, PadMap[b].Key);
                }
                _padDown[pad, b] = down;
            }
            var x = _window.PadAxis(pad, GamepadAxis.LeftX);
            var y = _window.PadAxis(pad, GamepadAxis.LeftY);
            Stick(input, pad, 0, -y, Key.PadUp);
            Stick(input, pad, 1, y, Key.PadDown);
            Stick(input, pad, 2, -x, Key.PadLeft);
            Stick(input, pad, 3, x, Key.PadRight);
        }
    }

    private void Stick(InputState input, int pad, int direction, float amount, Key key)
    {
        if (!float.IsFinite(amount))
        {
            return;
        }
        if (!_stick[pad, direction] && amount >= StickPush)
        {
            _stick[pad, direction] = true;
            Press(input, key);
        }
        else if (_stick[pad, direction] && amount < StickRelease)
        {
            _stick[pad, direction] = false;
        }
    }

    private void Press(InputState input, Key key)
    {
        input.QueueKey(key);
        _pressed[(int)key] = true;
    }

    private void PollText(InputState input)
    {
        int cp;
        while ((cp = _window.NextCharPressed()) != 0)
        {
            if (cp is < 0x20 or 0x7F || cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF)
            {
                continue;
            }
            input.QueueText(cp < AsciiText.Length ? AsciiText[cp] : char.ConvertFromUtf32(cp));
        }
    }

    private void PollPointer(InputState input, Letterbox letterbox)
    {
        var p = letterbox.ToLogical(_window.MousePosition);
        if (p != _lastPointer)
        {
            _lastPointer = p;
            input.QueuePointerMove(p.X, p.Y);
        }
        _buttonChanges.Clear();
        _window.TakeLeftButtonChanges(_buttonChanges);
        foreach (var (down, at) in _buttonChanges)
        {
            var q = letterbox.ToLogical(at);
            if (down)
            {
                input.QueuePointerDown(q.X, q.Y);
            }
            else
            {
                input.QueuePointerUp(q.X, q.Y);
            }
        }
        if (_buttonChanges.Count > 0)
        {
            // The pointer rests where the poll found it, also after a click somewhere on the way there.
            input.QueuePointerMove(p.X, p.Y);
        }
        var wheel = _window.WheelMove;
        if (wheel != 0f)
        {
            input.QueueWheel(wheel);
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.F1, Key.F1),
            (KeyboardKey.F3, Key.F3),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
        };
        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyboardKey.A + i, Key.A + i));
        }
        return [.. map];
    }

    private static string[] BuildAsciiText()
    {
        var table = new string[128];
        for (var c = 0; c < table.Length; c++)
        {
            table[c] = ((char)c).ToString();
        }
        return table;
    }
}
