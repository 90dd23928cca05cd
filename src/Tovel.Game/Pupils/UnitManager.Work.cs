using System.Globalization;
using Tovel.Events;
using Tovel.Flow;
using Tovel.World;

namespace Tovel.Pupils;

// The work routine: one step of a unit's order per call, and the terms every branch shares (being
// at the target, spending the day's movement points, releasing at cleanup, the start and stop of
// work, the waiting text and the walk step). The small orders (meeting, cell morphing, traps) are
// here; the large branches live beside it (.BuildingWork.cs for work at a building, .Gathering.cs
// for the gathering cycle, .Earnings.cs for what a delivery and a day bring).
public static partial class UnitManager
{
    /// <summary>Whether the unit stands on its target cell.</summary>
    public static bool AtTarget(UnitData u) => u.currentCell != null && u.currentCell.xy == u.targetCell;

    /// <summary>Spends every movement point the unit has left, raising nothing: a day of work leaves none to walk.</summary>
    public static void ExhaustMP(UnitData u) => RemoveMP(u, int.MaxValue, false);

    /// <summary>Work starts: the "Action" animation on and the work event raised with the resource named.</summary>
    public static void WorkStarts(UnitData u, ResourceType resource)
    {
        SetAnimBool(u, Constants.actionHash, true);
        onJobActionBegin(u, u.currentJob, resource);
    }

    /// <summary>Work stops: the "Action" animation off and the end event raised.</summary>
    public static void WorkStops(UnitData u)
    {
        SetAnimBool(u, Constants.actionHash, false);
        onJobActionEnd(u, u.currentJob);
    }

    /// <summary>The action text of a unit waiting for a resource it cannot pay: "waiting ([img:resource])".</summary>
    public static string WaitingText(ResourceType missing) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ([img:{1}])",
            Lang.GetText(nameof(LangKeys.GAMEPLAY_ACTION_WAITRESOURCE)), missing);

    /// <summary>
    /// The walk step that ends every branch: away from its target with a movement point left, the
    /// unit moves one cell along its path (through the fog of war for an owned unit); with no move
    /// possible it is released at cleanup.
    /// </summary>
    public static void WalkStep(UnitData u)
    {
        if (u.currentCell == null || AtTarget(u) || MP(u) < 1)
        {
            return;
        }
        if (!MoveTowardCell(u, u.targetCell, u.owned))
        {
            QueueCleanupRelease(u);
        }
    }

    /// <summary>
    /// One step of the unit's work, by the first order field that is set: a building (its
    /// construction, its recipe, or else gathering), a point of interest, a unit to meet, a cell to
    /// transform, a trap to set; with none, only the walk step. A step that fails is logged and
    /// releases that unit's work at once; the other units' steps go on. A unit whose step waits for
    /// its cell's transformation is not stepped again until that is over.
    /// </summary>
    public static void Work(UnitData u)
    {
        if (_morphing.Contains(u))
        {
            return;
        }
        try
        {
            // The engine's test for "none": a building, point or unit destroyed since the order counts as none.
            if (u.workingBuilding != null)
            {
                var b = u.workingBuilding;
                if (b.constructing)
                {
                    WorkConstruction(u, b);
                }
                else if (!string.IsNullOrEmpty(u.currentRecipeKey))
                {
                    WorkRecipe(u, b);
                }
                else
                {
                    WorkGathering(u, b);
                }
            }
            else if (u.workingPoI != null)
            {
                WorkAtPoI(u, u.workingPoI);
            }
            else if (u.targetUnit != null)
            {
                WorkMeeting(u, u.targetUnit);
            }
            else if (u.cellMorphingId != 0)
            {
                WorkMorphing(u);
            }
            else if (!string.IsNullOrEmpty(u.currentRecipeKey))
            {
                WorkTrap(u);
            }
            else
            {
                WalkStep(u);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            FailStep(u, e);
        }
    }

    /// <summary>Whether the unit's step waits for the transformation of the cell it morphs.</summary>
    public static bool IsWaitingForMorphing(UnitData u) => _morphing.Contains(u);

    /// <summary>One step of the work at a point of interest; so far only the walk step.</summary>
    [StandIn("World events")]
    public static void WorkAtPoI(UnitData u, PointOfInterestData p)
    {
        _ = p;
        WalkStep(u);
    }

    // The units whose step waits for a cell transformation, each at most once.
    private static HashSet<UnitData> _morphing = [];

    // A failed step: logged, and only this unit's work released at once, so the phase goes on.
    private static void FailStep(UnitData u, Exception e)
    {
        Log.Error(e, "The work step of " + (u ? u.GameObject.Name : "a removed unit") + " failed");
        try
        {
            if (u)
            {
                RemoveWorkplace(u, true, true);
            }
        }
        catch (Exception release) when (release is not OutOfMemoryException)
        {
            Log.Error(release, "Releasing the work of " + u.GameObject.Name + " after a failed step failed too");
        }
    }

    // Meeting a unit: on the same cell the other unit's encounter is met, once; elsewhere the target
    // follows the other unit wherever it has gone.
    private static void WorkMeeting(UnitData u, UnitData other)
    {
        if (u.currentCell != null && u.currentCell == other.currentCell)
        {
            // Queued for release means met already today: the order stays until the cleanup.
            if (!removeWorkeplaceOnCleanup.Contains(u))
            {
                if (EncounterManager.GetEncounter(other) is { } encounter)
                {
                    EncounterManager.Meet(encounter, u);
                }
                QueueCleanupRelease(u);
            }
        }
        else if (other.currentCell != null)
        {
            u.targetCell = other.currentCell.xy;
        }
        WalkStep(u);
    }

    /// <summary>The cell of the current map at the unit's target; none off the map.</summary>
    private static CellInfo? TargetCellOf(UnitData u) =>
        GameManager.currentGame?.map is { } map ? MapManager.GetCellFromCoords(u.targetCell, map) : null;

    // Away from its target, a unit works on a neighbouring cell it cannot enter from where it stands.
    private static bool WorksOn(UnitData u, CellInfo? cell)
    {
        if (AtTarget(u))
        {
            return cell != null;
        }
        return cell != null && u.currentCell != null && Array.IndexOf(u.currentCell.neighbourCells, cell) >= 0
            && GetMPCost(u, cell) >= Constants.MAX_VALID_MPCOST;
    }

    // Cell morphing: the cost paid (or waited for), then the transformation started; the step goes
    // on once the cell has been replaced.
    private static void WorkMorphing(UnitData u)
    {
        var cell = TargetCellOf(u);
        if (!WorksOn(u, cell))
        {
            WalkStep(u);
            return;
        }
        if (!SJobsAssetBank.morphingById.TryGetValue(u.cellMorphingId, out var morphing))
        {
            throw new InvalidOperationException("No cell transformation has the id " + u.cellMorphingId.ToString(CultureInfo.InvariantCulture));
        }
        if (!ResourceManager.CheckCost(morphing.cost, out var missing, true, false))
        {
            SetActionKey(u, WaitingText(missing));
            ExhaustMP(u);
            WalkStep(u);
            return;
        }
        ResourceManager.onResourceSpent(morphing.cost, u.Transform.Position);
        var transformation = CellManager.Transform(cell!, morphing.result, morphing.resources);
        if (transformation.IsCompleted)
        {
            FinishMorphing(u, transformation);
            return;
        }
        _morphing.Add(u);
        AwaitMorphing(u, morphing.id, transformation).Forget("The cell transformation of " + u.GameObject.Name);
    }

    // The only wait of the routine: the unit is held until its cell has been replaced, then the
    // step finishes on the main thread, unless the unit has left that order meanwhile.
    private static async Task AwaitMorphing(UnitData u, int id, Task transformation)
    {
        try
        {
            await transformation;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The failure is read from the task itself below.
            _ = e;
        }
        _morphing.Remove(u);
        if (!u || u.cellMorphingId != id)
        {
            return;
        }
        FinishMorphing(u, transformation);
    }

    private static void FinishMorphing(UnitData u, Task transformation)
    {
        try
        {
            if (!transformation.IsCompletedSuccessfully)
            {
                throw transformation.Exception?.InnerException
                    ?? new InvalidOperationException("The cell transformation was cancelled");
            }
            QueueCleanupRelease(u);
            ExhaustMP(u);
            WalkStep(u);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            FailStep(u, e);
        }
    }

    // A trap: a cell holding enough of the resource gets the trap's stock, and the order is done.
    private static void WorkTrap(UnitData u)
    {
        var cell = TargetCellOf(u);
        if (!WorksOn(u, cell))
        {
            WalkStep(u);
            return;
        }
        if (ResourceNamed(u.currentRecipeKey) is { } r && cell!.quantityByResource.TryGetValue(r, out var held) && held >= Constants.TRAP_QTY)
        {
            cell.pregatheredResources[r] = Constants.TRAP_QTY;
            // The trap shows while it holds a stock, as the cell's daily tick keeps it.
            if (cell.trapByResource.TryGetValue(r, out var visual))
            {
                visual?.SetActive(true);
            }
            QueueCleanupRelease(u);
            ExhaustMP(u);
        }
        WalkStep(u);
    }

    // The resource of that exact enumerator name; numbers and other spellings name none.
    private static ResourceType? ResourceNamed(string name) =>
        Enum.TryParse<ResourceType>(name, false, out var r) && Enum.IsDefined(r) && r.ToString() == name ? r : null;
}
