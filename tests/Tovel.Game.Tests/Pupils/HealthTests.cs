/*
 * Pins the health and sickness rules of UnitManager on a small grid of cells, mostly without
 * running the engine. ModHealth and LeaveOnPlunder only mark or schedule the removal of a unit, so
 * the tests check the state before and after a call to Frame. EndTurn covers what a day's end
 * does: sickness, regeneration and the draw for an extra event. Units, traits and bonuses come
 * from the fixture's helpers, and tribe-wide values and the run's statistics are static or shared
 * state that the assertions read directly.
 */
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// Health changes with shields and double damage, the deferred death and its steps, the pupil
/// that cannot die, the maximum health that falls below the damage, sickness and the end of a
/// unit's day with its draws for an extra event.
/// </summary>
[Collection("Static")]
public sealed class HealthTests : WalkFixture
{
    public HealthTests() => TimeSystem.Ensure();

    /// <summary>
    /// Advances the engine by one frame of 0.02 s, which is what carries out deferred deaths and
    /// departures and moves the timers on.
    /// </summary>
    private static void Frame() => EngineLoop.RunFrame(0.02f);

    /// <summary>
    /// In the first row 10 damage loses 4 to the unit's shield and 3 to the tribe's, leaving 3. In
    /// the third, the unit's 4 charges and 6 of the tribe's 10 each double one point: 10 + 4 + 6 =
    /// 20, with 4 tribe charges left. In the fourth, 3 points use 3 of 5 charges. A null change
    /// means that the shield took everything and no event was raised.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int?, int, int, int, int> Damages => new()
    {
        // value, unit shield, tribe shield, unit charge, tribe charge -> change seen, shield, tribe shield, charge, tribe charge
        { -10, 4, 3, 0, 0, -3, 0, 0, 0, 0 },
        { -10, 12, 0, 0, 0, null, 2, 0, 0, 0 },
        { -10, 0, 0, 4, 10, -20, 0, 0, 0, 4 },
        { -3, 0, 0, 5, 0, -6, 0, 0, 2, 0 },
        { 10, 0, 0, 0, 0, 10, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Shields_absorb_first_then_charges_double_the_rest(int value, int shield, int tribeShield, int charge, int tribeCharge,
        int? seen, int shieldAfter, int tribeShieldAfter, int chargeAfter, int tribeChargeAfter)
    {
        var u = PupilOn(0, 0);
        // Healing needs some damage to work on, since a pupil at full health ignores it.
        u.damage = value > 0 ? 4 : 0;
        u.shield = shield;
        u.doubleDamage = charge;
        UnitManager.tribeShield = tribeShield;
        UnitManager.tribeDoubleDamage = tribeCharge;
        int? change = null;
        UnitManager.onUnitHealthChange += (_, c) => change = c;
        var damageBefore = u.damage;

        UnitManager.ModHealth(u, value, "test");

        Assert.Equal(seen, change);
        Assert.Equal((shieldAfter, tribeShieldAfter, chargeAfter, tribeChargeAfter), (u.shield, UnitManager.tribeShield, u.doubleDamage, UnitManager.tribeDoubleDamage));
        // The statistic takes the signed change, so damage makes it negative and the healing row
        // leaves it at 10.
        Assert.Equal(seen ?? 0, Game.stats.dmgTaken);
        // The change is subtracted and the result kept at zero or above: 4 damage healed by 10
        // ends at 0, although the event still reports the full 10.
        Assert.Equal(Math.Max(0, damageBefore - (seen ?? 0)), u.damage);
    }

    [Fact]
    public void Healing_a_pupil_at_full_health_or_a_unit_that_is_no_pupil_does_nothing()
    {
        var u = PupilOn(0, 0);
        var caravan = PupilOn(1, 0);
        caravan.type = UnitType.caravan;
        var seen = 0;
        UnitManager.onUnitHealthChange += (_, _) => seen++;

        // Three calls that must have no effect: healing without damage, harm to a unit that is no
        // pupil, and a change of zero.
        UnitManager.ModHealth(u, 10, "test");
        UnitManager.ModHealth(caravan, -10, "test");
        UnitManager.ModHealth(u, 0, "test");

        Assert.Equal((0, 0, 0, 0), (seen, u.damage, caravan.damage, Game.stats.dmgTaken));
    }

    [Fact]
    public void A_fatal_change_marks_the_pupil_at_once_and_the_death_follows_on_the_next_frame()
    {
        var dying = PupilOn(0, 0, 0, "Dying");
        var other = PupilOn(0, 0, 1, "Other");
        Game.mapRoot = new GameObject("Map").Transform;
        dying.deathFx = new GameObject("Remains");
        dying.deathFx.SetActive(false);
        var deaths = new List<string>();
        // Besides name and reason, the entry notes whether the unit is still registered while the
        // event runs, which pins the order of removal and notification.
        UnitManager.onUnitDeath += (u, reason) => deaths.Add(u.GameObject.Name + " " + reason + " registered " + UnitManager.units.ContainsKey(u.id));

        // The damage is not capped at the maximum health: all 150 points are kept, and the two
        // calls after it must leave that number alone.
        UnitManager.ModHealth(dying, -150, "the wave");
        // Marked: nothing changes its health any more, neither damage nor healing.
        UnitManager.ModHealth(dying, 30, "a potion");
        UnitManager.ModHealth(dying, -5, "the wave");

        Assert.True(UnitManager.IsDying(dying));
        Assert.Equal(150, dying.damage);
        Assert.Empty(deaths);
        Assert.True(UnitManager.units.ContainsKey(dying.id));

        Frame();

        // The other listeners run after the death handler, which took the unit out of the registry.
        Assert.Equal(["Dying the wave registered False"], deaths);
        Assert.Equal(1, Game.stats.deaths);
        Assert.DoesNotContain(dying, Cells[0, 0].units);
        // The other pupil is still alive, so one death does not lose the run.
        Assert.False(GameManager.defeat);
        Assert.False(dying.deathFx.ActiveSelf);

        // The remains come after 0.84 s, also while a window pauses the game.
        TimerManager.paused = true;
        // These 40 frames make 0.80 s, just short of the delay; the 3 after them bring it to 0.86
        // s.
        for (var i = 0; i < 40; i++)
        {
            Frame();
        }
        Assert.False(dying.deathFx.ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }
        Assert.True(dying.deathFx.ActiveSelf);
        Assert.Same(Game.mapRoot, dying.Transform.Parent);

        // Damage equal to the maximum of 100 is already fatal, and with the last pupil gone the
        // run is lost.
        UnitManager.ModHealth(other, -100, "the wave");
        Frame();
        Assert.True(GameManager.defeat);
    }

    [Fact]
    public void A_pupil_that_cannot_die_keeps_no_health_and_when_no_unit_can_die_all_leave_and_the_run_is_lost()
    {
        var immortal = Trait(30, t => t.cannotDie = true);
        var u = PupilOn(0, 0);
        u.activeMods.Add(TraitMod(immortal));

        UnitManager.ModHealth(u, -120, "test");
        UnitManager.ModHealth(u, 50, "test");
        UnitManager.ModHealth(u, -10, "test");
        // A frame is run so that a death wrongly scheduled by the first change would have happened
        // before the assertions.
        Frame();

        // It keeps the damage that took its health, and no change reaches it after that.
        Assert.Equal(120, u.damage);
        Assert.True(UnitManager.units.ContainsKey(u.id));
        Assert.False(GameManager.defeat);

        // The only unit left has no health and cannot die, so the run could not end by a death;
        // this call empties the registry and declares the defeat at once, without a frame.
        UnitManager.CheckImmortal();

        Assert.Empty(UnitManager.units);
        Assert.True(GameManager.defeat);
    }

    [Fact]
    public void After_a_plunder_a_pupil_that_will_not_stand_it_leaves_on_the_next_frame_and_the_last_departure_loses_the_run()
    {
        var pious = PupilOn(0, 0, 0, "Pious");
        pious.activeMods.Add(TraitMod(Trait(118, t => t.leaveIfPlundering = true)));
        var other = PupilOn(0, 0, 1, "Other");
        var deaths = 0;
        UnitManager.onUnitDeath += (_, _) => deaths++;

        // Both pupils get the same call, but only the one with the trait may go, and not before
        // the next frame.
        UnitManager.LeaveOnPlunder(pious);
        UnitManager.LeaveOnPlunder(other);
        Assert.True(UnitManager.units.ContainsKey(pious.id));
        Frame();

        // A departure is no death: no event, no statistic.
        Assert.Equal([other], UnitManager.units.Values);
        Assert.DoesNotContain(pious, Cells[0, 0].units);
        Assert.Equal((0, 0), (deaths, Game.stats.deaths));
        Assert.False(GameManager.defeat);

        // Unlike the departure after a plunder, this one takes effect within the call, so no frame
        // is needed before the defeat is checked.
        UnitManager.LeaveTribe(other, "test");
        Assert.True(GameManager.defeat);
    }

    /// <summary>
    /// Health is first set to 1. A loss of 5 then kills, and a gain of 10 gives 11.
    /// </summary>
    [Theory]
    [InlineData(-5, true, 0)]
    [InlineData(10, false, 11)]
    public void A_pupil_whose_maximum_health_fell_below_its_damage_is_back_at_1_health_before_its_next_change(int value, bool dies, int health)
    {
        var sturdy = Trait(500, t => t.maxHealth = 50);
        var u = PupilOn(0, 0);
        u.activeMods.Add(TraitMod(sturdy));
        u.damage = 120;
        // Taking the trait away lowers the maximum while the damage of 120 stays, which creates
        // the state under test.
        u.activeMods.Clear();
        // 100 maximum and 120 damage: without the clamp nothing could hurt or heal it.
        UnitManager.ModHealth(u, value, "test");

        Assert.Equal(dies, UnitManager.IsDying(u));
        // Cut off at zero, so the expected 0 also holds for a dying pupil whose health is reported
        // below it.
        Assert.Equal(health, Math.Max(0, UnitManager.GetHealth(u)));
    }

    [Fact]
    public void A_sickness_replaces_only_a_shorter_one_and_a_pupil_that_falls_sick_with_others_gets_2_days_quietly()
    {
        var u = PupilOn(0, 0);
        var sympathetic = PupilOn(1, 0);
        sympathetic.activeMods.Add(TraitMod(Trait(600, t => t.becomeSickWhenOtherSick = true)));
        // The bonus is tied to the gatherer job, so the pupil must hold that job for its extra day
        // of sickness to count.
        u.currentJob = Job.gatherer;
        u.activeMods.Add(BonusMod(Bonus(Job.gatherer, 1, set: b => b.sicknessDurationMod = 1)));
        var events = new List<UnitData>();
        UnitManager.onUnitSick += events.Add;

        u.sick = 3;
        // Two days do not outlast the 3 already running, so nothing changes and the sympathetic
        // pupil stays well.
        UnitManager.SetSick(u, 2);
        Assert.Equal((3, 0), (u.sick, sympathetic.sick));

        u.sick = 1;
        // The 5 days become 6 through the bonus and replace the single day left. The sympathetic
        // pupil gets its own 2 days, and the event list holds the first pupil only.
        UnitManager.SetSick(u, 5);
        Assert.Equal((6, 2), (u.sick, sympathetic.sick));
        Assert.Equal([u], events);

        u.canBeSick = false;
        u.sick = 0;
        UnitManager.SetSick(u, 5);
        Assert.Equal(0, u.sick);
    }

    /// <summary>
    /// A sick day costs 10 damage times the factor, rounded down: 10 x 0.25 = 2.5 gives 2. A pupil
    /// that can no longer be sick takes no damage; with 3 days left it drops to 0, while with 1 day
    /// left it keeps that 1.
    /// </summary>
    public static TheoryData<bool, int, float, int, int> SickDays => new()
    {
        // can be sick, days left, damage factor -> days left after, damage
        { true, 3, 0.25f, 2, 2 },
        { true, 1, 1f, 0, 10 },
        { false, 3, 1f, 0, 0 },
        { false, 1, 1f, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(SickDays))]
    public void The_end_of_a_day_costs_a_sick_pupil_a_day_of_sickness_and_cures_one_that_became_immune(bool canBeSick, int days, float factor,
        int daysAfter, int damage)
    {
        var u = PupilOn(0, 0);
        u.activeMods.Add(TraitMod(Trait(700, t => t.sickDamageMult = factor)));
        u.sick = days;
        u.canBeSick = canBeSick;

        UnitManager.EndTurn(u);

        Assert.Equal((daysAfter, damage), (u.sick, u.damage));
    }

    [Fact]
    public void Regeneration_adds_the_heal_on_cell_of_the_others_standing_there()
    {
        var u = PupilOn(0, 0);
        u.damage = 20;
        var regenerating = Trait(800, t => t.regeneration = 3);
        u.activeMods.Add(TraitMod(regenerating));
        var healer = PupilOn(0, 0, 1);
        healer.activeMods.Add(TraitMod(Trait(801, t => t.healPupilsOnCell = 2)));

        // The pupil's own 3 and the 2 from the healer on its cell make 5, but the reason names
        // only its own trait. The day's end then lowers the damage from 20 to 15.
        Assert.Equal(5, UnitManager.GetHealthRegen(u, out var reason));
        Assert.Equal(SJobsAssetBank.GetTraitName(regenerating), reason);

        UnitManager.EndTurn(u);

        Assert.Equal(15, u.damage);
    }

    [Fact]
    public void Every_unit_draws_once_for_an_extra_event_until_one_adds_it_at_the_forecast_edge()
    {
        var minor = Alea(150);
        var lucky = Trait(900, t => t.fakeAleaChance = 2f);
        var first = PupilOn(0, 0);
        var second = PupilOn(1, 0);
        var third = PupilOn(2, 0);
        // The twin generator must be taken in step with Game.rng before any day ends. It repeats
        // the draws expected of the game, and an equal next number shows that the game made the
        // same ones.
        var twin = Twin();

        UnitManager.EndTurn(first);
        UnitManager.EndTurn(second);
        Assert.Empty(InGameEventManager.events);
        Extensions.Float(twin, 0f, 1f);
        Extensions.Float(twin, 0f, 1f);
        // The comparison itself takes one number from both generators, so they remain in step for
        // the second half.
        Assert.Equal(twin.Next(0, 1000), Game.rng.Next(0, 1000));

        // A chance of 2 lies above any draw between 0 and 1, so the third unit is certain to add
        // the event.
        third.activeMods.Add(TraitMod(lucky));
        UnitManager.EndTurn(third);
        UnitManager.EndTurn(first);

        // The third drew and picked the event; the first, coming after, found it and drew nothing.
        Extensions.Float(twin, 0f, 1f);
        // Picking from a single candidate can only give 0, but it still advances the generator, so
        // the twin has to make this draw too.
        twin.Next(0, 1);
        Assert.Equal(twin.Next(0, 1000), Game.rng.Next(0, 1000));
        var added = Assert.Single(InGameEventManager.events);
        // The event is placed on the turn given by GetMinorPrevision, not on the current one.
        Assert.Equal((InGameEventManager.GetMinorPrevision(), minor), (added.turn, added.alea));
    }
}
