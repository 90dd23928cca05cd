/*
 * Names keyboard, mouse and gamepad inputs as enums whose values count up from 0 in the order
 * written.
 */
namespace Tovel.Engine.Input;

/// <summary>Keyboard keys the game can read.</summary>
public enum Key
{
    /// <summary>
    /// An unset Key field holds this value, so a default reads as no key.
    /// </summary>
    None = 0,
    /// <summary>
    /// Numbering runs on from None: A is 1, Z is 26, Digit0 is 27; a member inserted midway
    /// renumbers those after it.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    KeypadPlus, KeypadMinus, KeypadEnter,
}

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>Gamepad buttons, named by position.</summary>
public enum GamepadButton
{
    /// <summary>
    /// Zero is a real button here, so a default value means South.
    /// </summary>
    South = 0,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStick,
    RightStick,
}

/// <summary>Gamepad axes in [-1, 1] (triggers in [0, 1]); y up is positive.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
