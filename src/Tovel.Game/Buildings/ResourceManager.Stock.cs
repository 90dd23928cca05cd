namespace Tovel.Buildings;

public static partial class ResourceManager
{
    /// <summary><see cref="ModResource(ResourceType, int, bool)"/> of one entry.</summary>
    public static bool ModResource(ResourceQuantity info, bool force) => ModResource(info.resource, info.quantity, force);

    /// <summary>Takes an amount out of the stock: <see cref="ModResource(ResourceType, int, bool)"/> of its negation.</summary>
    public static bool RemoveResource(ResourceQuantity info, bool force) => ModResource(info.resource, -info.quantity, force);

    /// <summary>
    /// Adds a gain or takes a withdrawal. A withdrawal the type's own stock cannot pay is paid with
    /// its conversion sources (fruits for rations) when stock, pending amounts and sources together
    /// cover it; otherwise it fails and, with <paramref name="force"/>, empties that type's stock.
    /// </summary>
    public static bool ModResource(ResourceType type, int quantity, bool force)
    {
        if (!stockByResource.TryGetValue(type, out var stock))
        {
            return false;
        }
        if (quantity >= 0)
        {
            stockByResource[type] = stock + quantity;
            onResourceChange();
            return true;
        }
        var withdrawn = -quantity;
        if (stock >= withdrawn)
        {
            stockByResource[type] = stock - withdrawn;
            onResourceChange();
            return true;
        }
        if (Covered(type) + Convertible(type) < withdrawn)
        {
            if (force)
            {
                stockByResource[type] = 0;
                onResourceChange();
            }
            return false;
        }
        var own = Math.Min(withdrawn, Math.Max(stock, 0));
        stockByResource[type] = stock - own;
        var remaining = withdrawn - own;
        if (autoConvert.TryGetValue(type, out var sources))
        {
            foreach (var s in sources)
            {
                if (remaining <= 0)
                {
                    break;
                }
                var units = Math.Min(remaining, Math.Max(GetResource(s.resource), 0) / s.quantity);
                stockByResource[s.resource] -= units * s.quantity;
                remaining -= units;
            }
        }
        // What is still left was covered only by positive pending amounts: it is not paid.
        onResourceChange();
        return true;
    }

    /// <summary><see cref="ModCost(ResourceType, int, bool)"/> of one entry, unforced.</summary>
    public static bool ModCost(ResourceQuantity info) => ModCost(info.resource, info.quantity, false);

    /// <summary>
    /// Queues a pending amount, paid at the next phase change. A cost that stock, pending amounts
    /// and conversion cannot cover is refused unless forced; a gain is always accepted.
    /// </summary>
    public static bool ModCost(ResourceType type, int quantity, bool force)
    {
        if (!costPreviewByResource.TryGetValue(type, out var pending))
        {
            return false;
        }
        if (!force && quantity < 0 && Covered(type) + Convertible(type) < -quantity)
        {
            return false;
        }
        costPreviewByResource[type] = pending + quantity;
        onResourceChange();
        return true;
    }

    /// <summary>
    /// Pays every pending amount, in ascending type order; one the stock cannot pay even with
    /// conversion is dropped and the stock stays as it was.
    /// </summary>
    public static void ApplyCosts()
    {
        var due = new List<KeyValuePair<ResourceType, int>>(costPreviewByResource);
        ClearCosts();
        foreach (var (type, amount) in due)
        {
            ModResource(type, amount, false);
        }
    }

    /// <summary>Sets the pending amount of every real type to 0 (none keeps its own).</summary>
    public static void ClearCosts()
    {
        for (var t = ResourceType.fruits; t <= LAST_STOCKED; t++)
        {
            if (costPreviewByResource.ContainsKey(t))
            {
                costPreviewByResource[t] = 0;
            }
        }
        onResourceChange();
    }

    /// <summary>
    /// Tests a cost without conversion and, when every type passes and <paramref name="apply"/> is
    /// set, pays it; <paramref name="missing"/> is the first type that cannot be covered.
    /// </summary>
    public static bool CheckCost(List<ResourceQuantity> cost, out ResourceType missing, bool apply, bool notify)
    {
        if (!Covers(cost, false, out missing))
        {
            if (notify)
            {
                onNotEnoughResource(missing);
            }
            return false;
        }
        if (apply)
        {
            Pay(cost);
        }
        return true;
    }

    /// <summary>
    /// Tests a cost, counting the conversion sources when <paramref name="autoconvert"/> is set, and
    /// pays it when every type passes and <paramref name="apply"/> is set; a test with conversion
    /// never pays.
    /// </summary>
    public static bool CheckCost(List<ResourceQuantity> cost, bool apply, bool notify, bool autoconvert)
    {
        if (!Covers(cost, autoconvert, out var missing))
        {
            if (notify)
            {
                onNotEnoughResource(missing);
            }
            return false;
        }
        if (apply && !autoconvert)
        {
            Pay(cost);
        }
        return true;
    }

    // A type listed more than once is tested for the total of its costs, so that a passed test is
    // always paid in full; a gain in the same list never pays for a cost, whatever its place. The
    // types are tested in the order they first appear.
    private static bool Covers(List<ResourceQuantity> cost, bool autoconvert, out ResourceType missing)
    {
        missing = ResourceType.none;
        if (cost.Count == 0)
        {
            return true;
        }
        Span<int> totals = stackalloc int[(int)ResourceType.length + 1];
        foreach (var entry in cost)
        {
            totals[Slot(entry.resource)] += Math.Min(0, entry.quantity);
        }
        foreach (var entry in cost)
        {
            var total = totals[Slot(entry.resource)];
            var available = Covered(entry.resource) + (autoconvert ? Convertible(entry.resource) : 0);
            if (available + total < 0)
            {
                missing = entry.resource;
                return false;
            }
        }
        return true;
    }

    private static int Slot(ResourceType t) => t is >= ResourceType.none and <= ResourceType.length ? (int)t : (int)ResourceType.length;

    private static void Pay(List<ResourceQuantity> cost)
    {
        foreach (var entry in cost)
        {
            ModResource(entry, false);
        }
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
}
