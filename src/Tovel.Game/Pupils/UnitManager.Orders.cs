using Tovel.Flow;
using Tovel.World;

namespace Tovel.Pupils;

// The orders given to a unit, each with the least behaviour the walking needs until the orders exist.
public static partial class UnitManager
{
    /// <summary>
    /// A move order: the unit's orders released, then, for another cell, its target set there, its
    /// flag planted on a free standing place of the cell (a cosmetic pick) and the selection passed
    /// on. On its own cell the unit is only selected again.
    /// </summary>
    [StandIn("Pupils")]
    public static void SetTargetCell(UnitData u, CellInfo c)
    {
        RemoveWorkplace(u, true, true);
        if (c == u.currentCell)
        {
            SelectionManager.Reselect();
            return;
        }
        u.targetCell = c.xy;
        var marker = c.Transform.Position;
        if (u.type == UnitType.pupil)
        {
            var free = new List<int>();
            var places = Math.Min(c.units.Count, TerrainAssetBank.WAYPOINT_COUNTS);
            for (var i = 0; i < places; i++)
            {
                if (c.units[i] == null)
                {
                    free.Add(i);
                }
            }
            if (free.Count > 0)
            {
                marker = TerrainAssetBank.GetWayPointPos(c.Transform, free[CosmeticRandom.Range(0, free.Count)]);
            }
        }
        if (u.flag != null)
        {
            u.flag.Transform.Position = marker;
            u.flag.SetActive(true);
        }
        SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_MOVING));
        SelectionManager.SelectRelevantUnit();
        onMoveOrder(u);
    }

    /// <summary>Queues the unit's work for release at the end of the cleanup, once.</summary>
    public static void QueueCleanupRelease(UnitData u)
    {
        if (!removeWorkeplaceOnCleanup.Contains(u))
        {
            removeWorkeplaceOnCleanup.Add(u);
        }
    }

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
}
