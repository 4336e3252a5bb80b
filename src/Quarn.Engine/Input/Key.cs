/*
 * Names keys by numbers that InputState uses directly as indexes into its held-key arrays, so the
 * values must run from None at 0 without gaps or aliases. InputFeed queues the same numbers, which
 * leaves the negative codes free for mouse buttons.
 */
namespace QuarnEngine;

/// <summary>Keyboard keys, by position on a US layout. Typed characters come separately as <see cref="Input.TypedText"/>.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
#pragma warning disable CS1591 // the names say it
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Tab, Backspace, Delete, Insert, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash, Semicolon, Quote, LeftBracket, RightBracket, Backslash, Backquote,
    NumPad0, NumPad1, NumPad2, NumPad3, NumPad4, NumPad5, NumPad6, NumPad7, NumPad8, NumPad9,
    NumPadEnter, NumPadPlus, NumPadMinus, NumPadMultiply, NumPadDivide, NumPadDecimal,
#pragma warning restore CS1591
}
