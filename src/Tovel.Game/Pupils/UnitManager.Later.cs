namespace Tovel.Pupils;

// The unit rules the registry calls that are not built yet (orders, health, food and housing,
// work eligibility), each with the least behaviour the registry needs.
public static partial class UnitManager
{
    /// <summary>
    /// Releases every order of the unit: its point of interest and workplace are left, its work
    /// state and load reset, its action text back to nothing, its job reset when asked. Refunds,
    /// and the removal of a building left under construction, come with the orders.
    /// </summary>
    [StandIn("Pupils")]
    public static void RemoveWorkplace(UnitData? u, bool resetJob, bool refund)
    {
        _ = refund;
        if (u == null)
        {
            return;
        }
        u.workingPoI = null;
        if (u.workingBuilding is { } b)
        {
            BuildingManager.RemoveWorker(b, u);
            u.workingBuilding = null;
            onNewWorkingBuilding(u, null);
        }
        u.currentRecipeKey = string.Empty;
        u.cellMorphingId = 0;
        SetAnimBool(u, Constants.actionHash, false);
        onJobActionEnd(u, u.currentJob);
        if (u.currentCell != null)
        {
            u.targetCell = u.currentCell.xy;
        }
        u.workingTime = 0;
        u.resourceTransported = 0;
        u.currentBalloon?.SetActive(false);
        u.targetUnit = null;
        SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_NOTHING));
        if (resetJob)
        {
            ChangeJob(u, Job.none);
        }
        CheckWorkersHousing();
    }

    /// <summary>Tests whether the tribe's workers are housed; the housing rules come with food and housing.</summary>
    [StandIn("Pupils")]
    public static void CheckWorkersHousing()
    {
    }

    /// <summary>Feeds the tribe at the start of cleanup; the food rules come with food and housing.</summary>
    [StandIn("Pupils")]
    public static void FeedCost()
    {
    }

    /// <summary>Ends a unit's day: its movement points come back. Regeneration and sickness come with health.</summary>
    [StandIn("Pupils")]
    public static void EndTurn(UnitData u) => u.MPSpent = 0;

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

    /// <summary>The death of a unit: nothing until health and death exist.</summary>
    [StandIn("Pupils")]
    private static void OnUnitDeath(UnitData u, string reason)
    {
        _ = u;
        _ = reason;
    }

    // The first resource the building gathers.
    // TODO: the building rules' own gatherable list (bonuses and tiers) once it exists.
    private static ResourceType? FirstGathered(BuildingData b) =>
        Constants.resourcesByBuilding.TryGetValue(b.type, out var list) && list.Count > 0 ? list[0] : null;
}
