namespace Tovel.Buildings;

/// <summary>
/// The tribe's stock of resources. Only what the journey uses is here so far: the stock, the
/// pending amounts, gains and withdrawals, the cost test and the refund.
/// </summary>
public static class ResourceManager
{
    /// <summary>The tribe's stock; after <see cref="Init"/> it holds every type from none to knowledge.</summary>
    public static Dictionary<ResourceType, int> stockByResource = [];

    /// <summary>Pending amounts per type, same keys; negative for queued costs.</summary>
    public static Dictionary<ResourceType, int> costPreviewByResource = [];

    /// <summary>Raised on every change of stock or pending amounts.</summary>
    public static Action onResourceChange = static () => { };

    /// <summary>Raised by a cost test asked to notify, with the first type that cannot be covered.</summary>
    public static Action<ResourceType> onNotEnoughResource = static _ => { };

    /// <summary>The buildings the caravan carries packed, in the order they were packed.</summary>
    public static List<BuildingData> packedBuildings = [];

    /// <summary>A new game: every type's stock and pending amount at 0, nothing packed.</summary>
    // TODO: the phase-change payment of pending costs, the packed buildings and the halt-start resources.
    [StandIn("Buildings, resources and caravan packing")]
    public static void Init()
    {
        stockByResource.Clear();
        costPreviewByResource.Clear();
        packedBuildings = [];
        for (var t = ResourceType.none; t < ResourceType.length; t++)
        {
            stockByResource[t] = 0;
            costPreviewByResource[t] = 0;
        }
        onResourceChange();
    }

    /// <summary>An empty stock and no subscribers, as at process start; for tests and commands, never the game.</summary>
    internal static void Reset()
    {
        stockByResource = [];
        costPreviewByResource = [];
        packedBuildings = [];
        onResourceChange = static () => { };
        onNotEnoughResource = static _ => { };
    }

    /// <summary>The stock of a type; pending amounts are not included.</summary>
    public static int GetResource(ResourceType type) => stockByResource.TryGetValue(type, out var q) ? q : 0;

    /// <summary><see cref="ModResource(ResourceType, int, bool)"/> of one entry.</summary>
    public static bool ModResource(ResourceQuantity info, bool force) => ModResource(info.resource, info.quantity, force);

    /// <summary>
    /// Adds a gain or takes a withdrawal; false and no change for a type without a stock entry or
    /// a withdrawal the stock cannot pay (with <paramref name="force"/> the stock then empties).
    /// </summary>
    // TODO: the conversion of fruits into rations comes with the resource rules.
    [StandIn("Buildings, resources and caravan packing")]
    public static bool ModResource(ResourceType type, int quantity, bool force)
    {
        if (!stockByResource.TryGetValue(type, out var stock))
        {
            return false;
        }
        if (quantity >= 0 || stock >= -quantity)
        {
            stockByResource[type] = stock + quantity;
            onResourceChange();
            return true;
        }
        if (force)
        {
            stockByResource[type] = 0;
            onResourceChange();
        }
        return false;
    }

    /// <summary>
    /// Tests a cost list entry by entry against stock plus pending amounts and, when every entry
    /// passes and <paramref name="apply"/> is set, pays it.
    /// </summary>
    // TODO: the convertible amounts when autoconvert is set.
    [StandIn("Buildings, resources and caravan packing")]
    public static bool CheckCost(List<ResourceQuantity> cost, bool apply, bool notify, bool autoconvert)
    {
        foreach (var entry in cost)
        {
            if (GetResource(entry.resource) + entry.quantity + Pending(entry.resource) < 0)
            {
                if (notify)
                {
                    onNotEnoughResource(entry.resource);
                }
                return false;
            }
        }
        if (apply && !autoconvert)
        {
            foreach (var entry in cost)
            {
                ModResource(entry, false);
            }
        }
        return true;
    }

    /// <summary>Gives one paid cost entry back.</summary>
    public static bool Refund(ResourceQuantity info) => ModResource(info.resource, -info.quantity, false);

    /// <summary>Gives a paid cost back, every entry in order even after a failed one; true when all succeeded.</summary>
    public static bool Refund(List<ResourceQuantity> cost)
    {
        var all = true;
        foreach (var entry in cost)
        {
            all &= Refund(entry);
        }
        return all;
    }

    private static int Pending(ResourceType type) => costPreviewByResource.TryGetValue(type, out var q) ? q : 0;
}
