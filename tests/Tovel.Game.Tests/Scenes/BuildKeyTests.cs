/*
 * Scripts the scene as named steps and checks that share one running game. The test methods first
 * line up their steps, and RunSteps then plays them in order, so values found in one check reach
 * later steps through captured locals. One test follows a building from the key press to the
 * construction site; the other presses a cancel input twice over the open menu. Both need the same
 * order beforehand: boot, quick game, map closed, caravan settled, pupil selected.
 */
using System.Numerics;
using Tovel.Buildings;
using Tovel.Engine.Input;
using Tovel.Engine.Logging;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Game.Tests.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Scenes;

/// <summary>
/// The build key in the "Game" scene through the real input path: a quick game, the journey map
/// closed, the caravan settled, a pupil selected, the build key opening the build menu on the
/// material buildings, a click on the chosen card's mobile option lighting the valid cells with a
/// ghost on each, and a click on a lit cell putting a construction site on it; the cancel keys
/// close that menu before they reach the pause menu.
/// </summary>
[Collection("Static")]
public sealed class BuildKeyTests : SceneStepTest, IDisposable
{
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// The inner Dispose() is the one inherited from SceneStepTest, since an explicit interface
    /// method cannot be called by its simple name. It runs first, so the log capture and the data
    /// folder are still there while the scene is torn down.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void The_build_key_offers_the_buildings_and_a_click_on_a_lit_cell_starts_a_site()
    {
        // These locals are filled by the checks below. Later steps must read them inside their
        // lambdas, because they still hold these placeholders while the script is being put
        // together.
        BuildPanel menu = null!;
        var type = BuildingType.none;
        CellInfo target = null!;
        // The fixed size makes (640, 360) the middle of the view, the point used below both for
        // the pointer and for choosing a cell.
        Step("a window of 1280 x 720", () => (Screen.Width, Screen.Height) = (1280, 720));
        Boot(MainScene.Name, seed: 5);
        Step("the interface takes the pointer", Tovel.Engine.UI.UISystem.Install);
        StartQuickGame();
        Press("close the journey map", Key.Escape);
        Press("settle", GameScene.SettleKey);
        Step("a pupil of the tribe selected", () => SelectionManager.Select(TestGame.FirstPupil()));
        Step("the pointer in the middle of the view", () => InputState.Queue(InputEvent.Move(new Vector2(640f, 360f))));
        Press("build", GameScene.BuildKey);
        Check("the build menu is open on the material buildings, one of them placeable now", () =>
        {
            menu = GameManager.currentGame!.gameUI!.buildPanel!;
            Assert.True(menu.isOpen);
            Assert.Equal(BuildPanel.BuildCat.material, menu.lastOpen);
            type = menu.selectedButton!.currentType;
            Assert.Equal(BuildingType.sawmill, type);
            // An available mobile option and at least one valid cell are preconditions of the
            // clicks that follow; without them a later failure would say little about placement.
            Assert.True(menu.selectedButton.mobileCost!.available);
            Assert.NotEmpty(Tovel.World.MapManager.FindAllCells(GameManager.currentGame!.map, c => BuildingManager.IsValidBuildLocation(type, c)));
            Assert.False(BuildingManager.IsPlacing);
        });
        Click("the mobile option", () => menu.selectedButton!.mobileCost!.RectTransform.WorldRect.Center);
        Step("a frame for the placement to start", static () => { });
        Check("the menu closed; every valid cell is lit with a ghost of the type", () =>
        {
            Assert.False(menu.isOpen);
            Assert.True(BuildingManager.IsPlacing);
            var valid = Tovel.World.MapManager.FindAllCells(GameManager.currentGame!.map, c => BuildingManager.IsValidBuildLocation(type, c));
            // Sets are compared because the order of the cells does not matter. The ghosts are
            // counted separately, so one too many or too few is noticed.
            Assert.Equal(valid.ToHashSet(), BuildingManager.PreviewCells.ToHashSet());
            Assert.Equal(valid.Count, BuildingManager.PreviewGhosts.Count);
            Assert.All(BuildingManager.PreviewGhosts, g => Assert.Equal(type, g.type));
            var camera = Camera.Main!;
            // Cells for which NeedsWarning holds are passed over, and the one nearest the middle
            // is taken so that the click lands well inside the window. First throws if no such
            // cell is left.
            target = valid.Where(c => !BuildingManager.NeedsWarning(type, c))
                .OrderBy(c => Vector2.Distance(OnScreen(camera, c), new Vector2(640f, 360f))).First();
        });
        Click("the lit cell", () => OnScreen(Camera.Main!, target));
        Check("a construction site of the type stands on the cell and the map is given back", () =>
        {
            Assert.Contains(BuildingManager.buildings.Values, b => b.type == type && b.currentCell == target);
            Assert.False(BuildingManager.IsPlacing);
            Assert.Empty(BuildingManager.PreviewGhosts);
        });
        RunSteps();
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Down and up are queued in separate steps, so the press and the release do not arrive
    /// together. Taking ready-made events lets keyboard and gamepad share this path.
    /// </summary>
    private void Input(string name, InputEvent down, InputEvent up)
    {
        Step(name + ": down", () => InputState.Queue(down));
        Step(name + ": up", () => InputState.Queue(up));
    }

    /// <summary>
    /// The flag says whether a second press, with the build menu already closed, opens the pause
    /// menu: it does for escape and start, not for east.
    /// </summary>
    public static TheoryData<string, bool> CancelInputs => new()
    {
        { "escape", true },
        { "start", true },
        { "east", false },
    };

    /// <summary>
    /// The input name selects a pair of down and up events, and any name other than "escape" or
    /// "start" falls to the gamepad's east button. A new row in CancelInputs therefore needs its
    /// own arm here.
    /// </summary>
    [Theory]
    [MemberData(nameof(CancelInputs))]
    public void Cancel_over_the_open_build_menu_closes_it_and_only_a_later_press_opens_the_pause_menu(string input, bool opensMenu)
    {
        (InputEvent Down, InputEvent Up) pressOf = input switch
        {
            "escape" => (InputEvent.Down(Key.Escape), InputEvent.Up(Key.Escape)),
            "start" => (new InputEvent(InputEventKind.GamepadButtonDown, Pad: GamepadButton.Start), new InputEvent(InputEventKind.GamepadButtonUp, Pad: GamepadButton.Start)),
            _ => (new InputEvent(InputEventKind.GamepadButtonDown, Pad: GamepadButton.East), new InputEvent(InputEventKind.GamepadButtonUp, Pad: GamepadButton.East)),
        };
        GameUIScript ui = null!;
        Boot(MainScene.Name, seed: 5);
        StartQuickGame();
        Press("close the journey map", Key.Escape);
        Press("settle", GameScene.SettleKey);
        Step("a pupil of the tribe selected", () => SelectionManager.Select(TestGame.FirstPupil()));
        Press("build", GameScene.BuildKey);
        Check("the build menu is open, the pause menu not", () =>
        {
            ui = GameManager.currentGame!.gameUI!;
            Assert.True(ui.buildPanel!.isOpen);
            Assert.False(ui.menuOpen);
        });
        Input(input, pressOf.Down, pressOf.Up);
        // The first press may close only the build menu. If the same press also reached the pause
        // menu, menuOpen or ModalStack.Paused would be true here.
        Check("the build menu closed and gave the map back; no pause menu behind it", () =>
        {
            Assert.False(ui.buildPanel!.isOpen);
            Assert.False(ui.buildPanel.IsShown);
            Assert.True(Tovel.World.Selectable.Enabled);
            Assert.False(ui.menuOpen);
            Assert.False(ModalStack.Paused);
        });
        // The identical input is sent again, so only the closed build menu can account for a
        // different result.
        Input(input + " again", pressOf.Down, pressOf.Up);
        Check(opensMenu ? "now the pause menu opens" : "the cancel button alone never opens the pause menu", () =>
        {
            Assert.Equal(opensMenu, ui.menuOpen);
            Assert.False(ui.buildPanel!.isOpen);
        });
        RunSteps();
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Projects the cell's world position and keeps X and Y, the form that pointer clicks and the
    /// distance comparison take.
    /// </summary>
    private static Vector2 OnScreen(Camera camera, CellInfo cell)
    {
        var p = camera.WorldToScreenPoint(cell.Transform.Position);
        return new Vector2(p.X, p.Y);
    }
}
