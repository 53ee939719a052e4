/*
 * Numbers the keys from 0; InputState indexes its per-key arrays by these values.
 */
namespace Coachline.Engine;

/// <summary>Keys the game and its scripts know about.</summary>
public enum Key
{
    None,
    Up, Down, Left, Right,
    W, A, S, D, Q, E, R, F, C, H, M, P, V, Z, X,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl,
    F1, F2, F3, F4, F5, F11, F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5,
    PageUp, PageDown,
    B, G, I, J, K, L, N, O, T, U, Y,
    /// <summary>
    /// Digit9 is 57, within InputState's 64 slots; Digit0 + 6 gives PageUp, not Digit6.
    /// </summary>
    Digit6, Digit7, Digit8, Digit9,
}
