namespace Tovel.Buildings;

/// <summary>
/// The tribe's resource stock. So far only the plain stock change that the cell rules call for the
/// exploration reward; the pending costs, conversions and packing come with the resource rules.
/// </summary>
public static class ResourceManager
{
    /// <summary>The tribe's stock of each resource.</summary>
    public static Dictionary<ResourceType, int> stockByResource = [];

    /// <summary>Adds the quantity to the tribe's stock of the resource; false and no change without a stock entry.</summary>
    public static bool ModResource(ResourceType type, int quantity, bool force)
    {
        _ = force;
        if (!stockByResource.TryGetValue(type, out var stock))
        {
            return false;
        }
        stockByResource[type] = stock + quantity;
        return true;
    }

    /// <summary>Every resource type at 0, as a new game has it.</summary>
    public static void Init()
    {
        stockByResource = [];
        for (var r = ResourceType.none; r < ResourceType.length; r++)
        {
            stockByResource[r] = 0;
        }
    }
}
