using Tovel.Campaign;
using Tovel.Flow;

namespace Tovel.Pupils;

// What a unit earns for the tribe outside the recipes: a gathered load delivered at its building
// with everything a finished cycle brings, the knowledge and resources of each day, and what it
// finds on entering a cell.
public static partial class UnitManager
{
    /// <summary>
    /// Delivers the unit's load at its working building: the yield (one beast for any load of
    /// beasts) with the building's and the unit's bonuses, karma and wool for beasts, the cycle's
    /// knowledge as an entry of its own; then experience, the load cleared, the day's movement
    /// points spent and the cycle's health effect.
    /// </summary>
    public static void DepositResources(UnitData u, ResourceType resource)
    {
        var b = u.workingBuilding ?? throw new InvalidOperationException(u.GameObject.Name + " delivers a load without a workplace");
        var f = FinalResource(resource);
        // Single precision, then half to even: 42.5 gives 42.
        var amount = f == ResourceType.beast
            ? 1
            : Helper.RoundToInt(BuildingManager.GetResourceGainedMult(b) * u.resourceTransported) + BuildingManager.GetResourceGainedMod(b);
        var gains = new List<ResourceQuantity> { new(f, amount) };
        foreach (var q in BuildingManager.GetBonusResourcesPerCycle(b))
        {
            Helper.AddUnique(gains, q);
        }
        foreach (var q in BuildingManager.GetBonusResourcePercentPerCycle(b))
        {
            // Integers, truncated toward zero: 37 at 50 percent gives 18.
            Helper.AddUnique(gains, q.resource, amount * q.quantity / 100);
        }
        foreach (var q in GetResourceBonusPerCycle(u))
        {
            Helper.AddUnique(gains, q);
        }
        if (f == ResourceType.beast)
        {
            if (GameManager.currentGame is { } game)
            {
                game.stats.karma += 20;
            }
            if (HasBeastShaver())
            {
                Helper.AddUnique(gains, ResourceType.wool, 40);
            }
        }
        var kp = GetKPPerCycle(u) + BuildingManager.GetKPPerCycle(b);
        if (kp != 0)
        {
            // Appended, not merged: the cycle's knowledge shows as its own entry.
            gains.Add(new ResourceQuantity(ResourceType.knowledge, kp));
        }
        foreach (var q in gains)
        {
            ResourceManager.ModResource(q, false);
        }
        AddXp(u, u.currentJob, Constants.BASE_ACTION_XP, false);
        SetActionKey(u, WithIcon(nameof(LangKeys.GAMEPLAY_ACTION_GOWORK), f));
        u.resourceTransported = 0;
        u.currentBalloon?.SetActive(false);
        onWorkCycleEnd(u, gains);
        ExhaustMP(u);
        var h = GetHealthModOnCycle(u, out var reason);
        if (h != 0)
        {
            ModHealth(u, h, reason);
        }
    }

    /// <summary>The unit's extra resources per delivered load: its counting job bonuses' per-cycle gains, merged.</summary>
    public static List<ResourceQuantity> GetResourceBonusPerCycle(UnitData u) => BonusResources(u, static b => b.resourceGainPerCycle);

    /// <summary>The unit's extra resources per day: its counting job bonuses' per-day gains, merged.</summary>
    public static List<ResourceQuantity> GetResourceBonusPerTurn(UnitData u) => BonusResources(u, static b => b.resourceGainPerTurn);

    /// <summary>The unit's knowledge points per delivered load: its own and its counting job bonuses', times its knowledge multiplier.</summary>
    public static int GetKPPerCycle(UnitData u) =>
        Helper.RoundToInt(GetKPMult(u) * SumBonuses(u, u.KPPerCycle, static b => b.KPPerCycle));

    /// <summary>The unit's knowledge points per day: its own, its counting job bonuses' and traits', times its knowledge multiplier.</summary>
    public static int GetKPPerTurn(UnitData u)
    {
        var kp = u.KPPerTurn;
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                kp += b.KPPerTurn;
            }
            else if (CountingTrait(u, m) is { } t)
            {
                kp += t.KPPerTurn;
            }
        }
        return Helper.RoundToInt(GetKPMult(u) * kp);
    }

    /// <summary>Whether a shown pupil of the tribe carries a counting job bonus that shaves beasts.</summary>
    public static bool HasBeastShaver()
    {
        foreach (var u in units.Values)
        {
            if (!u || !u.Owned)
            {
                continue;
            }
            foreach (var m in Effective(u))
            {
                if (CountingBonus(u, m) is { canShaveBeasts: true })
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The unit's knowledge and resources of the day, added to the stock and shown as floating gains;
    /// nothing while a campaign chapter blocks the daily knowledge.
    /// </summary>
    public static void EarnTurnKnowledge(UnitData u)
    {
        if (CampaignManager.currentGameIsCampaign && CampaignManager.blockTurnKnowledgeEarning)
        {
            return;
        }
        var kp = GetKPPerTurn(u);
        var gains = new List<ResourceQuantity>();
        if (kp >= 1)
        {
            gains.Add(new ResourceQuantity(ResourceType.knowledge, kp));
        }
        // Added whatever its sign: a negative day withdraws knowledge without being shown.
        ResourceManager.ModResource(new ResourceQuantity(ResourceType.knowledge, kp), false);
        foreach (var q in GetResourceBonusPerTurn(u))
        {
            gains.Add(q);
            ResourceManager.ModResource(q, false);
        }
        if (gains.Count > 0)
        {
            onOtherResourceGain(u, gains);
        }
    }

    /// <summary>
    /// The resources the unit finds on entering the cell: those its job bonuses give for the cell's
    /// terrain, whether or not the bonus's job is the unit's current one.
    /// </summary>
    public static List<ResourceQuantity> GetResourceBonusOnCell(UnitData u, CellInfo c)
    {
        var found = new List<ResourceQuantity>();
        foreach (var m in Effective(u))
        {
            if (m.type != ModifierType.job || !SJobsAssetBank.jobBonusById.TryGetValue(m.id, out var b))
            {
                continue;
            }
            foreach (var entry in b.resourceGainOnCelltype)
            {
                if (!entry.cells.Contains(c.type))
                {
                    continue;
                }
                foreach (var q in entry.resources)
                {
                    Helper.AddUnique(found, q);
                }
            }
        }
        return found;
    }

    /// <summary>The resource a variant stands for (venison2 is venison, fish2 is fish); any other resource itself.</summary>
    public static ResourceType FinalResource(ResourceType r) => Constants.finalResources.TryGetValue(r, out var f) ? f : r;

    // The text of the key with the resource's inline icon after it.
    private static string WithIcon(string key, ResourceType r) => Lang.GetText(key) + " [img:" + r + "]";

    private static List<ResourceQuantity> BonusResources(UnitData u, Func<JobBonusSO, List<ResourceQuantity>> field)
    {
        var list = new List<ResourceQuantity>();
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                foreach (var q in field(b))
                {
                    Helper.AddUnique(list, q);
                }
            }
        }
        return list;
    }
}
