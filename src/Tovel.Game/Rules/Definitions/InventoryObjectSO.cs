namespace Tovel.Rules;

/// <summary>
/// The footprint of a resource stack, a packed building or a free shape in the caravan's
/// inventory grids.
/// </summary>
public class InventoryObjectSO : Definition
{
    /// <summary>Picture sprite name of the object in the inventory.</summary>
    public string? icon;

    /// <summary>The resource whose stack this is (none for a building or a free shape).</summary>
    public ResourceType resource;

    /// <summary>The packed building this is (none for a resource or a free shape).</summary>
    public BuildingType building;

    /// <summary>Its footprint.</summary>
    public InventoryShape invShape = new();
}
