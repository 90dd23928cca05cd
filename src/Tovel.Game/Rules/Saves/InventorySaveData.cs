namespace Tovel.Rules.Saves;

/// <summary>One caravan inventory grid.</summary>
[Serializable]
public class InventorySaveData
{
    /// <summary>Inventory type value.</summary>
    public int type;

    /// <summary>Number of rows of the grid.</summary>
    public int cellsLenght;

    /// <summary>Number of cells of the first row.</summary>
    public int firstCellLenght;

    /// <summary>One flag per cell of the grid.</summary>
    public bool[]? cellOccupied;

    /// <summary>The grid takes buildings.</summary>
    public bool canContainBuilding;

    /// <summary>The grid takes resources.</summary>
    public bool canContainResource;

    /// <summary>The grid is expanded.</summary>
    public bool expanded;

    /// <summary>The grid's cells exist.</summary>
    public bool isActive;
}
