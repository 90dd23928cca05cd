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

    // The first resource the building gathers.
    // TODO: the building rules' own gatherable list (bonuses and tiers) once it exists.
    private static ResourceType? FirstGathered(BuildingData b) =>
        Constants.resourcesByBuilding.TryGetValue(b.type, out var list) && list.Count > 0 ? list[0] : null;
}
