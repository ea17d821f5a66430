using System.Numerics;
using Raylib_cs;
using Zandrel.Engine;

namespace Zandrel.Desktop;

/// <summary>
/// The window's input through raylib. Keys and characters come from raylib's queues of presses, which keep a key
/// pressed and released between two polls. Raylib keeps no such queue for the mouse, only the button's state at each
/// poll; <see cref="GlfwMouseButtons"/> supplies the button's changes where it can, and raylib's per-poll press and
/// release serve elsewhere (there a click shorter than the time between two polls is not seen).
/// </summary>
public sealed class RaylibWindowInput : IWindowInput
{
    private bool _everyChange;

    /// <summary>Called once the window is open: takes every change of the mouse button where that can be done.</summary>
    public void Open(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _everyChange = GlfwMouseButtons.TryInstall(out var problem);
        if (!_everyChange)
        {
            log.Info($"Mouse: a click shorter than one frame may go unseen here ({problem}).");
        }
    }

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public int NextCharPressed() => Raylib.GetCharPressed();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public void TakeLeftButtonChanges(List<(bool Down, Vector2 At)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_everyChange)
        {
            GlfwMouseButtons.TakeChanges(into);
            return;
        }
        var at = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            into.Add((true, at));
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            into.Add((false, at));
        }
    }

    public float WheelMove => Raylib.GetMouseWheelMove();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsPadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsPadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public float PadAxis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}
