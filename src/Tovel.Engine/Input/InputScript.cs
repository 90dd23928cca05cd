using System.Globalization;
using System.Numerics;
using Tovel.Engine.Storage;

namespace Tovel.Engine.Input;

/// <summary>
/// Timed input for tests and demos: events at given frames, queued into <see cref="InputState"/>
/// just before the frame runs, which is the same path the window's own input takes.
/// </summary>
/// <remarks>
/// One event per line, <c>FRAME VERB ARGS</c>; blank lines and text after <c>#</c> are ignored.
/// Frames count from 1 (the first frame). Positions are window pixels from the bottom left, y up.
/// <code>
/// 10 move 200.5 610        # pointer to (200.5, 610)
/// 11 down left             # mouse button: left, right or middle
/// 14 up left
/// 20 wheel -1              # positive turns away from the player
/// 30 keydown Space         # any name of Key: A, Digit1, F5, Enter, Escape, Left, ...
/// 31 keyup Space
/// 32 type hello            # characters, one event each
/// 40 paddown South         # gamepad button by position
/// 41 padup South
/// 42 axis LeftX -0.5       # gamepad axis in [-1, 1]
/// 50 touchdown 0 300 400   # finger 0 (0 or more) down at (300, 400)
/// 51 touchmove 0 320 400   # finger 0 moves
/// 52 touchup 0             # finger 0 lifted
/// </code>
/// </remarks>
public sealed class InputScript
{
    private readonly List<(int Frame, InputEvent Event)> _events;
    private int _next;

    private InputScript(List<(int Frame, InputEvent Event)> events)
    {
        _events = events;
    }

    /// <summary>The events in frame order (events of one frame keep their order in the text).</summary>
    public IReadOnlyList<(int Frame, InputEvent Event)> Events => _events;

    /// <summary>The last frame that has an event, or 0.</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    /// <summary>The largest script file read, in bytes: a script is typed by hand or by a test, never this long.</summary>
    public const int MaxBytes = ScriptFiles.MaxBytes;

    /// <summary>The highest finger number a script may name.</summary>
    public const int MaxFinger = 9;

    /// <summary>The most characters one <c>type</c> event may type.</summary>
    public const int MaxTypedText = 1000;

    /// <summary>Reads a script file; one larger than <see cref="MaxBytes"/>, a pipe or a device is refused unread.</summary>
    /// <exception cref="FormatException">The file is too large or has a bad line, named with the file (and the line).</exception>
    /// <exception cref="IOException">The path is missing, a pipe or a device, or reading failed.</exception>
    public static InputScript Load(string path) => Parse(ScriptFiles.ReadText(path), path);

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming the source and line.</summary>
    public static InputScript Parse(string text, string source = "script")
    {
        var events = new List<(int Frame, InputEvent Event)>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var parts = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            try
            {
                ParseLine(parts, events);
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}:{n + 1}: {e.Message}", e);
            }
        }
        // A stable sort: a frame's events keep the order they were written in.
        var ordered = events.Select((e, i) => (e, i)).OrderBy(x => x.e.Frame).ThenBy(x => x.i).Select(x => x.e).ToList();
        return new InputScript(ordered);
    }

    /// <summary>Queues the events due at <paramref name="frame"/> (and any earlier ones not yet queued).</summary>
    public void QueueFrame(int frame)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            InputState.Queue(_events[_next].Event);
            _next++;
        }
    }

    private static void ParseLine(string[] p, List<(int Frame, InputEvent Event)> events)
    {
        if (p.Length < 2)
        {
            throw new FormatException("expected a frame and an event");
        }
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            throw new FormatException($"'{p[0]}' is not a frame number (1 or more)");
        }
        var verb = p[1].ToLowerInvariant();
        void Add(InputEvent e) => events.Add((frame, e));
        switch (verb)
        {
            case "move":
                Expect(p, 4);
                Add(InputEvent.Move(new Vector2(Number(p[2]), Number(p[3]))));
                break;
            case "down":
                Expect(p, 3);
                Add(InputEvent.Down(Button(p[2])));
                break;
            case "up":
                Expect(p, 3);
                Add(InputEvent.Up(Button(p[2])));
                break;
            case "wheel":
                Expect(p, 3);
                Add(InputEvent.Scroll(Number(p[2])));
                break;
            case "keydown":
                Expect(p, 3);
                Add(InputEvent.Down(Parse<Key>(p[2], "key")));
                break;
            case "keyup":
                Expect(p, 3);
                Add(InputEvent.Up(Parse<Key>(p[2], "key")));
                break;
            case "type":
                if (p.Length < 3)
                {
                    throw new FormatException("type needs text");
                }
                var text = string.Join(' ', p[2..]);
                if (text.Length > MaxTypedText)
                {
                    throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"type may type at most {MaxTypedText} characters, not {text.Length}"));
                }
                foreach (var c in text)
                {
                    Add(InputEvent.Typed(c));
                }
                break;
            case "paddown":
                Expect(p, 3);
                Add(new InputEvent(InputEventKind.GamepadButtonDown, Pad: Parse<GamepadButton>(p[2], "gamepad button")));
                break;
            case "padup":
                Expect(p, 3);
                Add(new InputEvent(InputEventKind.GamepadButtonUp, Pad: Parse<GamepadButton>(p[2], "gamepad button")));
                break;
            case "axis":
                Expect(p, 4);
                Add(new InputEvent(InputEventKind.GamepadAxis, Axis: Parse<GamepadAxis>(p[2], "gamepad axis"), Value: AxisValue(p[3])));
                break;
            case "touchdown":
                Expect(p, 5);
                Add(InputEvent.TouchDown(Finger(p[2]), new Vector2(Number(p[3]), Number(p[4]))));
                break;
            case "touchmove":
                Expect(p, 5);
                Add(InputEvent.TouchMove(Finger(p[2]), new Vector2(Number(p[3]), Number(p[4]))));
                break;
            case "touchup":
                Expect(p, 3);
                Add(InputEvent.TouchUp(Finger(p[2])));
                break;
            default:
                throw new FormatException($"unknown event '{p[1]}'");
        }
    }

    private static void Expect(string[] p, int count)
    {
        if (p.Length != count)
        {
            throw new FormatException($"'{p[1]}' takes {count - 2} argument(s), found {p.Length - 2}");
        }
    }

    private static float AxisValue(string s)
        => Number(s) is var v && v is >= -1f and <= 1f ? v : throw new FormatException($"'{s}' is not an axis value (-1 to 1)");

    private static float Number(string s)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{s}' is not a number");

    private static int Finger(string s)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v <= MaxFinger
            ? v
            : throw new FormatException($"'{s}' is not a finger (0 to {MaxFinger})");

    private static MouseButton Button(string s) => Parse<MouseButton>(s, "mouse button");

    // Only a declared name, in any case: no number ("+5"), no combination of names ("A,B").
    private static T Parse<T>(string s, string what) where T : struct, Enum
        => Enum.GetNames<T>().FirstOrDefault(n => string.Equals(n, s, StringComparison.OrdinalIgnoreCase)) is { } name
            ? Enum.Parse<T>(name)
            : throw new FormatException($"'{s}' is not a {what}");
}
