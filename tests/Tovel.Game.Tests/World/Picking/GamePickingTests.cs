/*
 * Plays one quick game through queued pointer and key events, from the opening of the scene to the
 * zoom. The steps build on one another: each relies on the selection, the pointer position and the
 * camera left by the one before. Locals declared at the top carry values between the steps, and
 * RunSteps has to come after the last of them. Log errors are collected all the while and checked
 * at the end.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Logging;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Game.Tests.World.Picking;

/// <summary>
/// A quick game's map played with the pointer through the real input path: with the caravan
/// selected a click on a cell is its move order; with no unit selected a click selects and lights
/// the cell under it; a drag moves the camera's rig and selects nothing; the wheel zooms.
/// </summary>
[Collection("Static")]
public sealed class GamePickingTests : SceneStepTest, IDisposable
{
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// The class names IDisposable again so that a call through the interface lands here. The
    /// inherited Dispose runs first, while the log capture and the data folder still exist.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    private static CameraControlsScript Controls => GameManager.currentGame!.cam!;

    private static Vector2 ScreenOf(CellInfo cell)
    {
        // Depends on where the camera stands now, so a result goes stale once the rig moves.
        var p = Camera.Main!.WorldToScreenPoint(cell.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private void Input(string name, params InputEvent[] events) => Step(name, () =>
    {
        foreach (var e in events)
        {
            InputState.Queue(e);
        }
    });

    [Fact]
    public void In_a_quick_game_a_click_selects_and_lights_the_cell_under_the_pointer_and_a_drag_moves_the_rig()
    {
        // Filled inside one step and read in later ones, so their values may not be used while the
        // steps are being listed.
        CellInfo? target = null;
        var rig = Vector3.Zero;
        var size = 0f;
        Boot(MainScene.Name, seed: 5);
        StartQuickGame();
        // Screen positions are worked out from the camera, so a cell picked during the glide would
        // no longer be under the pointer at the press.
        Until("the camera has glided to the start cell", () => Controls.focus is { } f && Vector3.Distance(Controls.Position, f) < 0.01f, 120);
        // A new game opens the journey map over the map.
        Input("close the journey map", InputEvent.Down(Key.Escape));
        Input("let go of Escape", InputEvent.Up(Key.Escape));
        Check("the map takes the pointer", () => Assert.Equal(0, Tovel.Shell.ModalStack.Count));
        Step("point at a cell beside the start", () =>
        {
            var start = ScreenOf(MapManager.GetStartingCell(GameManager.currentGame!.map!));
            // Takes the free cell nearest to a point 120 pixels from the start cell on the screen.
            // Cells holding units are left out, since a click there could pick the unit.
            target = GameManager.currentGame!.map!.cells!.Where(c => c.type != CellType.none && c.UnitCount == 0)
                .MinBy(c => Vector2.Distance(ScreenOf(c), start + new Vector2(0f, 120f)));
            InputState.Queue(InputEvent.Move(ScreenOf(target!)));
        });
        Input("press", InputEvent.Down(MouseButton.Left));
        Input("release", InputEvent.Up(MouseButton.Left));
        Check("the click was the caravan's move order to the cell", () =>
            Assert.Equal(target!.xy, Tovel.Pupils.UnitManager.units.Values.Single(u => u.type == UnitType.caravan).targetCell));
        Step("no unit selected, so a tap is no order", () =>
        {
            // With the unit gone and a handler that does nothing, the same click at the same place
            // now shows the selection alone.
            SelectionManager.selectedUnit = null;
            SelectionManager.onSecondaryOnCell = static _ => { };
        });
        Input("press again", InputEvent.Down(MouseButton.Left));
        Input("release again", InputEvent.Up(MouseButton.Left));
        Check("the cell is selected and lit", () =>
        {
            Assert.Same(target, SelectionManager.selectedCell);
            Assert.True(target!.highlighted);
        });
        Step("unselect, then press on the map", () =>
        {
            SelectionManager.Unselect();
            SelectionManager.onSecondaryOnCell = static _ => { };
            rig = Controls.Position;
            InputState.Queue(InputEvent.Move(new Vector2(640f, 300f)));
        });
        Input("press", InputEvent.Down(MouseButton.Left));
        for (var i = 1; i <= 5; i++)
        {
            // Five moves of 12 by 10 pixels take the pointer from (640, 300) to (700, 350) with
            // the button held.
            Input("drag " + i, InputEvent.Move(new Vector2(640f + (12f * i), 300f + (10f * i))));
        }
        Input("release", InputEvent.Up(MouseButton.Left));
        Check("the rig moved with the drag and nothing was selected", () =>
        {
            Assert.True(Vector3.Distance(rig, Controls.CameraTransform!.Position) > 0.5f, $"{rig} -> {Controls.Position}");
            Assert.Null(SelectionManager.selectedCell);
            Assert.False(target!.highlighted);
            // Read after the drag, as the starting size for the wheel check; a smaller
            // orthographic size means a closer view.
            size = Controls.OrthographicSize;
        });
        Input("turn the wheel", InputEvent.Scroll(2f));
        Check("the view zoomed in", () => Assert.True(Controls.OrthographicSize < size - 0.5f, $"{size} -> {Controls.OrthographicSize}"));
        RunSteps();
        Assert.Empty(_log.Errors);
    }
}
