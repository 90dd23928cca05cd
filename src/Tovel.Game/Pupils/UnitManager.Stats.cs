using System.Numerics;
using Tovel.Events;
using Tovel.Flow;
using Tovel.World;

namespace Tovel.Pupils;

// The unit statistics. No statistic is stored as a final number: each getter folds the unit's base
// field over its effective modifier set (its own modifiers, then the tribe-wide ones) at every call,
// so a new trait, a workplace or a pupil walking into range shows in the next answer.
public static partial class UnitManager
{
    private const string RepairKey = "repair";
    private const string HealPotionKey = "healp";
    private const string HealSpiceKey = "heals";

    // ---- Validity of a modifier for a unit ---------------------------------------------------

    /// <summary>
    /// Whether a trait counts for the unit now: every condition it sets holds (sickness, sleep, work
    /// state, work at a point of interest, company at the workplace, a major event, pupils in range).
    /// </summary>
    public static bool ValidMod(UnitData u, TraitSO t)
    {
        if (t.sick && u.sick < 1)
        {
            return false;
        }
        if (t.notSick && u.sick > 0)
        {
            return false;
        }
        if (t.sleeping && u.currentActionKey != nameof(LangKeys.GAMEPLAY_ACTION_NOTHING))
        {
            return false;
        }
        // The work state is always tested, so a trait asking both for work and for rest never counts.
        if (HasJob(u) ? t.notWorking : t.working)
        {
            return false;
        }
        if (t.workingInPoi && (u.workingPoI == null || u.workingTime < 1))
        {
            return false;
        }
        if (t.workingWithOther && (u.workingBuilding == null || BuildingManager.WorkerCount(u.workingBuilding, true) <= 1))
        {
            return false;
        }
        if (t.duringMajorAlea && InGameEventManager.currentMajor == null)
        {
            return false;
        }
        // PERF: the count walks every cell of the map; a trait without a count condition skips it.
        if (t.pupilInRangeEqual == 0 && t.pupilInRangeGreater == 0 && t.pupilInRangeLesser == 0)
        {
            return true;
        }
        var n = u.currentCell == null ? 0 : GetPupilsInRange(u.currentCell, t.range).Count;
        return (t.pupilInRangeEqual == 0 || n == t.pupilInRangeEqual)
            && (t.pupilInRangeGreater == 0 || n > t.pupilInRangeGreater)
            && (t.pupilInRangeLesser == 0 || n < t.pupilInRangeLesser);
    }

    /// <summary>
    /// Whether a job bonus counts for the unit now: its kind of unit, its work conditions, and its
    /// job (a permanent bonus counts for any job; a building bonus follows the building under construction).
    /// </summary>
    public static bool ValidMod(UnitData u, JobBonusSO b)
    {
        if (b.caravanOnly && u.type != UnitType.caravan)
        {
            return false;
        }
        if (b.pupilOnly && u.type != UnitType.pupil)
        {
            return false;
        }
        var building = u.workingBuilding;
        if (b.whenBuilding && (building == null || !building.constructing))
        {
            return false;
        }
        if (b.whenRepairing && u.currentRecipeKey != RepairKey)
        {
            return false;
        }
        if (b.permanent)
        {
            return true;
        }
        if (b.whenBuilding)
        {
            // The unit's own job is not looked at: whoever builds a permanent building builds as an architect.
            return b.job == (building!.permanent ? Job.architect : Job.engineer);
        }
        return SJobsAssetBank.IsJob(u.currentJob, b.job);
    }

    /// <summary>
    /// The unit is really at work: busy, not on its way to another unit, not the explorer of its
    /// point of interest, and not being healed at its workplace.
    /// </summary>
    public static bool HasJob(UnitData u)
    {
        if (!u.IsWorking || u.targetUnit != null)
        {
            return false;
        }
        if (u.workingPoI != null && u.workingPoI.explorer == u)
        {
            return false;
        }
        return u.workingBuilding == null || (u.currentRecipeKey != HealSpiceKey && u.currentRecipeKey != HealPotionKey);
    }

    /// <summary>
    /// Every unit (pupils, the caravan, encounter units) standing on a cell within hex distance
    /// <paramref name="range"/> of <paramref name="cell"/>, cells in map order; cells of no type hold none.
    /// </summary>
    public static List<UnitData> GetPupilsInRange(CellInfo cell, int range)
    {
        var result = new List<UnitData>();
        foreach (var c in MapManager.FindAllCells(GameManager.currentGame?.map, c => CellManager.Distance(c, cell) <= range))
        {
            if (c.type == CellType.none)
            {
                continue;
            }
            foreach (var unit in c.units)
            {
                if (unit != null)
                {
                    result.Add(unit);
                }
            }
        }
        return result;
    }

    /// <summary>Council knowledge counts only while an active council stands at its level; any other knowledge always counts.</summary>
    private static bool CouncilAllows(KnowledgeSO k) =>
        k.type != KnowledgeType.council || BuildingManager.GetMaxCurrentTier(BuildingType.council) >= k.level;

    // ---- The effective set and its definitions ------------------------------------------------

    /// <summary>The unit's own modifiers followed by the tribe-wide ones, walked without copying either list.</summary>
    private readonly struct EffectiveSet(List<ModifierData> own)
    {
        public Enumerator GetEnumerator() => new(own, globalUnitMods);

        public struct Enumerator(List<ModifierData> own, List<ModifierData> global)
        {
            private int _index = -1;

            public readonly ModifierData Current => _index < own.Count ? own[_index] : global[_index - own.Count];

            public bool MoveNext() => ++_index < own.Count + global.Count;
        }
    }

    private static EffectiveSet Effective(UnitData u) => new(u.activeMods);

    // A modifier whose id is not registered counts for nothing: designer data is expected to be
    // complete, and a statistic must never throw in the middle of a day.
    private static JobBonusSO? CountingBonus(UnitData u, ModifierData m) =>
        m.type == ModifierType.job && SJobsAssetBank.jobBonusById.TryGetValue(m.id, out var b) && ValidMod(u, b) ? b : null;

    private static TraitSO? CountingTrait(UnitData u, ModifierData m) =>
        m.type == ModifierType.trait && SJobsAssetBank.traitById.TryGetValue(m.id, out var t) && ValidMod(u, t) ? t : null;

    private static AleaSO? Alea(ModifierData m) =>
        m.type == ModifierType.alea && SGameEffectBank.aleaById.TryGetValue(m.id, out var a) ? a : null;

    private static KnowledgeSO? Knowledge(ModifierData m) =>
        m.type == ModifierType.knowledge && SKnowledgeAssetBank.knowledgeById.TryGetValue(m.id, out var k) ? k : null;

    // ---- Fold kinds ---------------------------------------------------------------------------

    // Sums in the type of the start, so a float fold adds in single precision as it always has.
    private static T SumBonuses<T>(UnitData u, T start, Func<JobBonusSO, T> field) where T : INumber<T>
    {
        var sum = start;
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                sum += field(b);
            }
        }
        return sum;
    }

    private static T SumTraits<T>(UnitData u, T start, Func<TraitSO, T> field) where T : INumber<T>
    {
        var sum = start;
        foreach (var m in Effective(u))
        {
            if (CountingTrait(u, m) is { } t)
            {
                sum += field(t);
            }
        }
        return sum;
    }

    private static float ProductTraits(UnitData u, Func<TraitSO, float> field)
    {
        var product = 1f;
        foreach (var m in Effective(u))
        {
            if (CountingTrait(u, m) is { } t)
            {
                product *= field(t);
            }
        }
        return product;
    }

    private static bool AnyTrait(UnitData u, Func<TraitSO, bool> flag)
    {
        foreach (var m in Effective(u))
        {
            if (CountingTrait(u, m) is { } t && flag(t))
            {
                return true;
            }
        }
        return false;
    }

    private static bool AnyBonus(UnitData u, Func<JobBonusSO, bool> flag)
    {
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b && flag(b))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True with an empty reason, or false with a line break and the name of every refusing trait, in set order.</summary>
    private static bool Refusal(UnitData u, Func<TraitSO, bool> flag, out string reason)
    {
        reason = string.Empty;
        var allowed = true;
        foreach (var m in Effective(u))
        {
            if (CountingTrait(u, m) is { } t && flag(t))
            {
                reason += "\n" + SJobsAssetBank.GetTraitName(t);
                allowed = false;
            }
        }
        return allowed;
    }

    // ---- Per-unit statistics -----------------------------------------------------------------

    /// <summary>Movement-point change while the unit carries resources.</summary>
    public static int GetMPModIfTransporting(UnitData u) => SumBonuses(u, u.MPModIfTransporting, static b => b.MPModIfTransporting);

    /// <summary>Health added to the daily regeneration of every other unit on the unit's cell.</summary>
    public static int GetHealOnCell(UnitData u) => SumTraits(u, 0, static t => t.healPupilsOnCell);

    /// <summary>
    /// The unit's view distance in cells, never below 0: its own, its job bonuses', every event's
    /// loss of vision, and for the caravan the vision of the knowledge the council allows.
    /// </summary>
    public static int GetViewDistance(UnitData u)
    {
        var view = u.viewDistance;
        var caravan = u.type == UnitType.caravan;
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                view += b.viewDistance;
            }
            else if (Alea(m) is { } a)
            {
                view += a.reduceVision;
            }
            else if (caravan && Knowledge(m) is { } k && CouncilAllows(k))
            {
                view += k.caravanVisionMod;
            }
        }
        return Math.Max(0, view);
    }

    /// <summary>Change of the build time of permanent buildings, in days.</summary>
    public static int GetPermaBuildTimeMod(UnitData u) => SumBonuses(u, u.permaBuildTimeMod, static b => b.permaBuildTimeMod);

    /// <summary>Change of the build time of mobile buildings, in days.</summary>
    public static int GetMobileBuildTimeMod(UnitData u) => SumBonuses(u, u.mobileBuildTimeMod, static b => b.mobileBuildTimeMod);

    /// <summary>Change of the deploy time of mobile buildings, in days.</summary>
    public static int GetUnpackTimeMod(UnitData u) => SumBonuses(u, u.unpackTimeMod, static b => b.unpackTimeMod);

    /// <summary>
    /// The factor of a build cost when the unit builds. An architect's bonus lowers the cost of every
    /// permanent building and an engineer's of every mobile one, whatever job the unit holds now.
    /// </summary>
    public static float GetBuildCostMult(UnitData u, bool permanent)
    {
        var mult = u.buildCostMultiplier;
        foreach (var m in Effective(u))
        {
            if (m.type != ModifierType.job || !SJobsAssetBank.jobBonusById.TryGetValue(m.id, out var b))
            {
                continue;
            }
            if (ValidMod(u, b) || (b.job == Job.architect && permanent) || (b.job == Job.engineer && !permanent))
            {
                mult += b.buildCostMultiplier;
            }
        }
        return mult;
    }

    /// <summary>Share of a gathered amount removed from the cell, never below 0.</summary>
    public static float GetResourceEfficiencyMult(UnitData u) =>
        Math.Max(0f, SumBonuses(u, u.resourceEfficiencyMultiplier, static b => b.resourceEfficiencyMultiplier));

    /// <summary>Change of the gather time.</summary>
    public static int GetWorkTimeMod(UnitData u) => SumBonuses(u, u.workTimeMod, static b => b.workTimeMod);

    /// <summary>Change of the taming time: job bonuses and the knowledge the council allows.</summary>
    public static int GetTamingTimeMod(UnitData u)
    {
        var mod = u.tamingTimeMod;
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                mod += b.tamingTimeMod;
            }
            else if (Knowledge(m) is { } k && CouncilAllows(k))
            {
                mod += k.tamingTimeMod;
            }
        }
        return mod;
    }

    /// <summary>Days to analyse remains, at least 1.</summary>
    public static int GetRemainsAnalysisTime(UnitData u) => Math.Max(1, SumBonuses(u, u.remainsAnalysisTime, static b => b.remainsAnalysisTime));

    /// <summary>Days to analyse a sacred site, at least 1.</summary>
    public static int GetSacredSiteAnalysisTime(UnitData u) =>
        Math.Max(1, SumBonuses(u, u.sacredSiteAnalysisTime, static b => b.sacredSiteAnalysisTime));

    /// <summary>Change of the time to calm an aura: job bonuses and every knowledge, council or not.</summary>
    public static int GetAuraCalmTime(UnitData u)
    {
        var time = u.auraCalmTime;
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                time += b.auraCalmTime;
            }
            else if (Knowledge(m) is { } k)
            {
                time += k.auraCalmTimeMod;
            }
        }
        return time;
    }

    /// <summary>Days an aura stays calmed after the unit converts it.</summary>
    public static int GetAuraCalmedTime(UnitData u) => SumBonuses(u, 20, static b => b.auraCalmedTime);

    /// <summary>Multiplier of point-of-interest gains.</summary>
    public static float GetPOIResourceMult(UnitData u) => SumBonuses(u, u.poiResourceMultiplier, static b => b.poiResourceMultiplier);

    /// <summary>Multiplier of what an encounter costs the unit.</summary>
    public static float GetEncounterCostMult(UnitData u) => ProductTraits(u, static t => t.encounterCostMult);

    /// <summary>Multiplier of what an encounter gives the unit.</summary>
    public static float GetEncounterGainMult(UnitData u) => ProductTraits(u, static t => t.encounterGainMult);

    /// <summary>Whether the unit may meet another caravan; the refusing traits' names in <paramref name="reason"/>.</summary>
    public static bool CanMeetEncounter(UnitData u, out string reason) => Refusal(u, static t => t.cannotMeetEncounter, out reason);

    /// <summary>Whether the unit recruits for free.</summary>
    public static bool GetFreeRecruitment(UnitData u) => AnyTrait(u, static t => t.freeRecruitement);

    /// <summary>Multiplier of the resources a recipe yields.</summary>
    public static float GetRecipeResultMult(UnitData u) => SumBonuses(u, u.recipeResultMultiplier, static b => b.recipeResultMultiplier);

    /// <summary>
    /// The load of <paramref name="resource"/> the unit takes per trip: its own capacity plus 40, the
    /// job bonuses' and events' changes, times the traits' factor, rounded half to even.
    /// </summary>
    public static int GetTransportCapacity(UnitData u, ResourceType resource)
    {
        // A unit without an entry for the resource (not a pupil) carries the common 40.
        var capacity = (u.transportCapacityByResource.TryGetValue(resource, out var own) ? own : 0) + 40;
        var gain = 1f;
        var traitFactor = 1f;
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                gain += b.gatherMultiplier;
                foreach (var q in b.transportModifiers)
                {
                    if (q.resource == resource || q.resource == ResourceType.length)
                    {
                        capacity += q.quantity;
                    }
                }
            }
            else if (Alea(m) is { } a)
            {
                gain += a.reducedResourcePercent;
                capacity += a.reducedResource;
            }
            else if (CountingTrait(u, m) is { } t)
            {
                traitFactor *= t.gatherMult;
            }
        }
        // Single precision throughout, so 12.5 rounds to 12 as it does everywhere else.
        var product = gain * capacity;
        return Helper.RoundToInt(traitFactor * product);
    }

    /// <summary>The chances of a cell turning into another when its resource runs out.</summary>
    public static List<TransformChance> GetDepletedTransformationChance(UnitData u)
    {
        var result = new List<TransformChance>();
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                result.AddRange(b.transfomationsOnResourceDepleted);
            }
        }
        return result;
    }

    /// <summary>The bonuses given to a building the unit finishes.</summary>
    public static List<BuildingBonusSO> GetBuildingBuiltBonus(UnitData u)
    {
        var result = new List<BuildingBonusSO>();
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                result.AddRange(b.bonusToBuildingBuilt);
            }
        }
        return result;
    }

    /// <summary>The unit's extra packing grids: from every knowledge it carries and every counting job bonus, in set order.</summary>
    public static List<InventoryInfo> GetInventories(UnitData u)
    {
        var result = new List<InventoryInfo>();
        foreach (var m in Effective(u))
        {
            var inventory = Knowledge(m)?.newInventory ?? CountingBonus(u, m)?.newInventory;
            if (inventory != null && inventory.invShape.size != default)
            {
                result.Add(inventory);
            }
        }
        return result;
    }

    /// <summary>Whether the unit can convert remains.</summary>
    public static bool CanConvertRemains(UnitData u) => AnyBonus(u, static b => b.canTransformRemains);

    /// <summary>Whether the unit may build; the refusing traits' names in <paramref name="reason"/>.</summary>
    public static bool CanBuild(UnitData u, out string reason) => Refusal(u, static t => t.cannotBuild, out reason);

    /// <summary>Whether the unit may build and deploy anywhere.</summary>
    public static bool CanAlwaysBuildAndDeploy(UnitData u) => AnyBonus(u, static b => b.canAlwaysBuildAndDeploy);

    /// <summary>Whether the unit may pray at, offer to or plunder a temple; the refusing traits' names in <paramref name="reason"/>.</summary>
    public static bool CanDoSacretActs(UnitData u, out string reason) => Refusal(u, static t => t.preventSacredActs, out reason);

    /// <summary>Whether plundering a temple costs the unit nothing.</summary>
    public static bool PreventPlunderDrawback(UnitData u) => AnyTrait(u, static t => t.noPlunderConsequence);

    /// <summary>Whether the unit protects its workplace from random events.</summary>
    public static bool WorkingBuildingNegateAlea(UnitData u) => AnyTrait(u, static t => t.workplaceAleaImmune);

    /// <summary>The factor of fire damage on the unit: the product of its traits' factors.</summary>
    public static float GetBurningDamageMult(UnitData u) => ProductTraits(u, static t => t.fireDamageMult);

    /// <summary>Whether a trait makes the unit immune to the sickness of infected cells.</summary>
    public static bool GetCellSickImmune(UnitData u) => AnyTrait(u, static t => t.cellSicknessImmune);

    /// <summary>
    /// The movement points the unit pays to enter <paramref name="c"/>, never below 0: the cell's cost,
    /// the unit's own change for the terrain, its job bonuses' and its knowledge's (the caravan's or
    /// the pupils' list; a council knowledge only while the council stands at its level).
    /// </summary>
    public static int GetMPCost(UnitData u, CellInfo c)
    {
        var cost = c.MPCost + (u.movementModifiers.TryGetValue(c.type, out var own) ? own : 0);
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                cost += MovementChange(b.movementModifiers, c.type);
            }
            else if (Knowledge(m) is { } k && CouncilAllows(k))
            {
                // An encounter unit takes neither list.
                cost += u.type switch
                {
                    UnitType.caravan => MovementChange(k.caravanMovementMods, c.type),
                    UnitType.pupil => MovementChange(k.pupilsMovementMods, c.type),
                    _ => 0,
                };
            }
        }
        return Math.Max(0, cost);
    }

    private static int MovementChange(List<MovementMod> mods, CellType type)
    {
        var change = 0;
        foreach (var mod in mods)
        {
            if (mod.type == type)
            {
                change += mod.modifier;
            }
        }
        return change;
    }

    // ---- Tribe-wide statistics ---------------------------------------------------------------
    // Each shown owned unit folds its own set, so a tribe-wide modifier counts once per such unit.

    /// <summary>How many days ahead major events are forecast.</summary>
    public static int GetTotalMajorPrevision()
    {
        var sum = 0;
        foreach (var u in units.Values)
        {
            if (u && u.Owned)
            {
                sum += SumBonuses(u, 0, static b => b.majorAleaPredictionMod);
            }
        }
        return sum;
    }

    /// <summary>How many days ahead minor events are forecast.</summary>
    public static int GetTotalMinorPrevision()
    {
        var sum = 0;
        foreach (var u in units.Values)
        {
            if (u && u.Owned)
            {
                sum += SumBonuses(u, 0, static b => b.minorAleaPredictionMod);
            }
        }
        return sum;
    }

    /// <summary>Added to the heal multiplier of the building where a pupil is healed.</summary>
    public static float GetTotalHealMult()
    {
        var sum = 0f;
        foreach (var u in units.Values)
        {
            if (u && u.Owned)
            {
                sum = SumBonuses(u, sum, static b => b.globalHealMultiplier);
            }
        }
        return sum;
    }

    /// <summary>
    /// Whether a unit of the tribe lets it take any road whatever jobs the road asks for. Pupils
    /// hidden in the caravan count: the tribe travels with them.
    /// </summary>
    public static bool CanFillAnyPathJob()
    {
        foreach (var u in units.Values)
        {
            if (u && u.owned && AnyTrait(u, static t => t.fillPathJobRequirement))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How many tiers the market gains.</summary>
    public static int GetMarketTierBonus()
    {
        var sum = 0;
        foreach (var u in units.Values)
        {
            if (u && u.Owned)
            {
                sum = SumTraits(u, sum, static t => t.marketTierIncrease);
            }
        }
        return sum;
    }

    /// <summary>The factor of a new halt's turn limit.</summary>
    public static float GetHaltTimeMult()
    {
        var product = 1f;
        foreach (var u in units.Values)
        {
            if (u && u.Owned)
            {
                product *= ProductTraits(u, static t => t.haltTimeMult);
            }
        }
        return product;
    }

    /// <summary>The unit lightning strikes: the last shown owned unit, in registry order, with a trait that attracts it; none without.</summary>
    public static UnitData? GetConductor()
    {
        UnitData? conductor = null;
        foreach (var u in units.Values)
        {
            if (u && u.Owned && AnyTrait(u, static t => t.attractLightning))
            {
                conductor = u;
            }
        }
        return conductor;
    }

    // ---- Ageing ------------------------------------------------------------------------------

    /// <summary>
    /// One day of the tribe-wide and every unit's modifiers, and of every job-change lock; with
    /// <paramref name="clear"/> every timed modifier goes at once.
    /// </summary>
    public static void TicTempMods(bool clear)
    {
        Helper.Tic(globalUnitMods, clear);
        foreach (var u in units.Values)
        {
            if (!u)
            {
                continue;
            }
            Helper.Tic(u.activeMods, clear);
            if (u.cannotChangeJob > 0)
            {
                u.cannotChangeJob--;
            }
        }
    }
}
