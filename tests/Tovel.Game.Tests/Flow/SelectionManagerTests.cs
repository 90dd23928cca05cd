/*
 * Checks how SelectionManager reacts to taps, phase changes and the return to the menu, and how
 * its subscriptions last. SelectionManagerTests builds a minimal world in its constructor and runs
 * each entry of Cases by name against a fresh instance; the helpers register hand-made buildings
 * and units in the static managers, and two counters record select and unselect events.
 * SelectionLanguageTests instead plays real headless runs to check the language handler, and
 * counts the game flow's subscriptions after repeated resets.
 */
using BrixTools;
using System.Numerics;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// Selection on a small hand-made world: taps on cells and what they hold, the unit kept for orders,
/// the unit picked at a phase change, the idle-pupil button, the order slots and the return to the
/// main menu.
/// </summary>
[Collection("Static")]
public sealed class SelectionManagerTests : IDisposable
{
    private readonly GameData _game;
    private readonly CameraControlsScript _camera;
    private int _selects;
    private int _unselects;

    /// <summary>
    /// The order matters: the static state is reset first, then the game object is completed and
    /// made current, then the turn and selection managers are initialised. The counters come last,
    /// so they start from zero on initialised events.
    /// </summary>
    public SelectionManagerTests()
    {
        GameState.Reset();
        _game = new GameObject("Game").AddComponent<GameData>();
        _camera = new GameObject("Camera").AddComponent<CameraControlsScript>();
        _game.cam = _camera;
        _game.globalFX = new GameObject("Effects").AddComponent<Tovel.Effects.GlobalGraphicEffectsSystem>();
        _game.globalFX.pathPreview = _game.globalFX.GameObject.AddComponent<Tovel.Effects.WindPath>();
        GameManager.currentGame = _game;
        TurnManager.Init((int)TurnPhase.planning, 30);
        SelectionManager.Init();
        SelectionManager.onSelect += () => _selects++;
        SelectionManager.onUnselect += () => _unselects++;
    }

    public void Dispose()
    {
        GameState.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The theory receives only names, and Selection_edge_case looks the action up. As an
    /// expression-bodied property this is evaluated on access, after Cases has been initialised, so
    /// their order in the class does not matter.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    /// <summary>
    /// The lambdas are static and cannot capture anything, so a case reaches the counters, camera
    /// and game through its parameter. A key is both the test's displayed name and its lookup, and
    /// must therefore be unique.
    /// </summary>
    private static readonly Dictionary<string, Action<SelectionManagerTests>> Cases = new()
    {
        ["every field and slot starts empty"] = static _ =>
        {
            // Resets again because the constructor has already initialised the selection; the
            // assertions are about the state a bare reset leaves.
            GameState.Reset();
            Assert.Null(SelectionManager.selectedUnit);
            Assert.Null(SelectionManager.selectedBuilding);
            Assert.Null(SelectionManager.selectedCell);
            Assert.Null(SelectionManager.selectedPoI);
            Assert.Null(SelectionManager.selectedEncounter);
            Assert.Null(SelectionManager.onHighlighPrimaryClick);
        },
        ["a plain explored cell tapped while a building is selected leaves both selected"] = static t =>
        {
            var b = Building();
            var c = Cell();
            SelectionManager.Select(b);
            SelectionManager.Select(c);
            Assert.Same(b, SelectionManager.selectedBuilding);
            Assert.Same(c, SelectionManager.selectedCell);
            // Two selections but one unselect: the cell's selection does not clear first, or the
            // building would be gone.
            Assert.Equal(2, t._selects);
            Assert.Equal(1, t._unselects);
        },
        ["an explored cell with a point of interest and a building selects the point of interest alone"] = static _ =>
        {
            var c = Cell();
            c.poi = Poi();
            c.building = Building();
            SelectionManager.Select(c);
            Assert.Same(c.poi, SelectionManager.selectedPoI);
            Assert.Null(SelectionManager.selectedCell);
            Assert.Null(SelectionManager.selectedBuilding);
        },
        ["an encounter on the cell comes before its point of interest"] = static _ =>
        {
            var c = Cell();
            c.poi = Poi();
            c.encounter = new GameObject("encounter").AddComponent<EncounterData>();
            // The cell holds both an encounter and a point of interest, so the result shows which
            // one wins and not merely what was there.
            SelectionManager.Select(c);
            Assert.Same(c.encounter, SelectionManager.selectedEncounter);
            Assert.Null(SelectionManager.selectedPoI);
        },
        ["the same cell unexplored stays selected as a cell"] = static _ =>
        {
            var c = Cell(explored: false);
            c.poi = Poi();
            c.building = Building();
            SelectionManager.Select(c);
            Assert.Same(c, SelectionManager.selectedCell);
            Assert.Null(SelectionManager.selectedPoI);
        },
        ["selecting an entity of any kind dispatches by kind and ignores anything else"] = static t =>
        {
            var b = Building();
            // The casts make the compiler pick the overload that takes an object, which has to
            // find the kind at run time. The string and the null must neither throw nor raise a
            // select, so the count stays at 1.
            SelectionManager.Select((object)b);
            SelectionManager.Select((object)"not an entity");
            SelectionManager.Select((object?)null);
            Assert.Same(b, SelectionManager.selectedBuilding);
            Assert.Equal(1, t._selects);
        },
        ["unselect clears everything but the unit, and the one-shot unselect runs once"] = static t =>
        {
            var u = Unit(UnitType.pupil, Cell());
            var once = 0;
            SelectionManager.Select(u);
            SelectionManager.Select(Building());
            // Attached after both selections, so only the two explicit Unselect calls can reach
            // it; the first uses it up and the second finds it gone.
            SelectionManager.onNextUnselect += () => once++;
            SelectionManager.Unselect();
            SelectionManager.Unselect();
            Assert.Same(u, SelectionManager.selectedUnit);
            Assert.Null(SelectionManager.selectedBuilding);
            Assert.Equal(1, once);
            // The path preview is cleared once by each of the two selections and once by each of
            // the two Unselect calls, which makes 4.
            Assert.Equal(4, t._game.globalFX!.pathPreview!.clears);
        },
        ["reselect selects each selection again once"] = static t =>
        {
            var b = Building();
            SelectionManager.Select(b);
            SelectionManager.Reselect();
            Assert.Same(b, SelectionManager.selectedBuilding);
            Assert.Equal(2, t._selects);
        },
        ["entering action with units walking selects nothing and arms the phase's automatic end"] = static t =>
        {
            Unit(UnitType.caravan, Cell());
            SelectionManager.SelectRelevantUnit(TurnPhase.action);
            Assert.Null(SelectionManager.selectedUnit);
            Assert.Equal(0, t._selects);
            // The waiting action may sit in either of the timer's two queues, so their sizes are
            // added; exactly one must be armed.
            Assert.Equal(1, TimerManager.nextLU.Count + TimerManager.nextU.Count);
        },
        ["in planning the selected caravan is selected again when no pupil is idle"] = static t =>
        {
            var cell = Cell();
            var caravan = Unit(UnitType.caravan, cell);
            // A workplace makes this pupil busy. Without it the pupil would be idle and would be
            // selected in place of the caravan.
            Unit(UnitType.pupil, cell).workingBuilding = Building();
            SelectionManager.Select(caravan);
            SelectionManager.SelectRelevantUnit(TurnPhase.planning);
            Assert.Same(caravan, SelectionManager.selectedUnit);
            Assert.Equal(2, t._selects);
        },
        ["in planning the selected pupil gives way to another idle one, and a pupil away from its target or tired is not idle"] = static _ =>
        {
            // Four pupils share the cell: the selected one, an idle one, one whose target is
            // elsewhere and one that has spent 2 movement points. Only the second qualifies as
            // another idle pupil.
            var cell = Cell();
            var first = Unit(UnitType.pupil, cell);
            var second = Unit(UnitType.pupil, cell);
            Unit(UnitType.pupil, cell).targetCell = new Vector2Int(5, 5);
            Unit(UnitType.pupil, cell).MPSpent = 2;
            SelectionManager.Select(first);
            SelectionManager.SelectRelevantUnit(TurnPhase.planning);
            Assert.Same(second, SelectionManager.selectedUnit);
        },
        ["the idle-pupil button counts the selected caravan and looks at it"] = static t =>
        {
            var caravan = Unit(UnitType.caravan, Cell());
            // A position away from the origin makes the camera check meaningful, since an
            // untouched default could not match it.
            caravan.Transform.Position = new Vector3(3f, 0f, 4f);
            SelectionManager.Select(caravan);
            SelectionManager.SelectInactive();
            Assert.Same(caravan, SelectionManager.selectedUnit);
            Assert.Equal(new Vector3(3f, 0f, 4f), t._camera.focus);
            Assert.False(t._camera.zoomed);
        },
        ["without a caravan the idle-pupil button reselects and looks only at an idle selected unit"] = static t =>
        {
            var tired = Unit(UnitType.pupil, Cell());
            // Spending every movement point makes the unit tired, so it stays selected but is not
            // idle.
            tired.MPSpent = tired.maxMP;
            var b = Building();
            SelectionManager.Select(tired);
            SelectionManager.Select(b);
            SelectionManager.SelectInactive();
            Assert.Same(b, SelectionManager.selectedBuilding);
            // Two of the three selects come from the calls above and the third from the button.
            // The camera's focus is still null, as the selected unit is tired.
            Assert.Equal(3, t._selects);
            Assert.Null(t._camera.focus);
            // Giving the movement points back makes the same selected unit idle, which is the only
            // change before the second press moves the camera.
            tired.MPSpent = 0;
            SelectionManager.SelectInactive();
            Assert.Equal(tired.Transform.Position, t._camera.focus);
        },
        ["a one-shot cell handler takes one tap, the next goes to the cell slot"] = static _ =>
        {
            var c = Cell();
            var taps = new List<string>();
            // The one-shot handler is assigned and holds one action, while the slot is added to.
            // The first tap must consume the handler and not reach the slot as well.
            SelectionManager.onHighlighPrimaryClick = _ => taps.Add("one-shot");
            SelectionManager.onSecondaryOnCell += _ => taps.Add("slot");
            SelectionManager.Secondary(c);
            SelectionManager.Secondary(c);
            Assert.Equal(["one-shot", "slot"], taps);
        },
        ["target taps go to their order slots, and an unselect empties all but the cell's"] = static _ =>
        {
            var taps = new List<string>();
            SelectionManager.onSecondaryOnBuilding += _ => taps.Add("building");
            SelectionManager.onSecondaryOnPoI += _ => taps.Add("poi");
            SelectionManager.onSecondaryOnEncounter += _ => taps.Add("encounter");
            SelectionManager.onSecondaryOnCell += _ => taps.Add("cell");
            var b = Building();
            var p = Poi();
            var e = new GameObject("encounter").AddComponent<EncounterData>();
            var c = Cell();
            SelectionManager.Secondary(b);
            SelectionManager.Secondary(p);
            SelectionManager.Secondary(e);
            // The first three taps are logged and the unselect then empties those slots, so the
            // same three taps add nothing afterwards. The cell's handler was added before the
            // unselect too and still answers, giving four entries in all.
            SelectionManager.Unselect();
            SelectionManager.Secondary(b);
            SelectionManager.Secondary(p);
            SelectionManager.Secondary(e);
            SelectionManager.Secondary(c);
            Assert.Equal(["building", "poi", "encounter", "cell"], taps);
        },
        ["a selected building that is destroyed clears the selection, another one does not"] = static t =>
        {
            var selected = Building();
            var other = Building();
            SelectionManager.Select(selected);
            // Selecting can itself raise an unselect, so the count is taken after it and only the
            // removals are measured.
            var before = t._unselects;
            BuildingManager.RemoveBuilding(other, false);
            Assert.Equal(before, t._unselects);
            BuildingManager.RemoveBuilding(selected, false);
            Assert.Null(SelectionManager.selectedBuilding);
            Assert.Equal(before + 1, t._unselects);
        },
        ["the return to the main menu empties every slot and the one-shot handler, and keeps the unit"] = static t =>
        {
            var u = Unit(UnitType.pupil, Cell());
            SelectionManager.Select(u);
            var calls = 0;
            SelectionManager.onSecondaryOnUnit += _ => calls++;
            SelectionManager.onSecondaryOnCell += _ => calls++;
            SelectionManager.onHoverCell += _ => calls++;
            SelectionManager.onNextUnselect += () => calls++;
            SelectionManager.onHighlighPrimaryClick = _ => calls++;
            GameManager.onReturnToMain();
            // Nothing may be called while the slots are being emptied; in particular, the pending
            // one-shot unselect is dropped and not run.
            Assert.Equal(0, calls);
            // The emptied slots are invoked directly, so they must hold a harmless handler and not
            // null. Selecting a building afterwards would set off a leftover one-shot unselect.
            SelectionManager.onSecondaryOnUnit(u);
            SelectionManager.Secondary(Cell());
            SelectionManager.onHoverCell(Cell());
            SelectionManager.Select(Building());
            Assert.Equal(0, calls);
            // The single select is that of the unit before the return. The building selected
            // afterwards is not counted, because the test's own onSelect handler was emptied too.
            Assert.Equal(1, t._selects);
            Assert.Same(u, SelectionManager.selectedUnit);
        },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Selection_edge_case(string name) => Cases[name](this);

    private static CellInfo Cell(bool explored = true)
    {
        var c = new GameObject("cell").AddComponent<CellInfo>();
        c.type = CellType.plain;
        c.explored = explored;
        return c;
    }

    private static BuildingData Building()
    {
        var b = new GameObject("building").AddComponent<BuildingData>();
        // The id is the current number of buildings plus one, so a case should create all its
        // buildings before it removes any: with 1 and 2 present and 1 taken out, the next would
        // get 2 again and replace the one still there.
        b.id = BuildingManager.buildings.Count + 1;
        BuildingManager.buildings[b.id] = b;
        return b;
    }

    private static PointOfInterestData Poi() => new GameObject("poi").AddComponent<PointOfInterestData>();

    // An owned unit standing on its target cell with its movement points: idle, unless a case changes that.
    private static UnitData Unit(UnitType type, CellInfo cell)
    {
        var u = new GameObject(type.ToString()).AddComponent<UnitData>();
        u.type = type;
        u.currentCell = cell;
        u.targetCell = cell.xy;
        // Registered in the unit table, where the selection can find it, but not added to the
        // cell's own unit list.
        u.id = UnitManager.units.Count + 1;
        UnitManager.units[u.id] = u;
        return u;
    }
}

/// <summary>The selection's language handler after the process reset and across runs.</summary>
[Collection("Static")]
public sealed class SelectionLanguageTests : SceneStepTest, IDisposable
{
    // The run's autosaves go to a folder of the test's own.
    private readonly TemporaryDataFolder _folder = new();

    void IDisposable.Dispose()
    {
        Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void After_a_reset_and_after_a_return_to_the_menu_a_language_change_reselects_once()
    {
        GameSystem system = null!;
        Task<bool>? started = null;
        var selects = 0;
        Boot();
        Step("build the game's objects", () => system = HeadlessGame.Build());
        // The steps are registered twice: the first round meets the state after a reset, the
        // second the state after a return to the menu. Each must reselect exactly once.
        for (var run = 0; run < 2; run++)
        {
            Step("start a new game", () => started = system.NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(1)));
            Until("it is built", () => started!.IsCompleted, 60);
            Check("change the language with a building selected", () =>
            {
                Assert.True(started!.Result);
                SelectionManager.Select(new GameObject("building").AddComponent<BuildingData>());
                // Cleared after the selection, so only the language change is counted. The
                // variable is shared by both rounds, so a handler surviving the return to the menu
                // would make the second round count 2.
                selects = 0;
                SelectionManager.onSelect += () => selects++;
                // Another language than the one in use, so it loads and tells its listeners.
                Lang.Current = Lang.Current == 1 ? 0 : 1;
                Assert.Equal(1, selects);
            });
            Check("leave for the menu", static () => GameManager.onReturnToMain());
        }
        RunSteps();
    }

    [Fact]
    public void The_class_subscriptions_of_the_game_flow_are_made_once_however_often_the_process_is_reset()
    {
        // Reset twice in a row, so a subscription that each reset adds again would be counted
        // twice.
        GameState.Reset();
        GameState.Reset();
        // Subscriptions are matched by method name alone. The names written as plain strings must
        // be changed by hand when those methods are renamed, while the nameof ones follow.
        static int Count(Delegate d, string method) => d.GetInvocationList().Count(x => x.Method.Name == method);
        Assert.Equal(1, Count(GameManager.onReturnToMain, "LeaveGame"));
        Assert.Equal(1, Count(GameManager.onReturnToMain, nameof(SelectionManager.ToMain)));
        Assert.Equal(1, Count(GameManager.onGameStart, nameof(SelectionManager.SelectRelevantUnit)));
        Assert.Equal(1, Count(GameManager.onHaltStart, nameof(SelectionManager.OnNewHalt)));
        Assert.Equal(1, Count(Loader.onSaveDeleted, "CountLostRun"));
        Assert.Equal(1, Count(BuildingManager.onBuildingDestroyed, "OnBuildingDestroyed"));
    }
}
