using System.Numerics;

namespace Tovel.Engine.Input;

/// <summary>Kinds of input events fed by the backend or a script.</summary>
public enum InputEventKind
{
    KeyDown,
    KeyUp,
    Char,
    MouseMove,
    ButtonDown,
    ButtonUp,
    Wheel,
    GamepadButtonDown,
    GamepadButtonUp,
    GamepadAxis,
    Focus,
    TouchDown,
    TouchMove,
    TouchUp,
}

/// <summary>
/// One input event. Positions are pixels from the bottom left of the window, y up. A touch names
/// its finger by <see cref="Finger"/> (0 or more), so several pointers can be down at once beside
/// the mouse.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, MouseButton Button = MouseButton.Left,
    Vector2 Position = default, float Value = 0f, char Character = '\0', GamepadButton Pad = GamepadButton.South, GamepadAxis Axis = GamepadAxis.LeftX,
    int Finger = 0)
{
    public static InputEvent Down(Key key) => new(InputEventKind.KeyDown, key);
    public static InputEvent Up(Key key) => new(InputEventKind.KeyUp, key);
    public static InputEvent Typed(char c) => new(InputEventKind.Char, Character: c);
    public static InputEvent Move(Vector2 position) => new(InputEventKind.MouseMove, Position: position);
    public static InputEvent Down(MouseButton button) => new(InputEventKind.ButtonDown, Button: button);
    public static InputEvent Up(MouseButton button) => new(InputEventKind.ButtonUp, Button: button);
    public static InputEvent Scroll(float amount) => new(InputEventKind.Wheel, Value: amount);
    public static InputEvent TouchDown(int finger, Vector2 position) => new(InputEventKind.TouchDown, Position: position, Finger: finger);
    public static InputEvent TouchMove(int finger, Vector2 position) => new(InputEventKind.TouchMove, Position: position, Finger: finger);
    public static InputEvent TouchUp(int finger) => new(InputEventKind.TouchUp, Finger: finger);
}
