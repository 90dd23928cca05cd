using Tovel.Campaign;
using Tovel.Flow;

namespace Tovel.Pupils;

// The tribe's daily rations, paid at the start of the cleanup, with hunger when the stock cannot
// cover them; the housing the workers use, which blocks the next day while it is short; and the
// question asked before a new day whether an idle pupil could still be set to work.
public static partial class UnitManager
{
    /// <summary>Whether the tribe eats: not in a campaign chapter that switches food off, nor for a tribe that never eats.</summary>
    public static bool FoodIsOn() =>
        !(CampaignManager.currentGameIsCampaign && CampaignManager.blockFoodConsumption)
        && GameManager.currentGame?.tribe is not { noFood: true };

    /// <summary>The unit's food factor: its own plus its job bonuses', times its traits' factors; never below 0.</summary>
    public static float GetFoodConsumptionMult(UnitData u)
    {
        var sum = SumBonuses(u, u.foodConsumptionMultiplier, static b => b.foodConsumptionMultiplier);
        var mult = sum * ProductTraits(u, static t => t.foodConsumptionMult);
        return mult <= 0f ? 0f : mult;
    }

    /// <summary>The tribe's food reduction from knowledge; a council knowledge only while the council stands at its level.</summary>
    public static int GetFoodConsumptionMod()
    {
        var sum = 0;
        foreach (var m in foodConsumptionMods)
        {
            if (Knowledge(m) is { } k && CouncilAllows(k))
            {
                sum += k.foodReduction;
            }
        }
        return sum;
    }

    /// <summary>
    /// The costs of the next feeding: every shown unit of the tribe eats its rations (−6 times its
    /// factor, rounded half to even) and the tribe's extra upkeep times its factor; the knowledge
    /// reduction is added to the rations, which come last and are always there while food is on.
    /// </summary>
    public static List<ResourceQuantity> GetFeedCost()
    {
        var result = new List<ResourceQuantity>();
        if (!FoodIsOn())
        {
            return result;
        }
        var rations = 0;
        var extra = GameManager.currentGame?.tribe?.addTurnConsumptionPerPupil;
        foreach (var u in units.Values)
        {
            if (!u || !u.Owned)
            {
                continue;
            }
            var m = GetFoodConsumptionMult(u);
            rations += Helper.RoundToInt(Constants.BASE_FOOD_CONSUMPTION * m);
            if (extra is { Count: > 0 })
            {
                foreach (var q in Helper.Multiply(extra, m))
                {
                    Helper.AddUnique(result, q);
                }
            }
        }
        // Not bounded: a large reduction turns the rations into a gain.
        Helper.AddUnique(result, new ResourceQuantity(ResourceType.ration, rations + GetFoodConsumptionMod()));
        return result;
    }

    /// <summary>
    /// The daily feeding: every cost is queued, each even after one was refused; a refusal drops
    /// every pending cost and hurts every pupil of the tribe, hidden or not, never the caravan.
    /// </summary>
    public static void FeedCost()
    {
        if (!FoodIsOn())
        {
            return;
        }
        var refused = false;
        foreach (var q in GetFeedCost())
        {
            if (!ResourceManager.ModCost(q))
            {
                refused = true;
            }
        }
        if (refused)
        {
            ResourceManager.ClearCosts();
            var reason = Lang.GetText(nameof(LangKeys.GAMEPLAY_HUNGER));
            foreach (var u in units.Values.ToList())
            {
                if (u && u.owned && u.type != UnitType.caravan)
                {
                    ModHealth(u, Constants.HUNGER_DAMAGE, reason);
                }
            }
        }
        CheckImmortal();
    }

    /// <summary>The housing the unit uses now: 1 at a task that takes housing, plus its traits' use, while it needs a roof.</summary>
    public static int UsedHousing(UnitData u)
    {
        if (!NeedsRoof(u))
        {
            return 0;
        }
        return (HasJob(u) ? 1 : 0) + SumTraits(u, 0, static t => t.housingUsage);
    }

    /// <summary>The tribe's used housing: every shown unit of the tribe's.</summary>
    public static int GetUsedHousing()
    {
        var sum = 0;
        foreach (var u in units.Values)
        {
            if (u && u.Owned)
            {
                sum += UsedHousing(u);
            }
        }
        return sum;
    }

    /// <summary>
    /// The housing the unit would use in addition once it works: 0 while it works or needs no roof;
    /// otherwise 1 plus the use of its traits that would count for a working unit, minus what it uses now.
    /// </summary>
    public static int HousingUsageDiff(UnitData u)
    {
        if (HasJob(u) || !NeedsRoof(u))
        {
            return 0;
        }
        var working = 1;
        foreach (var m in u.activeMods)
        {
            if (m.type == ModifierType.trait && SJobsAssetBank.traitById.TryGetValue(m.id, out var t) && !t.notWorking && !t.sleeping)
            {
                working += t.housingUsage;
            }
        }
        return working - UsedHousing(u);
    }

    /// <summary>Enables the next day while the tribe's housing covers its use, else blocks it with the reason.</summary>
    public static void CheckWorkersHousing()
    {
        if (BuildingManager.GetTotalHousing() - GetUsedHousing() >= 0)
        {
            GameManager.SetNextTurnButtonState(true, string.Empty);
        }
        else
        {
            GameManager.SetNextTurnButtonState(false, nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING));
        }
    }

    /// <summary>
    /// Whether an idle pupil could still be set to work: a shown pupil of the tribe, idle on its
    /// target cell with movement points left and able to work, that needs no more housing, or any
    /// such pupil while housing is free. The caravan is never set to work, so it is never asked about.
    /// </summary>
    public static bool CheckInactive()
    {
        var free = BuildingManager.GetTotalHousing() - GetUsedHousing();
        var idle = 0;
        var housed = 0;
        foreach (var u in units.Values)
        {
            if (!u || u.type != UnitType.pupil || !u.Owned || u.IsWorking || u.currentCell is not { } cell || cell.xy != u.targetCell || MP(u) <= 0
                || !CanWork(u, out _))
            {
                continue;
            }
            idle++;
            if (HousingUsageDiff(u) <= 0)
            {
                housed++;
            }
        }
        return housed > 0 || (idle > 0 && free > 0);
    }

    // Whether the unit needs a roof: its own need and every counting job bonus's.
    private static bool NeedsRoof(UnitData u) => u.needsRoof && !AnyBonus(u, static b => !b.needsRoof);
}
