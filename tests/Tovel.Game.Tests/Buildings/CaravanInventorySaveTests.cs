/*
 * Puts the caravan inventory through Serialize and Deserialize, once with a state built by the
 * manager's own calls and twice with records written by hand. The round trip clears the manager
 * between saving and loading, then compares the layout text, the stack rules and at last a second
 * record with the first. The hand-written records cover missing, short and out-of-range data.
 * Grids belong to the manager instance while the multipliers and canTakeBuildings are static, so a
 * load has to bring back both kinds of state.
 */
using Tovel.Buildings;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Buildings;

/// <summary>The grids' layout and the stack rules in the save; grid contents are never saved.</summary>
[Collection("Static")]
public sealed class CaravanInventorySaveTests : CaravanInventoryFixture
{
    [Fact]
    public void A_save_and_a_load_give_the_same_grids_with_their_holes_and_the_same_stack_rules()
    {
        Inv.ExpandCaravan(V(1, -1));
        // With one shape left in the bank, both beasts must draw it. Its text is read by columns,
        // "#.#" then ".##", so the holes are at (0, 1) and (1, 0).
        SInventoryBank.inventoryShapes.Clear();
        SInventoryBank.inventoryShapes.Add(new InventoryObjectSO { name = "holed", invShape = Shape(2, 3, "#.#.##") });
        Stock(ResourceType.beast, 2);
        Inv.RefreshBeastInventories();
        // Widening repeats the last column with its hole, ".##" again, which makes the
        // three-column picture expected after the load.
        Inv.ShaveBeasts();
        Inv.AddInventory(new InventoryInfo { canContainBuilding = true, invShape = Shape(1, 2, "##") }, InventoryType.pupil);
        Inv.ApplyStackSizeModifiers([new ResourceQuantity(ResourceType.wood, 25)], false);
        Inv.ApplyStackLengthModifier([new ResourceQuantity(ResourceType.stone, -1)]);
        CaravanInventoryManager.tmpStackMultByResource[ResourceType.fish] = 2f;
        // Zero is a real entry, different from a missing key, and must survive the save as such.
        CaravanInventoryManager.tmpStackMultByResource[ResourceType.ore] = 0f;
        CaravanInventoryManager.canTakeBuildings = 1;
        // Contents are not saved: a stack in the caravan is not in the record.
        Stock(ResourceType.wood, 30);
        Inv.PlaceObject(Caravan, V(0, 0), Inv.CreateStack(ResourceType.wood)!, First);
        var before = Layout();
        var save = new GameSaveData();
        Inv.Serialize(save);

        Inv.Clear();
        // This key is not in the record, so it must be gone after the load: the table is replaced,
        // not merged.
        CaravanInventoryManager.tmpStackMultByResource[ResourceType.venison] = 3f;
        Inv.Deserialize(save);

        Assert.Equal(before, Layout());
        Assert.Equal((9, 5), (Caravan.Columns, Caravan.Rows));
        Assert.Equal((".  / ../...", true), (Picture(Inv.Inventories[1]), Inv.Inventories[1].expanded));
        Assert.Equal((125, -1), (Inv.StackSize(ResourceType.wood), Inv.StackLength(ResourceType.stone)));
        Assert.Equal([(ResourceType.fish, 2f), (ResourceType.ore, 0f)], CaravanInventoryManager.tmpStackMultByResource.Select(static p => (p.Key, p.Value)));
        Assert.Equal(1, CaravanInventoryManager.canTakeBuildings);
        Assert.All(Inv.Inventories.SelectMany(static g => g.cells).SelectMany(static c => c), static c => Assert.Null(c?.obj));

        var again = new GameSaveData();
        Inv.Serialize(again);
        Assert.Equal(Records(save), Records(again));
    }

    [Fact]
    public void A_record_without_one_flag_per_slot_gets_every_slot_while_active_and_none_otherwise()
    {
        var save = new GameSaveData();
        save.inventoryCells.Add(new InventorySaveData { type = 1, cellsLenght = 3, firstCellLenght = 2, isActive = true, canContainBuilding = true, canContainResource = true });
        // Two flags cannot describe 2 × 2 = 4 slots, so they are ignored and the active grid comes
        // back full.
        save.inventoryCells.Add(new InventorySaveData { type = 2, cellsLenght = 2, firstCellLenght = 2, isActive = true, cellOccupied = [true, false], canContainResource = true, expanded = true });
        save.inventoryCells.Add(new InventorySaveData { type = 4, cellsLenght = 1, firstCellLenght = 2, isActive = false });

        Inv.Deserialize(save);

        Assert.Equal([".../...", "../..", " / "], Inv.Inventories.Select(static g => Picture(g)));
        Assert.True(Inv.Inventories[1].expanded);
        // No stack rules in the record: every type keeps its default.
        Assert.Equal((100, 10, 0), (Inv.StackSize(ResourceType.wood), Inv.StackSize(ResourceType.potion), Inv.StackLength(ResourceType.wood)));
    }

    [Fact]
    public void A_damaged_record_is_left_out_with_a_warning_and_the_caravan_grid_is_always_first()
    {
        // Size key 99 matches no type and length key 5 has no value beside it. Both entries are
        // dropped, while the good pair 2 and 150 still applies to wood.
        var save = new GameSaveData
        {
            stackSizeByResourceKey = [2, 99],
            stackSizeByResourceValue = [150, 7],
            stackLengthByResourceKey = [5],
            stackLengthByResourceValue = [],
        };
        save.inventoryCells.Add(new InventorySaveData { type = 2, cellsLenght = 0, firstCellLenght = 3, isActive = true });
        save.inventoryCells.Add(new InventorySaveData { type = 9, cellsLenght = 2, firstCellLenght = 2, isActive = true });
        // A column count this large is refused as damaged, not built.
        save.inventoryCells.Add(new InventorySaveData { type = 2, cellsLenght = 100000, firstCellLenght = 2, isActive = true });
        save.inventoryCells.Add(new InventorySaveData { type = 2, cellsLenght = 2, firstCellLenght = 1, isActive = true, canContainResource = true });
        using var log = Tovel.Engine.Logging.Log.Capture();

        Inv.Deserialize(save);

        Assert.Equal([(InventoryType.caravan, 8, 6), (InventoryType.beast, 2, 1)], Inv.Inventories.Select(static g => (g.type, g.Columns, g.Rows)));
        // The saved 150 is the whole stack size, not an addition to the default 100.
        Assert.Equal((150, 0), (Inv.StackSize(ResourceType.wood), Inv.StackLength(ResourceType.stone)));
        // Six fits one warning each for key 99, the length without a value, the three bad grids
        // and the absent caravan grid.
        Assert.Equal(6, log.Warnings.Count(static w => w.StartsWith("Caravan inventory in the save", StringComparison.Ordinal)));
    }

    // Every grid as its kind, flags, and picture, in list order.
    private List<string> Layout() =>
        [.. Inv.Inventories.Select(static g => $"{g.type} {g.canContainBuilding} {g.canContainResource} {g.expanded} {Picture(g).Replace('0', '.').Replace('?', '.')}")];

    /// <summary>
    /// Lists are joined to text so that they compare by content, and numbers use the invariant
    /// culture so the result does not depend on the machine's locale.
    /// </summary>
    private static List<string> Records(GameSaveData s) =>
        [.. s.inventoryCells.Select(static r => $"{r.type} {r.cellsLenght} {r.firstCellLenght} {r.isActive} {string.Join(",", r.cellOccupied!)} {r.canContainBuilding} {r.canContainResource} {r.expanded}"),
         string.Join(",", s.stackSizeByResourceKey!), string.Join(",", s.stackSizeByResourceValue!),
         string.Join(",", s.stackLengthByResourceKey!), string.Join(",", s.stackLengthByResourceValue!),
         string.Join(",", s.tmpStackMultByResourceKey!), string.Join(",", s.tmpStackMultByResourceValue!.Select(static v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))),
         s.canTakeBuildings.ToString(System.Globalization.CultureInfo.InvariantCulture)];
}
