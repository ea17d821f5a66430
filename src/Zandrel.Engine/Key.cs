namespace Zandrel.Engine;

/// <summary>The keys the game reacts to; the desktop shell maps its keyboard onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1,
    F3,
    Delete,
    Home,
    End,

    // A game pad, named by place so every make reads the same: South is Xbox A / PlayStation Cross / Nintendo B.
    PadSouth,
    PadEast,
    PadWest,
    PadNorth,
    PadStart,
    PadSelect,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
}

/// <summary>What the player touched last: the hints on screen name its buttons.</summary>
public enum InputDevice
{
    Keyboard,
    Pointer,
    Pad,
}

public static class Keys
{
    /// <summary>True for the game pad's buttons and directions.</summary>
    public static bool IsPad(this Key key) => key >= Key.PadSouth;
}
