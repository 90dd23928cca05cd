using System.Globalization;
using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.Buildings;

// The grids themselves: how they are made, how beasts and knowledge make them grow or shrink, and
// the stack rules that decide how much of a resource one piece holds and how big it is.
public partial class CaravanInventoryManager
{
    /// <summary>Wool one beast grid gives the first time it is shaved.</summary>
    public const int WoolPerShavedBeast = 40;

    // A grid never shrinks below one column of one cell: the grid's widget and the save both read
    // the length of column 0, and a capacity malus must not make the caravan unusable.
    private const int MinGridSide = 1;

    /// <summary>A full grid of size.X columns of size.Y cells, each cell's coords its own indices.</summary>
    public static Inventory CreateEmptyInventory(Vector2Int size, InventoryType type, bool canContainBuilding, bool canContainResource)
    {
        var columns = new InventoryCell?[Math.Max(size.X, 0)][];
        for (var x = 0; x < columns.Length; x++)
        {
            columns[x] = new InventoryCell?[Math.Max(size.Y, 0)];
            for (var y = 0; y < columns[x].Length; y++)
            {
                columns[x][y] = new InventoryCell { coords = new Vector2Int(x, y) };
            }
        }
        return new Inventory { type = type, canContainBuilding = canContainBuilding, canContainResource = canContainResource, cells = columns };
    }

    /// <summary>One column per entry of <paramref name="shape"/>, as long as that entry, with a cell where it is true and a hole elsewhere.</summary>
    public static Inventory CreateEmptyInventory(IReadOnlyList<bool[]> shape, InventoryType type, bool canContainBuilding, bool canContainResource)
    {
        var columns = new InventoryCell?[shape.Count][];
        for (var x = 0; x < columns.Length; x++)
        {
            columns[x] = new InventoryCell?[shape[x].Length];
            for (var y = 0; y < columns[x].Length; y++)
            {
                columns[x][y] = shape[x][y] ? new InventoryCell { coords = new Vector2Int(x, y) } : null;
            }
        }
        return new Inventory { type = type, canContainBuilding = canContainBuilding, canContainResource = canContainResource, cells = columns };
    }

    /// <summary>Appends the grid <paramref name="info"/> describes; a shape without a single cell adds nothing.</summary>
    public void AddInventory(InventoryInfo info, InventoryType type)
    {
        var shape = Helper.OneDimToTwoDim(info.invShape.shape, ClampedSize(info.invShape.size));
        if (!shape.Any(static column => column.Any(static on => on)))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"An inventory grid of size {info.invShape.size} has no cell; it is not added."));
            return;
        }
        _inventories.Add(CreateEmptyInventory(shape, type, info.canContainBuilding, info.canContainResource));
    }

    /// <summary>Resets the grids and stack rules: one empty 8 × 6 caravan grid, stacks of 100 (potions 10).</summary>
    public void Clear()
    {
        ResetStackRules();
        tmpStackMultByResource.Clear();
        _inventories.Clear();
        ClearScreen();
        canTakeBuildings = 0;
        _inventories.Add(CreateEmptyInventory(StartCaravanSize, InventoryType.caravan, true, true));
    }

    /// <summary>
    /// One beast grid per beast in stock: grids beyond the count go from the end of the list; each
    /// missing one takes a shape drawn from the designer's beast shapes with the run's generator,
    /// one column wider and already widened when a pupil can shave beasts.
    /// </summary>
    public void RefreshBeastInventories()
    {
        var beasts = Math.Max(ResourceManager.GetResource(ResourceType.beast), 0);
        var count = _inventories.Count(static i => i.type == InventoryType.beast);
        for (; count > beasts; count--)
        {
            var last = _inventories.FindLastIndex(static i => i.type == InventoryType.beast);
            EmptyGrid(_inventories[last]);
            _inventories.RemoveAt(last);
        }
        if (count == beasts)
        {
            return;
        }
        var shapes = SInventoryBank.inventoryShapes;
        if (shapes.Count == 0 || GameManager.currentGame?.rng is not { } rng)
        {
            Log.Warning("No beast grid can be drawn: the data has no inventory shape or no run is going on.");
            return;
        }
        var shaver = UnitManager.HasBeastShaver();
        for (; count < beasts; count++)
        {
            var drawn = shapes[Extensions.Int(rng, 0, shapes.Count)].invShape;
            var shape = Helper.OneDimToTwoDim(drawn.shape, ClampedSize(drawn.size)).ToList();
            if (shape.Count == 0)
            {
                Log.Warning("A beast shape without columns was drawn; the beast gets a one-cell grid.");
                shape.Add([true]);
            }
            if (shaver)
            {
                shape.Add([.. shape[^1]]);
            }
            var grid = CreateEmptyInventory(shape, InventoryType.beast, false, true);
            grid.expanded = shaver;
            _inventories.Add(grid);
        }
    }

    /// <summary>Widens every beast grid not yet widened by one column, and gives 40 wool per grid so widened; a second call changes nothing.</summary>
    public void ShaveBeasts()
    {
        shavings++;
        foreach (var grid in _inventories)
        {
            if (grid.type != InventoryType.beast || grid.expanded)
            {
                continue;
            }
            grid.cells = Resized(grid, grid.Columns + 1);
            grid.expanded = true;
            ResourceManager.ModResource(ResourceType.wool, WoolPerShavedBeast, false);
        }
    }

    /// <summary>
    /// Rebuilds every beast grid with <paramref name="xMod"/> more columns (fewer when negative):
    /// new columns copy the last column's pattern, dropped ones go from the right. A grid keeps
    /// at least one column.
    /// </summary>
    public void ModBeasts(int xMod)
    {
        foreach (var grid in _inventories.Where(static i => i.type == InventoryType.beast))
        {
            EmptyGrid(grid);
            grid.cells = Resized(grid, Math.Max(grid.Columns + xMod, MinGridSide));
            RefreshInventory(grid);
        }
    }

    /// <summary>Replaces the caravan grid by an empty one larger (or smaller, never below one cell) by <paramref name="size"/>.</summary>
    public void ExpandCaravan(Vector2Int size)
    {
        var old = _inventories[0];
        // The callers run during a halt, when the grids are empty; were a piece packed, it goes back.
        EmptyGrid(old);
        var grown = new Vector2Int(Math.Max(old.Columns + size.X, MinGridSide), Math.Max(old.Rows + size.Y, MinGridSide));
        _inventories[0] = CreateEmptyInventory(grown, InventoryType.caravan, true, true);
    }

    /// <summary>Stack size of each entry's type += its quantity, or -= with <paramref name="remove"/>.</summary>
    public void ApplyStackSizeModifiers(List<ResourceQuantity> mods, bool remove)
    {
        foreach (var m in mods)
        {
            _stackSizeByResource[m.resource] = _stackSizeByResource.GetValueOrDefault(m.resource) + (remove ? -m.quantity : m.quantity);
        }
    }

    /// <summary>Stack length of each entry's type += its quantity.</summary>
    public void ApplyStackLengthModifier(List<ResourceQuantity> mods)
    {
        foreach (var m in mods)
        {
            _stackLengthByResource[m.resource] = _stackLengthByResource.GetValueOrDefault(m.resource) + m.quantity;
        }
    }

    /// <summary>
    /// Takes one stack of <paramref name="resource"/> out of the stock as a piece: as much as a
    /// stack holds, in the type's designer shape from 100 units on (or always, with a negative
    /// stack length), in a smaller solid rectangle below. Null, with nothing taken, when there is
    /// nothing to take, the type cannot be packed or the stock refuses.
    /// </summary>
    public InventoryObject? CreateStack(ResourceType resource)
    {
        var mult = tmpStackMultByResource.TryGetValue(resource, out var m) ? m : 1f;
        // Single precision, rounded half to even, as the multiplier is a float.
        var cap = (int)MathF.Round(mult * _stackSizeByResource.GetValueOrDefault(resource));
        var amount = Math.Min(ResourceManager.GetResource(resource), cap);
        if (amount <= 0)
        {
            return null;
        }
        if (!SInventoryBank.inventoryObjectByResource.TryGetValue(resource, out var d))
        {
            Log.Warning("No inventory piece is defined for " + resource + "; it cannot be packed.");
            return null;
        }
        if (!ResourceManager.RemoveResource(new ResourceQuantity(resource, amount), false))
        {
            return null;
        }
        var size = ClampedSize(d.invShape.size);
        var shape = _stackLengthByResource.GetValueOrDefault(resource) < 0 || amount >= 100
            ? Helper.OneDimToTwoDim(d.invShape.shape, size)
            : Solid(SmallerStack(size, amount));
        return new InventoryObject { shape = shape, icon = d.icon, resource = new ResourceQuantity(resource, amount) };
    }

    /// <summary>Takes <paramref name="building"/> out of the packed list as a piece; null when it is not there.</summary>
    public InventoryObject? CreateBuilding(BuildingData building)
    {
        var index = ResourceManager.packedBuildings.IndexOf(building);
        if (index < 0)
        {
            return null;
        }
        var bank = BuildingManager.GetIsSmallerPacked(building) ? SInventoryBank.smallInventoryObjectByBuilding : SInventoryBank.inventoryObjectByBuilding;
        if (!bank.TryGetValue(building.type, out var d))
        {
            Log.Warning("No inventory piece is defined for the building " + building.type + "; it cannot be packed.");
            return null;
        }
        ResourceManager.packedBuildings.RemoveAt(index);
        RefreshPackedList();
        return new InventoryObject { shape = Helper.OneDimToTwoDim(d.invShape.shape, ClampedSize(d.invShape.size)), icon = d.icon, building = building };
    }

    // The size of a stack below 100 units: one column (or row) less from 50, two below.
    private static Vector2Int SmallerStack(Vector2Int d, int amount)
    {
        var (sx, sy) = (d.X, d.Y);
        if (amount >= 50)
        {
            return sx >= 2 ? new(sx - 1, sy) : sy >= 2 ? new(sx, sy - 1) : new(1, 1);
        }
        return sx >= 3 ? new(sx - 2, sy) : sy >= 3 ? new(sx, sy - 2) : sx == 2 ? new(1, sy) : new(1, 1);
    }

    private static bool[][] Solid(Vector2Int size)
    {
        var shape = new bool[size.X][];
        for (var x = 0; x < size.X; x++)
        {
            shape[x] = [.. Enumerable.Repeat(true, size.Y)];
        }
        return shape;
    }

    private static Vector2Int ClampedSize(Vector2Int size) => new(Math.Max(size.X, 0), Math.Max(size.Y, 0));

    // The grid's columns, cut or extended on the right to `columns`; each new column has a cell
    // wherever the old last column has one, with its own indices as coords.
    private static InventoryCell?[][] Resized(Inventory grid, int columns)
    {
        var result = new InventoryCell?[columns][];
        var last = grid.cells.Length > 0 ? grid.cells[^1] : [new InventoryCell()];
        for (var x = 0; x < columns; x++)
        {
            if (x < grid.cells.Length)
            {
                result[x] = grid.cells[x];
                continue;
            }
            result[x] = new InventoryCell?[last.Length];
            for (var y = 0; y < last.Length; y++)
            {
                result[x][y] = last[y] is null ? null : new InventoryCell { coords = new Vector2Int(x, y) };
            }
        }
        return result;
    }

    private void ResetStackRules()
    {
        _stackSizeByResource.Clear();
        _stackLengthByResource.Clear();
        foreach (var (type, size) in DefaultStackSizes())
        {
            _stackSizeByResource[type] = size;
            _stackLengthByResource[type] = 0;
        }
    }
}
