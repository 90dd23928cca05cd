/*
 * Plays a quick game from the main scene up to the settled caravan, then clicks on a pupil's body
 * and checks that the selection holds the pupil and no cell. Each step relies on the state the one
 * before it leaves, so the waits between them matter. Log capture starts with the test object, and
 * the errors are checked after RunSteps has played the whole sequence.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Logging;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Game.Tests.World.Picking;

/// <summary>
/// A pupil's body is picked through the real input path: it stands off its cell's centre, and a
/// click on it selects that pupil rather than the cell under it.
/// </summary>
[Collection("Static")]
public sealed class UnitPickingTests : SceneStepTest, IDisposable
{
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// Implemented explicitly so that disposal through the interface comes here; the plain Dispose
    /// call then reaches the inherited method, not this one. It runs first, while the log capture
    /// and the data folder still exist.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Needs a running game with a camera, so it is read only in steps after the quick game starts.
    /// </summary>
    private static CameraControlsScript Controls => GameManager.currentGame!.cam!;

    // Halfway up the body, where it stands now.
    private static Vector2 ScreenOfBody(UnitData unit)
    {
        var p = Camera.Main!.WorldToScreenPoint(unit.Transform.Position + new Vector3(0f, 0.5f, 0f));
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
    public void In_a_quick_game_after_settling_a_click_on_a_pupils_body_selects_that_pupil()
    {
        UnitData? pupil = null;
        Boot(MainScene.Name, seed: 5);
        StartQuickGame();
        // A focus that is still null counts as not arrived, so the wait goes on until there is one
        // and the camera is within 0.01 of it.
        Until("the camera has glided to the start cell", () => Controls.focus is { } f && Vector3.Distance(Controls.Position, f) < 0.01f, 120);
        Input("close the journey map", InputEvent.Down(Key.Escape));
        Input("let go of Escape", InputEvent.Up(Key.Escape));
        Input("settle the caravan", InputEvent.Down(GameScene.SettleKey));
        Input("let go of the settle key", InputEvent.Up(GameScene.SettleKey));
        Until("the pupils stand on the map", () => UnitManager.units.Values.Any(static u => u.type == UnitType.pupil && u.Active && u.GameObject.ActiveInHierarchy), 60);
        Step("point at a pupil's body", () =>
        {
            // Clears what settling may have left selected, so that only the click can satisfy the
            // check.
            SelectionManager.Unselect();
            // The same conditions as the wait above, which is what lets First expect a match.
            pupil = UnitManager.units.Values.First(static u => u.type == UnitType.pupil && u.Active && u.GameObject.ActiveInHierarchy);
            // The body is projected in the step that queues the move, so the pointer goes to where
            // the pupil stands at that moment.
            InputState.Queue(InputEvent.Move(ScreenOfBody(pupil)));
        });
        Input("press", InputEvent.Down(MouseButton.Left));
        Input("release", InputEvent.Up(MouseButton.Left));
        Check("that pupil is selected, not the cell under it", () =>
        {
            Assert.Same(pupil, SelectionManager.selectedUnit);
            Assert.Null(SelectionManager.selectedCell);
        });
        RunSteps();
        Assert.Empty(_log.Errors);
    }
}
