using Tovel.Flow;
using Tovel.World;

namespace Tovel.Pupils;

// The orders given to a unit. An order only records its targets on the unit (target cell,
// workplace, recipe key, morphing id, unit to meet) and its action text; the work routine carries
// it out in the action phase. Every new order releases the previous one first, through
// RemoveWorkplace, the one place where orders are cleared.
public static partial class UnitManager
{
    /// <summary>
    /// A move order: the unit's orders released, then, for another cell, its target set there, its
    /// flag planted on a free standing place of the cell (a cosmetic pick) and the selection passed
    /// on. On its own cell the unit is only selected again.
    /// </summary>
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
    /// Sends the unit to meet another unit (an encounter's): its orders released, its target the
    /// other unit's cell, which the work routine follows as the other unit walks.
    /// </summary>
    public static void SetTargetUnit(UnitData u, UnitData target)
    {
        RemoveWorkplace(u, true, true);
        if (target.currentCell is { } cell)
        {
            u.targetCell = cell.xy;
        }
        u.targetUnit = target;
        SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_GOMEET));
        onEncounterOrder(u);
    }

    /// <summary>
    /// Sends the unit to a point of interest. The caller releases the unit's earlier orders and
    /// enrols it at the point first; this only sets the target and the action text.
    /// </summary>
    public static void SetTargetPoI(UnitData u, PointOfInterestData poi)
    {
        if (poi.currentCell is { } cell)
        {
            u.targetCell = cell.xy;
        }
        SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_GOWORK));
        onNewWorkingPoI(u, poi);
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
    /// Releases every order of the unit. A site it was raising that has taken no damage goes: a new
    /// construction is refunded (when asked) and removed, a building being unpacked goes back into
    /// the caravan (or, without a refund, is only emptied and hidden). A craft in progress gives
    /// its ingredients back when asked. Then its work state, load and action text are reset, its
    /// job too when asked, and the tribe's housing is checked again.
    /// </summary>
    public static void RemoveWorkplace(UnitData? u, bool resetJob, bool refund) => Release(u, resetJob, refund, null);

    // The release itself. A unit ordered again into the building it already works in keeps its
    // place there (leaving would empty a one-cell gathering spot and take it off the halt); the
    // rest of its order is released as for any other.
    private static void Release(UnitData? u, bool resetJob, bool refund, BuildingData? staying)
    {
        if (u == null)
        {
            return;
        }
        if (u.workingPoI != null)
        {
            ReleasePoI(u);
        }
        if (u.workingBuilding is { } b)
        {
            if (b.constructing)
            {
                LeaveSite(u, b, refund);
            }
            else
            {
                if (u.currentRecipeKey.Length > 0 && u.workingTime > 0 && refund
                    && SJobsAssetBank.recipeByName.TryGetValue(u.currentRecipeKey, out var recipe))
                {
                    foreach (var ingredient in recipe.ingredients)
                    {
                        ResourceManager.Refund(ingredient);
                    }
                }
                if (!ReferenceEquals(b, staying))
                {
                    BuildingManager.RemoveWorker(b, u);
                }
            }
            if (!ReferenceEquals(b, staying))
            {
                onNewWorkingBuilding(u, null);
            }
        }
        u.currentRecipeKey = string.Empty;
        u.cellMorphingId = 0;
        SetAnimBool(u, Constants.actionHash, false);
        onJobActionEnd(u, u.currentJob);
        u.gatherFx?.Disable();
        u.craftFx?.GameObject.SetActive(false);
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

    // The builder leaves its site. A site that has taken damage stays as it is; otherwise a new
    // construction is refunded and removed, and a building being unpacked goes back into the
    // caravan. The site's worker list is not touched otherwise.
    private static void LeaveSite(UnitData u, BuildingData b, bool refund)
    {
        b.currentCell?.decoration?.SetActive(true);
        if (b.damage < BuildingManager.GetMaxHealth(b))
        {
            if (!b.packed)
            {
                if (refund)
                {
                    ResourceManager.Refund(b.cost);
                }
                u.workingBuilding = null;
                BuildingManager.RemoveBuilding(b, false);
            }
            else if (refund)
            {
                u.workingBuilding = null;
                BuildingManager.Repack(b, false, false);
            }
            else
            {
                b.workers.Clear();
                b.GameObject.SetActive(false);
            }
        }
        u.workingBuilding = null;
    }

    /// <summary>The unit leaves its point of interest; until the points of interest keep their worker slots, only the unit's own link is cleared.</summary>
    [StandIn("World events")]
    private static void ReleasePoI(UnitData u) => u.workingPoI = null;

    // ---- What the wheel asks of a unit ---------------------------------------------------------

    /// <summary>The resources the unit may set traps for: every counting job bonus's, in set order, duplicates kept.</summary>
    public static List<ResourceType> GetPreGatherable(UnitData u)
    {
        var list = new List<ResourceType>();
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                list.AddRange(b.enabledTraps);
            }
        }
        return list;
    }

    /// <summary>
    /// How many traps for the resource the tribe may have on the map: one per counting job bonus
    /// allowing it, over every owned unit (a tribe-wide bonus counts once per owned unit).
    /// </summary>
    public static int GetTotalTraps(ResourceType r)
    {
        var total = 0;
        foreach (var u in units.Values)
        {
            if (!u || !u.Owned)
            {
                continue;
            }
            foreach (var m in Effective(u))
            {
                if (CountingBonus(u, m) is { } b && b.enabledTraps.Contains(r))
                {
                    total++;
                }
            }
        }
        return total;
    }

    /// <summary>The transformations the unit may do on terrain of the type: every counting job bonus's, in set order, duplicates kept.</summary>
    public static List<CellMorphing> GetCellMorphingOptions(UnitData u, CellType c)
    {
        var list = new List<CellMorphing>();
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                foreach (var morphing in b.enabledMorphing)
                {
                    if (morphing.condition == c)
                    {
                        list.Add(morphing);
                    }
                }
            }
        }
        return list;
    }

    /// <summary>Whether the unit takes move orders: false, with every refusing trait's name on a line of its own, when a trait forbids them.</summary>
    public static bool CanMoveOrder(UnitData u, out string reason) => Refusal(u, static t => t.cannotMoveOrder, out reason);
}
