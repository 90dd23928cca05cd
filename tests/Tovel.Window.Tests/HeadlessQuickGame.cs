using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using System.Numerics;
using Tovel.Engine.Input;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Window.Tests;

/// <summary>
/// The window tests' plan of a wheel tap on the headless run that <see cref="Tovel.Tests.TestGame.StartQuickGame"/>
/// builds: the cell a pupil is sent to, drawn well inside the window, and the tap that opens the
/// wheel there as the window sends it.
/// </summary>
internal static class HeadlessQuickGame
{
    /// <summary>
    /// A bare cell two cells from the pupil over open ground (so a day's two movement points reach
    /// it), drawn at least 100 pixels inside the window; the first in the map's order.
    /// </summary>
    public static CellInfo TwoCellsOff(UnitData pupil, Camera camera, int width, int height)
    {
        var start = pupil.currentCell!;
        static bool Open(CellInfo? c) => c != null && c.type is not (CellType.none or CellType.lake) && c.MPCost == 1;
        return GameManager.currentGame!.map!.cells!
            .Where(c => Open(c) && c.UnitCount == 0 && c.building == null && c != start && !start.neighbourCells.Contains(c))
            .Where(c => c.neighbourCells.Any(n => Open(n) && start.neighbourCells.Contains(n)))
            .Where(c => Png.OnScreen(camera, c.Transform.Position) is var s && s.X > 100 && s.X < width - 100 && s.Y > 100 && s.Y < height - 100)
            .OrderBy(c => c.xy.X).ThenBy(c => c.xy.Y)
            .First();
    }

    /// <summary>The tap on the cell as the window sends it (the pointer there, the pupil selected), and the wheel it opens.</summary>
    public static ChoiceWheelScript TapForWheel(UnitData pupil, CellInfo target, Vector2 at)
    {
        SelectionManager.Select(pupil);
        InputState.Queue(InputEvent.Move(at));
        EngineLoop.RunFrames(2);
        target.GetComponent<Selectable>()!.OnPointerClick(null!);
        EngineLoop.RunFrames(2);
        var wheel = ChoiceWheelScript.Instance!;
        Assert.True(wheel.IsVisible, "the tap opened no wheel headless");
        return wheel;
    }
}
