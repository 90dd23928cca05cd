namespace Tovel.Buildings;

/// <summary>One cell of a packing grid.</summary>
public class InventoryCell
{
    /// <summary>Its own column (x) and row (y) in its grid.</summary>
    public Vector2Int coords;

    /// <summary>The piece occupying it, or null when free.</summary>
    public InventoryObject? obj;
}
