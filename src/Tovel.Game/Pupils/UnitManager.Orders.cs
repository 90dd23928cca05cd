using Tovel.Flow;
using Tovel.World;

namespace Tovel.Pupils;

// The move order and the work routine's walk step, each with the least behaviour the walking
// needs until the orders, the work branches and the earnings exist.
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

    /// <summary>
    /// One step of the unit's work. So far only the walk step: away from its target with movement
    /// points left, one cell along the path; a unit that cannot move is released at the cleanup. A
    /// step that fails releases the unit's work at once and lets the other units go on.
    /// </summary>
    [StandIn("Pupils")]
    public static void Work(UnitData u)
    {
        try
        {
            // TODO: the building, point-of-interest, meeting, morphing and trap branches come with the work routine.
            if (u.currentCell == null || u.currentCell.xy == u.targetCell || MP(u) < 1)
            {
                return;
            }
            if (!MoveTowardCell(u, u.targetCell, u.owned))
            {
                QueueCleanupRelease(u);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e, "The work step of " + u.GameObject.Name + " failed");
            RemoveWorkplace(u, true, true);
        }
    }

    /// <summary>The unit's knowledge and resources of the day; nothing until the earnings exist.</summary>
    [StandIn("Pupils")]
    public static void EarnTurnKnowledge(UnitData u) => _ = u;

    /// <summary>The resources the unit finds on entering the cell; none until the earnings exist.</summary>
    [StandIn("Pupils")]
    public static List<ResourceQuantity> GetResourceBonusOnCell(UnitData u, CellInfo c)
    {
        _ = u;
        _ = c;
        return [];
    }

    /// <summary>Queues the unit's work for release at the end of the cleanup, once.</summary>
    public static void QueueCleanupRelease(UnitData u)
    {
        if (!removeWorkeplaceOnCleanup.Contains(u))
        {
            removeWorkeplaceOnCleanup.Add(u);
        }
    }
}
