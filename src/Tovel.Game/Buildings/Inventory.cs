namespace Tovel.Buildings;

/// <summary>
/// One packing grid: the caravan's own, a beast's or one a pupil carries. Cells are indexed
/// [column][row], column x growing to the right and row y downwards; a null entry is a hole.
/// </summary>
public class Inventory
{
    /// <summary>The kind of grid.</summary>
    public InventoryType type;

    /// <summary>Packed buildings may be placed in it.</summary>
    public bool canContainBuilding;

    /// <summary>Resource stacks may be placed in it.</summary>
    public bool canContainResource;

    /// <summary>The grid, [column][row]; a null entry is a hole. Columns may differ in length.</summary>
    public InventoryCell?[][] cells = [];

    /// <summary>A beast grid that already has the beast shaver's extra column.</summary>
    public bool expanded;

    /// <summary>The number of columns.</summary>
    public int Columns => cells.Length;

    /// <summary>The length of column 0, the grid's row count wherever a whole rectangle is meant.</summary>
    public int Rows => cells.Length > 0 ? cells[0].Length : 0;

    /// <summary>The cell at <paramref name="pos"/>, or null outside the grid or on a hole.</summary>
    public InventoryCell? CellAt(Vector2Int pos) =>
        pos.X >= 0 && pos.X < cells.Length && pos.Y >= 0 && pos.Y < cells[pos.X].Length ? cells[pos.X][pos.Y] : null;
}
