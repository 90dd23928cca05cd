/*
 * Checks UnitManager's movement rules by writing fields straight onto units and cells, calling one
 * of its operations and reading back what changed. The figures hang together through MPSpent:
 * GetMaxMP gives the day's budget, RemoveMP and the steps raise MPSpent, and MP is what remains,
 * which can go below 0. MoveToCell takes a single step into a given cell, MoveTowardCell picks the
 * cell to step into, and Teleport relocates without a step. UnitManager's events and registries
 * are static, so the shared test collection keeps these tests from running alongside others in it.
 */
using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// Movement points and steps: the day's budget, spending and owing, the refused and accepted
/// costs, the re-path of an owned unit round a costly cell it had not seen, the standing places,
/// the teleport that only infects, where a gatherer stands, and the previews.
/// </summary>
[Collection("Static")]
public sealed class MovementTests : WalkFixture
{
    /// <summary>
    /// The base is 2 points, carrying takes 1, and the event loss is a negative number that is
    /// added. The third row is the one that reaches the floor: 2 + 1 - 1 - 3 = -1, returned as 0.
    /// </summary>
    public static TheoryData<bool, int, int, int> Budgets => new()
    {
        // carrying, job bonus MP, event MP loss, budget
        { false, 0, 0, 2 },
        { true, 0, 0, 1 },
        { true, 1, -3, 0 },
        { false, 1, -1, 2 },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void The_budget_adds_bonuses_events_and_the_carrying_change_and_never_falls_below_0(bool carrying, int bonusMp, int eventLoss, int budget)
    {
        // The job matches the bonus's job. Any load above 0 stands for carrying here; the rows do
        // not vary its size.
        var u = PupilOn(0, 0);
        u.currentJob = Job.gatherer;
        u.activeMods.Add(BonusMod(Bonus(Job.gatherer, 1, set: b => b.MP = bonusMp)));
        u.activeMods.Add(AleaMod(Alea(300, a => a.MPLoss = eventLoss)));
        u.resourceTransported = carrying ? 5 : 0;

        Assert.Equal(budget, UnitManager.GetMaxMP(u));
    }

    /// <summary>
    /// The budget is 2 in each row. Unforced, 3 asked from 2 is cut to 2 and nothing is announced;
    /// forced, the same 3 is booked whole, one point is owed, and the event carries the negative
    /// amount. A forced spend of 0 raises no event.
    /// </summary>
    public static TheoryData<int, int, bool, int, int?> Spends => new()
    {
        // spent before, quantity, forced, spent after, event raised
        { 0, 1, false, 1, null },
        { 0, 3, false, 2, null },
        { 2, 1, false, 2, null },
        { 0, 3, true, 3, -3 },
        { 2, 1, true, 3, -1 },
        { 0, 0, true, 0, null },
    };

    [Theory]
    [MemberData(nameof(Spends))]
    public void An_unforced_spend_takes_what_is_left_and_a_forced_one_all_of_it_announced(int before, int quantity, bool force, int after, int? raised)
    {
        var u = PupilOn(0, 0);
        u.MPSpent = before;
        // Stays null unless the event fires, which tells "not raised" apart from "raised with 0".
        int? seen = null;
        UnitManager.onMPSpent += (_, q) => seen = q;

        UnitManager.RemoveMP(u, quantity, force);

        Assert.Equal((after, raised), (u.MPSpent, seen));
    }

    /// <summary>
    /// One remaining point is not required to cover the whole cost: 2 - 3 leaves -1. EndTurn then
    /// takes one day's budget off MPSpent, 3 - 2 = 1, so the debt is paid out of the next day and 1
    /// of its 2 points is left.
    /// </summary>
    [Fact]
    public void A_cost_3_step_at_2_points_is_taken_and_the_next_day_starts_with_1_spent()
    {
        var u = PupilOn(0, 0);
        var costly = Cells[1, 0];
        costly.MPCost = 3;

        Assert.True(UnitManager.MoveToCell(u, costly));
        Assert.Equal(-1, UnitManager.MP(u));
        Assert.Same(costly, u.currentCell);
        Assert.Equal(costly.xy, u.targetCell);

        UnitManager.EndTurn(u);

        Assert.Equal(1, u.MPSpent);
        Assert.Equal(1, UnitManager.MP(u));
    }

    /// <summary>
    /// The limit on a single step is 10, whatever the unit has left: with 2 points a cost of 10 is
    /// accepted and booked in full. At 11 the step fails, costs nothing and leaves the unit in
    /// place, but the cell still becomes explored.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void A_step_takes_a_cost_of_10_and_refuses_11_exploring_the_refused_cell(int cost, bool taken)
    {
        var u = PupilOn(0, 0);
        var next = Cells[1, 0];
        next.MPCost = cost;
        // Cleared first so that the later check proves the attempt itself explored the cell, in
        // both rows.
        next.explored = false;

        Assert.Equal(taken, UnitManager.MoveToCell(u, next));
        Assert.True(next.explored);
        Assert.Equal(taken ? 10 : 0, u.MPSpent);
        Assert.Same(taken ? next : Cells[0, 0], u.currentCell);
    }

    [Fact]
    public void A_step_without_points_left_is_refused()
    {
        var u = PupilOn(0, 0);
        // Uses up the whole budget of 2. Running into debt needs at least some points left at the
        // start of the step.
        u.MPSpent = 2;

        Assert.False(UnitManager.MoveToCell(u, Cells[1, 0]));
        Assert.Same(Cells[0, 0], u.currentCell);
    }

    /// <summary>
    /// The cost of 12 is over the limit of 10, so the direct way is closed. The refusal explores
    /// the cell, and the call then finds another way and takes its first step, so it still returns
    /// true.
    /// </summary>
    [Fact]
    public void An_owned_unit_meeting_an_unseen_costly_cell_explores_it_and_goes_round_in_the_same_call()
    {
        var u = PupilOn(0, 1);
        var wall = Cells[1, 1];
        wall.MPCost = 12;
        wall.explored = false;

        Assert.True(UnitManager.MoveTowardCell(u, Cells[2, 1], true));

        Assert.True(wall.explored);
        Assert.NotSame(wall, u.currentCell);
        // Which way round is taken is left open; the unit must only have ended on a neighbour of
        // its starting cell.
        Assert.Equal(1, Helper.HexDist(u.currentCell!.xy, Cells[0, 1].xy));
        // Only the cell it entered was paid for.
        Assert.Equal(1, u.MPSpent);
    }

    /// <summary>
    /// Same map and same wall as for the owned unit, but here the refusal ends the call: no
    /// exploring, no second path, no points spent, and false as the result.
    /// </summary>
    [Fact]
    public void A_foreign_unit_meeting_an_unseen_costly_cell_stops_without_exploring_it()
    {
        var u = PupilOn(0, 1);
        u.owned = false;
        u.type = UnitType.encounter;
        var wall = Cells[1, 1];
        wall.MPCost = 12;
        wall.explored = false;

        Assert.False(UnitManager.MoveTowardCell(u, Cells[2, 1], true));

        Assert.False(wall.explored);
        Assert.Same(Cells[0, 1], u.currentCell);
        Assert.Equal(0, u.MPSpent);
    }

    /// <summary>
    /// A cell's units list has places 0 to 5 at its waypoints and place 6 at its centre. The unit's
    /// slot in that list and its targetPos have to agree, so both are checked after each arrival.
    /// </summary>
    [Fact]
    public void A_pupil_takes_the_free_place_nearest_to_it_and_the_centre_when_all_six_are_taken()
    {
        var target = Cells[1, 0];
        var u = PupilOn(0, 0);
        // From the left, the nearest of the target's places is the one farthest left.
        var nearest = Enumerable.Range(0, 6)
            .OrderBy(i => Vector3.Distance(TerrainAssetBank.GetWayPointPos(target.Transform, i), u.Transform.Position))
            .First();

        // The nearest place was worked out before this call, while the pupil's body was still on
        // its old cell; measured afterwards it could give another index.
        UnitManager.MoveToCell(u, target);

        Assert.Same(u, target.units[nearest]);
        Assert.Equal(TerrainAssetBank.GetWayPointPos(target.Transform, nearest), u.targetPos);

        // All six waypoint places are filled by hand, which leaves only the centre for the pupil
        // that steps in.
        var full = Cells[2, 0];
        for (var i = 0; i < 6; i++)
        {
            Stand(Pupil("Standing " + i), full, i);
        }
        UnitManager.MoveToCell(u, full);
        Assert.Same(u, full.units[6]);
        Assert.Equal(full.Transform.Position, u.targetPos);

        // One place frees up: the next pupil to arrive takes it, the one at the centre stays.
        CellManager.RemoveUnit(full, full.units[3]!);
        // Place 3 is now the only free waypoint, so distance has no say in the choice.
        var next = PupilOn(3, 0);
        UnitManager.MoveToCell(next, full);
        Assert.Same(next, full.units[3]);
        Assert.Same(u, full.units[6]);
    }

    /// <summary>
    /// In the first meeting only the standing pupil spreads, so the arriving one gets 2 and the
    /// carrier stays at 0. In the second both spread, and each infects the other.
    /// </summary>
    [Fact]
    public void Two_pupils_meeting_catch_the_sickness_of_one_that_spreads_it()
    {
        var spreading = Trait(40, t => t.makeOthersSick = true);
        var carrier = PupilOn(1, 0, 0, "Carrier");
        carrier.activeMods.Add(TraitMod(spreading));
        var other = PupilOn(0, 0, 0, "Other");

        UnitManager.MoveToCell(other, Cells[1, 0]);

        Assert.Equal((2, 0), (other.sick, carrier.sick));

        other.activeMods.Add(TraitMod(spreading));
        // Back to 0, so that the 2 checked at the end can only come from the second meeting.
        other.sick = 0;
        // This pupil goes ahead to an empty cell, where it meets nobody; the infection happens
        // when the carrier follows.
        UnitManager.MoveToCell(other, Cells[2, 0]);
        UnitManager.MoveToCell(carrier, Cells[2, 0]);
        Assert.Equal((2, 2), (other.sick, carrier.sick));
    }

    /// <summary>
    /// Burning acts on arrival, within the step itself, and also marks the game's statistics, not
    /// just the unit.
    /// </summary>
    [Fact]
    public void Entering_a_burning_cell_with_a_fire_factor_of_a_quarter_costs_2_health()
    {
        var u = PupilOn(0, 0);
        u.activeMods.Add(TraitMod(Trait(4, t => t.fireDamageMult = 0.25f)));
        Cells[1, 0].burning.Add(new ModifierData { type = ModifierType.alea, id = 1, duration = 2 });

        UnitManager.MoveToCell(u, Cells[1, 0]);

        Assert.Equal(2, u.damage);
        Assert.True(Game.stats.fireDamageTaken);
    }

    /// <summary>
    /// The same event is put on the cell as infection and as fire, and the cell costs 5. Only the
    /// infection may show: sick becomes 3, while damage, spent points and the count of step events
    /// stay 0.
    /// </summary>
    [Fact]
    public void A_teleport_only_infects_and_puts_the_body_there_at_once()
    {
        var u = PupilOn(0, 0);
        var far = Cells[4, 2];
        var mosquitoes = Alea(301, a => a.makeSickWhenTraversed = 3);
        far.infected.Add(AleaMod(mosquitoes));
        far.burning.Add(AleaMod(mosquitoes));
        far.MPCost = 5;
        var stepped = 0;
        UnitManager.onUnitOnCell += (_, _) => stepped++;

        UnitManager.Teleport(u, far);

        Assert.Same(far, u.currentCell);
        Assert.Equal(far.xy, u.targetCell);
        // The body is already at its target position when the call returns, with no walk in
        // between.
        Assert.Equal(u.targetPos, u.Transform.Position);
        Assert.Contains(u, far.units);
        Assert.DoesNotContain(u, Cells[0, 0].units);
        Assert.Equal(3, u.sick);
        Assert.Equal((0, 0, 0), (u.damage, u.MPSpent, stepped));

        // Its own cell, a missing cell or a hidden pupil: nothing.
        UnitManager.Teleport(u, far);
        UnitManager.Teleport(u, null);
        // Hidden last, so that the two calls before are ignored for their own reasons and not
        // because the body is inactive.
        u.GameObject.SetActive(false);
        UnitManager.Teleport(u, Cells[0, 0]);
        Assert.Same(far, u.currentCell);
    }

    /// <summary>
    /// With a viewDistance bonus of 1 the gather range comes to 2. From (0, 1), the cell (2, 1) is
    /// just within it and the pupil targets its own cell; (3, 1) is one too far, so it must walk to
    /// the exploited cell.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_gatherer_that_sees_far_enough_gathers_from_its_own_cell(int distance, bool stays)
    {
        var u = PupilOn(0, 1);
        u.currentJob = Job.gatherer;
        u.activeMods.Add(BonusMod(Bonus(Job.gatherer, 1, set: b => { b.canGatherAtSightRange = true; b.viewDistance = 1; })));
        var workplace = new GameObject("Hut").AddComponent<BuildingData>();
        var exploited = Cells[distance, 1];
        workplace.exploitedCell = exploited;
        u.workingBuilding = workplace;

        UnitManager.CheckDestination(u);

        Assert.Equal(2, UnitManager.GetGatherRange(u));
        if (stays)
        {
            var home = Cells[0, 1];
            // A pupil that stays still moves within its cell, to the waypoint closest to what it
            // gathers.
            var facing = Enumerable.Range(0, 6).Select(i => TerrainAssetBank.GetWayPointPos(home.Transform, i))
                .MinBy(p => Vector3.Distance(p, exploited.Transform.Position));
            Assert.Equal((home.xy, facing), (u.targetCell, u.targetPos));
        }
        else
        {
            Assert.Equal(exploited.xy, u.targetCell);
        }
    }

    [Fact]
    public void The_path_preview_gets_the_unit_cell_then_the_path_and_the_caravan_taps_become_move_orders()
    {
        var preview = new GameObject("Wind").AddComponent<WindPath>();
        Game.globalFX = new GameObject("Effects").AddComponent<GlobalGraphicEffectsSystem>();
        // PreviewPath delivers its points to this object, so it has to be in place before the
        // call.
        Game.globalFX.pathPreview = preview;
        var u = PupilOn(0, 0);

        UnitManager.PreviewPath(u, Cells[3, 0]);

        Assert.Equal([Cells[0, 0].GameObject, Cells[1, 0].GameObject, Cells[2, 0].GameObject, Cells[3, 0].GameObject], preview.points);

        var caravan = PupilOn(5, 3, 0, "Caravan");
        caravan.type = UnitType.caravan;
        UnitManager.PreviewMovements(caravan);
        // Calls the static tap handler directly, as a tap on the cell would; PreviewMovements must
        // have hooked the caravan to it beforehand.
        SelectionManager.onSecondaryOnCell(Cells[4, 3]);
        Assert.Equal(Cells[4, 3].xy, caravan.targetCell);
        // The order is walked in the action phase, not at once.
        Assert.Same(Cells[5, 3], caravan.currentCell);
    }
}
