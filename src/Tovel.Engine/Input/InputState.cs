using System.Numerics;
using System.Text;

namespace Tovel.Engine.Input;

/// <summary>One finger on the screen this frame: where it is, and whether it went down or came up in this frame.</summary>
public readonly record struct TouchPoint(int Finger, Vector2 Position, bool Pressed, bool Released);

/// <summary>
/// Keyboard, mouse, wheel, touch and gamepad state of the current frame. The backend (or a script in
/// tests) queues events; the loop applies them at the start of the frame, so a press and a
/// release inside one frame still read as pressed and released in that frame.
/// </summary>
public static class InputState
{
    private static readonly HashSet<Key> _down = [];
    private static readonly HashSet<Key> _pressed = [];
    private static readonly HashSet<Key> _released = [];
    private static readonly bool[] _buttons = new bool[3];
    private static readonly bool[] _buttonsPressed = new bool[3];
    private static readonly bool[] _buttonsReleased = new bool[3];
    private static readonly HashSet<GamepadButton> _padDown = [];
    private static readonly HashSet<GamepadButton> _padPressed = [];
    private static readonly HashSet<GamepadButton> _padReleased = [];
    private static readonly float[] _axes = new float[6];
    private static readonly List<InputEvent> _queue = [];
    private static readonly List<InputEvent> _frameEvents = [];
    private static readonly StringBuilder _typed = new();
    private static readonly List<TouchPoint> _touches = [];
    private static Vector2 _lastMouse;

    /// <summary>Mouse position in pixels from the bottom left, y up.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the last frame.</summary>
    public static Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public static float Wheel { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string TypedText { get; private set; } = "";

    /// <summary>Whether the window has the focus.</summary>
    public static bool HasFocus { get; private set; } = true;

    /// <summary>True once a gamepad event has been seen.</summary>
    public static bool GamepadConnected { get; private set; }

    /// <summary>
    /// The fingers down this frame, and those that came up in it (with <see cref="TouchPoint.Released"/>),
    /// in the order they went down. A finger that comes up is gone from the next frame.
    /// </summary>
    public static IReadOnlyList<TouchPoint> Touches => _touches;

    /// <summary>The events applied this frame, in order.</summary>
    public static IReadOnlyList<InputEvent> FrameEvents => _frameEvents;

    public static bool IsDown(Key key) => _down.Contains(key);
    public static bool WasPressed(Key key) => _pressed.Contains(key);
    public static bool WasReleased(Key key) => _released.Contains(key);
    public static bool IsDown(MouseButton b) => _buttons[(int)b];
    public static bool WasPressed(MouseButton b) => _buttonsPressed[(int)b];
    public static bool WasReleased(MouseButton b) => _buttonsReleased[(int)b];
    public static bool IsDown(GamepadButton b) => _padDown.Contains(b);
    public static bool WasPressed(GamepadButton b) => _padPressed.Contains(b);
    public static bool WasReleased(GamepadButton b) => _padReleased.Contains(b);
    public static float Axis(GamepadAxis axis) => _axes[(int)axis];

    public static bool AnyKeyDown => _down.Count > 0 || _buttons[0] || _buttons[1] || _buttons[2];

    /// <summary>Queues an event for the next frame (any thread may call it).</summary>
    public static void Queue(InputEvent e)
    {
        lock (_queue)
        {
            _queue.Add(e);
        }
    }

    /// <summary>Starts a new frame: clears per-frame flags and applies the queued events in order.</summary>
    public static void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        _padReleased.Clear();
        Array.Clear(_buttonsPressed);
        Array.Clear(_buttonsReleased);
        _frameEvents.Clear();
        _typed.Clear();
        Wheel = 0f;
        _touches.RemoveAll(static t => t.Released);
        for (var i = 0; i < _touches.Count; i++)
        {
            _touches[i] = _touches[i] with { Pressed = false };
        }
        InputEvent[] events;
        lock (_queue)
        {
            events = [.. _queue];
            _queue.Clear();
        }
        foreach (var e in events)
        {
            Apply(e);
        }
        TypedText = _typed.ToString();
        MouseDelta = MousePosition - _lastMouse;
        _lastMouse = MousePosition;
    }

    private static void Apply(InputEvent e)
    {
        _frameEvents.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (_down.Add(e.Key))
                {
                    _pressed.Add(e.Key);
                }
                break;
            case InputEventKind.KeyUp:
                if (_down.Remove(e.Key))
                {
                    _released.Add(e.Key);
                }
                break;
            case InputEventKind.Char:
                _typed.Append(e.Character);
                break;
            case InputEventKind.MouseMove:
                MousePosition = e.Position;
                break;
            case InputEventKind.ButtonDown:
                if (!_buttons[(int)e.Button])
                {
                    _buttons[(int)e.Button] = true;
                    _buttonsPressed[(int)e.Button] = true;
                }
                break;
            case InputEventKind.ButtonUp:
                if (_buttons[(int)e.Button])
                {
                    _buttons[(int)e.Button] = false;
                    _buttonsReleased[(int)e.Button] = true;
                }
                break;
            case InputEventKind.Wheel:
                Wheel += e.Value;
                break;
            case InputEventKind.GamepadButtonDown:
                GamepadConnected = true;
                if (_padDown.Add(e.Pad))
                {
                    _padPressed.Add(e.Pad);
                }
                break;
            case InputEventKind.GamepadButtonUp:
                if (_padDown.Remove(e.Pad))
                {
                    _padReleased.Add(e.Pad);
                }
                break;
            case InputEventKind.GamepadAxis:
                GamepadConnected = true;
                _axes[(int)e.Axis] = Math.Clamp(e.Value, -1f, 1f);
                break;
            case InputEventKind.Focus:
                HasFocus = e.Value != 0f;
                break;
            case InputEventKind.TouchDown:
                // A finger already down stays the same finger; its place moves.
                var down = FindTouch(e.Finger);
                if (down < 0 || _touches[down].Released)
                {
                    _touches.Add(new TouchPoint(e.Finger, e.Position, true, false));
                }
                else
                {
                    _touches[down] = _touches[down] with { Position = e.Position };
                }
                break;
            case InputEventKind.TouchMove:
                var moved = FindTouch(e.Finger);
                if (moved >= 0 && !_touches[moved].Released)
                {
                    _touches[moved] = _touches[moved] with { Position = e.Position };
                }
                break;
            case InputEventKind.TouchUp:
                var up = FindTouch(e.Finger);
                if (up >= 0 && !_touches[up].Released)
                {
                    _touches[up] = _touches[up] with { Released = true };
                }
                break;
        }
    }

    // The last entry of the finger: a finger lifted and put down again in one frame has two.
    private static int FindTouch(int finger)
    {
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            if (_touches[i].Finger == finger)
            {
                return i;
            }
        }
        return -1;
    }

    public static void Reset()
    {
        _down.Clear();
        _pressed.Clear();
        _released.Clear();
        _padDown.Clear();
        _padPressed.Clear();
        _padReleased.Clear();
        Array.Clear(_buttons);
        Array.Clear(_buttonsPressed);
        Array.Clear(_buttonsReleased);
        Array.Clear(_axes);
        lock (_queue)
        {
            _queue.Clear();
        }
        _frameEvents.Clear();
        _touches.Clear();
        _typed.Clear();
        TypedText = "";
        MousePosition = Vector2.Zero;
        _lastMouse = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        Wheel = 0f;
        HasFocus = true;
        GamepadConnected = false;
    }
}
