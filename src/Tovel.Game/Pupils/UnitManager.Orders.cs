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
}
