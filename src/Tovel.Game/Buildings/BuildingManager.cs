namespace Tovel.Buildings;

/// <summary>The building rules. Only what the registries and the journey call is here so far.</summary>
public static class BuildingManager
{
    /// <summary>The live buildings by id.</summary>
    public static Dictionary<int, BuildingData> buildings = [];

    /// <summary>The factor of a building's upgrade costs; 1 until the building rules add their bonuses.</summary>
    public static float GetUpgradeCostMult(BuildingData b)
    {
        _ = b;
        return 1f;
    }

    /// <summary>The highest tier among the active buildings of a type; 0 when there is none.</summary>
    public static int GetMaxCurrentTier(BuildingType type)
    {
        var best = 0;
        foreach (var b in buildings.Values)
        {
            if (b.type == type && b.IsActive)
            {
                best = Math.Max(best, b.tier);
            }
        }
        return best;
    }
}
