using Tovel.Buildings;
using Tovel.Effects;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.World;

namespace Tovel.Events;

// What an alea does to each chosen target, by kind; lasting effects are alea modifiers in the
// target's lists, which the target's own statistics read.
public static partial class InGameEventManager
{
    /// <summary>A new alea modifier: its own record for every list it goes into.</summary>
    public static ModifierData ModData(AleaSO alea) => new() { type = ModifierType.alea, id = alea.id, duration = alea.duration };

    /// <summary>1 plus the applicable knowledge's alea damage changes.</summary>
    public static float GetDamageMult()
    {
        var mult = 1f;
        foreach (var k in ApplicableKnowledge())
        {
            mult += k.aleaDamageMult;
        }
        return mult;
    }

    /// <summary>The applicable knowledge's change to every alea sickness (and to infected cells').</summary>
    public static int GetSickDurationMod() => SumKnowledge(static k => k.aleaSicknessMod);

    /// <summary>No rule changes alea durations.</summary>
    public static int GetDurationMod() => 0;

    /// <summary>The health change of an alea's damage: the half-even rounding of the single-precision product.</summary>
    public static int DamageAmount(AleaSO alea) => (int)MathF.Round(GetDamageMult() * alea.damage, MidpointRounding.ToEven);

    // The reason a building's health change carries: the title's key, which the records match.
    private static string Reason(AleaSO alea) => "ALEA_TITLE_" + alea.nameKey;

    // The common frame: the targets filtered when asked, the sub-effects on the same targets, then
    // the composed effect, by the visual system when the alea strikes each target, else in order.
    private static void Apply<T>(AleaSO alea, List<T> targets, bool checkTargets, Func<AleaSO, T, bool> valid,
        Action<AleaSO, List<T>> sub, Action<T>? effect, bool visual, Func<T, bool>? skip = null)
    {
        var list = checkTargets ? targets.Where(t => valid(alea, t)).ToList() : targets;
        if (list.Count == 0)
        {
            return;
        }
        foreach (var s in alea.subEffects)
        {
            sub(s, list);
        }
        if (effect is null)
        {
            return;
        }
        Action<T> run = skip is null ? effect : t =>
        {
            if (!skip(t))
            {
                effect(t);
            }
        };
        if (visual && alea.graphicEffectId != GlobalEffects.none && alea.targetedEffect)
        {
            GlobalGraphicEffectsSystem.ApplyEffect(alea.graphicEffectId, list, run);
            return;
        }
        foreach (var t in list.ToList())
        {
            run(t);
        }
    }

    /// <summary>The alea on buildings: damage, stops, fire, lasting changes; a building a worker's trait shields is skipped.</summary>
    public static void ApplyAlea(AleaSO alea, List<BuildingData> targets, bool checkTargets)
    {
        Action<BuildingData>? effect = null;
        if (alea.damage != 0)
        {
            var amount = DamageAmount(alea);
            effect += b => BuildingManager.ModHealth(b, amount, Reason(alea));
        }
        if (alea.stopWorking)
        {
            effect += b =>
            {
                BuildingManager.RemoveAllWorkers(b);
                b.stopped.Add(ModData(alea));
            };
        }
        if (alea.stopWorkingUntilRepair)
        {
            effect += b =>
            {
                BuildingManager.RemoveAllWorkers(b);
                BuildingManager.ModHealth(b, -1, "");
                b.stopped.Add(ModData(alea));
            };
        }
        if (alea.startBurning)
        {
            effect += b => b.burning = Math.Max(b.burning, alea.duration);
        }
        if (alea.increaseTurnUpkeep != 0f || alea.reducedResource != 0 || alea.reducedResourcePercent != 0f || alea.disableKPGains)
        {
            effect += b => b.activeMods.Add(ModData(alea));
        }
        // The record counts a strike on a worked building, shielded or not, in both paths.
        Func<BuildingData, bool> skip = b =>
        {
            if (!b)
            {
                return true;
            }
            if (BuildingManager.WorkerCount(b, false) > 0 && GameManager.currentGame is { } game)
            {
                game.stats.aleaOnWorking = true;
            }
            return BuildingManager.GetNegateAlea(b);
        };
        Apply(alea, targets, checkTargets, IsValidTarget, static (s, l) => ApplyAlea(s, l, true), effect, true, skip);
    }

    /// <summary>The alea on pupils: departure, damage, stops, sickness, a fixed job, lasting changes.</summary>
    public static void ApplyAlea(AleaSO alea, List<UnitData> targets, bool checkTargets)
    {
        Action<UnitData>? effect = null;
        var title = Lang.GetText(Reason(alea));
        if (alea.leaveTribe)
        {
            effect += u => TimerManager.CallNextUpdate(() =>
            {
                if (u)
                {
                    UnitManager.LeaveTribe(u, title);
                }
            });
        }
        if (alea.damage != 0)
        {
            var amount = DamageAmount(alea);
            effect += u => UnitManager.ModHealth(u, amount, title);
        }
        if (alea.stopWorking)
        {
            effect += u =>
            {
                UnitManager.RemoveWorkplace(u, true, true);
                if (alea.duration > 0)
                {
                    u.cannotChangeJob = Math.Max(u.cannotChangeJob, alea.duration);
                }
            };
        }
        if (alea.becomeSick != 0)
        {
            effect += u => UnitManager.SetSick(u, Math.Max(1, alea.becomeSick + GetSickDurationMod()));
        }
        if (alea.cantChangeJob)
        {
            effect += u => u.cannotChangeJob = Math.Max(u.cannotChangeJob, alea.duration);
        }
        if (alea.reducedResource != 0 || alea.reducedResourcePercent != 0f || alea.MPLoss != 0 || alea.reduceVision != 0 || alea.disableKPGains)
        {
            effect += u => u.activeMods.Add(ModData(alea));
        }
        Apply(alea, targets, checkTargets, IsValidTarget, static (s, l) => ApplyAlea(s, l, true), effect, true, static u => !u);
    }

    /// <summary>The alea on points of interest: consumed or reset, or a wider aura for a while.</summary>
    public static void ApplyAlea(AleaSO alea, List<PointOfInterestData> targets, bool checkTargets)
    {
        Action<PointOfInterestData>? effect = null;
        if (alea.clearPoI)
        {
            effect += PointOfInterestManager.ConsumeOrReset;
        }
        if (alea.biggerProtectiveArea != 0)
        {
            effect += p => p.activeMods.Add(ModData(alea));
        }
        Apply(alea, targets, checkTargets, IsValidTarget, static (s, l) => ApplyAlea(s, l, true), effect, true, static p => !p);
    }

    /// <summary>The alea on stockable resources: stock lost, or the next travel costs more of it.</summary>
    public static void ApplyAlea(AleaSO alea, List<ResourceType> targets, bool checkTargets)
    {
        Action<ResourceType>? effect = null;
        if (alea.removeIfUnprotected)
        {
            effect += r => ResourceManager.ModResource(r, -300, true);
        }
        if (alea.increaseNextTravelCost != 0f)
        {
            var extra = (int)MathF.Round(alea.increaseNextTravelCost, MidpointRounding.ToEven);
            effect += r => JourneyManager.nextCostMod.Add(new ResourceQuantity(r, extra));
        }
        Apply(alea, targets, checkTargets, IsValidTarget, static (s, l) => ApplyAlea(s, l, true), effect, false);
    }

    /// <summary>
    /// The alea on cells. A change of terrain replaces the cell, so the cell's effects run one
    /// target after the other, each waiting for the new cell, and every row acts on the cell the
    /// map holds at that position then.
    /// </summary>
    public static void ApplyAlea(AleaSO alea, List<CellInfo> targets, bool checkTargets)
    {
        var rows = new List<Func<CellInfo, Task>>();
        if (alea.damage != 0)
        {
            var amount = DamageAmount(alea);
            rows.Add(c =>
            {
                if (c.building is { } b && !b.IsCaravan && !BuildingManager.GetNegateAlea(b))
                {
                    BuildingManager.ModHealth(b, amount, Reason(alea));
                }
                return Task.CompletedTask;
            });
        }
        if (alea.turnIntoJungle)
        {
            rows.Add(c => CellManager.TransformKeeping(c, CellType.jungle));
        }
        if (alea.waterSpread)
        {
            rows.Add(c => CellManager.TransformKeeping(c, c.type == CellType.bog ? CellType.lake : CellType.bog));
        }
        if (alea.reducedResource != 0)
        {
            rows.Add(c =>
            {
                foreach (var r in alea.targetResources)
                {
                    CellManager.RemoveResource(c, r, alea.reducedResource);
                }
                return Task.CompletedTask;
            });
        }
        if (alea.reducedResourcePercent != 0f)
        {
            rows.Add(c =>
            {
                foreach (var r in alea.targetResources)
                {
                    CellManager.RemoveResource(c, r, alea.reducedResourcePercent);
                }
                return Task.CompletedTask;
            });
        }
        if (alea.unexplore)
        {
            rows.Add(Sync(static c => CellManager.Unexplore(c)));
        }
        if (alea.stopWorking)
        {
            rows.Add(Sync(c =>
            {
                BuildingManager.ResetExploitedCell(c.exploitingBuilding);
                c.unexploitable.Add(ModData(alea));
            }));
        }
        if (alea.makeSickWhenTraversed != 0)
        {
            // Shown at once, as a load shows what the cell holds.
            rows.Add(Sync(c =>
            {
                c.infected.Add(ModData(alea));
                CellManager.Infect(c);
            }));
        }
        if (alea.startBurning)
        {
            rows.Add(Sync(c =>
            {
                c.burning.Add(ModData(alea));
                CellManager.Burn(c);
            }));
        }
        if (alea.freezeWater)
        {
            rows.Add(Sync(c =>
            {
                c.frozen.Add(ModData(alea));
                CellManager.Freeze(c);
            }));
        }
        if (rows.Count == 0)
        {
            Apply(alea, targets, checkTargets, IsValidTarget, static (s, l) => ApplyAlea(s, l, true), null, true);
            return;
        }
        // The targets are chained: a cell listed twice is changed twice, the second time after the first.
        Task chain = Task.CompletedTask;
        Apply(alea, targets, checkTargets, IsValidTarget, static (s, l) => ApplyAlea(s, l, true), c =>
        {
            var previous = chain;
            chain = Chained(previous, c, rows);
            chain.Forget("An alea on the cell at " + c.xy);
        }, true);
    }

    private static Func<CellInfo, Task> Sync(Action<CellInfo> a) => c =>
    {
        a(c);
        return Task.CompletedTask;
    };

    private static async Task Chained(Task previous, CellInfo target, List<Func<CellInfo, Task>> rows)
    {
        await previous;
        await RunCellRows(target, rows);
    }

    private static async Task RunCellRows(CellInfo target, List<Func<CellInfo, Task>> rows)
    {
        var xy = target.xy;
        foreach (var row in rows)
        {
            // A change of terrain before this row left a new cell in the old one's place.
            var map = GameManager.currentGame?.map;
            var c = map != null ? MapManager.GetCellFromCoords(xy, map) ?? target : target;
            if (!c)
            {
                return;
            }
            await row(c);
        }
    }
}
