/*
 * Saves a running game, loads it in the same process and compares the two. In the main test
 * BuildFixture sets up the units, Dump writes them all out as text before the save and again right
 * after the load, and the two texts must match. What the text leaves out, such as opacity,
 * animators, name pools and links between objects, is checked separately. The fields hold units of
 * the game that was saved; after the load they serve only for their ids, since loading makes new
 * objects. A second test follows a job switch that was pending at the save.
 */
using System.Globalization;
using BrixTools;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// Units through the save file and back: a pupil hidden in the caravan, a gatherer carrying wood
/// toward a foreign traveller, a sick builder at work and the traveller on a cell nobody has seen
/// are the same after a load and one frame as they were when the game was saved.
/// </summary>
[Collection("Static")]
public sealed class UnitSaveTests : SceneStepTest, IDisposable
{
    /// <summary>
    /// Naming IDisposable again on the class makes this the version called through the interface.
    /// The inner Dispose() is the inherited method and not this one, so it doesn't recurse. The
    /// scene is torn down first and the save folder goes last.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _folder.Dispose();
    }

    private CellInfo? _start;
    private UnitData? _gatherer;
    private UnitData? _builder;
    private UnitData? _traveller;
    private GameSaveData? _written;
    private Task<bool>? _load;
    // The save goes to a folder of the test's own.
    private readonly Flow.TemporaryDataFolder _folder = new();
    /// <summary>
    /// Filled by OnJobActionBegin, which is attached just before the load, so it records only the
    /// work that begins from then on.
    /// </summary>
    private readonly List<(UnitData Unit, Job Job, ResourceType Resource)> _begun = [];

    [Fact]
    public void Every_unit_comes_back_as_it_was_saved_after_the_load_and_one_frame()
    {
        var before = "";
        var loaded = "";
        var namesLeft = 0;
        var caravanName = "";
        Boot();
        Step("a new game with one pupil hidden in the caravan", () =>
        {
            TemplateBanks.Ensure();
            _start = CommandData.StartNewGame(STribesBank.tribeById[0], 5, 1);
        });
        Step("a gatherer with 20 wood going to meet a traveller, a sick builder at work, the traveller on an unexplored cell", BuildFixture);
        Step("the game is saved, through the file's bytes", () =>
        {
            // Taken before the save, so a unit changed by the saving itself would also show up as
            // a difference.
            before = Dump();
            namesLeft = UnitManager.names.Count;
            caravanName = UnitManager.caravanName;
            Loader.Save(Constants.saveName);
            // The write may still be going on when Save returns. Without this wait the next line
            // could read a missing or unfinished file.
            Loader.WaitForWrites();
            _written = SaveRecords.ReadGame(Tovel.Engine.Storage.DataFiles.ReadAllBytes(SaveFileNames.Save)!);
        });
        Check("the hidden pupil is written after the caravan cell's six places, inactive; the traveller active", () =>
        {
            var map = GameManager.currentGame!.map!;
            // Cells are saved row by row, so the cell at x, y has index x + width * y. On a map 10
            // wide, cell 3, 2 would be record 23.
            var startRecord = _written!.cells[_start!.x + (map.width * _start.y)];
            // A pupil inside the caravan stands on none of the six places, so they are written as
            // null and its record comes seventh, at index 6.
            Assert.All(startRecord.units.Take(TerrainAssetBank.WAYPOINT_COUNTS), static r => Assert.Null(r));
            var hidden = startRecord.units[TerrainAssetBank.WAYPOINT_COUNTS]!;
            Assert.Equal((int)UnitType.pupil, hidden.type);
            Assert.False(hidden.isActive);
            var traveller = _written.cells.SelectMany(static c => c.units).Single(static r => r is { type: (int)UnitType.encounter })!;
            // Written as active although BuildFixture has hidden its object, so the flag in the
            // record is not simply the object's state.
            Assert.True(traveller.isActive);
            Assert.Null(traveller.color);
            var gatherer = _written.cells.SelectMany(static c => c.units).Single(r => r?.id == _gatherer!.id)!;
            // The target is stored as an id, since a reference means nothing in a file.
            Assert.Equal(_traveller!.id, gatherer.targetUnitId);
            Assert.Equal(20, gatherer.resourceTransported);
            // The next id is saved too, so that units made after a load don't reuse an id.
            Assert.Equal(UnitManager.index, _written.unitIndex);
        });
        Step("the game is loaded", () =>
        {
            // Attached before the load, because work resumed by it would otherwise go by unseen.
            UnitManager.onJobActionBegin += OnJobActionBegin;
            _load = GameSystem.instance!.LoadGame(Constants.saveName);
            // Before any frame: the next one walks the gatherer on, as it would have walked on in
            // the game that was saved (a load holds no unit still).
            Assert.True(_load.IsCompleted, "the load waited for a frame");
            loaded = Dump();
        });
        Until("the map and its units are back", () => _load!.IsCompleted);
        // GetResult rethrows whatever made the load fail, and its value has to be true as well.
        Step("one frame", () => Assert.True(_load!.GetAwaiter().GetResult()));
        Check("every unit dumps as it did when saved", () => Assert.Equal(before, loaded));
        Check("colours come back opaque, the names and the pupils' colours of loaded units leave the pools", () =>
        {
            var gatherer = UnitManager.units[_gatherer!.id];
            // Makes sure that the checks look at a unit built from the file and not at the one
            // saved.
            Assert.NotSame(_gatherer, gatherer);
            // BuildFixture had set this unit's opacity to 0.5.
            Assert.Equal(1f, UnitManager.GetColor(gatherer).A);
            Assert.Equal(namesLeft, UnitManager.names.Count);
            Assert.DoesNotContain(gatherer.GameObject.Name, UnitManager.names);
            var pupils = UnitManager.units.Values.Where(static u => u.type == UnitType.pupil).ToList();
            // Only pupils take a colour out of the pool, so the traveller and the caravan are not
            // counted.
            Assert.Equal(Constants.unitColor.Count - pupils.Count, UnitManager.colors.Count);
            Assert.All(pupils, static u => Assert.DoesNotContain(UnitManager.GetColor(u), UnitManager.colors));
            Assert.Equal(caravanName, UnitManager.caravanName);
        });
        Check("the builder works again and is sick again; the traveller is hidden and linked", () =>
        {
            var builder = UnitManager.units[_builder!.id];
            Assert.True(builder.animator!.GetBool(Constants.actionHash));
            Assert.True(builder.animator!.GetBool(Constants.sickHash));
            Assert.True(builder.sickFx!.ActiveSelf);
            // Only the builder starts work. The gatherer was saved on its way and simply goes on
            // walking.
            Assert.Equal([(builder, Job.builder, ResourceType.none)], _begun);
            var traveller = UnitManager.units[_traveller!.id];
            // Hidden again although its record says active: its cell is still unexplored.
            Assert.False(traveller.GameObject.ActiveSelf);
            // The saved id has been turned back into a reference, and it points to the new
            // traveller.
            Assert.Same(traveller, UnitManager.units[_gatherer!.id].targetUnit);
            // One handler and no more: a load that left its own attached would show up here.
            Assert.Single(Loader.onUnitsReady.GetInvocationList());
        });
        RunSteps();
    }

    // The switch a maxed job's gain arms is still to come when the day's autosave is taken; the file
    // cannot hold what is left of its delay, so the loaded pupil takes the job on the first frame
    // (armed in full again, it waited past a short day's end, every day, and never came).
    [Fact]
    public void A_switch_still_to_come_when_saved_is_taken_on_the_first_frame_after_the_load_without_holding_the_walk()
    {
        UnitData? pupil = null;
        Boot();
        Step("a maxed gatherer working at a sawmill, with a level of lumberjack, whose gain arms the switch", () =>
        {
            TemplateBanks.Ensure();
            _start = CommandData.StartNewGame(STribesBank.tribeById[0], 5, 1);
            // The first usable neighbour takes the pupil and the second the sawmill.
            var cells = _start!.neighbourCells.Where(static n => n != null && n.type != CellType.none).ToList();
            pupil = UnitManager.NewUnit(cells[0]!);
            cells[0]!.units[cells[0]!.FirstFreePlace] = pupil;
            pupil.xpByJob[Job.gatherer] = 4000;
            pupil.xpByJob[Job.lumberjack] = 2000;
            UnitManager.ChangeJob(pupil, Job.gatherer);
            var sawmill = BuildingManager.NewBuilding(BuildingType.sawmill, cells[1]!);
            BuildingManager.Build(sawmill);
            BuildingManager.AddWorker(sawmill, pupil);
        });
        // ChangeJob starts an animation. Waiting it out keeps it from being mistaken for that of
        // the switch under test.
        Until("the job change's animation is over", () => !pupil!.inAnimation);
        Step("the gain, then the save before the switch came", () =>
        {
            UnitManager.AddXp(pupil!, Job.gatherer, 10, false);
            // The gain only arms the switch. Had the job changed at once, the save would hold
            // nothing pending and the test would prove nothing.
            Assert.Equal(Job.gatherer, pupil!.currentJob);
            Loader.Save(Constants.saveName);
            Loader.WaitForWrites();
            _load = GameSystem.instance!.LoadGame(Constants.saveName);
            Assert.True(_load.IsCompleted, "the load waited for a frame");
            // The load alone doesn't make the switch either; that is left to the frame run by the
            // next step.
            Assert.Equal(Job.gatherer, UnitManager.units[pupil.id].currentJob);
        });
        Step("one frame", () => Assert.True(_load!.GetAwaiter().GetResult()));
        Check("the loaded pupil is a lumberjack at once, and free to walk", () =>
        {
            var loaded = UnitManager.units[pupil!.id];
            Assert.NotSame(pupil, loaded);
            Assert.Equal(Job.lumberjack, loaded.currentJob);
            // Taken without the animation that a switch during play would start, so the pupil is
            // not held in place.
            Assert.False(loaded.inAnimation);
        });
        RunSteps();
    }

    private void OnJobActionBegin(UnitData u, Job job, ResourceType resource) => _begun.Add((u, job, resource));

    private void BuildFixture()
    {
        var map = GameManager.currentGame!.map!;
        var near = _start!.neighbourCells.First(static n => n != null && n.type != CellType.none)!;
        // The start halt is seen whole; a far cell goes back under the fog.
        var unexplored = map.cells!.Last(c => c != null && c.type != CellType.none && CellManager.Distance(c.xy, _start.xy) > 3);
        // Without this the traveller would stand on a cell already seen, and the load would have
        // no reason to hide it.
        CellManager.Unexplore(unexplored);

        var traveller = GameplayPrefabBank.instance!.unitPrefabByType[UnitType.encounter];
        _traveller = UnitManager.NewUnit(traveller, unexplored);
        unexplored.units.Add(_traveller);
        // A traveller on a cell the tribe has not seen is out of sight.
        _traveller.GameObject.SetActive(false);

        _gatherer = UnitManager.NewUnit(near);
        // FirstFreePlace gives one of the cell's fixed places, so the unit is assigned to it,
        // while the traveller above is appended behind them.
        near.units[near.FirstFreePlace] = _gatherer;
        _gatherer.xpByJob[Job.gatherer] = 1200;
        UnitManager.ChangeJob(_gatherer, Job.gatherer);
        _gatherer.resourceTransported = 20;
        _gatherer.resourceTransportedType = ResourceType.wood;
        // The target is given three ways, as unit, cell and position. All three have to survive
        // the save, and Dump prints each of them.
        _gatherer.targetUnit = _traveller;
        _gatherer.targetCell = unexplored.xy;
        _gatherer.targetPos = unexplored.Transform.Position;
        UnitManager.SetActionKey(_gatherer, "Going to meet the travellers");
        var colour = UnitManager.GetColor(_gatherer);
        // Half transparent on purpose. Dump leaves the opacity out, so the texts still match while
        // the later check can ask for a loaded colour that is opaque.
        UnitManager.SetColor(_gatherer, new Color(colour.R, colour.G, colour.B, 0.5f));

        _builder = UnitManager.NewUnit(near);
        near.units[near.FirstFreePlace] = _builder;
        _builder.xpByJob[Job.builder] = 500;
        UnitManager.ChangeJob(_builder, Job.builder);
        // From here on each member gets a value other than its default, so one that the save or
        // the load forgets shows up as a difference in Dump.
        _builder.workingTime = 2;
        _builder.sick = 2;
        _builder.MPSpent = 1;
        _builder.damage = 30;
        _builder.shield = 4;
        _builder.doubleDamage = 3;
        _builder.cellMorphingId = 6;
        _builder.cannotChangeJob = 2;
        _builder.activeMods.Add(new ModifierData { type = ModifierType.alea, id = 5, duration = 3 });
        UnitManager.SetActionKey(_builder, nameof(LangKeys.GAMEPLAY_ACTION_GOHEAL));
    }

    // Every unit by id, with every member a record carries (the colour without its alpha).
    private static string Dump()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        // Sorted by id, because the order in which a load registers the units is not what is
        // compared here.
        foreach (var u in UnitManager.units.Values.OrderBy(static u => u.id))
        {
            var c = UnitManager.GetColor(u);
            // Jobs without xp are left out, so a missing entry and a zero count as the same.
            var xp = string.Join(" ", u.xpByJob.Where(static p => p.Value != 0).Select(static p => p.Key + "=" + p.Value.ToString(CultureInfo.InvariantCulture)));
            var mods = string.Join(" ", u.activeMods.Select(static m => string.Create(CultureInfo.InvariantCulture, $"{m.type}:{m.id}:{m.duration}")));
            // Colours are rounded to three decimals and positions to two, which lets tiny float
            // differences pass. A unit without a cell or target prints nothing there. A member
            // added to the save record needs a place here too, or its loss goes unnoticed.
            lines.Add(string.Create(inv,
                $"{u.id} {u.type} {u.GameObject.Name} rgb {c.R:0.###} {c.G:0.###} {c.B:0.###} owned {u.owned} shown {u.GameObject.ActiveSelf} cell {u.currentCell?.xy}"
                + $" at {u.Transform.Position.X:0.##},{u.Transform.Position.Y:0.##},{u.Transform.Position.Z:0.##} to {u.targetPos.X:0.##},{u.targetPos.Z:0.##} {u.targetCell}"
                + $" job {u.currentJob} xp [{xp}] sick {u.sick} mp {u.MPSpent} damage {u.damage} shield {u.shield} double {u.doubleDamage} working {u.workingTime}"
                + $" load {u.resourceTransported} morph {u.cellMorphingId} recipe '{u.currentRecipeKey}' action '{u.currentActionKey}' target {u.targetUnit?.id}"
                + $" lock {u.cannotChangeJob} mods [{mods}]"));
        }
        return string.Join("\n", lines);
    }
}
