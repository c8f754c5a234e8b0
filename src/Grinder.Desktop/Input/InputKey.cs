namespace Grinder.Desktop.Input;

/// <summary>The keys the game reads, as bit positions of <see cref="InputSnapshot"/>'s key sets.</summary>
public enum InputKey
{
    Space,
    Escape,
    Enter,
    F11,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}
