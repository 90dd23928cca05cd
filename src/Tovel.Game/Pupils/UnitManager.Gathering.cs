using System.Numerics;
using BrixTools;
using Tovel.Events;
using Tovel.Flow;
using Tovel.World;

namespace Tovel.Pupils;

// The gathering cycle, run inside the work routine's step for a unit whose workplace gathers: it
// goes out to the cell its building exploits, gathers there for some days, carries the load home,
// delivers it and goes out again, for as long as the order lasts.
public static partial class UnitManager
{
    // Squared distance under which a body stands at rest on its place (positions equal to within 0.00001).
    private const float RestDistance = 9.99999944e-11f;

    /// <summary>
    /// One step of the gathering cycle at the unit's workplace, which gathers the first of its
    /// resources from the cell it exploits. A building that gathers nothing makes the step fail.
    /// </summary>
    public static void WorkGathering(UnitData u, BuildingData b)
    {
        var gatherable = BuildingManager.GetGatherable(b);
        if (gatherable.Count == 0)
        {
            throw new InvalidOperationException("The " + b.type + " " + b.GameObject.Name + " gathers nothing");
        }
        var r = gatherable[0];
        var ex = b.exploitedCell;
        if (ex != null && IsSpent(ex, r))
        {
            var wasTarget = u.targetCell == ex.xy;
            BuildingManager.SetExploitedCell(b, null);
            if (wasTarget && b.exploitedCell is { } next)
            {
                u.targetCell = next.xy;
            }
            ex = b.exploitedCell;
        }
        if (ex == null)
        {
            GatherWithoutCell(u, b, r);
            return;
        }
        CheckDestination(u);
        if (!AtTarget(u) || !AtRest(u))
        {
            // Leaving the cell, even pushed off it, loses the days gathered so far.
            if (u.workingTime >= 1)
            {
                u.workingTime = 0;
                WorkStops(u);
                u.gatherFx?.Disable();
            }
            WalkStep(u);
            return;
        }
        if (u.currentJob == Job.none)
        {
            ChangeJob(u, GetWorkplaceJob(u));
            if (u.currentJob == Job.none)
            {
                // Without a job the restart below would come back here for ever.
                throw new InvalidOperationException("No job works the " + b.type + " of " + u.GameObject.Name);
            }
            u.targetCell = ex.xy;
            SetActionKey(u, WithIcon(nameof(LangKeys.GAMEPLAY_ACTION_GOWORK), r));
            Work(u);
            return;
        }
        if (u.resourceTransported >= 1)
        {
            Deliver(u, b, r, ex);
            return;
        }
        if (u.workingTime <= 0)
        {
            StartGathering(u, b, r, ex);
        }
        u.workingTime--;
        if (u.workingTime > 0)
        {
            ExhaustMP(u);
            WalkStep(u);
            return;
        }
        TakeLoad(u, b, r, ex);
    }

    // A cell is spent for a resource once it holds neither that resource nor the stock that serves
    // for any resource: a wildcard cell is never taken for spent while its stock lasts.
    private static bool IsSpent(CellInfo c, ResourceType r) =>
        !c.quantityByResource.ContainsKey(r) && !c.quantityByResource.ContainsKey(CellInfo.WildcardResource);

    private static bool AtRest(UnitData u) => Vector3.DistanceSquared(u.Transform.Position, u.targetPos) < RestDistance;

    // The building exploits no cell: a load still in hand is delivered at home and the building
    // looks for a cell again; with nothing carried, or no cell found, the order is over.
    private static void GatherWithoutCell(UnitData u, BuildingData b, ResourceType r)
    {
        if (u.resourceTransported < 1)
        {
            QueueCleanupRelease(u);
            WalkStep(u);
            return;
        }
        if (!AtTarget(u))
        {
            WalkStep(u);
            return;
        }
        DepositResources(u, r);
        if (!BuildingManager.SearchNearestResource(b))
        {
            QueueCleanupRelease(u);
        }
        ExhaustMP(u);
        WalkStep(u);
    }

    // Home with a load: it is delivered; a building that brings its resource home on the first
    // cycle moves the exploited cell's stock onto its own cell; then out again.
    private static void Deliver(UnitData u, BuildingData b, ResourceType r, CellInfo ex)
    {
        DepositResources(u, r);
        if (b.currentCell is { } home && ex != home && BuildingManager.GetMoveResourceOnFirstCycle(b))
        {
            var held = ex.quantityByResource.TryGetValue(r, out var own) ? own
                : ex.quantityByResource.GetValueOrDefault(CellInfo.WildcardResource);
            home.quantityByResource[r] = held;
            CellManager.RemoveResource(ex, r, 10000);
            BuildingManager.RefreshBuildingsExploitedCell();
            foreach (var prop in b.resourceObjects)
            {
                prop?.SetActive(true);
            }
        }
        if (b.exploitedCell is { } next)
        {
            u.targetCell = next.xy;
        }
        ExhaustMP(u);
        WalkStep(u);
    }

    // The first day of a gathering: the work pose and effect toward the cell, and its length.
    private static void StartGathering(UnitData u, BuildingData b, ResourceType r, CellInfo ex)
    {
        WorkStarts(u, r);
        var towards = ex.Transform.Position;
        var flat = new Vector3(towards.X, u.Transform.Position.Y, towards.Z);
        if (Vector3.DistanceSquared(flat, u.Transform.Position) > 1e-6f)
        {
            u.Transform.LookAt(flat);
        }
        u.gatherFx?.Enable(r, towards);
        SetAnimInt(u, Constants.jobidHash, (int)r);
        SetActionKey(u, WithIcon(nameof(LangKeys.GAMEPLAY_ACTION_GATHER), r));
        // No lower limit: a time of 1 or less takes the load on this very step.
        u.workingTime = GetWorkTimeMod(u) + BuildingManager.GetWorkTimeMod(b) + Constants.BASE_WORK_TURN
            + (r == ResourceType.beast ? GetTamingTimeMod(u) : 0);
    }

    // The day the gathering ends: the load is taken from the cell (a trap's stock with it) and the
    // unit turns home carrying it.
    private static void TakeLoad(UnitData u, BuildingData b, ResourceType r, CellInfo ex)
    {
        WorkStops(u);
        u.gatherFx?.Disable();
        var f = FinalResource(r);
        var load = Helper.RoundToInt(PointOfInterestManager.GetAuraMultiplier(ex, f) * GetTransportCapacity(u, f));
        var pre = 0;
        if (ex.pregatheredResources.Remove(f, out var trapped))
        {
            pre = trapped;
            if (ex.trapByResource.TryGetValue(f, out var trap))
            {
                trap?.SetActive(false);
            }
        }
        var available = ex.quantityByResource.GetValueOrDefault(r) + ex.quantityByResource.GetValueOrDefault(CellInfo.WildcardResource);
        // Single precision: an efficiency below 1 spares the cell, above 1 wears it faster.
        var e = GetResourceEfficiencyMult(u) * BuildingManager.GetEfficiencyMult(b);
        var take = Helper.RoundToInt(e * load);
        var taken = Math.Min(available - pre, take);
        // In hand before the cell gives it: when this empties the building's last cell, the
        // building rules let a worker carrying a load bring it home before it goes.
        var carried = taken >= 1 ? Helper.RoundToInt(taken / e) : load;
        u.resourceTransported = pre + carried;
        if (CellManager.RemoveResource(ex, r, taken + pre))
        {
            // One draw per chance tried, in order, until one turns the cell.
            var rng = GameManager.currentGame?.rng ?? throw new InvalidOperationException("A cell ran out outside a running game");
            foreach (var chance in GetDepletedTransformationChance(u))
            {
                if (chance.chance > Extensions.Float(rng, 0f, 1f))
                {
                    CellManager.Transform(ex, chance.newType);
                    break;
                }
            }
        }
        if (b.currentCell is { } home)
        {
            u.targetCell = home.xy;
        }
        SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_RETURNING));
        if (u.balloonByResource.TryGetValue(f, out var balloon) && balloon != null)
        {
            u.currentBalloon = balloon;
            balloon.SetActive(true);
        }
        if (b.currentCell == ex && ex.quantityByResource.GetValueOrDefault(r) <= 0 && GetWorkplace(u) is { } workplace)
        {
            foreach (var prop in workplace.resourceObjects)
            {
                prop?.SetActive(false);
            }
        }
        onResourcesGathered(u);
        ExhaustMP(u);
        WalkStep(u);
    }
}
