/*
 * Numbers keys, gamepad buttons and axes for direct use as indexes into InputState's arrays, so
 * values must run from 0 without gaps or duplicates.
 */
namespace SkyCab.Engine;

/// <summary>Keyboard keys the game can read. Backends map their own codes onto these.</summary>
public enum Key
{
    /// <summary>
    /// Zero, so unfilled slots of a new Key array read as empty.
    /// </summary>
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// Keep these consecutive: KeyName subtracts Digit0, so Digit7 shows as "7".
    /// </summary>
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadEnter,
}

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Select, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

public enum GamepadAxis
{
    /// <summary>
    /// LeftY is positive downwards, so "Vertical" negates it: -1 reads as +1.
    /// </summary>
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
