using System.Globalization;
using Tovel.Events;
using Tovel.Flow;
using Tovel.World;

namespace Tovel.Pupils;

// Work eligibility: what a pupil may gather, craft or repair, and why not, as the orders, the wheel
// and the building search ask it. Nothing here changes the game: each answer is a verdict and, where
// it has one, the single reason the player sees. The reasons are tested in a fixed order and the
// first that applies wins, so a pupil short of housing and locked in its job sees the housing.
public static partial class UnitManager
{
    // ---- Trait refusals ------------------------------------------------------------------------

    /// <summary>Whether no counting trait of the unit forbids it to work; the reason names every refusing trait.</summary>
    public static bool CanWork(UnitData u, out string reason) => Refusal(u, static t => t.cannotWork, out reason);

    /// <summary>Whether no counting trait of the unit forbids it the resource; the reason names every refusing trait.</summary>
    public static bool CanWorkWith(UnitData u, ResourceType resource, out string reason) =>
        Refusal(u, t => t.disabledResources.Contains(resource), out reason);

    /// <summary>Whether no counting trait of the unit forbids it to work in the caravan; the reason names every refusing trait.</summary>
    public static bool CanWorkInCaravan(UnitData u, out string reason) => Refusal(u, static t => t.cannotGatherFromCaravan, out reason);

    /// <summary>Whether no counting trait of the unit forbids it to share a workplace; the reason names every refusing trait.</summary>
    public static bool CanWorkWithOthers(UnitData u, out string reason) => Refusal(u, static t => t.cannotWorkWithOthers, out reason);

    /// <summary>Whether the unit's effective modifiers hold the job bonus of that full id, counting or not.</summary>
    public static bool HasBonus(UnitData u, int id)
    {
        foreach (var m in Effective(u))
        {
            if (m.type == ModifierType.job && m.id == id)
            {
                return true;
            }
        }
        return false;
    }

    // ---- Gathering and crafting in a building ---------------------------------------------------

    /// <summary>
    /// Whether the unit may gather the resource in the building. The reason is the first refusal
    /// (traits, housing, no exploitable cell in reach, a job lock, a stopped building, a missing
    /// qualification, a trait against the resource, the same work already, no place left), or the
    /// entry's description when allowed: the resource's name key, or the potion's own entry.
    /// </summary>
    public static bool CanWorkInBuilding(UnitData u, BuildingData b, ResourceType t, out string reason)
    {
        // The facts first, then the reasons in their order: the order of the tests below is the
        // order in which the player is told, whatever else also applies.
        var here = BuildingManager.IsWorkingIn(u, b);
        var count = BuildingManager.WorkerCount(b, true);
        var already = here && u.currentRecipeKey.Length == 0 && u.workingBuilding is { } working
            && BuildingManager.GetGatherable(working) is { Count: > 0 } gathered && gathered[0] == t;
        var room = here || count < BuildingManager.GetMaxWorkers(b);
        var cells = ExploitableCellCount(b, t);
        var housing = HasHousingFor(u, b);
        var locked = u.cannotChangeJob != 0;
        var withOk = CanWorkWith(u, t, out var withNames);
        var qualified = IsQualified(u, t);
        var refused = RefusedByTraits(u, b, here, count, out var traitNames);

        if (refused)
        {
            reason = NotQualifiedWith(traitNames);
            return false;
        }
        if (!housing)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING);
            return false;
        }
        if (cells <= 0)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_NOEXPRESOURCE);
            return false;
        }
        if (locked)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_CANNOTCHANGEJOB);
            return false;
        }
        if (!b.IsWorking)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_BUILDINGDISABLED);
            return false;
        }
        if (!qualified)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_NOTQUALIFIED);
            return false;
        }
        if (!already && room)
        {
            if (!withOk)
            {
                reason = Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_UNEXPLOITABLERESOURCE)) + withNames;
                return false;
            }
            reason = t == ResourceType.potion
                ? nameof(LangKeys.GAMEPLAY_TAKEPOTION)
                : "RESOURCETYPE_" + t.ToString().ToUpperInvariant();
            return true;
        }
        reason = already ? nameof(LangKeys.GAMEPLAY_ERROR_ALREADYDOINGTHAT) : nameof(LangKeys.GAMEPLAY_ERROR_BUILDINGFULL);
        return false;
    }

    /// <summary>
    /// Whether the unit may craft the recipe in the building. The reason is the first refusal
    /// (traits, housing, a job lock, a stopped building, a trait against the product, the same
    /// recipe already, no place left), or the recipe's description for the unit when allowed. The
    /// recipe itself is not judged here: the offered recipes are those of <see cref="GetAvailableRecipes"/>.
    /// </summary>
    public static bool CanWorkInBuilding(UnitData u, BuildingData b, Recipe recipe, out string reason)
    {
        var here = BuildingManager.IsWorkingIn(u, b);
        var count = BuildingManager.WorkerCount(b, true);
        var already = here && u.currentRecipeKey == recipe.nameKey;
        var room = here || count < BuildingManager.GetMaxWorkers(b);
        var housing = HasHousingFor(u, b);
        var locked = u.cannotChangeJob != 0;
        var product = recipe.result.Count > 0 ? recipe.result[0].resource : ResourceType.none;
        var withOk = CanWorkWith(u, product, out var withNames);
        var refused = RefusedByTraits(u, b, here, count, out var traitNames);

        if (refused)
        {
            reason = NotQualifiedWith(traitNames);
            return false;
        }
        if (!housing)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING);
            return false;
        }
        if (locked)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_CANNOTCHANGEJOB);
            return false;
        }
        if (!b.IsWorking)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_BUILDINGDISABLED);
            return false;
        }
        if (!already && room)
        {
            if (!withOk)
            {
                reason = Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_NOTQUALIFIED)) + withNames;
                return false;
            }
            reason = SJobsAssetBank.GetRecipeDescription(recipe, u);
            return true;
        }
        reason = already ? nameof(LangKeys.GAMEPLAY_ERROR_ALREADYDOINGTHAT) : nameof(LangKeys.GAMEPLAY_ERROR_BUILDINGFULL);
        return false;
    }

    /// <summary>
    /// The recipes the unit may craft in the building, as a new list: first those its job bonuses
    /// teach for this type of building, then those the building's worker bonuses teach whatever
    /// building they name. A name is offered once, the first recipe of that name winning.
    /// </summary>
    public static List<Recipe> GetAvailableRecipes(UnitData u, BuildingData b)
    {
        var result = new List<Recipe>();
        // A bonus teaches its recipes whether or not it counts for the unit's present job.
        foreach (var m in Effective(u))
        {
            if (m.type != ModifierType.job || !SJobsAssetBank.jobBonusById.TryGetValue(m.id, out var bonus))
            {
                continue;
            }
            foreach (var recipe in bonus.recipes)
            {
                if (recipe.building == b.type && !HasRecipe(result, recipe.nameKey))
                {
                    result.Add(recipe);
                }
            }
        }
        foreach (var bonus in BuildingManager.GetWorkerBonus(b))
        {
            foreach (var recipe in bonus.recipes)
            {
                if (!HasRecipe(result, recipe.nameKey))
                {
                    result.Add(recipe);
                }
            }
        }
        return result;
    }

    // ---- Repair ----------------------------------------------------------------------------------

    /// <summary>
    /// Whether the unit may repair the building; the reason is the first refusal (a trait against
    /// work, housing, a job lock, already repairing it), empty when allowed. The building's damage
    /// is not judged here: the wheel offers the repair only for a damaged building.
    /// </summary>
    public static bool CanRepairBuilding(UnitData u, BuildingData b, out string reason)
    {
        var already = BuildingManager.IsWorkingIn(u, b) && u.currentRecipeKey == Constants.REPAIR_RECIPEKEY;
        // A repairer takes no worker place, and no worker bonus lifts the need of a roof for one.
        var shortOfHousing = BuildingManager.GetTotalHousing() - GetUsedHousing() - HousingUsageDiff(u) < 0;
        var locked = u.cannotChangeJob != 0;
        var canWork = CanWork(u, out var names);
        if (!canWork)
        {
            reason = NotQualifiedWith(names);
        }
        else if (shortOfHousing)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING);
        }
        else if (locked)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_CANNOTCHANGEJOB);
        }
        else if (already)
        {
            reason = nameof(LangKeys.GAMEPLAY_ERROR_ALREADYDOINGTHAT);
        }
        else
        {
            reason = string.Empty;
        }
        return canWork && !shortOfHousing && !locked && !already;
    }

    /// <summary>
    /// The health points one day of repair by the unit restores: its own efficiency plus every
    /// counting job bonus's, and also every builder's bonus of the kind of building (architect for
    /// a permanent one, engineer for a mobile one) whether it counts or not.
    /// </summary>
    public static int GetRepairEfficiency(UnitData u, bool permanent) => SumRepairBonuses(u, permanent, u.repairEfficiency, static b => b.repairEfficiency);

    /// <summary>The multiplier of the unit's repair cost: its own plus the same bonuses as <see cref="GetRepairEfficiency"/> add.</summary>
    public static float GetRepairCostMult(UnitData u, bool permanent) => SumRepairBonuses(u, permanent, u.repairCostMultiplier, static b => b.repairCostMultiplier);

    private static T SumRepairBonuses<T>(UnitData u, bool permanent, T start, Func<JobBonusSO, T> field) where T : System.Numerics.INumber<T>
    {
        var builder = permanent ? Job.architect : Job.engineer;
        var sum = start;
        foreach (var m in Effective(u))
        {
            if (m.type == ModifierType.job && SJobsAssetBank.jobBonusById.TryGetValue(m.id, out var b) && (b.job == builder || ValidMod(u, b)))
            {
                sum += field(b);
            }
        }
        return sum;
    }

    // ---- The job of a workplace ------------------------------------------------------------------

    /// <summary>
    /// The job the unit works as at its working building: the building's job, or that job's base
    /// job in the caravan and for a unit with no level in the specialised job; none without a workplace.
    /// </summary>
    public static Job GetWorkplaceJob(UnitData u)
    {
        if (u.workingBuilding is not { } b)
        {
            return Job.none;
        }
        if (!Constants.jobByBuilding.TryGetValue(b.type, out var job))
        {
            // Every building a unit can be set to work at has a job; a missing one is a data fault
            // to fix, not a reason to stop the day.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "No job works the building type {0}.", b.type));
            return Job.none;
        }
        if (SJobsAssetBank.parentByJob.TryGetValue(job, out var parent) && (b.IsCaravan || GetJobLevel(u, job) <= 0))
        {
            return parent;
        }
        return job;
    }

    // ---- Facts ---------------------------------------------------------------------------------

    // "Not qualified", the generic reason line, then the refusing traits' names (each after a line break).
    private static string NotQualifiedWith(string traitNames) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\n{1}{2}",
            Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_NOTQUALIFIED)), Lang.GetText(nameof(LangKeys.GENERIC_REASON)), traitNames);

    /// <summary>
    /// A trait refuses the unit this building: its own against work, against the caravan, or
    /// against company when others work here; or another worker's against company. The names are
    /// those of the check that refused.
    /// </summary>
    private static bool RefusedByTraits(UnitData u, BuildingData b, bool here, int count, out string names)
    {
        if (!CanWork(u, out names))
        {
            return true;
        }
        if (b.type == BuildingType.caravan && !CanWorkInCaravan(u, out names))
        {
            return true;
        }
        if (count > 0 && !here && !CanWorkWithOthers(u, out names))
        {
            return true;
        }
        foreach (var worker in BuildingManager.GetWorkers(b))
        {
            if (worker != u && !CanWorkWithOthers(worker, out names))
            {
                return true;
            }
        }
        names = string.Empty;
        return false;
    }

    // The tribe can house one more worker, or the building lets its workers go without a roof.
    private static bool HasHousingFor(UnitData u, BuildingData b)
    {
        if (BuildingManager.GetTotalHousing() - GetUsedHousing() - HousingUsageDiff(u) >= 0)
        {
            return true;
        }
        foreach (var bonus in BuildingManager.GetWorkerBonus(b))
        {
            if (!bonus.needsRoof)
            {
                return true;
            }
        }
        return false;
    }

    // The job level and job bonus that gathering the resource asks for; a resource without a rule is free.
    private static bool IsQualified(UnitData u, ResourceType t)
    {
        if (!SJobsAssetBank.restrictionByResource.TryGetValue(t, out var rule))
        {
            return true;
        }
        if (rule.job != Job.none && GetJobLevel(u, rule.job) < rule.level)
        {
            return false;
        }
        return rule.bonusid == 0 || HasBonus(u, rule.bonusid);
    }

    /// <summary>
    /// The map cells the building can exploit for the resource: not taken by another building (its
    /// own sub-buildings' cells count as its own), not cut off by an aura, exploitable, and in reach.
    /// </summary>
    private static int ExploitableCellCount(BuildingData b, ResourceType t)
    {
        // PERF: a pass over every cell of the map on each call; the wheel and the building search ask
        // once per entry and per candidate, and nothing is cached so the answer is never stale.
        if (b.currentCell is not { } origin || GameManager.currentGame?.map?.cells is not { } cells)
        {
            return 0;
        }
        var range = BuildingManager.GetExploitRange(b);
        var count = 0;
        foreach (var c in cells)
        {
            if (c == null)
            {
                continue;
            }
            var taker = c.exploitingBuilding;
            if (taker != null && taker != b && taker.parentBuilding != b)
            {
                continue;
            }
            // Cheapest test first; none of them changes anything.
            if (CellManager.Distance(c, origin) <= range && CellManager.GetExploitable(c, t) && PointOfInterestManager.GetAuraMultiplier(c, t) > 0f)
            {
                count++;
            }
        }
        return count;
    }

    private static bool HasRecipe(List<Recipe> recipes, string nameKey)
    {
        foreach (var r in recipes)
        {
            if (r.nameKey == nameKey)
            {
                return true;
            }
        }
        return false;
    }
}
