namespace Tovel.Rules;

/// <summary>The shapes resources and packed buildings take in the caravan's grids. Filled once by <see cref="InventoryBank"/>.</summary>
public static class SInventoryBank
{
    /// <summary>Resource stacks by resource.</summary>
    public static readonly Dictionary<ResourceType, InventoryObjectSO> inventoryObjectByResource = [];

    /// <summary>Packed buildings by type.</summary>
    public static readonly Dictionary<BuildingType, InventoryObjectSO> inventoryObjectByBuilding = [];

    /// <summary>The small footprints of packed buildings by type.</summary>
    public static readonly Dictionary<BuildingType, InventoryObjectSO> smallInventoryObjectByBuilding = [];

    /// <summary>Free shapes, neither a resource nor a building, in registration order.</summary>
    public static readonly List<InventoryObjectSO> inventoryShapes = [];

    /// <summary>Empties every lookup. The game never calls it; tests and the data check do.</summary>
    internal static void Reset()
    {
        inventoryObjectByResource.Clear();
        inventoryObjectByBuilding.Clear();
        smallInventoryObjectByBuilding.Clear();
        inventoryShapes.Clear();
    }
}
