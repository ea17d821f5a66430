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
}
