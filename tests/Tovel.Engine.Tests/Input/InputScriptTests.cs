/*
 * Checks the text format that scripts input by frame, from parsing and its error messages to
 * delivery into the input state. A line holds a frame number, an event name and its arguments;
 * lines starting with # are comments. InputScript.Parse takes text and Load takes a file, and both
 * give events ordered by frame. To replay a script, QueueFrame is called with a frame's number
 * just before that frame is run.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;

namespace Tovel.Engine.Tests.Input;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// clock and the input state are static.
/// </summary>
[Collection("Engine")]
public sealed class InputScriptTests
{
    [Fact]
    public void Every_event_kind_parses_and_sorts_by_frame_keeping_a_frames_order()
    {
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "Resources", "input", "every-event.txt"));
        InputEvent[] expected =
        [
            InputEvent.Move(new Vector2(200.5f, 610f)),
            InputEvent.Down(MouseButton.Left),
            InputEvent.Down(MouseButton.Right),
            InputEvent.Up(MouseButton.Left),
            InputEvent.Scroll(-1.5f),
            InputEvent.Down(Key.Space),
            InputEvent.Up(Key.Space),
            InputEvent.Typed('h'),
            InputEvent.Typed('i'),
            new(InputEventKind.GamepadButtonDown, Pad: GamepadButton.South),
            new(InputEventKind.GamepadButtonUp, Pad: GamepadButton.South),
            new(InputEventKind.GamepadAxis, Axis: GamepadAxis.LeftX, Value: -0.5f),
        ];
        Assert.Equal(expected, script.Events.Select(e => e.Event));
        // Events that share a frame keep the order they have in the script. Typed text becomes one
        // event per character, which is why h and i both carry frame 6.
        Assert.Equal([1, 1, 2, 3, 3, 5, 5, 6, 6, 7, 8, 9], script.Events.Select(e => e.Frame));
        Assert.Equal(9, script.LastFrame);
    }

    [Fact]
    public void Fingers_go_down_move_and_come_up_by_number()
    {
        // Lifting a finger takes only its number, while touching and moving also take a position.
        var script = InputScript.Parse("3 touchdown 1 10 20\n4 touchmove 1 12.5 20\n5 touchup 1\n");
        Assert.Equal([InputEvent.TouchDown(1, new Vector2(10f, 20f)), InputEvent.TouchMove(1, new Vector2(12.5f, 20f)), InputEvent.TouchUp(1)],
            script.Events.Select(e => e.Event));
    }

    /// <summary>
    /// The keydown cases 7, +5 and A,B matter because .NET's enum parsing accepts numbers and comma
    /// lists, so a plain TryParse would let them in. Numbers must use a point for decimals and be
    /// real values, axis values of 1e30 and -1.5 are out of range, and finger numbers 10 and -1 are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("0 move 1 2", "frame number")]
    [InlineData("x move 1 2", "frame number")]
    [InlineData("4 move 1", "takes 2 argument")]
    [InlineData("4 move 1 nan", "not a number")]
    [InlineData("4 move 1,5 2", "not a number")]
    [InlineData("4 down thumb", "mouse button")]
    [InlineData("4 keydown 7", "not a key")]
    [InlineData("4 keydown Hyper", "not a key")]
    [InlineData("4 keydown +5", "not a key")]
    [InlineData("4 keydown A,B", "not a key")]
    [InlineData("4 paddown 1", "not a gamepad button")]
    [InlineData("4 axis LeftX 1e30", "not an axis value")]
    [InlineData("4 axis LeftX -1.5", "not an axis value")]
    [InlineData("4 fly", "unknown event")]
    [InlineData("4", "frame and an event")]
    [InlineData("4 touchdown 10 1 2", "not a finger")]
    [InlineData("4 touchdown -1 1 2", "not a finger")]
    [InlineData("4 touchup", "takes 1 argument")]
    public void A_bad_line_is_refused_with_its_source_and_line(string line, string message)
    {
        // The bad line comes third, after a comment and a valid event, so the expected prefix
        // "t.txt:3: " also proves that comment lines are counted.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# header\n1 move 0 0\n" + line + "\n", "t.txt"));
        Assert.StartsWith("t.txt:3: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The limit itself must pass and one character more must fail, so both sides of the boundary
    /// are tested.
    /// </summary>
    [Theory]
    [InlineData(InputScript.MaxTypedText, null)]
    [InlineData(InputScript.MaxTypedText + 1, "t.txt:1: type may type at most 1000 characters, not 1001")]
    public void Typed_text_is_bounded_per_event(int length, string? message)
    {
        var text = "1 type " + new string('x', length);

        if (message is null)
        {
            Assert.Equal(length, InputScript.Parse(text, "t.txt").Events.Count);
        }
        else
        {
            Assert.Equal(message, Assert.Throws<FormatException>(() => InputScript.Parse(text, "t.txt")).Message);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_script_file_larger_than_the_bound_is_refused_unread(int over)
    {
        var file = Path.GetTempFileName();
        try
        {
            // Comment lines: a file of exactly the bound reads and has no event.
            var line = "#" + new string('-', 1022) + "\n";
            // Each line is 1 + 1022 + 1 = 1024 bytes, so 1024 of them make exactly 1048576. The
            // second case adds a single # to go one byte over.
            var text = string.Concat(Enumerable.Repeat(line, InputScript.MaxBytes / line.Length)) + new string('#', over);
            File.WriteAllText(file, text);
            // Guards the test itself: the text is ASCII and written without a byte order mark, so
            // characters and bytes must match.
            Assert.Equal(InputScript.MaxBytes + over, new FileInfo(file).Length);

            if (over == 0)
            {
                Assert.Empty(InputScript.Load(file).Events);
            }
            else
            {
                var e = Assert.Throws<FormatException>(() => InputScript.Load(file));
                Assert.Equal(file + ": a script may have at most 1048576 bytes", e.Message);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Events_reach_the_input_state_in_the_frame_they_name_even_a_press_and_release_together()
    {
        // Puts the frame count back to zero, since the expected tuples below count frames from 1.
        EngineState.Reset();
        var script = InputScript.Parse("2 move 30 40\n2 down left\n2 up left\n4 keydown A\n");
        var seen = new List<(int Frame, bool Pressed, bool Released, Vector2 Mouse, bool A)>();
        for (var frame = 1; frame <= 5; frame++)
        {
            // Events must be queued before the frame runs, under the number the frame is about to
            // get, or they would arrive late.
            script.QueueFrame(frame);
            EngineLoop.RunFrame(1f / 60f);
            seen.Add((Time.FrameCount, InputState.WasPressed(MouseButton.Left), InputState.WasReleased(MouseButton.Left), InputState.MousePosition, InputState.WasPressed(Key.A)));
        }
        Assert.Equal((1, false, false, Vector2.Zero, false), seen[0]);
        // A press and a release queued for the same frame must both be visible in it; neither
        // cancels the other.
        Assert.Equal((2, true, true, new Vector2(30, 40), false), seen[1]);
        // Press and release flags last one frame, while the mouse position stays until the next
        // move.
        Assert.Equal((3, false, false, new Vector2(30, 40), false), seen[2]);
        Assert.Equal((4, false, false, new Vector2(30, 40), true), seen[3]);
        Assert.False(seen[4].A);
    }
}
