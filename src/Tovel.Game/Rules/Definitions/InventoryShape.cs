namespace Tovel.Rules;

/// <summary>
/// A footprint: its size and which of its cells are occupied, row after row.
/// </summary>
[Serializable]
public class InventoryShape
{
    /// <summary>The footprint's width and height.</summary>
    public Vector2Int size;

    /// <summary>Which cells of the size.x × size.y footprint are occupied, row after row; missing entries are free.</summary>
    public bool[] shape = [];
}
