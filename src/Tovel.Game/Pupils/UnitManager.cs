namespace Tovel.Pupils;

/// <summary>The unit rules. Only what the registries call is here so far.</summary>
public static class UnitManager
{
    /// <summary>The tribe-wide unit modifiers, counted for every unit after its own.</summary>
    public static List<ModifierData> globalUnitMods = [];

    /// <summary>
    /// The factor applied to a build cost when <paramref name="u"/> builds. So far the unit's own
    /// factor; the unit rules add their job bonuses.
    /// </summary>
    public static float GetBuildCostMult(UnitData u, bool permanent)
    {
        _ = permanent;
        return u.buildCostMultiplier;
    }

    /// <summary>
    /// The unit's view distance in cells, never below 0. So far its base distance; the unit rules
    /// add their job, event and knowledge modifiers.
    /// </summary>
    public static int GetViewDistance(UnitData u) => Math.Max(0, u.viewDistance);
}
