namespace Tovel.Pupils;

// Work eligibility: what a pupil may gather, craft or repair, and why not, as the orders and the
// wheel ask it. The answers below are the least the orders need until the traits' and bonuses'
// rules are read here.
public static partial class UnitManager
{
    /// <summary>Whether the unit may gather the resource in the building; the reason is the refusal, or the entry's description when allowed.</summary>
    // TODO: the trait and job-bonus rules.
    public static bool CanWorkInBuilding(UnitData u, BuildingData b, ResourceType t, out string reason)
    {
        reason = string.Empty;
        return CanWorkInBuilding(u, b, t);
    }

    /// <summary>Whether the unit may craft the recipe in the building; the reason likewise.</summary>
    // TODO: the trait and job-bonus rules.
    public static bool CanWorkInBuilding(UnitData u, BuildingData b, Recipe recipe, out string reason)
    {
        _ = b;
        _ = recipe;
        reason = string.Empty;
        return u.owned && u.type == UnitType.pupil;
    }

    /// <summary>Whether no trait of the unit forbids working with the resource.</summary>
    // TODO: the traits' disabled resources.
    public static bool CanWorkWith(UnitData u, ResourceType resource, out string reason)
    {
        _ = u;
        _ = resource;
        reason = string.Empty;
        return true;
    }

    /// <summary>Whether no trait of the unit forbids gathering from the caravan.</summary>
    // TODO: the traits' rule.
    public static bool CanWorkInCaravan(UnitData u, out string reason)
    {
        _ = u;
        reason = string.Empty;
        return true;
    }

    /// <summary>Whether no trait of the unit forbids working beside others.</summary>
    // TODO: the traits' rule.
    public static bool CanWorkWithOthers(UnitData u, out string reason)
    {
        _ = u;
        reason = string.Empty;
        return true;
    }

    /// <summary>Whether the unit's effective modifiers hold the job bonus of that full id.</summary>
    // TODO: the effective set.
    public static bool HasBonus(UnitData u, int id)
    {
        _ = u;
        _ = id;
        return false;
    }

    /// <summary>The recipes the unit may craft in the building, as a new list.</summary>
    // TODO: the building's recipes and the unit's bonuses.
    public static List<Recipe> GetAvailableRecipes(UnitData u, BuildingData b)
    {
        _ = u;
        _ = b;
        return [];
    }

    /// <summary>Whether the unit may repair the building; the reason is empty when allowed.</summary>
    // TODO: the traits' and the building's rules.
    public static bool CanRepairBuilding(UnitData u, BuildingData b, out string reason)
    {
        _ = b;
        reason = string.Empty;
        return u.owned && u.type == UnitType.pupil;
    }

    /// <summary>The health points one repair by the unit restores.</summary>
    // TODO: the job bonuses.
    public static int GetRepairEfficiency(UnitData u, bool permanent)
    {
        _ = u;
        _ = permanent;
        return 10;
    }

    /// <summary>The multiplier of the unit's repair cost.</summary>
    // TODO: the job bonuses.
    public static float GetRepairCostMult(UnitData u, bool permanent)
    {
        _ = u;
        _ = permanent;
        return 1f;
    }

    /// <summary>Whether the unit can still work; every unit can until work eligibility exists.</summary>
    [StandIn("Pupils")]
    public static bool CanWork(UnitData u, out string reason)
    {
        _ = u;
        reason = string.Empty;
        return true;
    }

    /// <summary>The job a unit works as at its workplace: the workplace's own job until work eligibility exists.</summary>
    [StandIn("Pupils")]
    public static Job GetWorkplaceJob(UnitData u) =>
        GetWorkplace(u) is { } b && Constants.jobByBuilding.TryGetValue(b.type, out var job) ? job : Job.none;

    /// <summary>Whether the unit may gather the resource for the building: every owned pupil may, until work eligibility exists.</summary>
    [StandIn("Pupils")]
    public static bool CanWorkInBuilding(UnitData u, BuildingData b, ResourceType type)
    {
        _ = b;
        _ = type;
        return u.owned && u.type == UnitType.pupil;
    }
}
