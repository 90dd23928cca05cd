/*
 * Turns a building into a save record, sends that through the bytes of a whole save, makes the
 * building again and compares the two records as text. Changes gives each field an unusual value
 * and the field theory runs over its keys. A round trip has a fixed order: Serialize,
 * ThroughTheFile, Forget, NewBuilding with the record, and LoadEnds where workers or cells must be
 * linked again, since those links wait for the load's events. The units outlive the building, so
 * the saved worker ids can be matched with them.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Game.Tests.Buildings;

/// <summary>
/// One building through its save record and the save file's bytes and back: every field, the
/// sub-buildings nested, the workers and the player's exploited cell linked again once the load
/// has made them, and the looks its state shows.
/// </summary>
[Collection("Static")]
public sealed class BuildingRecordTests : BuildingsFixture
{
    // One row per field of the record: what is done to a plain mobile sawmill so that the field
    // holds something other than a new building's value (a yaw off the six hex sides a new one faces).
    private static readonly Dictionary<string, Action<BuildingRecordTests, BuildingData>> Changes = new()
    {
        ["id"] = static (_, b) => { },
        ["type"] = static (_, b) => { },
        ["yAngle"] = static (_, b) => b.Transform.Rotation = MathUtil.FromEulerDegrees(new System.Numerics.Vector3(0f, 210f, 0f)),
        ["proximityBonus"] = static (_, b) => b.proximityBonus = 0.2f,
        ["owned"] = static (_, b) => b.owned = false,
        ["damage"] = static (_, b) => b.damage = 30,
        ["tier"] = static (_, b) => b.tier = 3,
        ["permanent"] = static (_, b) => b.permanent = true,
        ["deployedThisHalt"] = static (_, b) => b.deployedThisHalt = false,
        ["constructing"] = static (_, b) => b.constructing = true,
        ["packed"] = static (_, b) => b.packed = true,
        ["forcedExploitingCell"] = static (t, b) => BuildingManager.ForceExploitedCell(b, t.At(4, 4)),
        ["exploitedCellCoord"] = static (t, b) => BuildingManager.ForceExploitedCell(b, t.At(5, 4)),
        ["workers"] = static (t, b) =>
        {
            // The forest is laid beside the sawmill at (3, 3) before the unit is assigned, so
            // there is already something to exploit when the worker arrives.
            Forest(t.At(4, 3));
            var u = Pupil();
            u.type = UnitType.pupil;
            Tovel.Pupils.UnitManager.SetWorkplace(u, b, string.Empty);
        },
        ["subBuildings"] = static (t, b) =>
        {
            var u = Pupil();
            u.type = UnitType.pupil;
            // The fruits come before the small hut, because this is the cell the hut is created to
            // exploit.
            t.At(3, 4).quantityByResource[ResourceType.fruits] = 10;
            BuildingManager.CreateTemporaryBuilding(BuildingType.smallHut, b, u, t.At(3, 4));
        },
        ["cost"] = static (_, b) => b.cost = [new ResourceQuantity(ResourceType.stone, -7)],
        ["activeMods"] = static (_, b) => b.activeMods.Add(new ModifierData { type = ModifierType.alea, id = 3, duration = 4 }),
        ["stopped"] = static (_, b) => b.stopped.Add(new ModifierData { type = ModifierType.alea, id = 5, duration = -1 }),
        ["burning"] = static (_, b) => b.burning = 2,
    };

    /// <summary>
    /// The theory takes its cases from the keys, so a new row in Changes is run without a change to
    /// the test.
    /// </summary>
    public static TheoryData<string> Fields() => [.. Changes.Keys];

    /// <summary>
    /// The lambdas in Changes are static and capture nothing, so they reach the map through the
    /// test instance handed to them.
    /// </summary>
    private CellInfo At(int x, int y) => Cell(x, y);

    // The end of a load: the buildings, then the units, then the load itself announced.
    private static void LoadEnds()
    {
        Loader.BuildingsReady();
        Loader.UnitsReady();
        // The handlers are taken out and the field is reset before they run. Each one therefore
        // runs once, and anything subscribed while they run is kept for the next load instead of
        // being wiped.
        var done = Loader.onLoadDone;
        Loader.onLoadDone = static () => { };
        done();
    }

    [Fact]
    public void Every_field_of_the_record_has_a_row()
    {
        // Read by reflection, so a field added to the record without a row in Changes fails here
        // instead of going unchecked. Both sides are sorted, as only the names matter and not
        // their order.
        var fields = typeof(BuildingSaveData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(static f => f.Name);
        Assert.Equal(fields.Order(), Changes.Keys.Order());
    }

    /// <summary>
    /// Each case starts from the same mobile sawmill, applies its one change and then expects the
    /// whole record to survive, not just the field in question.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void A_field_comes_back_as_it_was_saved_through_the_save_file(string field)
    {
        var b = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(3, 3));
        // Cleared before Build, so that the building is finished as a mobile one, the base state
        // the rows start from.
        b.permanent = false;
        BuildingManager.Build(b);
        Changes[field](this, b);
        var record = new BuildingSaveData();
        BuildingManager.Serialize(record, b);
        var before = Describe(record);
        Assert.Contains(field + "=", before, StringComparison.Ordinal);
        Assert.True(record.id != 0 && record.type == (int)BuildingType.sawmill);
        // A value equal to a new building's would pass even if it were never saved, so the field's
        // line must differ from that of a fresh sawmill. The id and type rows change nothing and
        // are exempt. Nested records end their fields with a semicolon, so Single meets only the
        // top-level line.
        Assert.True(field is "id" or "type" || Describe(Fresh()).Split('\n').Single(l => l.StartsWith(field + "=", StringComparison.Ordinal))
            != before.Split('\n').Single(l => l.StartsWith(field + "=", StringComparison.Ordinal)), field + " holds a new building's value");
        // Counted before the load, because linking a worker again must not give it the building's
        // bonuses a second time.
        var workerMods = b.workers.Concat(b.subBuildings.SelectMany(static s => s.workers)).Select(static u => u.activeMods.Count).ToList();

        var read = ThroughTheFile(record);
        // The cell and the registry entry must be free before the building is made again under the
        // same id.
        Forget(b);
        var restored = BuildingManager.NewBuilding((BuildingType)read.type, Cell(3, 3), read, read.id);
        LoadEnds();

        var again = new BuildingSaveData();
        BuildingManager.Serialize(again, restored);
        // Comparing the full text also catches a restored value that disturbs another field.
        Assert.Equal(before, Describe(again));
        Assert.Same(restored, BuildingManager.buildings[read.id]);
        Assert.Equal(workerMods, restored.workers.Concat(restored.subBuildings.SelectMany(static s => s.workers)).Select(static u => u.activeMods.Count));
        Assert.All(restored.workers, u => Assert.Same(restored, u.workingBuilding));
        Assert.All(restored.subBuildings, s => Assert.Same(restored, s.parentBuilding));
    }

    /// <summary>
    /// Compares two kinds of link: the sawmill's cell is forced, while the quarry's is only set.
    /// Only the forced one may be written with coordinates.
    /// </summary>
    [Fact]
    public void A_cell_the_player_chose_comes_back_forced_and_one_found_by_the_search_is_saved_without_coordinates()
    {
        var chosen = Built(BuildingType.sawmill, Cell(1, 1));
        Forest(Cell(6, 6));
        BuildingManager.ForceExploitedCell(chosen, Cell(6, 6));
        var searched = Built(BuildingType.quarry, Cell(5, 1));
        // Links the quarry without marking the cell as forced, so its record holds null
        // coordinates and a false flag.
        BuildingManager.SetExploitedCell(searched, Cell(5, 2));
        var chosenRecord = new BuildingSaveData();
        var searchedRecord = new BuildingSaveData();
        BuildingManager.Serialize(chosenRecord, chosen);
        BuildingManager.Serialize(searchedRecord, searched);

        Assert.Equal((6, 6), (chosenRecord.exploitedCellCoord!.x, chosenRecord.exploitedCellCoord.y));
        Assert.Null(searchedRecord.exploitedCellCoord);
        Assert.False(searchedRecord.forcedExploitingCell);

        Forget(chosen);
        var restored = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(1, 1), ThroughTheFile(chosenRecord), chosenRecord.id);
        // The cell's own record links the pair again when the buildings are ready, as a load does.
        Loader.onBuildingsReady += all => CellManager.SetExploitingBuilding(Cell(6, 6), all[chosenRecord.id]);
        // The handler above has to be subscribed before this call, which raises its event; it
        // finds the new building through the saved id.
        LoadEnds();

        Assert.Same(Cell(6, 6), restored.exploitedCell);
        Assert.Same(restored, Cell(6, 6).exploitingBuilding);
        // The pair is linked from the building's side and from the cell's side, and the second
        // link must not clear the forced mark.
        Assert.True(restored.forcedExploitingCell);
    }

    [Fact]
    public void A_caravan_with_two_sub_buildings_saves_three_records_one_level_deep_and_gets_its_workers_back_without_second_bonuses()
    {
        var jobBonus = new JobBonusSO { job = Job.fruitGatherer, level = 1, id = 1, name = "quick hands" };
        var bonus = Bonus(BuildingType.caravan, 1, set: b => b.workerBonus = [jobBonus]);
        var caravan = Built(BuildingType.caravan, Cell(3, 3), permanent: false);
        // Attached to the caravan and not to a hut: the worker of the fruit hut created below is
        // expected to get one modifier from it.
        caravan.activeMods.Add(BuildingManager.GetModData(bonus));
        Cell(3, 4).quantityByResource[ResourceType.fruits] = 10;
        Forest(Cell(4, 3));
        var first = Pupil();
        var second = Pupil();
        BuildingManager.CreateTemporaryBuilding(BuildingType.smallHut, caravan, first, Cell(3, 4));
        BuildingManager.CreateTemporaryBuilding(BuildingType.smallSawmill, caravan, second, Cell(4, 3));
        // Ids and modifier counts are copied as plain values, since the buildings themselves are
        // destroyed before the comparison.
        var ids = new[] { caravan.id, caravan.subBuildings[0].id, caravan.subBuildings[1].id };
        var mods = (first.activeMods.Count, second.activeMods.Count);
        // Makes sure there is a bonus to double. With 0 modifiers, a bonus applied twice could
        // pass unnoticed.
        Assert.Equal(1, mods.Item1);
        var record = new BuildingSaveData();
        BuildingManager.Serialize(record, caravan);

        Assert.Equal(2, record.subBuildings.Count);
        Assert.All(record.subBuildings, static s => Assert.Empty(s.subBuildings));
        Assert.Equal([first.id], record.subBuildings[0].workers);
        // The workers belong to the sub-buildings, so the caravan's own list is empty and no unit
        // is saved twice.
        Assert.Empty(record.workers);

        var read = ThroughTheFile(record);
        Forget(caravan);
        var restored = BuildingManager.NewBuilding(BuildingType.caravan, Cell(3, 3), read, read.id);
        LoadEnds();

        Assert.Equal(ids, new[] { restored.id, restored.subBuildings[0].id, restored.subBuildings[1].id });
        Assert.Equal([first], restored.subBuildings[0].workers);
        Assert.Equal([second], restored.subBuildings[1].workers);
        Assert.Same(restored.subBuildings[0], first.workingBuilding);
        Assert.Equal(mods, (first.activeMods.Count, second.activeMods.Count));
        // One caravan and two sub-buildings make 3 entries; a higher count would mean that
        // something was restored twice or not removed.
        Assert.Equal(3, BuildingManager.buildings.Count);
        // A sub-building stands on its parent's cell, (3, 3), and not on the one it exploits,
        // while the cell itself still names the caravan as its building.
        Assert.Same(Cell(3, 3), restored.subBuildings[1].currentCell);
        Assert.Same(restored, Cell(3, 3).building);
    }

    [Fact]
    public void A_site_comes_back_with_its_foundations_and_the_cost_it_paid_and_a_packed_tier_2_hidden()
    {
        var site = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(2, 2));
        site.constructing = true;
        site.permanent = false;
        // An empty list must come back as an empty list, neither null nor filled with some other
        // price.
        site.cost = [];
        var packed = BuildingManager.NewPackedBuilding(BuildingType.quarry, null, 0);
        packed.tier = 2;
        var siteRecord = new BuildingSaveData();
        var packedRecord = new BuildingSaveData();
        BuildingManager.Serialize(siteRecord, site);
        BuildingManager.Serialize(packedRecord, packed);
        Forget(site);
        Forget(packed);

        var restoredSite = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(2, 2), ThroughTheFile(siteRecord), siteRecord.id);
        var restoredPacked = BuildingManager.NewPackedBuilding(BuildingType.quarry, ThroughTheFile(packedRecord), packedRecord.id);

        Assert.True(restoredSite.foundations!.ActiveSelf);
        Assert.False(restoredSite.totem!.ActiveSelf);
        // A site shows its foundations alone: the totem and the tier looks of both kinds stay off
        // until it is built.
        Assert.All(restoredSite.mobileTierRoots.Concat(restoredSite.staticTierRoots), static r => Assert.False(r!.ActiveSelf));
        Assert.Empty(restoredSite.cost);
        Assert.True(restoredPacked.packed);
        Assert.Equal(2, restoredPacked.tier);
        Assert.False(restoredPacked.GameObject.ActiveSelf);
        // Tier 2 comes back as a number only; while the building is packed, its object and its
        // tier looks are inactive.
        Assert.All(restoredPacked.mobileTierRoots, static r => Assert.False(r!.ActiveSelf));
    }

    [Fact]
    public void A_worker_missing_from_the_save_leaves_a_free_slot_with_a_warning()
    {
        // Written by hand with a worker id that no unit in this test was made for, so the lookup
        // has to fail.
        var record = new BuildingSaveData { id = 4, type = (int)BuildingType.sawmill, tier = 1, owned = true, workers = [42] };
        // Opened before the building is made, so that it catches a warning from any stage of the
        // load, and closed when the test ends.
        using var log = Tovel.Engine.Logging.Log.Capture();

        var b = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(2, 2), record, record.id);
        LoadEnds();

        Assert.Empty(b.workers);
        Assert.Contains(log.Warnings, static w => w.Contains("worker 42", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the record of an untouched sawmill for comparison. It stands on a spare cell, so (3,
    /// 3) keeps the building under test, and it is removed again at once. The id it uses up does no
    /// harm, because the restored building is given its saved id.
    /// </summary>
    private static BuildingSaveData Fresh()
    {
        var record = new BuildingSaveData();
        var b = BuildingManager.NewBuilding(BuildingType.sawmill, new GameObject("Spare").AddComponent<CellInfo>());
        b.permanent = false;
        BuildingManager.Serialize(record, b);
        BuildingManager.RemoveBuilding(b, false);
        return record;
    }

    // What a load finds: the saved building gone, its cells free, the units still there.
    private static void Forget(BuildingData b)
    {
        // Sub-buildings go first, over a copy of the list, so the loop stays valid if the list
        // changes along the way.
        foreach (var sub in b.subBuildings.ToList())
        {
            Forget(sub);
        }
        if (b.exploitedCell != null)
        {
            CellManager.SetExploitingBuilding(b.exploitedCell, null);
        }
        // A sub-building shares its parent's cell without being that cell's building, so only the
        // building the cell really names may clear it.
        if (b.currentCell != null && b.currentCell.building == b)
        {
            b.currentCell.building = null;
        }
        BuildingManager.buildings.Remove(b.id);
        EngineObject.Destroy(b.GameObject);
    }

    private static BuildingSaveData ThroughTheFile(BuildingSaveData record)
    {
        // The save is written as a whole game, so the record travels in the packed list of a
        // sample one, packed or not, with the count set to match. What returns was built from the
        // bytes, so a field the format drops shows up as a difference.
        var save = SaveSamples.Game();
        save.packedBuildings = [record];
        save.packedBuildingCount = 1;
        return SaveRecords.ReadGame(SaveRecords.Write(save)).packedBuildings![0];
    }

    // Every field by name, lists element by element and sub-buildings nested; angles to 0.01.
    private static string Describe(BuildingSaveData record)
    {
        // One name=value line per field, found by reflection so that new fields are included; the
        // field theory searches for exactly this form.
        var text = new StringBuilder();
        foreach (var f in typeof(BuildingSaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            text.Append(f.Name).Append('=').Append(Value(f.GetValue(record))).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// The order of the arms matters. A float must be caught before IFormattable to be cut to two
    /// decimals, so 210.004 reads 210.00, and a string is kept out of the list arm, which would
    /// split it into characters. A null reads differently from an empty list, "null" against "[]",
    /// so swapping one for the other is noticed.
    /// </summary>
    private static string Value(object? v) => v switch
    {
        null => "null",
        float f => f.ToString("F2", CultureInfo.InvariantCulture),
        BuildingSaveData sub => "{" + Describe(sub).Replace('\n', ';') + "}",
        SavedVector2Int xy => string.Create(CultureInfo.InvariantCulture, $"({xy.x}, {xy.y})"),
        ModifierData m => string.Create(CultureInfo.InvariantCulture, $"{m.type}:{m.id}:{m.duration}"),
        ResourceQuantity q => string.Create(CultureInfo.InvariantCulture, $"{q.resource}:{q.quantity}"),
        IEnumerable list and not string => "[" + string.Join(", ", list.Cast<object?>().Select(Value)) + "]",
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
