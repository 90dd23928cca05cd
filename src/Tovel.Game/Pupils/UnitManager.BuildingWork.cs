using System.Globalization;
using Tovel.Flow;

namespace Tovel.Pupils;

// Work at a building, run inside the work routine's step: construction, and the recipe work
// (repair, potion and spice healing, crafting). Each call is one step: it does at most one day of
// work, spending the unit's movement points when it does, and ends with the walk step. A cost the
// tribe cannot pay never ends the order: the unit shows what it waits for and tries again the next
// action phase, nothing paid in part.
public static partial class UnitManager
{
    /// <summary>
    /// One step of construction at the unit's working building, which is under construction: the
    /// first step sets the task's days and counts the first of them; the step that counts the last
    /// finishes the building, gives the builder its experience and releases it at the cleanup.
    /// </summary>
    public static void WorkConstruction(UnitData u, BuildingData b)
    {
        if (!AtTarget(u))
        {
            WalkStep(u);
            return;
        }
        if (u.currentJob == Job.none)
        {
            ChangeJob(u, BuilderJob(b));
        }
        if (u.workingTime <= 0)
        {
            WorkStarts(u, ResourceType.none);
            SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_BUILD));
            int mod;
            if (b.permanent)
            {
                mod = GetPermaBuildTimeMod(u);
                SetAnimInt(u, Constants.jobidHash, -1);
            }
            else
            {
                mod = b.packed ? GetUnpackTimeMod(u) : GetMobileBuildTimeMod(u);
                SetAnimInt(u, Constants.jobidHash, -2);
            }
            u.workingTime = Math.Max(1, Constants.BASE_WORK_TURN + mod);
            b.buildFX?.SetActive(true);
        }
        u.workingTime--;
        if (u.workingTime > 0)
        {
            ExhaustMP(u);
            WalkStep(u);
            return;
        }

        CountBuilt(b);
        // A building deployed again on the halt it was already deployed on teaches nothing more.
        if (!(b.packed && b.deployedThisHalt))
        {
            AddXp(u, u.currentJob, Constants.BASE_ACTION_XP, false);
        }
        b.deployedThisHalt = true;
        if (!b.packed)
        {
            foreach (var bonus in GetBuildingBuiltBonus(u))
            {
                BuildingManager.AddBonus(b, bonus);
            }
        }
        BuildingManager.Build(b);
        // The site's effect loops: left on, a finished building would go on looking like a site.
        b.buildFX?.SetActive(false);
        // The work stops with the release at the cleanup, not here.
        QueueCleanupRelease(u);
        ExhaustMP(u);
        WalkStep(u);
    }

    /// <summary>
    /// One step of the recipe work at the unit's working building, chosen by its recipe key:
    /// repair, potion healing, spice healing, or a craft of the recipe of that name.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No recipe bears the key.</exception>
    /// <exception cref="InvalidOperationException">The recipe yields nothing.</exception>
    /// <remarks>Either exception is a failed step: the work routine logs it and releases the unit at once.</remarks>
    public static void WorkRecipe(UnitData u, BuildingData b)
    {
        switch (u.currentRecipeKey)
        {
            case Constants.REPAIR_RECIPEKEY:
                WorkRepair(u, b);
                break;
            case Constants.POTIONHEAL_RECIPEKEY:
                WorkPotionHeal(u, b);
                break;
            case Constants.SPICEHEAL_RECIPEKEY:
                WorkSpiceHeal(u, b);
                break;
            default:
                WorkCraft(u, b);
                break;
        }
    }

    // Whoever builds or repairs a permanent building does it as an architect, a mobile one as an engineer.
    private static Job BuilderJob(BuildingData b) => b.permanent ? Job.architect : Job.engineer;

    // The run's records of what the tribe has built: a deployment counts nothing.
    private static void CountBuilt(BuildingData b)
    {
        if (GameManager.currentGame?.stats is not { } stats)
        {
            return;
        }
        if (b.permanent)
        {
            AddOnce(stats.permAndAppenBuilt, b.type);
            stats.permaBuild++;
        }
        else if (b.packed)
        {
            return;
        }
        else if (b.IsAppendix)
        {
            AddOnce(stats.permAndAppenBuilt, b.type);
            stats.appendBuilt++;
        }
        else
        {
            stats.mobileBuilt++;
        }
    }

    private static void AddOnce(List<BuildingType> list, BuildingType type)
    {
        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }

    /// <summary>
    /// A day of repair: up to the unit's repair efficiency, paid as that share of the building's
    /// build cost (beasts never); the order ends on the day that leaves the building whole, or at
    /// once when there is nothing to repair.
    /// </summary>
    private static void WorkRepair(UnitData u, BuildingData b)
    {
        if (!AtTarget(u))
        {
            WalkStep(u);
            return;
        }
        if (b.damage <= 0)
        {
            // Nothing to do: the day is not spent, so the unit may still walk.
            QueueCleanupRelease(u);
            WalkStep(u);
            return;
        }
        if (u.currentJob == Job.none)
        {
            ChangeJob(u, BuilderJob(b));
        }
        var amount = Math.Min(GetRepairEfficiency(u, b.permanent), b.damage);
        var cost = RepairCost(u, b, amount);
        if (ResourceManager.CheckCost(cost, out var missing, true, true))
        {
            ResourceManager.onResourceSpent(cost, b.Transform.Position);
            WorkStarts(u, ResourceType.none);
            b.repairFx?.Play(true);
            SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_REPAIRING));
            BuildingManager.ModHealth(b, amount, string.Empty);
            AddXp(u, u.currentJob, Constants.SMALL_ACTION_XP, false);
            if (b.damage <= 0)
            {
                b.repairFx?.Stop(true);
                QueueCleanupRelease(u);
            }
        }
        else
        {
            WorkStops(u);
            b.repairFx?.Stop(true);
            SetActionKey(u, WaitingText(missing));
        }
        ExhaustMP(u);
        WalkStep(u);
    }

    /// <summary>
    /// What repairing <paramref name="amount"/> health points of the building costs the unit: the
    /// type's build cost without any builder's reduction, times the unit's repair cost multiplier
    /// and the share of 100 points repaired; empty entries and beasts are left out.
    /// </summary>
    public static List<ResourceQuantity> RepairCost(UnitData u, BuildingData b, int amount)
    {
        // Single precision throughout, so 7 points at a multiplier of 1 are 0.07 of the cost as they always were.
        var mult = GetRepairCostMult(u, b.permanent) * (amount * 0.01f);
        var cost = Helper.Multiply(SBuildingsAssetBank.GetBuildCost(b.type, null, b.permanent), mult);
        cost.RemoveAll(static r => r.quantity == 0 || r.resource == ResourceType.beast);
        return cost;
    }

    /// <summary>
    /// A day of potion healing: one potion heals the unit by its own and the building's heal
    /// multipliers and cures its sickness; a unit no potion can heal is released at once.
    /// </summary>
    private static void WorkPotionHeal(UnitData u, BuildingData b)
    {
        if (!AtTarget(u))
        {
            WalkStep(u);
            return;
        }
        var mult = GetHealMult(u, out _);
        if (mult <= 0f)
        {
            QueueCleanupRelease(u);
            ExhaustMP(u);
            WalkStep(u);
            return;
        }
        if (!ResourceManager.ModResource(ResourceType.potion, -1, false))
        {
            SetActionKey(u, WaitingText(ResourceType.potion));
            ExhaustMP(u);
            WalkStep(u);
            return;
        }
        if (GameManager.currentGame?.stats is { } stats)
        {
            stats.potionCount++;
        }
        var heal = Helper.RoundToInt(mult * ((BuildingManager.GetHealMult(b) + GetTotalHealMult()) * Constants.POTION_HEAL));
        SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_HEALING));
        ModHealth(u, heal, string.Empty);
        if (u.sick >= 1)
        {
            u.sick = 0;
        }
        if (u.damage <= 0)
        {
            QueueCleanupRelease(u);
        }
        onUnitHealed(u);
        ExhaustMP(u);
        WalkStep(u);
    }

    /// <summary>
    /// A day of spice healing: five spice heal the unit by the building's heal multiplier. Unlike a
    /// potion it heals whatever the unit's own multiplier, cures no sickness and is not counted.
    /// </summary>
    private static void WorkSpiceHeal(UnitData u, BuildingData b)
    {
        if (!AtTarget(u))
        {
            WalkStep(u);
            return;
        }
        if (!ResourceManager.ModResource(ResourceType.spice, -5, false))
        {
            SetActionKey(u, WaitingText(ResourceType.spice));
            ExhaustMP(u);
            WalkStep(u);
            return;
        }
        var heal = Helper.RoundToInt((BuildingManager.GetHealMult(b) + GetTotalHealMult()) * Constants.SPICE_HEAL);
        SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_HEALING));
        ModHealth(u, heal, string.Empty);
        if (u.damage <= 0)
        {
            QueueCleanupRelease(u);
        }
        ExhaustMP(u);
        WalkStep(u);
    }

    /// <summary>
    /// A day of crafting: a craft starts by paying its ingredients, counts one day per action
    /// phase, and on its last day adds its results, scaled by the unit's and the building's
    /// bonuses; then the next craft starts on the next phase. While the workplace's use cost for the
    /// day is unpaid, a day it could not cover makes no progress; the cost is paid on the day a
    /// craft starts and on the day one finishes.
    /// </summary>
    private static void WorkCraft(UnitData u, BuildingData b)
    {
        if (!AtTarget(u))
        {
            WalkStep(u);
            return;
        }
        var workplace = GetWorkplace(u) ?? b;
        var usePaid = BuildingManager.paidBuildings.Contains(workplace);
        if (!usePaid && !ResourceManager.CheckCost(BuildingManager.GetResourceConsumption(workplace), false, true, false))
        {
            WorkStops(u);
            SetCraftFx(u, false);
            // The use cost of every workplace is wood.
            SetActionKey(u, WaitingText(ResourceType.wood));
            ExhaustMP(u);
            WalkStep(u);
            return;
        }

        SetAnimBool(u, Constants.actionHash, true);
        if (!SJobsAssetBank.recipeByName.TryGetValue(u.currentRecipeKey, out var recipe))
        {
            throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "No recipe is named \"{0}\".", u.currentRecipeKey));
        }
        if (recipe.result.Count == 0)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "The recipe \"{0}\" yields nothing.", recipe.nameKey));
        }
        if (u.currentJob == Job.none)
        {
            Constants.Log(b.type.ToString());
            ChangeJob(u, Constants.jobByBuilding[b.type]);
        }
        onJobActionBegin(u, u.currentJob, recipe.result[0].resource);
        SetCraftFx(u, true);
        SetActionKey(u, nameof(LangKeys.GAMEPLAY_ACTION_CRAFT));

        if (u.workingTime <= 0)
        {
            if (ResourceManager.CheckCost(recipe.ingredients, out var missing, true, true))
            {
                if (!usePaid)
                {
                    usePaid = BuildingManager.PayBuildingUseCost(workplace);
                }
                ResourceManager.onResourceSpent(recipe.ingredients, u.Transform.Position);
                u.workingTime = Math.Max(1, GetWorkTimeMod(u) + BuildingManager.GetWorkTimeMod(b) + Constants.BASE_WORK_TURN);
            }
            else
            {
                WorkStops(u);
                SetCraftFx(u, false);
                SetActionKey(u, WaitingText(missing));
            }
        }
        if (u.workingTime <= 0)
        {
            ExhaustMP(u);
            WalkStep(u);
            return;
        }
        u.workingTime--;
        if (u.workingTime > 0)
        {
            ExhaustMP(u);
            WalkStep(u);
            return;
        }

        if (!usePaid)
        {
            BuildingManager.PayBuildingUseCost(workplace);
        }
        var results = Helper.Multiply(recipe.result, GetRecipeResultMult(u) + (BuildingManager.GetResourceGainedMult(b) - 1f));
        foreach (var entry in results)
        {
            ResourceManager.ModResource(entry, false);
        }
        AddXp(u, u.currentJob, Constants.SMALL_ACTION_XP, false);
        onWorkCycleEnd(u, results);
        ExhaustMP(u);
        WalkStep(u);
    }

    // The crafting effect follows the work; it has no look of its own yet, so only its switch moves.
    private static void SetCraftFx(UnitData u, bool on)
    {
        if (u.craftFx != null)
        {
            u.craftFx.Enabled = on;
        }
    }
}
