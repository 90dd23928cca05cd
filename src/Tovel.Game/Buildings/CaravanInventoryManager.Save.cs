using System.Globalization;
using Tovel.Rules.Saves;

namespace Tovel.Buildings;

// The grids' layout and the stack rules in the save. Grid contents are never saved: pieces exist
// only while the packing screen is open, and a save is never made then.
public partial class CaravanInventoryManager
{
    // A saved grid larger than this on either side is a damaged record, not a caravan.
    private const int MaxSavedGridSide = 64;

    /// <summary>
    /// Writes one record per grid in list order (type, columns, length of column 0, the three
    /// flags) with one cell flag per slot of that rectangle, column after column (slot [x][y] at
    /// x × rows + y), true where the grid has a cell, so holes come back; then the stack rules.
    /// </summary>
    public void Serialize(GameSaveData save)
    {
        save.inventoryCells.Clear();
        foreach (var grid in _inventories)
        {
            var rows = grid.Rows;
            var flags = new bool[grid.Columns * rows];
            for (var x = 0; x < grid.Columns; x++)
            {
                for (var y = 0; y < rows; y++)
                {
                    flags[(x * rows) + y] = y < grid.cells[x].Length && grid.cells[x][y] is not null;
                }
            }
            save.inventoryCells.Add(new InventorySaveData
            {
                type = (int)grid.type,
                cellsLenght = grid.Columns,
                firstCellLenght = rows,
                isActive = grid.Columns > 0,
                cellOccupied = flags,
                canContainBuilding = grid.canContainBuilding,
                canContainResource = grid.canContainResource,
                expanded = grid.expanded,
            });
        }
        save.stackSizeByResourceKey = [.. _stackSizeByResource.Keys.Select(static k => (int)k)];
        save.stackSizeByResourceValue = [.. _stackSizeByResource.Values];
        save.stackLengthByResourceKey = [.. _stackLengthByResource.Keys.Select(static k => (int)k)];
        save.stackLengthByResourceValue = [.. _stackLengthByResource.Values];
        save.tmpStackMultByResourceKey = [.. tmpStackMultByResource.Keys.Select(static k => (int)k)];
        save.tmpStackMultByResourceValue = [.. tmpStackMultByResource.Values];
        save.canTakeBuildings = canTakeBuildings;
    }

    /// <summary>
    /// Restores the grids and stack rules. A record whose cell flags do not cover its rectangle
    /// gets every slot when it is active and none otherwise. A damaged record is skipped with a
    /// warning; the caravan grid is made afresh when the save has none first.
    /// </summary>
    public void Deserialize(GameSaveData save)
    {
        _inventories.Clear();
        ClearScreen();
        for (var n = 0; n < save.inventoryCells.Count; n++)
        {
            if (Grid(save.inventoryCells[n], n) is { } grid)
            {
                _inventories.Add(grid);
            }
        }
        if (_inventories.Count == 0 || _inventories[0].type != InventoryType.caravan)
        {
            Warn("the save has no caravan grid first; an empty one of the starting size is made");
            _inventories.Insert(0, CreateEmptyInventory(StartCaravanSize, InventoryType.caravan, true, true));
        }

        // Every type keeps its default unless the save names it, so a short list loses nothing.
        ResetStackRules();
        ReadPairs(save.stackSizeByResourceKey, save.stackSizeByResourceValue, "stack sizes", (t, v) => _stackSizeByResource[t] = v);
        ReadPairs(save.stackLengthByResourceKey, save.stackLengthByResourceValue, "stack lengths", (t, v) => _stackLengthByResource[t] = v);
        tmpStackMultByResource.Clear();
        ReadPairs(save.tmpStackMultByResourceKey, save.tmpStackMultByResourceValue, "temporary stack multipliers",
            static (t, v) => tmpStackMultByResource[t] = float.IsFinite(v) ? v : 1f);
        canTakeBuildings = save.canTakeBuildings == 1 ? 1 : 0;
    }

    private static Inventory? Grid(InventorySaveData r, int n)
    {
        if (r.type is <= (int)InventoryType.none or >= (int)InventoryType.length
            || r.cellsLenght is < 1 or > MaxSavedGridSide || r.firstCellLenght is < 1 or > MaxSavedGridSide)
        {
            Warn(string.Create(CultureInfo.InvariantCulture,
                $"grid {n} (type {r.type}, {r.cellsLenght} × {r.firstCellLenght}) cannot be a packing grid and is left out"));
            return null;
        }
        var perSlot = r.cellOccupied is { } flags && flags.Length == r.cellsLenght * r.firstCellLenght;
        var shape = new bool[r.cellsLenght][];
        for (var x = 0; x < shape.Length; x++)
        {
            shape[x] = new bool[r.firstCellLenght];
            for (var y = 0; y < r.firstCellLenght; y++)
            {
                shape[x][y] = perSlot ? r.cellOccupied![(x * r.firstCellLenght) + y] : r.isActive;
            }
        }
        var grid = CreateEmptyInventory(shape, (InventoryType)r.type, r.canContainBuilding, r.canContainResource);
        grid.expanded = r.expanded;
        return grid;
    }

    private static void ReadPairs<T>(int[]? keys, T[]? values, string what, Action<ResourceType, T> set)
    {
        if (keys is null && values is null)
        {
            return;
        }
        if (keys is null || values is null || keys.Length != values.Length)
        {
            Warn("the " + what + " have keys and values of different lengths; they keep their defaults");
            return;
        }
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] is < 0 or >= (int)ResourceType.length)
            {
                Warn(string.Create(CultureInfo.InvariantCulture, $"the {what} name an unknown resource {keys[i]}; it is left out"));
                continue;
            }
            set((ResourceType)keys[i], values[i]);
        }
    }

    private static void Warn(string what) => Log.Warning("Caravan inventory in the save: " + what + ".");
}
