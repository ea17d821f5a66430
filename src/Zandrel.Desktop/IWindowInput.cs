using System.Numerics;
using Raylib_cs;

namespace Zandrel.Desktop;

/// <summary>
/// What the window's input says at one poll (the window library is polled once a frame, at the end of drawing):
/// in order, everything that happened since the previous poll, also a press released again before this one; and
/// the state at this poll. Raylib in the game (<see cref="RaylibWindowInput"/>), a script in tests.
/// </summary>
public interface IWindowInput
{
    /// <summary>The next key that went down since the last poll, oldest first; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>Whether the key is down at this poll.</summary>
    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next character typed since the last poll, as a code point; 0 when none is left.</summary>
    int NextCharPressed();

    /// <summary>The mouse pointer in window pixels.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Adds the changes of the left mouse button since the last poll, oldest first, with the window point of each.</summary>
    void TakeLeftButtonChanges(List<(bool Down, Vector2 At)> into);

    /// <summary>Wheel movement since the last poll, positive away from the player.</summary>
    float WheelMove { get; }

    bool IsFocused { get; }

    /// <summary>Whether a game pad is plugged in at this index (0 to <see cref="RaylibInput.MaxPads"/> - 1).</summary>
    bool IsPadAvailable(int pad);

    bool IsPadButtonDown(int pad, GamepadButton button);

    /// <summary>A stick's axis at this poll, -1 to 1 (y positive down).</summary>
    float PadAxis(int pad, GamepadAxis axis);
}
