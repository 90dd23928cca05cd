/*
 * Translates raylib's polled keyboard, mouse, focus and gamepad state into engine events, queued
 * in the order Poll reads them. Poll mostly works by difference: it compares what raylib reports
 * now with fields kept from the last call, queues an event where they differ and stores the new
 * value. Wheel movement and gamepad buttons have no such record and rest on raylib's own per-poll
 * state, so Poll must run once after each raylib event poll. GameWindow does this after drawing
 * and while waiting for the next frame. Pointer positions and axis values pass through RaylibSpace
 * first, so queued values follow the engine's conventions.
 */
using System.Numerics;
using Raylib_cs;
using Tovel.Engine.Input;
using EngineKey = Tovel.Engine.Input.Key;
using EngineMouse = Tovel.Engine.Input.MouseButton;
using EnginePad = Tovel.Engine.Input.GamepadButton;
using EngineAxis = Tovel.Engine.Input.GamepadAxis;
using RL = Raylib_cs.Raylib;

namespace Tovel.Engine.Raylib;

/// <summary>
/// Turns raylib's input of a frame into engine events queued on <see cref="InputState"/>. Keys
/// and characters come from raylib's press queues, so a press and release inside one frame
/// still arrive; releases are found by watching the keys that are down. Mouse buttons are read
/// as states, so the window calls <see cref="Poll"/> after each of its many event polls a frame.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>
    /// Doubles as the filter: a key without an entry is dropped by Poll and never enters _down.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, EngineKey> _keys = BuildKeyMap();
    /// <summary>
    /// The analogue triggers are absent because they arrive as axes.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton Raylib, EnginePad Engine)[] _pad =
    [
        (Raylib_cs.GamepadButton.RightFaceDown, EnginePad.South),
        (Raylib_cs.GamepadButton.RightFaceRight, EnginePad.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, EnginePad.West),
        (Raylib_cs.GamepadButton.RightFaceUp, EnginePad.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, EnginePad.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, EnginePad.RightShoulder),
        (Raylib_cs.GamepadButton.MiddleLeft, EnginePad.Select),
        (Raylib_cs.GamepadButton.MiddleRight, EnginePad.Start),
        (Raylib_cs.GamepadButton.LeftFaceUp, EnginePad.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, EnginePad.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, EnginePad.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, EnginePad.DpadRight),
        (Raylib_cs.GamepadButton.LeftThumb, EnginePad.LeftStick),
        (Raylib_cs.GamepadButton.RightThumb, EnginePad.RightStick),
    ];

    /// <summary>
    /// Keys whose Down was queued and whose Up has not been yet.
    /// </summary>
    private readonly HashSet<KeyboardKey> _down = [];
    /// <summary>
    /// Last queued value per axis, after conversion. A resting trigger converts from -1 to 0, so it
    /// matches the initial zeros and queues nothing.
    /// </summary>
    private readonly float[] _axes = new float[6];
    private readonly bool[] _buttons = new bool[3];
    /// <summary>
    /// Null until the first poll, which therefore always queues a Move.
    /// </summary>
    private Vector2? _mouse;
    private bool _focused = true;

    /// <summary>Reads this frame's raylib input (after the window polled its events) and queues it.</summary>
    public void Poll()
    {
        // Each call takes one key off raylib's queue and gives Null once it is empty.
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
        {
            // The lookup must come first: only mapped keys may enter _down, since the release pass
            // indexes _keys directly. Add gives false for a key already held, so it queues no
            // second Down.
            if (_keys.TryGetValue(k, out var key) && _down.Add(k))
            {
                InputState.Queue(InputEvent.Down(key));
            }
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // A code point above U+FFFF becomes two UTF-16 units and so two Typed events: U+1F600
            // gives D83D, then DE00.
            foreach (var ch in char.ConvertFromUtf32(c))
            {
                InputState.Queue(InputEvent.Typed(ch));
            }
        }
        if (_down.Count > 0)
        {
            // A key pressed and released before this poll was added above and is already up here,
            // so it gets Down then Up in one call. The removal below asks the same unchanged
            // raylib state, so it drops exactly the keys that got an Up.
            foreach (var k in _down)
            {
                if (RL.IsKeyUp(k))
                {
                    InputState.Queue(InputEvent.Up(_keys[k]));
                }
            }
            _down.RemoveWhere(static k => RL.IsKeyUp(k));
        }

        // The flip uses the current height: y = 20 in a 720 pixel window gives 700. A height
        // change therefore queues a Move even when the pointer rests.
        var mouse = RaylibSpace.FromWindow(RL.GetMousePosition(), RL.GetScreenHeight());
        if (_mouse != mouse)
        {
            _mouse = mouse;
            InputState.Queue(InputEvent.Move(mouse));
        }
        // Buttons against our own record of them, so a poll that raylib made without a change in
        // between (the window polls many times a frame) queues nothing twice.
        for (var b = 0; b < _buttons.Length; b++)
        {
            // The index is cast to both enums, so the engine's first three buttons must keep
            // raylib's numbering.
            var down = RL.IsMouseButtonDown((Raylib_cs.MouseButton)b);
            if (down != _buttons[b])
            {
                _buttons[b] = down;
                InputState.Queue(down ? InputEvent.Down((EngineMouse)b) : InputEvent.Up((EngineMouse)b));
            }
        }
        // This is movement since the last event poll, not a position, so it is queued whenever it
        // is not zero.
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0f)
        {
            InputState.Queue(InputEvent.Scroll(wheel));
        }

        var focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            InputState.Queue(new InputEvent(InputEventKind.Focus, Value: focused ? 1f : 0f));
        }

        // Only the first gamepad is read.
        if (RL.IsGamepadAvailable(0))
        {
            foreach (var (raylib, engine) in _pad)
            {
                // Pressed and released are changes between raylib's last two event polls, so no
                // record is kept here.
                if (RL.IsGamepadButtonPressed(0, raylib))
                {
                    InputState.Queue(new InputEvent(InputEventKind.GamepadButtonDown, Pad: engine));
                }
                if (RL.IsGamepadButtonReleased(0, raylib))
                {
                    InputState.Queue(new InputEvent(InputEventKind.GamepadButtonUp, Pad: engine));
                }
            }
            for (var a = 0; a < _axes.Length; a++)
            {
                var axis = (Raylib_cs.GamepadAxis)a;
                var value = RaylibSpace.FromGamepadAxis(axis, RL.GetGamepadAxisMovement(0, axis));
                // Compares with the last queued value, not the last read one, so slow drift still
                // gets through: steps of 0.0004 queue an event at the third, when the difference
                // reaches 0.0012.
                if (MathF.Abs(value - _axes[a]) > 1e-3f)
                {
                    _axes[a] = value;
                    InputState.Queue(new InputEvent(InputEventKind.GamepadAxis, Axis: (EngineAxis)a, Value: value));
                }
            }
        }
    }

    private static Dictionary<KeyboardKey, EngineKey> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, EngineKey>();
        // Maps by offset, which needs the letters to be consecutive in both enums: C is A + 2 on
        // either side. The digit and function key loops rely on the same.
        for (var k = EngineKey.A; k <= EngineKey.Z; k++)
        {
            map[KeyboardKey.A + (k - EngineKey.A)] = k;
        }
        for (var k = EngineKey.Digit0; k <= EngineKey.Digit9; k++)
        {
            map[KeyboardKey.Zero + (k - EngineKey.Digit0)] = k;
        }
        for (var k = EngineKey.F1; k <= EngineKey.F12; k++)
        {
            map[KeyboardKey.F1 + (k - EngineKey.F1)] = k;
        }
        map[KeyboardKey.Space] = EngineKey.Space;
        map[KeyboardKey.Enter] = EngineKey.Enter;
        map[KeyboardKey.Escape] = EngineKey.Escape;
        map[KeyboardKey.Tab] = EngineKey.Tab;
        map[KeyboardKey.Backspace] = EngineKey.Backspace;
        map[KeyboardKey.Delete] = EngineKey.Delete;
        map[KeyboardKey.Insert] = EngineKey.Insert;
        map[KeyboardKey.Left] = EngineKey.Left;
        map[KeyboardKey.Right] = EngineKey.Right;
        map[KeyboardKey.Up] = EngineKey.Up;
        map[KeyboardKey.Down] = EngineKey.Down;
        map[KeyboardKey.Home] = EngineKey.Home;
        map[KeyboardKey.End] = EngineKey.End;
        map[KeyboardKey.PageUp] = EngineKey.PageUp;
        map[KeyboardKey.PageDown] = EngineKey.PageDown;
        map[KeyboardKey.LeftShift] = EngineKey.LeftShift;
        map[KeyboardKey.RightShift] = EngineKey.RightShift;
        map[KeyboardKey.LeftControl] = EngineKey.LeftControl;
        map[KeyboardKey.RightControl] = EngineKey.RightControl;
        map[KeyboardKey.LeftAlt] = EngineKey.LeftAlt;
        map[KeyboardKey.RightAlt] = EngineKey.RightAlt;
        map[KeyboardKey.Minus] = EngineKey.Minus;
        map[KeyboardKey.Equal] = EngineKey.Equal;
        map[KeyboardKey.Comma] = EngineKey.Comma;
        map[KeyboardKey.Period] = EngineKey.Period;
        map[KeyboardKey.Slash] = EngineKey.Slash;
        map[KeyboardKey.Semicolon] = EngineKey.Semicolon;
        map[KeyboardKey.Apostrophe] = EngineKey.Apostrophe;
        map[KeyboardKey.LeftBracket] = EngineKey.LeftBracket;
        map[KeyboardKey.RightBracket] = EngineKey.RightBracket;
        map[KeyboardKey.Backslash] = EngineKey.Backslash;
        map[KeyboardKey.Grave] = EngineKey.Grave;
        // Keypad digits have no entry and queue no key events, though characters they type can
        // still arrive through the character queue.
        map[KeyboardKey.KpAdd] = EngineKey.KeypadPlus;
        map[KeyboardKey.KpSubtract] = EngineKey.KeypadMinus;
        map[KeyboardKey.KpEnter] = EngineKey.KeypadEnter;
        return map;
    }
}
