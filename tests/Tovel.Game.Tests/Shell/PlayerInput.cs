using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.UI;

namespace Tovel.Game.Tests.Shell;

/// <summary>The player's hands on the real input path: the mouse on a widget's middle, and single key presses, a frame each.</summary>
internal static class PlayerInput
{
    /// <summary>The pointer moves onto the widget's middle, then the left button goes down and up.</summary>
    public static void Click(Component widget)
    {
        var r = ((RectTransform)widget.Transform).WorldRect;
        var at = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        InputState.Queue(InputEvent.Move(at));
        EngineLoop.RunFrame(1f / 60f);
        InputState.Queue(InputEvent.Down(MouseButton.Left));
        EngineLoop.RunFrame(1f / 60f);
        InputState.Queue(InputEvent.Up(MouseButton.Left));
        EngineLoop.RunFrame(1f / 60f);
    }

    public static void Press(Key key)
    {
        InputState.Queue(InputEvent.Down(key));
        EngineLoop.RunFrame(1f / 60f);
        InputState.Queue(InputEvent.Up(key));
        EngineLoop.RunFrame(1f / 60f);
    }
}
