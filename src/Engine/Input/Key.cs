namespace Engine.Input;

/// <summary>
/// Keyboard keys the engine reports: letters, the digit row (not the keypad), arrows, common editing
/// and modifier keys, F1–F12, each named after its key cap, and <see cref="Plus"/> and <see cref="Minus"/>
/// (the keys that type + and −, on the main keyboard or the keypad).
/// </summary>
public enum Key
{
    /// <summary>The default value; no key is ever reported as it.</summary>
    None,

    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>The Pause (Break) key.</summary>
    Pause,

    /// <summary>The key that types + (the = key of the main keyboard, or the keypad's +); "+" in replays.</summary>
    Plus,

    /// <summary>The key that types − (on the main keyboard or the keypad); "-" in replays.</summary>
    Minus,
}
