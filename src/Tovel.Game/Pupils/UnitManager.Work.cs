using Tovel.World;

namespace Tovel.Pupils;

// The terms every branch of the work routine shares: being at the target, spending the day's
// movement points, releasing at cleanup, the start and stop of work, the waiting text and the walk
// step. The branches themselves live beside it (.BuildingWork.cs for work at a building).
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
    /// One step of the unit's work. So far only the walk step: away from its target with movement
    /// points left, one cell along the path; a unit that cannot move is released at the cleanup. A
    /// step that fails releases the unit's work at once and lets the other units go on.
    /// </summary>
    [StandIn("Pupils")]
    public static void Work(UnitData u)
    {
        try
        {
            // TODO: the point-of-interest, meeting, morphing and trap branches, and the gathering cycle, come with the work routine.
            if (u.workingBuilding is { } b && b.constructing)
            {
                WorkConstruction(u, b);
                return;
            }
            if (u.workingBuilding is { } w && u.currentRecipeKey.Length > 0)
            {
                WorkRecipe(u, w);
                return;
            }
            WalkStep(u);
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
}
