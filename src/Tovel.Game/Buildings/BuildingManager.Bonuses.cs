using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.Buildings;

// Building bonuses and every building statistic. Nothing is cached: each getter folds the root's
// own modifiers followed by the tribe-wide ones at every call, and tests each bonus's conditions again.
public static partial class BuildingManager
{
    /// <summary>The modifier record of a building bonus: never expires.</summary>
    public static ModifierData GetModData(BuildingBonusSO bonus) => new() { type = ModifierType.upgrade, id = bonus.GetFullId, duration = -1 };

    /// <summary>The neighbour record a building puts on each building next to it: never expires.</summary>
    public static ModifierData GetModData(BuildingData b) => new() { type = ModifierType.building, id = b.id, duration = -1 };

    /// <summary>
    /// The bonus counts for the building: with three workers or more when it asks for two workers,
    /// next to (or away from) the listed terrains, and while the listed buildings stand at their tier.
    /// </summary>
    public static bool ValidMod(BuildingData b, BuildingBonusSO m)
    {
        if (m.withTwoWorkers && WorkerCount(b, false) <= 2)
        {
            return false;
        }
        if (b.currentCell is { } cell)
        {
            if (m.whileNearCelltype.Count > 0 && !cell.neighbourCells.Any(n => n != null && m.whileNearCelltype.Contains(n.type)))
            {
                return false;
            }
            if (m.whileNotNearCelltype.Count > 0 && cell.neighbourCells.Any(n => n != null && m.whileNotNearCelltype.Contains(n.type)))
            {
                return false;
            }
        }
        foreach (var need in m.whileBuildingPresent)
        {
            if (GetMaxCurrentTier(need.type) < need.tier)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Attaches a bonus: a global one for every building, another to the building, whose current
    /// workers get its job bonuses when it counts now and whose cell gets its resources.
    /// </summary>
    public static void AddBonus(BuildingData b, BuildingBonusSO bonus)
    {
        if (bonus.global)
        {
            // Held once however many buildings reach it: a second sawmill raised to the tier adds nothing.
            var mod = GetModData(bonus);
            if (!globalBuildingMods.Contains(mod))
            {
                globalBuildingMods.Add(mod);
            }
        }
        else
        {
            b.activeMods.Add(GetModData(bonus));
            if (bonus.workerBonus.Count > 0 && ValidMod(b, bonus))
            {
                foreach (var worker in GetWorkers(b))
                {
                    foreach (var jobBonus in bonus.workerBonus)
                    {
                        UnitManager.AddJobBonus(worker, jobBonus);
                    }
                }
            }
            foreach (var entry in bonus.bonusResourceOnCell)
            {
                if (b.currentCell is { } cell)
                {
                    cell.quantityByResource[entry.resource] = cell.quantityByResource.GetValueOrDefault(entry.resource) + entry.quantity;
                }
                if (GetGatherable(b).Contains(entry.resource))
                {
                    foreach (var prop in b.resourceObjects)
                    {
                        prop?.SetActive(true);
                    }
                }
            }
            TimerManager.CallNextUpdate(() => RefreshTotem(b));
        }
        if (bonus.proximityBonus != 0f)
        {
            RefreshProximityBonus();
        }
        onBuildingImproved();
    }

    /// <summary>
    /// The one rule of the global tier bonuses: a type's global bonus is in
    /// <see cref="globalBuildingMods"/> once exactly while a building of that type stands at the
    /// bonus's tier or above (owned, built, not packed, not destroyed), and not at all otherwise.
    /// A bonus that comes in joins the end of the list; one that stays keeps its place. Knowledge
    /// modifiers are not touched.
    /// </summary>
    public static void RefreshGlobalBonuses()
    {
        foreach (var bonus in SBuildingsAssetBank.buildingBonusById.Values)
        {
            if (!bonus.global)
            {
                continue;
            }
            var mod = GetModData(bonus);
            var granted = buildings.Values.Any(o => o && o.type == bonus.building && o.IsActive && o.tier >= bonus.level
                && o.damage < GetMaxHealth(o));
            var first = globalBuildingMods.IndexOf(mod);
            if (first < 0)
            {
                if (granted)
                {
                    globalBuildingMods.Add(mod);
                }
                continue;
            }
            for (var i = globalBuildingMods.Count - 1; i > first; i--)
            {
                if (globalBuildingMods[i].Equals(mod))
                {
                    globalBuildingMods.RemoveAt(i);
                }
            }
            if (!granted)
            {
                globalBuildingMods.RemoveAt(first);
            }
        }
    }

    /// <summary>Pays the building's use cost of the day; false, with nothing paid or raised, when the stock cannot.</summary>
    public static bool PayBuildingUseCost(BuildingData b)
    {
        var cost = GetResourceConsumption(b);
        if (!ResourceManager.CheckCost(cost, true, false, false))
        {
            return false;
        }
        ResourceManager.onResourceSpent(cost, b.Transform.Position);
        paidBuildings.Add(b);
        return true;
    }

    // ---- The effective set ------------------------------------------------------------------

    /// <summary>The root's own modifiers followed by the tribe-wide ones.</summary>
    private static IEnumerable<ModifierData> EffectiveMods(BuildingData root)
    {
        foreach (var m in root.activeMods)
        {
            yield return m;
        }
        foreach (var m in globalBuildingMods)
        {
            yield return m;
        }
    }

    /// <summary>The bonuses of the root's effective set that count for <paramref name="tested"/>, in set order.</summary>
    private static IEnumerable<BuildingBonusSO> CountingUpgrades(BuildingData root, BuildingData tested)
    {
        foreach (var m in EffectiveMods(root))
        {
            if (m.type == ModifierType.upgrade && Upgrade(m) is { } bonus && ValidMod(tested, bonus))
            {
                yield return bonus;
            }
        }
    }

    private static BuildingBonusSO? Upgrade(ModifierData m) => SBuildingsAssetBank.buildingBonusById.GetValueOrDefault(m.id);

    private static AleaSO? Alea(ModifierData m) => SGameEffectBank.aleaById.GetValueOrDefault(m.id);

    private static KnowledgeSO? Knowledge(ModifierData m) => SKnowledgeAssetBank.knowledgeById.GetValueOrDefault(m.id);

    /// <summary>Council knowledge counts only while an active council stands at its level; any other always.</summary>
    private static bool CouncilAllows(KnowledgeSO k) => k.type != KnowledgeType.council || GetMaxCurrentTier(BuildingType.council) >= k.level;

    private static float SumUpgrades(BuildingData b, float start, Func<BuildingBonusSO, float> field)
    {
        var root = GetRoot(b);
        var sum = start;
        foreach (var bonus in CountingUpgrades(root, root))
        {
            sum += field(bonus);
        }
        return sum;
    }

    private static int SumUpgrades(BuildingData b, int start, Func<BuildingBonusSO, int> field)
    {
        var root = GetRoot(b);
        var sum = start;
        foreach (var bonus in CountingUpgrades(root, root))
        {
            sum += field(bonus);
        }
        return sum;
    }

    private static bool AnyUpgrade(BuildingData b, Func<BuildingBonusSO, bool> flag)
    {
        var root = GetRoot(b);
        return CountingUpgrades(root, root).Any(flag);
    }

    // ---- The getters ------------------------------------------------------------------------

    /// <summary>
    /// The building's use cost per day (negative amounts): its root's list with its counting
    /// bonuses' changes merged in, times the consumption multiplier and the tribe's.
    /// </summary>
    public static List<ResourceQuantity> GetResourceConsumption(BuildingData b)
    {
        if (b.parentBuilding != null)
        {
            return GetResourceConsumption(b.parentBuilding);
        }
        var list = new List<ResourceQuantity>(b.consumptionPerTurn);
        foreach (var bonus in CountingUpgrades(b, b))
        {
            foreach (var entry in bonus.resourceConsumptionMod)
            {
                Helper.AddUnique(list, entry);
            }
        }
        var tribe = GameManager.currentGame?.tribe?.buildingConsumptionMult ?? 1f;
        var m = GetResourceConsumptionMultiplier(b) * tribe;
        return m == 1f ? list : Helper.Multiply(list, m);
    }

    /// <summary>The consumption multiplier: its root's, its counting bonuses', every event's upkeep rise and the knowledge the council allows.</summary>
    public static float GetResourceConsumptionMultiplier(BuildingData b)
    {
        var root = GetRoot(b);
        var sum = root.resourceConsumptionMultiplier;
        foreach (var m in EffectiveMods(root))
        {
            switch (m.type)
            {
                case ModifierType.upgrade when Upgrade(m) is { } bonus && ValidMod(root, bonus):
                    sum += bonus.resourceConsumptionMultiplier;
                    break;
                case ModifierType.alea when Alea(m) is { } alea:
                    sum += alea.increaseTurnUpkeep;
                    break;
                case ModifierType.knowledge when Knowledge(m) is { } k && CouncilAllows(k):
                    sum += k.buildingConsumptionMult;
                    break;
            }
        }
        return sum;
    }

    /// <summary>Knowledge per work cycle: its root's and its counting bonuses'; 0 as soon as an event stops knowledge gains.</summary>
    public static int GetKPPerCycle(BuildingData b)
    {
        var root = GetRoot(b);
        var kp = root.KPPerCycle;
        foreach (var m in EffectiveMods(root))
        {
            if (m.type == ModifierType.alea && Alea(m) is { disableKPGains: true })
            {
                return 0;
            }
            if (m.type == ModifierType.upgrade && Upgrade(m) is { } bonus && ValidMod(root, bonus))
            {
                kp += bonus.KPPerCycle;
            }
        }
        return kp;
    }

    /// <summary>Change of the work time of the building's workers.</summary>
    public static int GetWorkTimeMod(BuildingData b) => SumUpgrades(b, GetRoot(b).workTimeMod, static x => x.workTimeMod);

    /// <summary>Flat change of the resources gained: counting bonuses' and every event's reduction.</summary>
    public static int GetResourceGainedMod(BuildingData b)
    {
        var root = GetRoot(b);
        var sum = root.resourceGainedMod;
        foreach (var m in EffectiveMods(root))
        {
            if (m.type == ModifierType.upgrade && Upgrade(m) is { } bonus && ValidMod(root, bonus))
            {
                sum += bonus.resourceGainedMod;
            }
            else if (m.type == ModifierType.alea && Alea(m) is { } alea)
            {
                sum += alea.reducedResource;
            }
        }
        return sum;
    }

    /// <summary>
    /// Multiplier of the resources gained: counting bonuses', every event's reduction and each
    /// neighbour's proximity bonus; records of buildings gone are skipped.
    /// </summary>
    public static float GetResourceGainedMult(BuildingData b)
    {
        var root = GetRoot(b);
        var sum = root.resourceGainedMultiplier;
        foreach (var m in EffectiveMods(root))
        {
            switch (m.type)
            {
                case ModifierType.upgrade when Upgrade(m) is { } bonus && ValidMod(root, bonus):
                    sum += bonus.resourceGainedMultiplier;
                    break;
                case ModifierType.alea when Alea(m) is { } alea:
                    sum += alea.reducedResourcePercent;
                    break;
                case ModifierType.building when buildings.TryGetValue(m.id, out var neighbour):
                    sum += GetProximityBonus(neighbour);
                    break;
            }
        }
        return sum;
    }

    /// <summary>What the building adds to each neighbour's gained multiplier.</summary>
    public static float GetProximityBonus(BuildingData b) => SumUpgrades(b, GetRoot(b).proximityBonus, static x => x.proximityBonus);

    /// <summary>Multiplier of the share of a gathered amount taken from the cell.</summary>
    public static float GetEfficiencyMult(BuildingData b) => SumUpgrades(b, GetRoot(b).efficiencyMultiplier, static x => x.efficiencyMultiplier);

    /// <summary>Multiplier of the healing given in the building.</summary>
    public static float GetHealMult(BuildingData b) => SumUpgrades(b, 1f, static x => x.healMultiplier);

    /// <summary>Multiplier of the building's upgrade costs.</summary>
    public static float GetUpgradeCostMult(BuildingData b) => SumUpgrades(b, 1f, static x => x.upgradeCostMultiplier);

    /// <summary>Extra shares per cycle: every bonus's, counting or not, merged by resource.</summary>
    public static List<ResourceQuantity> GetBonusResourcePercentPerCycle(BuildingData b)
    {
        var list = new List<ResourceQuantity>();
        foreach (var m in EffectiveMods(GetRoot(b)))
        {
            if (m.type == ModifierType.upgrade && Upgrade(m) is { } bonus)
            {
                foreach (var entry in bonus.bonusResourcePercentPerCycle)
                {
                    Helper.AddUnique(list, entry);
                }
            }
        }
        return list;
    }

    /// <summary>Extra resources per cycle: a copy of the root's list with every bonus's merged in, counting or not.</summary>
    public static List<ResourceQuantity> GetBonusResourcesPerCycle(BuildingData b)
    {
        var root = GetRoot(b);
        var list = new List<ResourceQuantity>(root.bonusResourcePerCycle);
        foreach (var m in EffectiveMods(root))
        {
            if (m.type == ModifierType.upgrade && Upgrade(m) is { } bonus)
            {
                foreach (var entry in bonus.bonusResourcePerCycle)
                {
                    Helper.AddUnique(list, entry);
                }
            }
        }
        return list;
    }

    /// <summary>The first cycle's load goes straight to the building.</summary>
    public static bool GetMoveResourceOnFirstCycle(BuildingData b) => AnyUpgrade(b, static x => x.moveResourcesOnFirstCycle);

    /// <summary>A counting bonus protects the building from the event.</summary>
    public static bool GetAleaImmune(BuildingData b, AleaSO alea) => AnyUpgrade(b, x => x.immuneToAleas.Contains(alea));

    /// <summary>A worker of the building (or of its sub-buildings) turns events away from it.</summary>
    public static bool GetNegateAlea(BuildingData b)
    {
        if (b.parentBuilding != null)
        {
            return GetNegateAlea(b.parentBuilding);
        }
        return GetWorkers(b).Any(UnitManager.WorkingBuildingNegateAlea);
    }

    /// <summary>The packed building takes the small inventory piece.</summary>
    public static bool GetIsSmallerPacked(BuildingData b) => AnyUpgrade(b, static x => x.smallerPacked);

    /// <summary>The building's maximum health: its root's and its counting bonuses'.</summary>
    public static int GetMaxHealth(BuildingData b) => SumUpgrades(b, GetRoot(b).maxHealth, static x => x.maxHealth);
}
