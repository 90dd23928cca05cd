using System.Globalization;
using System.Numerics;
using System.Text;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;

namespace Tovel.Window.Tests;

/// <summary>
/// One input timeline played on the headless run as it is written and kept as the window's
/// script: every step names its frame, the headless run reaches it frame by frame first.
/// </summary>
internal sealed class Timeline(int startFrame)
{
    private readonly StringBuilder _script = new();
    private int _frame = startFrame;

    public int Frame => _frame;

    public string Script => _script.ToString();

    /// <summary>Runs the headless game up to <paramref name="frame"/>.</summary>
    public void To(int frame)
    {
        Assert.True(frame >= _frame, $"the timeline goes back from {_frame} to {frame}");
        EngineLoop.RunFrames(frame - _frame);
        _frame = frame;
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private void Line(string line) => _script.Append(string.Create(CultureInfo.InvariantCulture, $"{_frame} {line}\n"));

    private void Next() => To(_frame + 1);

    public void Key(Key key)
    {
        Line("keydown " + key);
        InputState.Queue(InputEvent.Down(key));
        Next();
        Line("keyup " + key);
        InputState.Queue(InputEvent.Up(key));
        Next();
    }

    public void Move(Vector2 at)
    {
        Line($"move {F(at.X)} {F(at.Y)}");
        InputState.Queue(InputEvent.Move(at));
        Next();
    }

    public void Click(Vector2 at)
    {
        Move(at);
        Line("down left");
        InputState.Queue(InputEvent.Down(MouseButton.Left));
        Next();
        Line("up left");
        InputState.Queue(InputEvent.Up(MouseButton.Left));
        Next();
    }

    /// <summary>A press on <paramref name="from"/>, a move past the drag threshold, the way to <paramref name="to"/> and the release there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Move(from);
        Line("down left");
        InputState.Queue(InputEvent.Down(MouseButton.Left));
        Next();
        Move(from + new Vector2(0f, -24f));
        Move(Vector2.Lerp(from, to, 0.5f));
        Move(to);
        Move(to + new Vector2(2f, 2f));
        Line("up left");
        InputState.Queue(InputEvent.Up(MouseButton.Left));
        Next();
    }
}
