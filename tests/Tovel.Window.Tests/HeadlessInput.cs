using System.Numerics;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;

namespace Tovel.Window.Tests;

/// <summary>Input given to the headless model of a window test, frame by frame as the window's script gives it.</summary>
internal static class HeadlessInput
{
    /// <summary>The pointer moved to <paramref name="at"/>, a left press and its release, each a frame apart, and the frames that act on the click.</summary>
    public static void Click(Vector2 at)
    {
        InputState.Queue(InputEvent.Move(at));
        EngineLoop.RunFrames(1);
        InputState.Queue(InputEvent.Down(MouseButton.Left));
        EngineLoop.RunFrames(1);
        InputState.Queue(InputEvent.Up(MouseButton.Left));
        EngineLoop.RunFrames(2);
    }
}
