namespace Tovel.Buildings;

/// <summary>The building rules. Only what the registries call is here so far.</summary>
public static class BuildingManager
{
    /// <summary>The factor of a building's upgrade costs; 1 until the building rules add their bonuses.</summary>
    public static float GetUpgradeCostMult(BuildingData b)
    {
        _ = b;
        return 1f;
    }
}
