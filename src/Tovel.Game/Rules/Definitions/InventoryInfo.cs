namespace Tovel.Rules;

/// <summary>
/// An extra inventory grid: what it may hold and its shape. A shape of size (0, 0) adds no grid.
/// </summary>
[Serializable]
public class InventoryInfo
{
    /// <summary>The grid may hold packed buildings.</summary>
    public bool canContainBuilding;

    /// <summary>The grid may hold resources.</summary>
    public bool canContainResource;

    /// <summary>Its shape.</summary>
    public InventoryShape invShape = new();
}
