using System.Globalization;
using Tovel.Effects;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Pupils;

// Health, sickness and death. Only pupils have health: every source of damage or healing goes
// through ModHealth. A fatal change marks the pupil at once and the death is carried out on the
// next frame, because changes often come from inside a walk over the registry.
public static partial class UnitManager
{
    /// <summary>Seconds from a death to the remains left on the map; they also pass while the game is paused.</summary>
    public const float RemainsDelay = 0.84f;

    /// <summary>Daily damage of sickness before the unit's factor.</summary>
    public const int SicknessDamage = -10;

    /// <summary>Damage of entering a burning cell before the unit's factor.</summary>
    public const int FireDamage = -10;

    /// <summary>Days of sickness a pupil catches from another.</summary>
    public const int ContagionDays = 2;

    // Pupils whose fatal change has been applied and whose death waits for the next frame.
    private static HashSet<UnitData> _dying = [];

    /// <summary>Whether the unit's death is under way: marked by a fatal change, carried out on the next frame.</summary>
    public static bool IsDying(UnitData u) => _dying.Contains(u);

    /// <summary>
    /// Applies a health change to a pupil, negative for damage: shields first, then the double
    /// damage charges, for the unit and then the tribe. A change that brings the damage to the
    /// maximum health kills a pupil that can die, on the next frame; one that cannot die keeps no
    /// health and takes no change after that. Nothing for a zero change or a unit that is no pupil.
    /// </summary>
    /// <remarks>
    /// A living pupil whose maximum health has fallen to its damage or below (a trait or bonus gone)
    /// is brought back to 1 health before the change applies, so it is neither left unhurtable nor
    /// killed by a heal.
    /// </remarks>
    public static void ModHealth(UnitData u, int value, string reason)
    {
        if (value == 0 || u.type != UnitType.pupil)
        {
            return;
        }
        var max = GetMaxHealth(u);
        if (u.damage >= max)
        {
            if (_dying.Contains(u) || !CanDie(u))
            {
                return;
            }
            u.damage = Math.Max(0, max - 1);
        }

        int change;
        if (value < 0)
        {
            var points = -value;
            if (u.shield > 0)
            {
                if (u.shield >= points)
                {
                    u.shield -= points;
                    return;
                }
                points -= u.shield;
                u.shield = 0;
            }
            if (tribeShield > 0)
            {
                if (tribeShield >= points)
                {
                    tribeShield -= points;
                    return;
                }
                points -= tribeShield;
                tribeShield = 0;
            }
            var doubled = 0;
            if (u.doubleDamage > 0)
            {
                doubled = Math.Min(u.doubleDamage, points);
                u.doubleDamage -= doubled;
            }
            if (tribeDoubleDamage > 0)
            {
                var more = Math.Min(tribeDoubleDamage, points - doubled);
                doubled += more;
                tribeDoubleDamage -= more;
            }
            change = -(points + doubled);
        }
        else
        {
            if (u.damage <= 0)
            {
                return;
            }
            change = value;
        }

        if (GameManager.currentGame is { } game)
        {
            game.stats.dmgTaken += change;
        }
        u.damage = Math.Max(0, u.damage - change);
        if (u.damage >= max && CanDie(u))
        {
            _dying.Add(u);
            var reborn = CanResurrect(u);
            TimerManager.CallNextUpdate(() => DeathStep(u, reason, reborn));
        }
        else if (change < 0)
        {
            if (u.hitFx != null)
            {
                u.hitFx.SetActive(false);
                u.hitFx.SetActive(true);
            }
            SetAnimTrigger(u, Constants.hitHash);
        }
        else
        {
            u.healFx?.SetActive(true);
        }
        onUnitHealthChange(u, change);
    }

    /// <summary>The unit's maximum health: its own, its job bonuses' and its traits'; no lower bound.</summary>
    public static int GetMaxHealth(UnitData u)
    {
        var max = u.maxHealth;
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                max += b.maxHealth;
            }
            else if (CountingTrait(u, m) is { } t)
            {
                max += t.maxHealth;
            }
        }
        return max;
    }

    /// <summary>Health left: the maximum minus the damage taken.</summary>
    public static int GetHealth(UnitData u) => GetMaxHealth(u) - u.damage;

    /// <summary>False while a trait keeps the unit from dying.</summary>
    public static bool CanDie(UnitData u) => !AnyTrait(u, static t => t.cannotDie);

    /// <summary>True while a trait gives the tribe a new pupil when the unit dies.</summary>
    public static bool CanResurrect(UnitData u) => AnyTrait(u, static t => t.newPupilOnDeath);

    /// <summary>When no registered unit can die (an empty registry included), every unit leaves the tribe and the run is lost.</summary>
    public static void CheckImmortal()
    {
        foreach (var u in units.Values)
        {
            if (u && CanDie(u))
            {
                return;
            }
        }
        foreach (var u in units.Values.ToList())
        {
            if (u)
            {
                LeaveTribe(u, nameof(LangKeys.TRAIT_043));
            }
        }
    }

    /// <summary>
    /// The day's regeneration: job bonuses' and traits' own, then, for a shown pupil of the tribe,
    /// the heal-on-cell of every other unit on its cell; <paramref name="reason"/> lists the sources named.
    /// </summary>
    public static int GetHealthRegen(UnitData u, out string reason)
    {
        var regen = 0;
        var names = new List<string>();
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                regen += b.healthRegen;
                if (b.healthRegen != 0)
                {
                    names.Add(Lang.GetText("JOB_" + b.job.ToString().ToUpperInvariant()) + b.level.ToString(CultureInfo.InvariantCulture));
                }
            }
            else if (CountingTrait(u, m) is { } t)
            {
                regen += t.regeneration;
                if (t.regeneration != 0)
                {
                    names.Add(SJobsAssetBank.GetTraitName(t));
                }
            }
        }
        if (u.Owned && u.currentCell != null)
        {
            foreach (var o in u.currentCell.units)
            {
                if (o != null && o != u)
                {
                    regen += GetHealOnCell(o);
                }
            }
        }
        reason = Extensions.List(names);
        return regen;
    }

    /// <summary>The health change of a work cycle: the traits' own; <paramref name="reason"/> lists the traits that change it.</summary>
    public static int GetHealthModOnCycle(UnitData u, out string reason)
    {
        var sum = 0;
        var names = new List<string>();
        foreach (var m in Effective(u))
        {
            if (CountingTrait(u, m) is { } t && t.lifeModOnCycle != 0)
            {
                sum += t.lifeModOnCycle;
                names.Add(SJobsAssetBank.GetTraitName(t));
            }
        }
        reason = Extensions.List(names);
        return sum;
    }

    /// <summary>
    /// The factor of a potion's healing: the product over every trait the unit carries, counting or
    /// not; <paramref name="reason"/> has a line break and the name of each trait that forbids it.
    /// </summary>
    public static float GetHealMult(UnitData u, out string reason)
    {
        var mult = 1f;
        reason = string.Empty;
        foreach (var m in Effective(u))
        {
            if (m.type == ModifierType.trait && SJobsAssetBank.traitById.TryGetValue(m.id, out var t))
            {
                mult *= t.potionHealMult;
                if (t.potionHealMult == 0f)
                {
                    reason += "\n" + SJobsAssetBank.GetTraitName(t);
                }
            }
        }
        return mult;
    }

    /// <summary>
    /// Makes the unit sick for <paramref name="duration"/> days plus its own change, when it can be
    /// sick and is not already sick for as long: a sickness replaces a shorter one, never adds to it.
    /// </summary>
    public static void SetSick(UnitData u, int duration)
    {
        if (duration <= 0 || !CanBeSick(u))
        {
            return;
        }
        duration += GetSicknessDurationMod(u);
        if (u.sick >= duration)
        {
            return;
        }
        u.sick = duration;
        onUnitSick(u);
        CallOnActiveOwnedUnits(SickOnOtherSick);
        Constants.Log(u.GameObject.Name + " became sick for " + duration.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether the unit can fall sick: its own flag and every job bonus's.</summary>
    public static bool CanBeSick(UnitData u)
    {
        if (!u.canBeSick)
        {
            return false;
        }
        return !AnyBonus(u, static b => !b.canBeSick);
    }

    /// <summary>Days added to every sickness of the unit by its job bonuses.</summary>
    public static int GetSicknessDurationMod(UnitData u) => SumBonuses(u, 0, static b => b.sicknessDurationMod);

    /// <summary>The factor of the daily sickness damage: the product of the traits' factors.</summary>
    public static float GetSicknessDamageMult(UnitData u) => ProductTraits(u, static t => t.sickDamageMult);

    /// <summary>Whether a trait makes the unit spread its sickness to those it meets.</summary>
    public static bool MakeOtherSick(UnitData u) => AnyTrait(u, static t => t.makeOthersSick);

    /// <summary>A unit that falls sick when another does is sick for at least 2 days, set directly.</summary>
    public static void SickOnOtherSick(UnitData u)
    {
        if (AnyTrait(u, static t => t.becomeSickWhenOtherSick))
        {
            u.sick = Math.Max(u.sick, ContagionDays);
        }
    }

    /// <summary>The chance the unit adds to a random event at the edge of the forecast.</summary>
    public static float FakeAleaChance(UnitData u) => SumTraits(u, 0f, static t => t.fakeAleaChance);

    /// <summary>
    /// The end of the unit's day: movement points settled (an overspend is owed, what was left is
    /// lost), regeneration, a day of sickness, and the draw for an extra random event at the edge
    /// of the forecast.
    /// </summary>
    public static void EndTurn(UnitData u)
    {
        u.MPSpent = Math.Max(0, u.MPSpent - GetMaxMP(u));
        if (u.Owned)
        {
            var regen = GetHealthRegen(u, out var regenReason);
            if (regen != 0)
            {
                ModHealth(u, regen, regenReason);
            }
        }
        if (u.sick > 0)
        {
            if (CanBeSick(u))
            {
                u.sick--;
                ModHealth(u, Helper.RoundToInt(SicknessDamage * GetSicknessDamageMult(u)), Lang.GetText(nameof(LangKeys.GAMEPLAY_SICKNESS)));
            }
            else if (u.sick >= 2)
            {
                u.sick = 0;
            }
        }
        if (u.type == UnitType.pupil && u.sick <= 0)
        {
            SetSickFx(u, false);
        }

        var edge = InGameEventManager.GetMinorPrevision() + TurnManager.currentMapTurnCount;
        if (InGameEventManager.events.Exists(e => e.turn == edge) || GameManager.currentGame?.rng is not { } rng)
        {
            return;
        }
        // Every unit draws, whatever its chance, until one of them has added the event.
        var draw = Extensions.Float(rng, 0f, 1f);
        if (FakeAleaChance(u) > draw)
        {
            // In turn order: behind a later alea it would never reach the head of the schedule.
            InGameEventManager.InsertInOrder(new InGameEventData { turn = edge, alea = SGameEffectBank.GetRandomMinorAlea() });
        }
    }

    /// <summary>The unit leaves the tribe: no death, no rebirth; the last pupil's departure loses the run.</summary>
    public static void LeaveTribe(UnitData u, string reason)
    {
        NotificationManager.StaticNewSideNotif(SideNotifType.pupilDeath, desc: Notice(nameof(LangKeys.LOG_LEFT), u, reason));
        Constants.Log(u.GameObject.Name + " left the tribe: " + ReasonText(reason));
        RemoveUnit(u);
        EngineObject.Destroy(u.GameObject);
        if (GetOwnedCount() <= 0)
        {
            GameManager.Defeat(LangKeys.GAMEPLAY_DEFEAT_STARVED);
        }
    }

    /// <summary>After a plunder, a unit with a trait that will not stand it leaves on the next frame, the first such trait named as the reason.</summary>
    public static void LeaveOnPlunder(UnitData u)
    {
        foreach (var m in Effective(u))
        {
            if (CountingTrait(u, m) is { leaveIfPlundering: true } t)
            {
                var reason = SJobsAssetBank.GetTraitName(t);
                TimerManager.CallNextUpdate(() =>
                {
                    if (u)
                    {
                        LeaveTribe(u, reason);
                    }
                });
                return;
            }
        }
    }

    // The next frame after a fatal change: a pupil is reborn on the cell first, so the death of
    // the last pupil with that trait is no defeat, then the death is announced.
    private static void DeathStep(UnitData u, string reason, bool reborn)
    {
        if (!u || !units.ContainsKey(u.id) || units[u.id] != u)
        {
            _dying.Remove(u);
            return;
        }
        if (reborn && !GameManager.defeat && u.currentCell is { } cell && GameManager.currentGame?.tribe is { } tribe)
        {
            var p = NewUnit(cell);
            foreach (var trait in tribe.traitsOnEach)
            {
                AddTrait(p, trait.id, false);
            }
            AddRandomTrait(p, tribe.addRandomTraitsOnEach, 0, null);
            AddRandomTrait(p, tribe.addPositiveTraitsOnEach, 1, null);
            AddRandomTrait(p, tribe.addNegativeTraitsOnEach, -1, null);
            cell.units.Add(p);
            EncounterManager.onNewUnit(p);
        }
        onUnitDeath(u, reason);
    }

    // The first handler of the death event.
    private static void OnUnitDeath(UnitData u, string reason)
    {
        _dying.Remove(u);
        if (GameManager.currentGame is { } game)
        {
            game.stats.deaths++;
        }
        foreach (var mod in u.activeMods)
        {
            if (mod.type == ModifierType.knowledge)
            {
                KnowledgeManager.boughtKnowledge.Remove(mod.id);
            }
        }
        if (SelectionManager.selectedUnit != null)
        {
            SelectionManager.Unselect();
        }
        NotificationManager.StaticNewSideNotif(SideNotifType.pupilDeath, desc: Notice(nameof(LangKeys.LOG_DIED), u, reason));
        Constants.Log(u.GameObject.Name + " died: " + ReasonText(reason));
        SetAnimTrigger(u, Constants.deadHash);
        TimerManager.NewTimer(RemainsDelay, () => LeaveRemains(u), false, false);

        units.Remove(u.id);
        if (u.currentCell != null)
        {
            CellManager.RemoveUnit(u.currentCell, u);
        }
        RemoveWorkplace(u, false, true);
        u.inactiveFx?.SetActive(false);
        if (GetOwnedCount() <= 0)
        {
            GameManager.Defeat(LangKeys.GAMEPLAY_DEFEAT_STARVED);
        }
        // TODO: the turn bar selects the next pupil when the dead one was selected, once the turn bar exists.
        u.Death();
    }

    // The body goes, the remains stay on the map until it is destroyed.
    private static void LeaveRemains(UnitData u)
    {
        if (!u)
        {
            return;
        }
        if (GameManager.currentGame?.mapRoot is { } root)
        {
            u.Transform.SetParent(root);
        }
        u.balloon?.Detach();
        u.body?.GameObject.SetActive(false);
        if (u.head)
        {
            u.head!.GameObject.SetActive(false);
        }
        if (u.tail)
        {
            u.tail!.GameObject.SetActive(false);
        }
        u.deathFx?.SetActive(true);
        u.sickFx?.SetActive(false);
        u.gatherFx?.Disable();
    }

    // The finished text of a death or departure card: the key's text filled with the name and the reason.
    private static string Notice(string key, UnitData u, string reason) => Extensions.Format(Lang.GetText(key), "[{0}]", [u.GameObject.Name, ReasonText(reason)]);

    private static string ReasonText(string reason) => Lang.IsKeyValid(reason) ? Lang.GetText(reason) : reason;
}
