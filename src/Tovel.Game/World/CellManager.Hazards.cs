using Tovel.Effects;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.World;

// The hazards of a cell (fire, infection, frost, the ban on exploitation), its traps and its aura
// tint. Each hazard is a list of modifiers on the cell; the daily cleanup ages them cell by cell
// in map order, then lets fire spread in a second pass over the same order.
public static partial class CellManager
{
    /// <summary>Of each resource entry, what one day of fire burns.</summary>
    public const int FIRE_RESOURCE_LOSS = 100;

    /// <summary>Health an owned unit loses per day on a burning cell, before its own fire-damage factor.</summary>
    public const int FIRE_DAMAGE = 10;

    /// <summary>Chance per day that a fire that still has wood and modifiers goes out.</summary>
    public const float FIRE_STOP_CHANCE = 0.1f;

    /// <summary>Chance that fire spreads from a burning forest to a neighbouring forest.</summary>
    public const float FIRE_SPREAD_FOREST = 0.4f;

    /// <summary>Chance that fire spreads from a burning forest to a neighbouring jungle.</summary>
    public const float FIRE_SPREAD_JUNGLE = 0.2f;

    /// <summary>Movement cost of a frozen lake.</summary>
    public const int FROZEN_LAKE_MPCOST = 50;

    /// <summary>Movement cost of a lake once thawed.</summary>
    public const int LAKE_MPCOST = 100;

    /// <summary>What a trap adds per day, before the aura multiplier of its resource.</summary>
    public const int TRAP_YIELD = 5;

    // Whether a fire spreads or goes out is not drawn from the run's generator, so no other rule
    // draw depends on it, but from the day's own, which a load makes again (DayDraws), uniform in
    // [0, 1]. Tests replace it to pick the outcome.
    internal static Func<float> fireRandom = DayDraws.Value;

    /// <summary>
    /// One day of the cell's hazards: traps fill, the ban on exploitation ages, a fire burns (and
    /// maybe ends) or else an infection ages, frost ages, and the aura tint is refreshed.
    /// </summary>
    public static void TicTempMods(CellInfo c)
    {
        RefreshTraps(c);
        Helper.Tic(c.unexploitable, false);
        if (c.burning.Count > 0)
        {
            Burn(c);
            RemoveResources(c, FIRE_RESOURCE_LOSS);
            foreach (var u in c.units.ToList())
            {
                if (u != null && u.owned)
                {
                    if (GameManager.currentGame is { } game)
                    {
                        game.stats.fireDamageTaken = true;
                    }
                    UnitManager.ModHealth(u, Helper.RoundToInt(-FIRE_DAMAGE * UnitManager.GetBurningDamageMult(u)),
                        Lang.GetText(nameof(LangKeys.GAMEPLAY_BURN)));
                }
            }
            // The three stop rules in this order; the chance is drawn only when the first two fail.
            Helper.Tic(c.burning, false);
            if (c.burning.Count == 0 || !c.quantityByResource.ContainsKey(ResourceType.wood) || fireRandom() < FIRE_STOP_CHANCE)
            {
                c.burning.Clear();
                StopFire(c);
            }
        }
        else if (Helper.Tic(c.infected, false))
        {
            Uninfect(c);
        }
        else if (c.infected.Count > 0)
        {
            Infect(c);
        }

        if (Helper.Tic(c.frozen, false))
        {
            Unfreeze(c);
        }
        else if (c.frozen.Count > 0)
        {
            Freeze(c);
        }
        RefreshAura(c);
    }

    /// <summary>
    /// Fire spreading from a burning forest: each neighbouring forest catches it with a chance of
    /// 0.4, each neighbouring jungle with 0.2, receiving copies of all of the cell's fire modifiers.
    /// </summary>
    public static void SpreadFire(CellInfo c)
    {
        if (c.burning.Count == 0 || c.type != CellType.forest)
        {
            return;
        }
        foreach (var n in c.neighbourCells)
        {
            if (n == null || !IsWoodland(n))
            {
                continue;
            }
            var v = fireRandom();
            if (v < FIRE_SPREAD_JUNGLE || (v < FIRE_SPREAD_FOREST && n.type == CellType.forest))
            {
                foreach (var m in c.burning)
                {
                    n.burning.Add(new ModifierData { type = m.type, id = m.id, duration = m.duration });
                }
                Burn(n);
            }
        }
    }

    /// <summary>Shows fire on the cell; it cures every infection of limited duration and marks the cell burned for good.</summary>
    public static void Burn(CellInfo c)
    {
        if (c.fireFX == null)
        {
            return;
        }
        if (Helper.Tic(c.infected, true))
        {
            Uninfect(c);
        }
        c.fireFX.SetActive(true);
        c.burned = true;
        ShowBurnStates(c);
        AudioManager.system?.CreateCellSource(c, CellSoundEffect.fire);
    }

    /// <summary>Hides the fire and stops its sound.</summary>
    public static void StopFire(CellInfo c)
    {
        if (c.fireFX == null)
        {
            return;
        }
        c.fireFX.SetActive(false);
        AudioManager.system?.StopCellSource(c, CellSoundEffect.fire);
    }

    /// <summary>Shows the infection and makes the owned, non-immune pupils on the cell sick.</summary>
    public static void Infect(CellInfo c)
    {
        if (c.infectedFX == null)
        {
            return;
        }
        c.infectedFX.SetActive(true);
        if (!IsWoodland(c))
        {
            c.decoration?.SetActive(false);
        }
        var days = GetInfected(c);
        if (days > 0)
        {
            foreach (var u in c.units.ToList())
            {
                if (u != null && u.owned && !UnitManager.GetCellSickImmune(u))
                {
                    if (GameManager.currentGame is { } game)
                    {
                        game.stats.moskitoDamageTaken = true;
                    }
                    UnitManager.SetSick(u, days);
                }
            }
        }
        AudioManager.system?.CreateCellSource(c, CellSoundEffect.mosquito);
    }

    /// <summary>Hides the infection, shows an open cell's decoration again and stops the insects' sound.</summary>
    public static void Uninfect(CellInfo c)
    {
        if (c.infectedFX == null)
        {
            return;
        }
        c.infectedFX.SetActive(false);
        if (!IsWoodland(c))
        {
            c.decoration?.SetActive(true);
        }
        AudioManager.system?.StopCellSource(c, CellSoundEffect.mosquito);
    }

    /// <summary>
    /// The sickness, in days, that the cell gives: the longest of its random events' durations
    /// (other modifiers count nothing), plus the tribe-wide change, which applies even with none.
    /// </summary>
    public static int GetInfected(CellInfo c)
    {
        var days = 0;
        foreach (var m in c.infected)
        {
            if (m.type == ModifierType.alea)
            {
                days = Math.Max(days, SGameEffectBank.aleaById[m.id].makeSickWhenTraversed);
            }
        }
        return days + InGameEventManager.GetSickDurationMod();
    }

    /// <summary>Shows the frost; on an open cell it hides the decoration and a lake becomes cheap to cross.</summary>
    public static void Freeze(CellInfo c)
    {
        if (c.frozenFX == null)
        {
            return;
        }
        c.frozenFX.SetActive(true);
        if (!IsWoodland(c))
        {
            c.decoration?.SetActive(false);
            if (c.type == CellType.lake)
            {
                c.MPCost = FROZEN_LAKE_MPCOST;
            }
        }
    }

    /// <summary>Hides the frost; on an open cell it shows the decoration again and a lake costs its full price.</summary>
    public static void Unfreeze(CellInfo c)
    {
        if (c.frozenFX == null)
        {
            return;
        }
        c.frozenFX.SetActive(false);
        if (!IsWoodland(c))
        {
            c.decoration?.SetActive(true);
            if (c.type == CellType.lake)
            {
                c.MPCost = LAKE_MPCOST;
            }
        }
    }

    /// <summary>
    /// Shows each trap that is set and fills it by the day's yield, as long as the cell's own stock
    /// stays at least the trap's stock plus the yield; the cell's stock is not touched.
    /// </summary>
    public static void RefreshTraps(CellInfo c)
    {
        foreach (var (k, visual) in c.trapByResource)
        {
            var set = c.pregatheredResources.TryGetValue(k, out var trapped);
            visual?.SetActive(set);
            if (!set)
            {
                continue;
            }
            var yield = Helper.RoundToInt(TRAP_YIELD * PointOfInterestManager.GetAuraMultiplier(c, k));
            if (yield > 0 && c.quantityByResource.TryGetValue(k, out var q) && q >= yield + trapped)
            {
                c.pregatheredResources[k] = trapped + yield;
            }
        }
    }

    /// <summary>The aura tint of an explored cell: bonus where an aura favours one of its resources, malus where one hinders.</summary>
    public static void RefreshAura(CellInfo c)
    {
        if (c.type == CellType.none)
        {
            return;
        }
        var bonus = false;
        var malus = false;
        if (c.explored && c.quantityByResource.Count == 0 && PointOfInterestManager.GetAuraMultiplier(c, ResourceType.none) < 1f)
        {
            malus = true;
        }
        else if (c.explored)
        {
            foreach (var (r, quantity) in c.quantityByResource)
            {
                if (quantity <= 0)
                {
                    continue;
                }
                var mult = PointOfInterestManager.GetAuraMultiplier(c, r);
                bonus |= mult > 1f;
                malus |= mult < 1f;
            }
        }
        TerrainAssetBank.instance?.SetAuraCell(c, bonus, malus);
    }

    private static void ShowBurnStates(CellInfo c)
    {
        foreach (var o in c.unburnedStates)
        {
            o?.SetActive(false);
        }
        foreach (var o in c.burnStates)
        {
            o?.SetActive(true);
        }
    }
}
