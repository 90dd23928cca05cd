namespace Tovel.Rules;

/// <summary>Resources tied to a set of cell types.</summary>
[Serializable]
public class ResourceQuantityPerCelltype
{
    /// <summary>The cell types.</summary>
    public List<CellType> cells = [];

    /// <summary>The resources.</summary>
    public List<ResourceQuantity> resources = [];
}
