using System.Globalization;

namespace Tovel.Rules;

/// <summary>
/// The building registry: building definitions by type, building bonuses by full id, and the
/// build and upgrade costs. Filled once by <see cref="BuildingsAssetBank"/>.
/// </summary>
public static class SBuildingsAssetBank
{
    /// <summary>Building definitions by type.</summary>
    public static readonly Dictionary<BuildingType, BuildingDataSO> buildingDataByType = [];

    /// <summary>Building bonuses by full id.</summary>
    public static readonly Dictionary<int, BuildingBonusSO> buildingBonusById = [];

    /// <summary>
    /// The cost of building a type, as permanent or mobile, for a builder (none: no builder bonus).
    /// Always a new list: a caller that changes it never changes the definition.
    /// </summary>
    public static List<ResourceQuantity> GetBuildCost(BuildingType type, UnitData? u, bool permanent)
    {
        var definition = buildingDataByType[type];
        var cost = permanent ? definition.pBuildCost : definition.mBuildCost;
        if (u is null || Constants.appendixBuildings.Contains(type))
        {
            return [.. cost];
        }
        var mult = Tovel.Pupils.UnitManager.GetBuildCostMult(u, permanent);
        return mult == 1f ? [.. cost] : Helper.Multiply(cost, mult);
    }

    /// <summary>The cost of the tier after <paramref name="tier"/> (1 or 2), or null; always a new list.</summary>
    public static List<ResourceQuantity>? GetUpgradeCost(BuildingData b, int tier)
    {
        if (!buildingDataByType.TryGetValue(b.type, out var definition) || tier is not (1 or 2))
        {
            return null;
        }
        var cost = b.permanent
            ? (tier == 1 ? definition.pTier2Cost : definition.pTier3Cost)
            : (tier == 1 ? definition.mTier2Cost : definition.mTier3Cost);
        if (cost is null)
        {
            return null;
        }
        var mult = BuildingManager.GetUpgradeCostMult(b);
        return mult == 1f ? [.. cost] : Helper.Multiply(cost, mult);
    }

    /// <summary>Every bonus of a building type, all tiers and ids, in registration order.</summary>
    public static BuildingBonusSO[] GetBonusOfType(BuildingType type)
    {
        var low = (int)type * 1000;
        return [.. buildingBonusById.Where(p => p.Key >= low && p.Key < low + 1000).Select(p => p.Value)];
    }

    /// <summary>The bonus a building receives on reaching a tier (id 0 of the tier), or null with an information line.</summary>
    public static BuildingBonusSO? GetBonus(BuildingData building, int tier)
    {
        var key = ((int)building.type * 1000) + (tier * 100);
        if (buildingBonusById.TryGetValue(key, out var bonus))
        {
            return bonus;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "id {0} is not valid for building bonus", key));
        return null;
    }

    /// <summary>Empties every lookup. The game never calls it; tests and the data check do.</summary>
    internal static void Reset()
    {
        buildingDataByType.Clear();
        buildingBonusById.Clear();
    }
}
