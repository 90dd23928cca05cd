/*
 * Plays a headless run step by step and sends its autosave through writing, reading and loading.
 * StartRun registers the steps that every test builds on, later steps change or load the save, and
 * RunSteps at the end of each test executes them in order, so the lambdas share results through
 * fields and captured locals. SaveFile reads the written bytes and LoadAndSaveAgain makes the
 * round trip within one step. Break spoils one value of a sound record for the theory of refused
 * saves.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// The autosave of a run played on the loop, loaded back into the running game: the same bytes
/// when saved again at once, in planning and in cleanup; the game started once per load and the
/// load events empty after it; a file that names what the data lacks refused before anything of
/// the running game goes.
/// </summary>
[Collection("Static")]
public sealed class SaveLoadTests : SceneStepTest, IDisposable
{
    // The run's autosaves go to a folder of the test's own.
    private readonly TemporaryDataFolder _folder = new();

    /// <summary>
    /// Set by the first steps of StartRun, so it may be used only inside later steps, not while a
    /// test is still registering them.
    /// </summary>
    private GameSystem _system = null!;
    private Task<bool>? _task;
    private int _starts;

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here. It runs the
    /// inherited Dispose first and removes the folder last, when the run no longer needs it.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _folder.Dispose();
    }

    private void StartRun()
    {
        Boot();
        Step("build the game's objects", () => _system = HeadlessGame.Build());
        Step("start a new game", () => _task = _system.NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(4)));
        // Both conditions matter: the task's end gives a game to work on, and a save count of 1
        // gives SaveFile an autosave to read.
        Until("the new game is built and autosaved", () => _task!.IsCompleted && Loader.saveCount == 1, 60);
        Check("the game started", () =>
        {
            Assert.True(_task!.Result);
            // The counter is attached only after the new game has started, so that start is not
            // counted. _starts stays 0 until a load or an undo starts the game again.
            GameManager.onGameStart += CountStart;
        });
    }

    private void CountStart() => _starts++;

    private static byte[] SaveFile()
    {
        // Waiting for pending writes comes before the read, or the bytes could be older than the
        // last Loader.Save. An absent file becomes an exception here instead of a null that fails
        // later.
        Loader.WaitForWrites();
        return DataFiles.ReadAllBytes(SaveFileNames.Save) ?? throw new InvalidOperationException("no save");
    }

    // Loads the autosave and saves again in the same frame: nothing the next frame does comes between.
    private byte[] LoadAndSaveAgain()
    {
        var load = _system.LoadGame(Constants.saveName);
        // Completion is checked before Result is read, because Result on an unfinished task would
        // block the thread instead of failing the test.
        Assert.True(load.IsCompleted, "the load waited for a frame");
        Assert.True(load.Result);
        Loader.Save(Constants.saveName);
        return SaveFile();
    }

    [Fact]
    public void A_save_loaded_and_saved_again_at_once_gives_the_same_bytes_in_planning_and_in_cleanup()
    {
        byte[]? planning = null;
        byte[]? cleanup = null;
        StartRun();
        Step("the first autosave, taken in planning, is loaded and saved again", () =>
        {
            planning = SaveFile();
            // Confirms which phase the bytes hold before they are compared; otherwise the planning
            // half of the test could pass on a save from another phase.
            Assert.Equal((int)TurnPhase.planning, SaveRecords.ReadGame(planning).currentPhase);
            Assert.Equal(planning, LoadAndSaveAgain());
        });
        Step("the day is ended", () => GameManager.ConfirmNextTurn());
        // The autosave is taken while cleanup is still the current phase, so the file says cleanup
        // although the running game has moved on to planning with a turn count of 1.
        Until("the end of cleanup has autosaved", () => TurnManager.CurrentPhase == TurnPhase.planning && TurnManager.currentMapTurnCount == 1, 600);
        Step("the cleanup autosave is loaded and saved again", () =>
        {
            cleanup = SaveFile();
            var record = SaveRecords.ReadGame(cleanup);
            Assert.Equal((int)TurnPhase.cleanup, record.currentPhase);
            // Two records without cells could match without testing the map, so the equality below
            // is only worth something when cells were saved.
            Assert.NotEmpty(record.cells);
            Assert.Equal(cleanup, LoadAndSaveAgain());
        });
        Check("the loaded game is in the saved cleanup", () =>
        {
            // The running game stood in planning at turn count 1 before the load. Cleanup at count
            // 0 therefore shows that the load took the game back to the saved moment.
            Assert.Equal(TurnPhase.cleanup, TurnManager.CurrentPhase);
            Assert.Equal(0, TurnManager.currentMapTurnCount);
        });
        Until("the loaded cleanup ends by itself and autosaves again", () => TurnManager.CurrentPhase == TurnPhase.planning, 120);
        Check("the next day came as in the run", () => Assert.Equal(1, TurnManager.currentMapTurnCount));
        Step("the caravan settles, its pupils on the standing places around it, and the game is saved and loaded twice", () =>
        {
            var caravan = UnitManager.units.Values.First(static u => u.type == UnitType.caravan);
            Assert.NotNull(Tovel.Hud.UnitWindowScript.OnClickCaravan(caravan));
            Loader.Save(Constants.saveName);
            var settled = SaveRecords.ReadGame(SaveFile());
            // These two checks make sure the record holds what the round trip is meant to test:
            // the caravan as a building, and at least one unit within the first WAYPOINT_COUNTS
            // entries of a cell's unit list.
            Assert.Contains(settled.cells, static c => c.building is { type: (int)BuildingType.caravan });
            Assert.Contains(settled.cells, static c => c.units.Take(TerrainAssetBank.WAYPOINT_COUNTS).Any(static u => u != null));
            // A restored unit takes back its standing place, so the first load already gives the
            // bytes that were saved.
            var saved = SaveFile();
            var once = LoadAndSaveAgain();
            Assert.Equal(saved, once);
            // The second call loads the file that the first one wrote, so a difference that only
            // builds up over repeated loads would show here.
            Assert.Equal(once, LoadAndSaveAgain());
        });
        RunSteps();
    }

    [Fact]
    public void Each_load_and_the_undo_start_the_game_once_and_leave_the_three_load_events_empty()
    {
        var units = 0;
        var calls = 0;
        StartRun();
        var announced = new List<string>();
        Step("load, then undo the day", () =>
        {
            units = UnitManager.units.Count;
            // The buildings are announced before the units (the cells' links to the buildings
            // stand when the units are linked to their workplaces), the end of the load last.
            Loader.onUnitsReady += _ => announced.Add("units");
            Loader.onBuildingsReady += _ => announced.Add("buildings");
            Loader.onLoadDone += () => announced.Add("done");
            Assert.True(_system.LoadGame(Constants.saveName).Result);
            Assert.Equal(["buildings", "units", "done"], announced);
            Assert.Equal(1, _starts);
            // Counted after the load and before the undo. If the undo registered the phase calls
            // again, the count in the next check would be higher than this one.
            calls = TurnManager.actionByPhaseEnd[TurnPhase.cleanup].GetInvocationList().Length;
            GameManager.currentGame!.ResetTurn();
        });
        Check("two starts, the phase calls registered once, no subscriber left, the same units", () =>
        {
            Assert.Equal(2, _starts);
            Assert.Equal(calls, TurnManager.actionByPhaseEnd[TurnPhase.cleanup].GetInvocationList().Length);
            // Empty here means one remaining entry and not null: each event can be invoked
            // directly, as onLoadDone is below, without a null check. A load subscriber left
            // behind would make a second entry.
            Assert.Single(Loader.onLoadDone.GetInvocationList());
            Assert.Single(Loader.onUnitsReady.GetInvocationList());
            Assert.Single(Loader.onBuildingsReady.GetInvocationList());
            // Invoked by hand to show that the remaining entry does not start the game: the count
            // stays at 2, one for the load and one for the undo.
            Loader.onLoadDone();
            Assert.Equal(2, _starts);
            Assert.Equal(units, UnitManager.units.Count);
            Assert.Equal(Constants.SAVEV, Loader.version);
        });
        RunSteps();
    }

    [Fact]
    public void A_custom_tribe_keeps_its_eight_members_a_predefined_one_its_id_and_seed_and_nothing_is_saved_in_a_campaign_or_a_defeat()
    {
        StartRun();
        Check("a predefined tribe writes its id and the run's seed, which a load gives back to the run only", () =>
        {
            var record = SaveRecords.ReadGame(SaveFile());
            Assert.Equal(0, record.tribeId);
            // The settings of a predefined tribe are written as zero and false although the tribe
            // is in use; only the id and the seed 4 given by StartRun carry information.
            Assert.Equal((0, 0, 0, 0, 0, false, false, 4),
                (record.setId, record.numberOfPupil, record.addPositiveTraitsOnEach, record.addNegativeTraitsOnEach, record.addRandomTraitsOnEach, record.noFood, record.noAlea, record.seed));
            Assert.True(_system.LoadGame(Constants.saveName).Result);
            // The later halts' maps are drawn from it: without it a continued run would draw them anew.
            Assert.Equal((0, 4), (GameManager.currentGame!.tribe!.id, GameManager.currentGame.tribe.seed));
            // The running tribe has seed 4 while the bank's entry still has 0, so the load must
            // not write the seed into the shared entry, where later runs would pick it up.
            Assert.Equal(0, STribesBank.tribeById[0].seed);
        });
        Step("a custom tribe is saved and loaded", () =>
        {
            // The numbers all differ, so two fields exchanged on the way out or back would fail
            // the comparison. journeyLength is set to 9 as a value that is expected not to
            // survive.
            GameManager.currentGame!.tribe = new TribeSO
            {
                id = -2, setId = 3, numberOfPupil = 5, addPositiveTraitsOnEach = 1, addNegativeTraitsOnEach = 2, addRandomTraitsOnEach = 4,
                noFood = true, noAlea = true, seed = 77, journeyLength = 9,
            };
            var record = Loader.Record(GameManager.currentGame);
            Assert.Equal((-2, 3, 5, 1, 2, 4, true, true, 77),
                (record.tribeId, record.setId, record.numberOfPupil, record.addPositiveTraitsOnEach, record.addNegativeTraitsOnEach, record.addRandomTraitsOnEach, record.noFood, record.noAlea, record.seed));
            // The map keeps the shipped tribe's addresses, which the templates have.
            record.cells = SaveRecords.ReadGame(SaveFile()).cells;
            // The edited record is written to the file directly. Loader.Save would record the
            // running game again and lose the replaced cells.
            DataFiles.WriteAllBytes(SaveFileNames.Save, SaveRecords.Write(record));
            Assert.True(_system.LoadGame(Constants.saveName).Result);
            var tribe = GameManager.currentGame.tribe!;
            Assert.Equal((-2, 3, 5, 1, 2, 4, true, true, 77),
                (tribe.id, tribe.setId, tribe.numberOfPupil, tribe.addPositiveTraitsOnEach, tribe.addNegativeTraitsOnEach, tribe.addRandomTraitsOnEach, tribe.noFood, tribe.noAlea, tribe.seed));
            // journeyLength is not carried by the save: the 9 set above comes back as the default
            // of a new TribeSO.
            Assert.Equal(new TribeSO().journeyLength, tribe.journeyLength);
        });
        Step("no save in a campaign chapter nor after a defeat", () =>
        {
            // SaveFile waits for pending writes, so the bytes and the count taken here belong to a
            // settled state.
            var before = SaveFile();
            var count = Loader.saveCount;
            Campaign.CampaignManager.currentGameIsCampaign = true;
            Loader.Save(Constants.saveName);
            // The campaign flag is cleared before the defeat flag is set, so each Save call is
            // refused for one reason alone. Both flags are static and must not stay set for the
            // steps after this one.
            Campaign.CampaignManager.currentGameIsCampaign = false;
            GameManager.defeat = true;
            Loader.Save(Constants.saveName);
            GameManager.defeat = false;
            // The bytes alone would not prove a refusal, since saving an unchanged game gives the
            // same bytes again. The unchanged count shows that no save was made.
            Assert.Equal(count, Loader.saveCount);
            Assert.Equal(before, SaveFile());
        });
        RunSteps();
    }

    [Fact]
    public void An_encounter_gets_its_traveller_back_by_id_and_is_saved_again_with_it()
    {
        CellInfo? cell = null;
        var travellerId = 0;
        StartRun();
        Step("a traveller's encounter on a cell next to the caravan is saved and loaded", () =>
        {
            var caravan = UnitManager.units.Values.First(static u => u.type == UnitType.caravan);
            // A neighbour can be null at the map's edge or have no cell type; the pattern rejects
            // both, so the traveller stands on a real cell.
            cell = caravan.currentCell!.neighbourCells.First(static n => n is { type: not CellType.none })!;
            var traveller = UnitManager.NewUnit(GameplayPrefabBank.instance!.unitPrefabByType[UnitType.encounter], cell);
            cell.units.Add(traveller);
            travellerId = traveller.id;
            var template = Tovel.Engine.Assets.AssetCatalogue.LoadAsync<EncounterData>("Set1/Encounter_0").Result;
            // The encounter is an instance made from the loaded template, so the links set below
            // belong to this cell's encounter only. The unit and the cell are linked by hand
            // because the encounter is built here without the game's own flow.
            cell.encounter = EngineObject.Instantiate(template, cell.Transform.Position, cell.Transform.Rotation, cell.Transform);
            cell.encounter.unit = traveller;
            cell.encounter.currentCell = cell;
            Loader.Save(Constants.saveName);
            Assert.True(_system.LoadGame(Constants.saveName).Result);
        });
        Check("the restored encounter holds the restored traveller, and a save writes its id", () =>
        {
            // Cells lie row by row, so the index is x + width * y: with a width of 10, the cell at
            // x 3, y 2 is at 23. The old cell object serves only for its coordinates.
            var restored = GameManager.currentGame!.map!.cells![cell!.x + (GameManager.currentGame.map.width * cell.y)]!;
            // A different object shows that the load built the map anew, so the traveller found
            // below was restored and is not a leftover of the old cell.
            Assert.NotSame(cell, restored);
            Assert.Same(UnitManager.units[travellerId], restored.encounter!.unit);
            var record = Loader.Record(GameManager.currentGame);
            Assert.Contains(record.cells, c => c.encounter is { } e && e.unitId == travellerId);
        });
        RunSteps();
    }

    [Fact]
    public void A_restore_that_stops_halfway_reports_it_and_leaves_no_load_subscriber_behind()
    {
        // Starts as true, so the later check for false can pass only if the load really returned
        // false.
        var loaded = true;
        LogCapture? log = null;
        StartRun();
        Step("a record the checks never saw is restored: its tribe is unknown", () =>
        {
            var save = SaveRecords.ReadGame(SaveFile());
            save.tribeId = 99;
            // Two foreign subscribers are placed on the load events to see whether the failed load
            // clears them. CountStart serves as a probe: if it stayed on onLoadDone, the manual
            // call in the next step would raise _starts above 0.
            Loader.onLoadDone += CountStart;
            Loader.onUnitsReady += static _ => { };
            log = Log.Capture();
            // The record goes straight to Loader.Load and not through the file and
            // GameSystem.LoadGame, so the unknown tribe is met during the restore itself.
            loaded = Loader.Load(save).Result;
            log.Dispose();
        });
        Check("false, a warning, the three events empty and no start", () =>
        {
            Assert.False(loaded);
            Assert.Contains(log!.Warnings, static w => w.Contains("tribe 99", StringComparison.Ordinal));
            Assert.Single(Loader.onLoadDone.GetInvocationList());
            Assert.Single(Loader.onUnitsReady.GetInvocationList());
            Assert.Single(Loader.onBuildingsReady.GetInvocationList());
            Loader.onLoadDone();
            Assert.Equal(0, _starts);
        });
        // A complete load straight after the broken one shows that nothing left from the failure
        // prevents a restore or adds a second start.
        Step("the autosave loads after it and starts the game once", () => Assert.True(_system.LoadGame(Constants.saveName).Result));
        Check("one start", () => Assert.Equal(1, _starts));
        RunSteps();
    }

    /// <summary>
    /// Each key selects a case in Break, and each value is a fragment that must appear both in the
    /// log's warning and in the popup's text. A new fault needs an entry here and a case there.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "tribe", "tribe 99" },
        { "unit type", "a unit kind without a template" },
        { "building type", "a building type without a template" },
        { "modifier", "names trait 99999" },
        { "modifier kind", "no kind of modifier" },
        { "job", "no job" },
        { "halt type", "halt type 9999" },
        { "halt size", "halt size 99" },
        { "road", "road 9999" },
        { "journey slot", "no halt at the caravan's place" },
        { "map size", "a map of 5000 by" },
        { "generator", "56 words of state" },
        { "major event", "event 99999" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_save_naming_what_the_data_lacks_leaves_the_running_game_untouched_and_says_so(string fault, string reason)
    {
        MapData? map = null;
        Transform? root = null;
        List<UnitData> units = [];
        LogCapture? log = null;
        var loaded = true;
        StartRun();
        Step("the autosave is broken: " + fault, () =>
        {
            var save = SaveRecords.ReadGame(SaveFile());
            Break(save, fault);
            DataFiles.WriteAllBytes(SaveFileNames.Save, SaveRecords.Write(save));
            // The map, its root and the units are remembered just before the load, so the next
            // check can compare the very same objects and not only equal contents.
            map = GameManager.currentGame!.map;
            root = GameManager.currentGame.mapRoot;
            units = [.. UnitManager.units.Values];
            log = Log.Capture();
            var load = _system.LoadGame(Constants.saveName);
            loaded = load.Result;
            log.Dispose();
        });
        Check("nothing of the running game went, the player reads why, the log warns", () =>
        {
            Assert.False(loaded);
            Assert.Same(map, GameManager.currentGame!.map);
            Assert.Same(root, GameManager.currentGame.mapRoot);
            Assert.True(root!.GameObject.IsAlive);
            Assert.Equal(units, UnitManager.units.Values);
            // The unit table could still list units that have been destroyed, so being alive is
            // checked separately from being listed.
            Assert.All(units, static u => Assert.True(u.IsAlive));
            Assert.Equal(0, _starts);
            Assert.Contains(log!.Warnings, w => w.Contains(reason, StringComparison.Ordinal));
            var popup = ConfigurablePopupScript.current!;
            Assert.Equal(nameof(LangKeys.MENU_LOAD), popup.title);
            Assert.Contains(reason, popup.text, StringComparison.Ordinal);
            ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK));
        });
        Step("a sound save loads after it and starts the game once", () =>
        {
            // Saving the untouched running game replaces the broken file, so this load also proves
            // that the game was still in a state fit for saving.
            Loader.Save(Constants.saveName);
            Assert.True(_system.LoadGame(Constants.saveName).Result);
        });
        Check("one start", () => Assert.Equal(1, _starts));
        RunSteps();
    }

    /// <summary>
    /// Spoils one aspect of an otherwise sound record, so a refusal can be traced to that aspect.
    /// The record is changed in place and the caller writes it back; an unknown fault name throws,
    /// so a misspelt theory entry cannot pass as an unbroken save.
    /// </summary>
    private static void Break(GameSaveData save, string fault)
    {
        var cell = save.cells.First(static c => c.units.Any(static u => u != null));
        var unit = cell.units.First(static u => u != null)!;
        // The halt must be active and have at least one connection, because the road case
        // overwrites its first one. First throws if the run's record has no such halt.
        var halt = save.halts.First(static h => h.isActive && h.connectionsId is { Length: > 0 });
        switch (fault)
        {
            case "tribe":
                save.tribeId = 99;
                break;
            case "unit type":
                unit.type = 77;
                break;
            case "building type":
                // The array and its count are set together, so the unknown type 999 is the only
                // thing wrong with the packed buildings.
                save.packedBuildings = [new BuildingSaveData { id = 50, type = 999 }];
                save.packedBuildingCount = 1;
                break;
            case "modifier":
                unit.activeMods.Add(new ModifierData { type = ModifierType.trait, id = 99999 });
                break;
            case "modifier kind":
                // An enum accepts a cast from any number of its underlying type, so the record can
                // carry a kind that has no name.
                save.globalUnitMods.Add(new ModifierData { type = (ModifierType)42, id = 1 });
                break;
            case "job":
                unit.currentJob = 500;
                break;
            case "halt type":
                // The expected messages show how a halt record is laid out: its id is reported as
                // the halt type, and its type, changed in the next case, as the halt size.
                halt.id = 9999;
                break;
            case "halt size":
                halt.type = 99;
                break;
            case "road":
                halt.connectionsId![0] = 9999;
                break;
            case "journey slot":
                // An index equal to the length is the first one past the end: with a length of 3,
                // the places run from 0 to 2 and this gives 3.
                save.indicesY = save.firstHaltLenght;
                break;
            case "map size":
                save.mapWidth = 5000;
                break;
            case "generator":
                // Three words replace the generator's state, while the expected message names 56.
                save.rng!.SeedArray = [1, 2, 3];
                break;
            case "major event":
                save.currentMajorId = 99999;
                break;
            default:
                throw new ArgumentException("no such fault: " + fault, nameof(fault));
        }
    }
}
