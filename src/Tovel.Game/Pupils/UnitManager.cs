namespace Tovel.Pupils;

/// <summary>
/// The unit rules. Only what the registries, path finding and the journey call is here so far.
/// </summary>
public static class UnitManager
{
    /// <summary>The tribe-wide unit modifiers, counted for every unit after its own.</summary>
    public static List<ModifierData> globalUnitMods = [];

    /// <summary>The live units by id.</summary>
    public static Dictionary<int, UnitData> units = [];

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
    /// The movement points <paramref name="u"/> pays to enter <paramref name="c"/>: the cell's cost
    /// plus the unit's own modifier for the cell's terrain, never below 0.
    /// </summary>
    // TODO: the movement modifiers of job bonuses and bought knowledge come with the unit rules.
    public static int GetMPCost(UnitData u, CellInfo c)
    {
        var cost = c.MPCost;
        if (u.movementModifiers.TryGetValue(c.type, out var mod))
        {
            cost += mod;
        }
        return Math.Max(0, cost);
    }

    /// <summary>
    /// True when an owned unit carries, among its own modifiers then the tribe-wide ones, a trait
    /// that lets the tribe take any road whatever jobs it asks for.
    /// </summary>
    // TODO: the unit rules' validity test of a trait modifier; so far every registered trait counts.
    public static bool CanFillAnyPathJob()
    {
        foreach (var u in units.Values)
        {
            if (!u.owned)
            {
                continue;
            }
            if (HasPathTrait(u.activeMods) || HasPathTrait(globalUnitMods))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The highest level of <paramref name="job"/> among the owned units; 0 when none has it.</summary>
    public static int GetHighestLevel(Job job)
    {
        var best = 0;
        foreach (var u in units.Values)
        {
            if (u.owned)
            {
                best = Math.Max(best, GetJobLevel(u, job));
            }
        }
        return best;
    }

    /// <summary>The level a unit's experience in <paramref name="job"/> has reached, 0 to 3.</summary>
    // TODO: the unit rules' level curve with its specialisation fallbacks.
    public static int GetJobLevel(UnitData u, Job job)
    {
        if (!u.xpByJob.TryGetValue(job, out var xp))
        {
            return 0;
        }
        var curve = Constants.totalXPNeededByLevelByJob.TryGetValue(job, out var own) ? own : Constants.totalXPNeededByLevelByJob[Job.none];
        var level = 0;
        for (var l = 1; l < curve.Count; l++)
        {
            if (xp >= curve[l])
            {
                level = l;
            }
        }
        return level;
    }

    private static bool HasPathTrait(List<ModifierData> mods)
    {
        foreach (var m in mods)
        {
            if (m.type == ModifierType.trait && SJobsAssetBank.traitById.TryGetValue(m.id, out var trait) && trait.fillPathJobRequirement)
            {
                return true;
            }
        }
        return false;
    }
}
