namespace Tovel.Buildings;

// Pieces in the grids: placing one where the player drops it (swapping at most one other piece
// out), lifting one back onto the pointer, and giving a piece back to the stock or the packed list.
public partial class CaravanInventoryManager
{
    /// <summary>
    /// Places <paramref name="o"/> with its slot <paramref name="grabPos"/> on cell <paramref name="pos"/>
    /// (a negative grabPos.X holds it by its first occupied slot in shape order). False when
    /// refused, with nothing changed, and also after a swap: a drop over exactly one other piece
    /// places <paramref name="o"/> and lifts the other onto the pointer, for the caller to give back.
    /// A building in a grid that takes buildings but no resources fills the whole grid.
    /// </summary>
    public bool PlaceObject(Inventory i, Vector2Int pos, InventoryObject o, Vector2Int grabPos)
    {
        var isBuilding = o.building is not null;
        if (isBuilding ? !i.canContainBuilding : !i.canContainResource)
        {
            return false;
        }
        if (i.CellAt(pos) is not { } target || target.obj is not null)
        {
            return false;
        }
        if (isBuilding && !i.canContainResource)
        {
            return TakeWholeGrid(i, o);
        }

        var collected = new List<InventoryCell>();
        InventoryObject? swapped = null;
        var swappedAt = default(Vector2Int);
        var possible = true;
        var grab = grabPos;
        ForeachCell(o, (on, x, y) =>
        {
            if (!on || !possible)
            {
                return;
            }
            if (grab.X < 0)
            {
                grab = new Vector2Int(x, y);
            }
            var cell = i.CellAt(new Vector2Int(pos.X + x - grab.X, pos.Y + y - grab.Y));
            if (cell is null)
            {
                possible = false;
            }
            else if (cell.obj is null)
            {
                collected.Add(cell);
            }
            else if (swapped is null || cell.obj == swapped)
            {
                if (swapped is null)
                {
                    // The first cell met of the piece is where it is lifted from.
                    swapped = cell.obj;
                    swappedAt = cell.coords;
                }
                collected.Add(cell);
            }
            else
            {
                possible = false;
            }
        });
        // A piece without a single slot would be packed nowhere and never come back.
        if (!possible || collected.Count == 0)
        {
            return false;
        }
        if (swapped is not null)
        {
            if (!PickObject(i, swappedAt) || !PlaceObject(i, pos, o, grabPos))
            {
                Log.Debug("Error placing object");
                // Nothing may be lost: a piece left neither placed nor carried goes back.
                if (o.cells.Count == 0 && _objectOnMouse != o)
                {
                    RefundObject(o);
                }
                return false;
            }
            RefreshInventory(i);
            return false;
        }
        foreach (var cell in collected)
        {
            cell.obj = o;
        }
        o.cells = collected;
        Placed(o);
        RefreshInventory(i);
        onSomethingPacked();
        return true;
    }

    /// <summary>Lifts the piece at <paramref name="pos"/> onto the pointer, held by the slot that was at pos; false on a free cell, a hole or outside.</summary>
    public bool PickObject(Inventory i, Vector2Int pos)
    {
        if (i.CellAt(pos) is not { obj: { } p } cell)
        {
            return false;
        }
        var k = p.cells.IndexOf(cell);
        TakeOut(p);
        RefreshInventory(i);
        _objectOnMouse = p;
        ShowCarried(p, PosOfCell(p, k));
        return true;
    }

    /// <summary>Takes the piece at <paramref name="pos"/> out and gives it back; nothing on a free cell, a hole or outside.</summary>
    public void RemoveObjectAt(Inventory i, Vector2Int pos)
    {
        if (i.CellAt(pos) is not { obj: { } p })
        {
            return;
        }
        TakeOut(p);
        RefreshInventory(i);
        RefundObject(p);
    }

    /// <summary>Gives a piece back: a building to the end of the packed list, a stack's amount to the stock.</summary>
    public void RefundObject(InventoryObject? o)
    {
        if (o is null)
        {
            return;
        }
        if (o.cells.Count > 0)
        {
            // Given back while still in a grid, it would exist twice.
            Log.Warning("A packed piece cannot be given back before it is taken out of its grid.");
            return;
        }
        if (o.building is { } b)
        {
            ResourceManager.packedBuildings.Add(b);
            RefreshPackedList();
        }
        else if (o.IsStack)
        {
            ResourceManager.ModResource(o.resource, false);
        }
    }

    /// <summary>
    /// The player takes a stack of <paramref name="r"/> from its counter: by the start of a drag, or,
    /// without a pointer, by the counter's submit (Enter or the gamepad's south button), after
    /// which the focused cell's submit drops it. A piece already carried is given back instead and
    /// nothing new is taken; a type that cannot be packed gives nothing. The piece is held by its
    /// first occupied slot. Returns the piece now carried, or null.
    /// </summary>
    public InventoryObject? TakeStack(ResourceType r)
    {
        if (tmpStackMultByResource.TryGetValue(r, out var m) && m == 0f)
        {
            return null;
        }
        if (_objectOnMouse is not null)
        {
            DropMouseObject();
            return null;
        }
        _objectOnMouse = CreateStack(r);
        ShowCarried(_objectOnMouse, new Vector2Int(-1, 0));
        return _objectOnMouse;
    }

    /// <summary>When a piece is carried, gives it back; nothing is carried afterwards.</summary>
    public void DropMouseObject()
    {
        if (_objectOnMouse is not { } o)
        {
            return;
        }
        _objectOnMouse = null;
        RefundObject(o);
        ShowCarried(null, default);
    }

    /// <summary>Calls <paramref name="call"/>(on, x, y) for every slot of the piece's bounding box: row 0 from the left, then row 1, and so on.</summary>
    public static void ForeachCell(InventoryObject o, Action<bool, int, int> call)
    {
        var rows = o.shape.Length > 0 ? o.shape[0].Length : 0;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < o.shape.Length; x++)
            {
                call(y < o.shape[x].Length && o.shape[x][y], x, y);
            }
        }
    }

    /// <summary>The (count + 1)-th occupied slot in shape order, or (0, 0) when the piece has fewer.</summary>
    public static Vector2Int PosOfCell(InventoryObject o, int count)
    {
        var seen = 0;
        Vector2Int? found = null;
        ForeachCell(o, (on, x, y) =>
        {
            if (on && found is null && seen++ == count)
            {
                found = new Vector2Int(x, y);
            }
        });
        return found ?? default;
    }

    // Every cell of the grid, holes skipped, column by column and each column from row 0 down.
    private bool TakeWholeGrid(Inventory i, InventoryObject o)
    {
        var all = i.cells.SelectMany(static column => column).OfType<InventoryCell>().ToList();
        if (all.Count == 0 || all.Any(static c => c.obj is not null))
        {
            return false;
        }
        foreach (var cell in all)
        {
            cell.obj = o;
        }
        o.cells = all;
        Placed(o);
        RefreshInventory(i);
        onSomethingPacked();
        return true;
    }

    // A placed piece is carried no more, so closing the screen cannot give it back a second time.
    private void Placed(InventoryObject o)
    {
        if (_objectOnMouse == o)
        {
            _objectOnMouse = null;
        }
    }

    private static void TakeOut(InventoryObject p)
    {
        foreach (var c in p.cells)
        {
            c.obj = null;
        }
        p.cells = [];
    }

    // Gives back every piece of the grid: each piece once, from its first cell met.
    private void EmptyGrid(Inventory grid)
    {
        for (var x = 0; x < grid.Columns; x++)
        {
            for (var y = 0; y < grid.cells[x].Length; y++)
            {
                RemoveObjectAt(grid, new Vector2Int(x, y));
            }
        }
    }
}
