/*
 * Checks that a cell survives the way into a CellSaveData record and back. Save calls
 * CellManager.Serialize, which writes a template address and the cell's state; RestoreCell loads
 * the template at that address and puts the state back on it. Restoring is asynchronous and moves
 * on as the fixture advances frames, so RestoreNow runs a few frames and Restore leaves that to
 * the test. Links to buildings come later still, once Loader.BuildingsReady is called. Several
 * tests edit the record in between to reach states that the live cell was not given.
 */
using System.Numerics;
using Tovel.Buildings;
using Tovel.Engine.Assets;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Game.Tests.World.Cells;

/// <summary>
/// Restoring reads the static prefab bank, asset catalogue and map root, which other cell tests
/// also replace, so the classes have to take turns.
/// </summary>
[Collection("Static")]
public sealed class CellSaveTests : CellFixture
{
    /// <summary>
    /// One entry per load of the point of interest's template, so a test can tell how often it was
    /// loaded and whether that had happened by a given moment.
    /// </summary>
    private readonly List<string> _poiLoads = [];

    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts with its own prefabs. Units
    /// and buildings are found by type, so a record naming a type that is not entered here has no
    /// prefab to build from.
    /// </summary>
    public CellSaveTests()
    {
        var prefabs = new GameObject("Prefabs").AddComponent<GameplayPrefabBank>();
        var pupil = GameObject.CreateTemplate("Pupil").AddComponent<UnitData>();
        prefabs.unitPrefabByType[UnitType.pupil] = pupil;
        var sawmill = GameObject.CreateTemplate("Sawmill").AddComponent<BuildingData>();
        sawmill.type = BuildingType.sawmill;
        prefabs.buildings[BuildingType.sawmill] = sawmill;
        // A remains point of interest standing on hills, the one that the records below name.
        AssetCatalogue.Register("Set1/Remains_2", Remains);
    }

    /// <summary>
    /// Runs when the address is loaded, not when it is registered, so the entry it adds marks a
    /// real load.
    /// </summary>
    private PointOfInterestData Remains()
    {
        _poiLoads.Add("Set1/Remains_2");
        var poi = GameObject.CreateTemplate("Remains").AddComponent<PointOfInterestData>();
        poi.type = PoIType.remains;
        poi.cellType = CellType.hill;
        return poi;
    }

    private static CellSaveData Save(CellInfo cell)
    {
        var record = new CellSaveData();
        CellManager.Serialize(record, cell);
        return record;
    }

    /// <summary>
    /// Hands back the running task, so the caller decides when frames pass. The result is null when
    /// the record leaves its slot empty.
    /// </summary>
    private async Task<CellInfo?> Restore(CellSaveData record, int x = 0, int y = 0)
        => await CellManager.RestoreCell(record, new Vector3(x * 3.46f, 0f, -y * 3f), Game.mapRoot, new Vector2Int(x, y));

    private CellInfo? RestoreNow(CellSaveData record, int x = 0, int y = 0)
    {
        var task = Restore(record, x, y);
        Frames(5);
        // Also fails if the task has faulted. It must come before Result, which would block on a
        // task that is still waiting for a frame.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    [Fact]
    public void Saving_a_cleared_forest_leaves_it_a_plain_and_reloading_it_gives_a_plain()
    {
        var cell = NewCell(CellType.forest, 0, 0, ResourceType.wood);
        // The combination is part of the template address, so it has to match the resources the
        // cell was created with.
        cell.combinaison = ResourceCombinaison.wood;
        cell.quantityByResource[ResourceType.wood] = 20;
        CellManager.Explore(cell, true);
        CellManager.RemoveResource(cell, ResourceType.wood, 20);
        Assert.Equal(CellType.plain, cell.type);

        var record = Save(cell);

        // The template is the forest's, but the live cell stays cleared.
        Assert.Equal("Set1/forest/wood/0", record.path);
        Assert.Equal(CellType.plain, cell.type);
        Assert.Equal(1, cell.MPCost);

        var restored = RestoreNow(record)!;
        Assert.Equal(CellType.plain, restored.type);
        Assert.Empty(restored.quantityByResource);
        Assert.False(Shown(restored.resourceRootByType[ResourceType.wood]));
        // Explored, it shows the plain ground it showed when saved, not the forest's own.
        Assert.Same(Bank.baseCellMesh, cell.baseMesh!.Mesh);
        Assert.Same(Bank.baseCellMesh, restored.baseMesh!.Mesh);
    }

    [Fact]
    public void A_cleared_jungle_is_saved_under_the_jungle_address_without_changing_the_live_cell()
    {
        var cell = NewCell(CellType.jungle, 0, 0, ResourceType.wood, ResourceType.mush);
        // The combined id of both resources is used as the combination, so the address can be
        // built for a pair as well as for a single kind.
        cell.combinaison = (ResourceCombinaison)Helper.GetResourceCombinedId([ResourceType.wood, ResourceType.mush]);
        CellManager.DowngradeToPlain(cell, true, false);

        // Only the terrain part of the address is compared, since the rest depends on the combined
        // id.
        Assert.StartsWith("Set1/jungle/", Save(cell).path);
        Assert.Equal(CellType.plain, cell.type);
    }

    [Fact]
    public void A_border_cell_record_holds_only_its_address_and_rotation()
    {
        var border = CellManager.NewCell(Bank.borderCell!, Vector3.Zero, MathUtil.FromEulerDegrees(new Vector3(0f, 120f, 0f)), Game.mapRoot, new Vector2Int(3, 0));
        // Gives the border a stock that an ordinary cell would save, so that the missing keys
        // below mean something.
        border.quantityByResource[ResourceType.fish] = 3;

        var record = Save(border);

        Assert.Equal(CellManager.BORDER_PATH, record.path);
        // Compared to three decimals, because the angle passes through a rotation and back and may
        // not return exactly.
        Assert.Equal(120f, record.yAngle, 3);
        Assert.Null(record.quantityByResourceKey);
        Assert.Empty(record.units);
        var restored = RestoreNow(record, 3)!;
        Assert.Equal(CellType.none, restored.type);
        Assert.Equal(120f, restored.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// A plain has six fixed places. With two empty entries the unit takes index 2 and the count
    /// stays 6; with six it goes behind them at index 6 and the count becomes 7.
    /// </summary>
    [Theory]
    // Two empty places, then a unit: it stands on the third place again, as when it was saved.
    [InlineData(2, 2, 6)]
    // Six places taken and a seventh unit at the centre after them: it stays after them.
    [InlineData(6, 6, 7)]
    public void A_restored_unit_takes_back_the_standing_place_its_record_gives(int emptyBefore, int place, int count)
    {
        var record = Save(NewCell(CellType.plain));
        // The last entry, with id -1, stands for no unit: it must add neither a unit nor a place.
        record.units = [.. Enumerable.Repeat<UnitSaveData?>(null, emptyBefore), new UnitSaveData { id = 7, type = (int)UnitType.pupil, owned = true, sick = 2 }, new UnitSaveData { id = -1 }];

        var cell = RestoreNow(record)!;

        Assert.Equal(count, cell.units.Count);
        var unit = cell.units[place]!;
        Assert.Equal((7, 2), (unit.id, unit.sick));
        Assert.Same(cell, unit.currentCell);
        Assert.Equal(1, cell.UnitCount);
    }

    [Fact]
    public void A_cell_comes_back_with_its_stock_traps_hazards_and_burn_and_the_record_does_not_age_with_the_live_cell()
    {
        var cell = NewCell(CellType.hill, 0, 0, ResourceType.fish, ResourceType.stone);
        cell.combinaison = ResourceCombinaison.fishstone;
        CellManager.Explore(cell, true);
        cell.MPCost = 3;
        // Stone is entered before fish, the reverse of the order given to NewCell, so the key
        // check below proves that the order of the stock itself is kept.
        cell.quantityByResource[ResourceType.stone] = 40;
        cell.quantityByResource[ResourceType.fish] = 12;
        cell.pregatheredResources[ResourceType.fish] = 5;
        cell.burned = true;
        cell.frozen.Add(Mod(3));
        cell.unexploitable.Add(Mod(-1));
        var record = Save(cell);

        // Ageing the live cell after saving shows whether the record holds its own modifiers; with
        // shared ones its frost would read 2.
        CellManager.TicTempMods(cell);
        Assert.Equal(3, record.frozen[0].duration);

        var restored = RestoreNow(record)!;
        Assert.Equal("Set1/hill/fishstone/0", record.path);
        Assert.True(restored.explored);
        Assert.Equal(3, restored.MPCost);
        Assert.Equal([ResourceType.stone, ResourceType.fish], restored.quantityByResource.Keys);
        Assert.Equal([40, 12], restored.quantityByResource.Values);
        // The restore yields the traps' daily amount once more.
        Assert.Equal(10, restored.pregatheredResources[ResourceType.fish]);
        Assert.True(Shown(restored.trapByResource[ResourceType.fish]));
        // Burnt ground and fire are separate: the cell was burned but has no burning modifier, so
        // it shows the scorched state without flames.
        Assert.True(Shown(restored.frozenFX) && Shown(restored.burnStates[0]) && !Shown(restored.unburnedStates[0]));
        Assert.False(Shown(restored.fireFX));
        Assert.Equal(3, restored.frozen[0].duration);
        Assert.NotSame(record.frozen, restored.frozen);
        // The cell is explored and holds stone, so it is the restored lasting ban that closes it.
        Assert.False(CellManager.GetExploitable(restored, ResourceType.stone));
    }

    [Fact]
    public void A_burning_or_infected_record_lights_its_fire_and_insects_again()
    {
        var cell = NewCell(CellType.forest, 0, 0, ResourceType.wood);
        cell.quantityByResource[ResourceType.wood] = 300;
        // The modifier is added directly and no tick runs, so the burnt state and the flames
        // checked below come from the restore.
        cell.burning.Add(Mod(2));
        var plain = NewCell(CellType.plain, 1);
        plain.infected.Add(Mod(2));

        var burning = RestoreNow(Save(cell))!;
        var infected = RestoreNow(Save(plain), 1)!;

        Assert.True(Shown(burning.fireFX) && burning.burned);
        Assert.Equal(CellType.forest, burning.type);
        Assert.True(Shown(infected.infectedFX) && !Shown(infected.decoration));
    }

    [Fact]
    public void The_building_and_the_exploiting_link_come_back_once_every_building_exists()
    {
        var cell = NewCell(CellType.forest, 0, 0, ResourceType.wood);
        cell.quantityByResource[ResourceType.wood] = 50;
        var record = Save(cell);
        record.building = new BuildingSaveData { id = 4, type = (int)BuildingType.sawmill, owned = true, tier = 2 };
        // The link is saved as a building id. The building may belong to a cell that is restored
        // later, so the id cannot be resolved while the cells are still loading.
        record.exploitingBuildingId = 4;

        var restored = RestoreNow(record)!;
        Assert.Null(restored.exploitingBuilding);
        Assert.Equal((4, 2), (restored.building!.id, restored.building.tier));

        // Signals that the buildings are in place; the waiting link is now resolved, and both ends
        // must refer to each other.
        Loader.BuildingsReady();
        Assert.Same(restored.building, restored.exploitingBuilding);
        Assert.Same(restored, restored.building.exploitedCell);
    }

    [Fact]
    public void Skipped_empty_slots_keep_every_later_cell_at_its_own_index_on_reload()
    {
        var map = NewMap(3, 1, (x, _) => NewCell(CellType.plain, x));
        // Different stocks, 1 and 3, make it possible to tell which cell ends up in which slot.
        map.cells![0].quantityByResource[ResourceType.fish] = 1;
        map.cells[2].quantityByResource[ResourceType.fish] = 3;
        map.cells[1] = null!;
        var save = new GameSaveData();

        CellManager.SerializeCells(save.cells, map);

        Assert.Equal(3, save.cells.Count);
        // An empty slot still takes up a record, one without an address. Without it the third cell
        // would be saved at index 1 and return in the wrong place.
        Assert.Null(save.cells[1].path);
        var restored = new CellInfo?[3];
        for (var i = 0; i < 3; i++)
        {
            restored[i] = RestoreNow(save.cells[i], i);
        }
        Assert.Null(restored[1]);
        Assert.Equal(3, restored[2]!.quantityByResource[ResourceType.fish]);
        Assert.Equal(new Vector2Int(2, 0), restored[2]!.xy);
    }

    [Fact]
    public void Restoring_cell_after_cell_waits_for_each_point_of_interest_before_the_next_template()
    {
        var hill = NewCell(CellType.hill, 0, 0, ResourceType.stone);
        hill.quantityByResource[ResourceType.stone] = 8;
        var first = Save(hill);
        // Type and variation together lead to the address Set1/Remains_2 registered by the
        // constructor.
        first.poi = new POISaveData { id = 3, type = (int)PoIType.remains, variation = 2, explored = true };
        var second = Save(NewCell(CellType.lake, 1));
        second.path = "Set1/lake/none/0";
        // Read from disk, each template and the point of interest take a frame to load.
        AsSources(first.path!, second.path);
        AssetCatalogue.RegisterAsync("Set1/Remains_2", () => Task.FromResult<object?>(Remains()));
        // Forgets earlier lookups, so that the list holds just the templates these two restores
        // ask for.
        Resolved.Clear();

        var order = new List<string>();
        CellInfo? restoredHill = null;
        async Task RestoreBoth()
        {
            // Awaiting the first cell completely, before the second is started, is the behaviour
            // under test.
            var a = restoredHill = await Restore(first);
            order.Add("cell 0 done, stock entries " + a!.quantityByResource.Count + ", poi loads " + _poiLoads.Count + ", lake loaded " + Resolved.Contains(second.path));
            await Restore(second, 1);
            order.Add("cell 1 done, lake loaded " + Resolved.Contains(second.path));
        }
        var task = RestoreBoth();

        // Before the point of interest has loaded, the first cell has no stock yet.
        Frames(1);
        Assert.Empty(order);
        Frames(6);

        Assert.True(task.IsCompletedSuccessfully);
        // The first cell finishes with its stock and exactly one load of the point of interest,
        // while the lake has not yet been asked for. The lake appears only after the second
        // restore.
        Assert.Equal(["cell 0 done, stock entries 1, poi loads 1, lake loaded False", "cell 1 done, lake loaded True"], order);
        Assert.Equal(3, restoredHill!.poi!.id);
        Assert.Equal(CellType.hill, restoredHill.type);
    }

    [Fact]
    public void A_failing_restore_keeps_the_cell_as_far_as_it_got_and_an_unknown_address_leaves_the_slot_empty()
    {
        var record = Save(NewCell(CellType.plain, 0, 0, ResourceType.fish));
        record.quantityByResourceKey = [(int)ResourceType.fish];
        record.quantityByResourceValue = [6];
        // No asset is registered for this temple, so the restore fails when it reaches the point
        // of interest. The stock is applied after that step and therefore stays empty, but the
        // cell itself is returned and the error logged.
        record.poi = new POISaveData { id = 3, type = (int)PoIType.temple, variation = 9 };

        var cell = RestoreNow(record)!;
        Assert.Null(cell.poi);
        Assert.Empty(cell.quantityByResource);
        Assert.Contains(Errors, e => e.Contains("Restoring the cell", StringComparison.Ordinal));

        // Removes the expected error, so that the last assertion speaks for the two empty slots
        // alone: an unknown address and a missing one both give null without logging.
        Errors.Clear();
        Assert.Null(RestoreNow(new CellSaveData { path = "Set1/special/none/0" }, 1));
        Assert.Null(RestoreNow(new CellSaveData(), 2));
        Assert.Empty(Errors);
    }
}
