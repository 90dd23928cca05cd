/*
 * Plays the menu and a quick game through queued keys and pointer events, then reads the game's
 * static state to see what came of them. A test lays down named steps, checks and bounded waits,
 * and RunSteps then plays them in that order. The lambdas therefore run later than the code around
 * them and hand values on through captured locals. They cover menu focus, cell picking, a day with
 * its save and reload, and a walk of the focus over the game screen. The shared collection keeps
 * other tests on the same statics from running alongside.
 */
using Tovel.Buildings;
using Tovel.Engine.Input;
using Tovel.Engine.Logging;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Scenes;

/// <summary>
/// The "Game" scene from the menu, played with its keys through the real input path: the settle
/// key puts the caravan up and the pupils out on the start cell, the day key plays a whole day to
/// the next planning, which ends with the autosave on disk.
/// </summary>
[Collection("Static")]
public sealed class GameSceneTests : SceneStepTest, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with a folder of its
    /// own; the check that the menu offers no continue relies on finding no save there.
    /// </summary>
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// The inner Dispose() is the inherited one, since an explicit interface method cannot be
    /// called by its simple name, so this does not call itself. The base goes first, while the log
    /// is still captured and the data folder still exists.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void The_menu_is_played_with_the_keyboard_the_arrows_move_between_its_buttons_and_Enter_presses_one()
    {
        Boot(MainScene.Name, seed: 5);
        Step("the interface takes the keys", Tovel.Engine.UI.UISystem.Install);
        Check("the campaign is selected first", () => Assert.Same(MainScene.Current!.Campaign!.GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected));
        Press("down", Key.Down);
        Check("down goes to the quick game", () => Assert.Same(MainScene.Current!.QuickGame.GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected));
        Press("down again", Key.Down);
        Check("then to the custom game", () => Assert.Equal("Custom", Tovel.Engine.UI.EventSystem.CurrentSelected?.Name));
        // Three presses are needed to pass the top: from custom to the quick game, to the
        // campaign, then round to quit.
        Press("up", Key.Up);
        Press("up again", Key.Up);
        Press("up once more", Key.Up);
        Check("up from the campaign goes round to quit", () => Assert.Same(MainScene.Current!.Quit.GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected));
        Press("down", Key.Down);
        Check("and down round to the top", () => Assert.Same(MainScene.Current!.Campaign!.GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected));
        Press("down to the quick game", Key.Down);
        Press("enter", Key.Enter);
        // The quick game window: down to the journey length, down to play, and play.
        Press("down to the journey length", Key.Down);
        Press("down to play", Key.Down);
        Press("play", Key.Enter);
        Until("the quick game has started", TestGame.Started, 120);
        // The 5 given to Boot has to survive the menu and the quick game window to end up as the
        // tribe's seed.
        Check("with the seed of the command line", () => Assert.Equal(5, GameManager.currentGame!.tribe!.seed));
        RunSteps();
    }

    /// <summary>
    /// Aims at a cell by projecting its world position to the screen, so the test goes through the
    /// same picking as a real click. The order matters: the camera must be at rest and the journey
    /// map closed before the pointer is placed.
    /// </summary>
    [Fact]
    public void In_the_game_a_click_on_a_cell_selects_it_through_the_map_picking()
    {
        CellInfo? target = null;
        var selected = new List<CellInfo?>();
        Boot(MainScene.Name, seed: 5);
        Step("the interface takes the pointer", Tovel.Engine.UI.UISystem.Install);
        StartQuickGame();
        // The pointer is placed in one step and pressed in a later one, so a camera still gliding
        // would move the cell out from under it. A focus of null counts as not there yet.
        Until("the camera has glided to the start cell", () =>
        {
            var controls = (Tovel.World.CameraControlsScript)GameManager.currentGame!.cam!;
            return controls.focus is { } f && System.Numerics.Vector3.Distance(controls.Position, f) < 0.01f;
        }, 120);
        // The journey map opens over the first map of a new game.
        Press("close the journey map", Key.Escape);
        Check("the map takes the pointer again", () => Assert.False(GameManager.currentGame!.gameUI!.journeyDisplay!.IsOpen));
        Step("point at a neighbour of the start cell, noting every selection from now on (a game's start empties the selection's events)", () =>
        {
            Tovel.Flow.SelectionManager.onSelect += () => selected.Add(Tovel.Flow.SelectionManager.selectedCell);
            // Single also asserts that there is exactly one caravan; none or two would throw here.
            var start = UnitManager.units.Values.Single(u => u.type == UnitType.caravan).currentCell!;
            // Entries of neighbourCells can be null, and cells of type none or lake are passed
            // over. First throws when no neighbour qualifies, so the test cannot go on without a
            // target.
            target = start.neighbourCells.First(n => n != null && n.type != CellType.none && n.type != CellType.lake);
            var at = Tovel.Engine.Rendering.Camera.Main!.WorldToScreenPoint(target!.Transform.Position);
            InputState.Queue(InputEvent.Move(new System.Numerics.Vector2(at.X, at.Y)));
        });
        // With the caravan selected a tap is its move order; with no unit selected it only selects.
        Step("no unit selected, so a tap is no order", () =>
        {
            Tovel.Flow.SelectionManager.selectedUnit = null;
            Tovel.Flow.SelectionManager.onSecondaryOnCell = static _ => { };
        });
        Step("press", () => InputState.Queue(InputEvent.Down(MouseButton.Left)));
        Step("release", () => InputState.Queue(InputEvent.Up(MouseButton.Left)));
        // The target only has to be among the noted selections, so further selections around the
        // click, including an empty one, do not fail the check.
        Check("the click reached that cell and selected it", () => Assert.Contains(target, selected));
        RunSteps();
    }

    /// <summary>
    /// Follows one run across a save: settle, play a day, leave for the menu, continue. The locals
    /// carry the start cell, the save count and the pupil count from the step that reads them to
    /// the check that compares them.
    /// </summary>
    [Fact]
    public void From_the_menu_a_quick_game_is_settled_and_a_day_played_with_the_keys_and_the_day_ends_in_an_autosave()
    {
        CellInfo? start = null;
        var saves = 0;
        Boot(MainScene.Name, seed: 5);
        Check("no continue without a save", () => Assert.Null(MainScene.Current!.Continue));
        StartQuickGame();
        Check("the caravan waits on the start cell", () =>
        {
            // Kept because settling removes the caravan unit; afterwards this is the only record
            // of the cell the building has to stand on.
            start = UnitManager.units.Values.Single(u => u.type == UnitType.caravan).currentCell;
            Assert.NotNull(start);
        });
        Press("settle", GameScene.SettleKey);
        Check("the caravan is put up and the pupils stand out on the start cell", () =>
        {
            // Settling turns a unit into a building, so the caravan must be gone from the units
            // and present among the buildings on the same cell. Checking just one side would miss
            // a caravan that exists twice or not at all.
            Assert.DoesNotContain(UnitManager.units.Values, u => u.type == UnitType.caravan);
            Assert.Contains(BuildingManager.buildings.Values, b => b.type == BuildingType.caravan && b.currentCell == start);
            var pupils = UnitManager.units.Values.Where(u => u.type == UnitType.pupil).ToList();
            // Needed before Assert.All, which passes on an empty list.
            Assert.NotEmpty(pupils);
            Assert.All(pupils, p => Assert.True(p.GameObject.ActiveInHierarchy));
            AssertCampDrawn();
        });
        // The counter is static, so it is read here and not taken to be zero. With 2 at this
        // point, the day must leave exactly 3.
        Step("count the autosaves from here", () => saves = Loader.saveCount);
        Press("next day", GameScene.NextDayKey);
        // Both conditions are needed: before the day is played the phase is already planning, and
        // a turn count of 1 alone would not show that play has come back to planning.
        Until("the next day's planning", () => TurnManager.currentMapTurnCount == 1 && TurnManager.CurrentPhase == TurnPhase.planning, 600);
        Check("the day ended with the autosave on disk", () =>
        {
            Assert.Equal(saves + 1, Loader.saveCount);
            // The file is looked up by its full name as well as through Loader.SaveExists, so the
            // check does not rest on the loader's own answer alone.
            Assert.True(File.Exists(Path.Combine(DataFolder.Path, SaveFileNames.Prefix + Constants.saveName)));
            Assert.True(Loader.SaveExists());
        });
        Step("back to the menu", () => LoadingCanvas.instance!.LoadScene(MainScene.Name));
        var pupils = 0;
        Check("the menu now offers to continue, the campaign focused first", () =>
        {
            Assert.Equal(MainScene.Name, SceneManager.ActiveScene.Name);
            Assert.NotNull(MainScene.Current!.Continue);
            Assert.Same(MainScene.Current.Campaign!.GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected);
            // The expected number comes from the data of tribe 0, the tribe the continued run is
            // checked to have, and is compared after the load.
            pupils = STribesBank.tribeById[0].numberOfPupil;
        });
        Step("continue", MainScene.ContinueGame);
        Until("the saved run is back and the screen hidden", TestGame.Started, 120);
        Check("it is the run of the autosave: its tribe, its pupils and the caravan put up", () =>
        {
            // The mode tells a continued run from a fresh quick game, which would also have tribe
            // 0 and could pass the checks on the pupils.
            Assert.Equal(GameModeEnum.LOAD, LoadingCanvas.instance!.gameModeEnum);
            Assert.False(LoadingCanvas.instance.IsWaitingForRun);
            Assert.Equal(0, GameManager.currentGame!.tribe!.id);
            Assert.Equal(pupils, UnitManager.units.Values.Count(u => u.type == UnitType.pupil));
            Assert.Contains(BuildingManager.buildings.Values, b => b.type == BuildingType.caravan);
            AssertCampDrawn();
        });
        RunSteps();
        // Has to follow RunSteps: before it nothing has been played, and the log would say nothing
        // about the run.
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// A breadth-first walk over the focus navigation. Starting from the next-day button, each
    /// control found is left by all four arrows, and what they lead to is queued. The result is a
    /// graph, which the last check tests twice: whether it holds every control on show, and whether
    /// each control has a way back to the first.
    /// </summary>
    [Fact]
    public void Over_the_game_screen_the_arrows_reach_every_control_and_lead_back_from_each()
    {
        // Maps a control to where the arrows led, in the order of the arrows array; null stands
        // for an arrow that left nothing selectable focused. A control becomes a key when its turn
        // comes, not when it is first seen.
        var reached = new Dictionary<Tovel.Engine.UI.Selectable, List<Tovel.Engine.UI.Selectable?>>();
        var frontier = new Queue<Tovel.Engine.UI.Selectable>();
        Key[] arrows = [Key.Up, Key.Down, Key.Left, Key.Right];
        Boot(MainScene.Name, seed: 5);
        Step("the interface takes the keys", Tovel.Engine.UI.UISystem.Install);
        Step("click the quick game", MainScene.QuickGame);
        Until("the run has started and the screen is hidden", () => GameManager.currentGame?.map != null && !LoadingCanvas.instance!.IsShown, 120);
        Press("close the journey map", Key.Escape);
        Press("settle", GameScene.SettleKey);
        // The focus is cleared so that the next arrow shows where the navigation enters the screen
        // when it has no control to start from.
        Step("nothing holds the focus over the map", () => Tovel.Engine.UI.EventSystem.SetSelected(null));
        Press("an arrow over the bare map", Key.Down);
        Check("it lands on the next day, the control used most", () =>
        {
            Assert.Same(GameManager.currentGame!.gameUI!.nextTurnButton!.button!.GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected);
            // The first control of the walk; the rounds below take their work from this queue.
            frontier.Enqueue(Tovel.Engine.UI.EventSystem.CurrentSelected!.GetComponent<Tovel.Engine.UI.Selectable>()!);
        });
        // Each control found is left by each arrow in turn, through the input path; a control the
        // walk has not met yet joins it.
        const int MaxControls = 40;
        // The steps are laid down before any of them runs, so the number of controls is not known
        // yet and a fixed number of rounds is prepared. Rounds left over find the queue empty and
        // record nothing. Should there be more than 40 controls, those still waiting fail the
        // check as not reached, if they can be used.
        for (var n = 0; n < MaxControls; n++)
        {
            // Declared inside the loop so that the steps of one round share it and no other round
            // can change it.
            Tovel.Engine.UI.Selectable? from = null;
            for (var d = 0; d < arrows.Length; d++)
            {
                var arrow = arrows[d];
                // A for loop has a single d for all its turns, and the lambda runs after the loop
                // has ended with d at 4. The copy keeps the value of this turn.
                var first = d == 0;
                Step($"control {n}: back on it", () =>
                {
                    if (first)
                    {
                        from = frontier.Count > 0 ? frontier.Dequeue() : null;
                        if (from != null)
                        {
                            reached[from] = [];
                        }
                    }
                    // The previous arrow has moved the focus, so it is put back each time;
                    // otherwise the second arrow would be measured from wherever the first one
                    // led.
                    Tovel.Engine.UI.EventSystem.SetSelected(from?.GameObject);
                });
                Press($"control {n}: {arrow}", arrow);
                Step($"control {n}: where {arrow} led", () =>
                {
                    if (from == null)
                    {
                        return;
                    }
                    var to = Tovel.Engine.UI.EventSystem.CurrentSelected?.GetComponent<Tovel.Engine.UI.Selectable>();
                    reached[from].Add(to);
                    // Keeps a control from being walked twice. An arrow that stays on its own
                    // control adds nothing, as that control is already a key of reached.
                    if (to != null && !reached.ContainsKey(to) && !frontier.Contains(to))
                    {
                        frontier.Enqueue(to);
                    }
                });
            }
        }
        Check("every interactable control of the game screen was reached, and each leads on to another", () =>
        {
            string Name(Tovel.Engine.UI.Selectable? s) => s == null ? "nothing" : s.GameObject.Name;
            // The yardstick is taken from the live list of selectables, not from a fixed list of
            // names, so a new button on the screen is covered without a change here. Hidden or
            // disabled controls, and those with navigation turned off, are exempt.
            var shown = Tovel.Engine.UI.Selectable.AllSelectables
                .Where(static s => s.GameObject.ActiveInHierarchy && s.IsInteractable() && s.Navigation.Mode != Tovel.Engine.UI.NavigationMode.None)
                .ToList();
            var walk = string.Join("\n", reached.Select(kv => Name(kv.Key) + ": " + string.Join(", ", kv.Value.Select(Name))));
            // Without this, an empty or nearly empty screen would pass the next check, as All is
            // true for no elements.
            Assert.True(shown.Count > 3, walk);
            Assert.True(shown.All(reached.ContainsKey), "not reached: " + string.Join(", ", shown.Where(s => !reached.ContainsKey(s)).Select(Name)) + "\n" + walk);
            // From every control the arrows reach the first one again: no control is a dead end.
            var back = new HashSet<Tovel.Engine.UI.Selectable> { reached.Keys.First() };
            // Works backwards from the first control, adding any control with an arrow into the
            // set, until a pass adds nothing. With A first, C leading to B and B to A, walked as
            // A, C, B: the first pass adds only B, the second adds C, the third ends the loop.
            for (var grew = true; grew;)
            {
                grew = false;
                foreach (var (control, to) in reached)
                {
                    if (!back.Contains(control) && to.Any(t => t != null && back.Contains(t)))
                    {
                        grew = back.Add(control);
                    }
                }
            }
            Assert.True(back.Count == reached.Count, "no way back from: " + string.Join(", ", reached.Keys.Where(k => !back.Contains(k)).Select(Name)) + "\n" + walk);
        });
        RunSteps();
    }

    /// <summary>
    /// The settled caravan is drawn with its own look, the camp of its template, and nothing else
    /// of the building shows (no tent of a tier): the same just settled and after a load.
    /// </summary>
    private static void AssertCampDrawn()
    {
        var camp = BuildingManager.buildings.Values.Single(static b => b.type == BuildingType.caravan);
        var template = GameplayPrefabBank.instance!.LoadBuilding(BuildingType.caravan);
        // Counts only what would put something on screen: active along the whole parent chain,
        // renderer enabled, and a mesh with at least one vertex.
        var drawn = camp.GameObject.GetComponentsInChildren<Tovel.Engine.Rendering.MeshRenderer>()
            .Where(static r => r.GameObject.ActiveInHierarchy && r.Enabled && r.Mesh is { Vertices.Length: > 0 })
            .ToList();
        // With a predicate, Assert.Single demands exactly one match, so a camp drawn twice fails
        // as well as a missing one.
        var look = Assert.Single(drawn, static r => r.GameObject.Name == Tovel.Scenes.Templates.BuildingTemplates.SettledCampName);
        var templateLook = template.Transform.Find(Tovel.Scenes.Templates.BuildingTemplates.SettledCampName)!.GameObject.GetComponent<Tovel.Engine.Rendering.MeshRenderer>()!;
        // Compares by reference: the building must use the very mesh object of its template, not
        // one that merely looks alike.
        Assert.Same(templateLook.Mesh, look.Mesh);
        Assert.All(drawn, static r => Assert.DoesNotContain("Tier", r.GameObject.Name, StringComparison.Ordinal));
    }
}
