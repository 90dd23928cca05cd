using Tovel.Rules.Saves;

namespace Tovel.Buildings;

public static partial class ResourceManager
{
    /// <summary>
    /// Empties the stock at a departure: what was not packed is dropped. Beasts and knowledge stay
    /// unless <paramref name="clearAll"/>; the packed list keeps only its appendix buildings unless
    /// <paramref name="clearAppendices"/>. Returns the sum of the stock removed.
    /// </summary>
    public static int Clear(bool clearAppendices, bool clearAll)
    {
        ClearPackedBuildinds(clearAppendices);
        var sum = 0;
        for (var t = ResourceType.none; t <= LAST_STOCKED; t++)
        {
            if (!clearAll && t is ResourceType.beast or ResourceType.knowledge)
            {
                continue;
            }
            if (stockByResource.TryGetValue(t, out var q))
            {
                sum += q;
                stockByResource[t] = 0;
            }
            if (costPreviewByResource.ContainsKey(t))
            {
                costPreviewByResource[t] = 0;
            }
        }
        onResourceChange();
        return sum;
    }

    /// <summary>Empties the packed list, or with appendices kept leaves only its appendix buildings, in order.</summary>
    public static void ClearPackedBuildinds(bool clearAppendices)
    {
        packedBuildings = clearAppendices ? [] : [.. packedBuildings.Where(static b => b.IsAppendix)];
    }

    /// <summary>Keeps in the packed list only the buildings still packed, in order (the deployed ones the packing screen offered leave it).</summary>
    public static void RemoveUnpackedBuildings()
    {
        packedBuildings = [.. packedBuildings.Where(static b => b.packed)];
    }

    /// <summary>Writes the stock, the pending amounts, the halt-start resources and the packed buildings.</summary>
    public static void Serialize(GameSaveData save)
    {
        save.costPreviewByResourceKey = [.. costPreviewByResource.Keys.Select(static k => (int)k)];
        save.costPreviewByResourceValue = [.. costPreviewByResource.Values];
        save.stockByResourceKey = [.. stockByResource.Keys.Select(static k => (int)k)];
        save.stockByResourceValue = [.. stockByResource.Values];
        save.haltStartResourcesKey = [.. haltStartResources.Select(static r => (int)r.resource)];
        save.haltStartResourcesValue = [.. haltStartResources.Select(static r => r.quantity)];
        save.packedBuildingCount = packedBuildings.Count;
        save.packedBuildings = new BuildingSaveData[packedBuildings.Count];
        for (var i = 0; i < packedBuildings.Count; i++)
        {
            save.packedBuildings[i] = new BuildingSaveData();
            BuildingManager.Serialize(save.packedBuildings[i], packedBuildings[i]);
        }
    }

    /// <summary>
    /// Restores what <see cref="Serialize"/> wrote, after a fresh <see cref="Init"/>. Pairs of arrays
    /// of different lengths are read up to the shorter one, with a warning; a packed record whose
    /// type is unknown is skipped.
    /// </summary>
    public static void Deserialize(GameSaveData save)
    {
        Init();
        ReadPairs(save.stockByResourceKey, save.stockByResourceValue, "stock", static (t, q) =>
        {
            if (stockByResource.ContainsKey(t))
            {
                stockByResource[t] = q;
            }
        });
        ReadPairs(save.costPreviewByResourceKey, save.costPreviewByResourceValue, "pending amounts", static (t, q) =>
        {
            if (costPreviewByResource.ContainsKey(t))
            {
                costPreviewByResource[t] = q;
            }
        });
        ReadPairs(save.haltStartResourcesKey, save.haltStartResourcesValue, "halt-start resources",
            static (t, q) => haltStartResources.Add(new ResourceQuantity(t, q)));
        foreach (var record in save.packedBuildings ?? [])
        {
            if (record is null || !Enum.IsDefined((BuildingType)record.type) || (BuildingType)record.type == BuildingType.none)
            {
                Log.Warning("The save holds a packed building of an unknown type; it is left out.");
                continue;
            }
            packedBuildings.Add(BuildingManager.NewPackedBuilding((BuildingType)record.type, record, record.id));
        }
        onResourceChange();
    }

    private static void ReadPairs(int[]? keys, int[]? values, string what, Action<ResourceType, int> set)
    {
        keys ??= [];
        values ??= [];
        if (keys.Length != values.Length)
        {
            Log.Warning("The save's " + what + " have " + keys.Length + " types for " + values.Length + " amounts; the extra entries are left out.");
        }
        var n = Math.Min(keys.Length, values.Length);
        for (var i = 0; i < n; i++)
        {
            set((ResourceType)keys[i], values[i]);
        }
    }
}
