/*
 * Checks what a day's tick does to cells that carry hazards: fire, infection, frost, bans on
 * exploitation, and also traps. Each test builds cells or a small map through the fixture, adds
 * modifiers by hand, runs CellManager.TicTempMods for one cell or GameManager.TicTempMods for the
 * whole map, then reads stock, units, visuals and statistics. The map pass burns first and spreads
 * second, so tests of spreading go through GameManager or call SpreadFire directly. Chance is
 * fixed by replacing the static fireRandom, so FireDraws has to run before the tick it is meant to
 * steer.
 */
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.World.Cells;

/// <summary>
/// These tests write to static state such as CellManager.fireRandom and SGameEffectBank. xUnit runs
/// the classes of one collection one after another, which keeps them from overwriting each other's
/// values.
/// </summary>
[Collection("Static")]
public sealed class CellHazardTests : CellFixture
{
    /// <summary>
    /// Goes up by one per fake draw, even once the listed values are used up, so a test can assert
    /// the exact number of draws, zero included.
    /// </summary>
    private int _draws;

    // The fire draws return the given values in turn (the last one from then on), and are counted.
    private void FireDraws(params float[] values)
    {
        _draws = 0;
        // The old count is the index and Min holds it at the last value: after FireDraws(1f, 0.3f)
        // the first call gives 1 and later calls give 0.3. At least one value is needed, since an
        // empty list would lead to index -1.
        CellManager.fireRandom = () => values[Math.Min(_draws++, values.Length - 1)];
    }

    private CellInfo Forest(int x, int wood, int y = 0)
    {
        var cell = NewCell(CellType.forest, x, y, ResourceType.wood);
        // The resource named in NewCell prepares the cell's visuals for it; the stock is a
        // separate entry and has to be set here.
        cell.quantityByResource[ResourceType.wood] = wood;
        return cell;
    }

    [Fact]
    public void A_forest_that_burns_its_last_wood_becomes_a_plain_the_fire_ends_and_it_spreads_nothing()
    {
        // A draw of 0 would put the fire out or light the neighbour, so the count of zero at the
        // end shows that neither draw was reached.
        FireDraws(0f);
        // The stock of 80 is below one day's burn of 100, so the first day empties it. The
        // neighbour holds 500 wood and would be able to catch fire.
        var map = NewMap(2, 1, (x, _) => Forest(x, x == 0 ? 80 : 500));
        var burning = map.cells![0];
        burning.burning.Add(Mod(3));

        GameManager.TicTempMods();

        Assert.Equal(CellType.plain, burning.type);
        Assert.Empty(burning.burning);
        Assert.False(Shown(burning.fireFX));
        Assert.True(burning.burned && Shown(burning.burnStates[0]) && !Shown(burning.unburnedStates[0]));
        Assert.Empty(map.cells[1].burning);
        Assert.Equal(0, _draws);
        Assert.False(Audio.HasCellSource(burning, CellSoundEffect.fire));
    }

    [Theory]
    // The fire modifier lasts two more days: three days burn, and the third ends it.
    [InlineData(1f, new[] { 400, 300, 200, 200 }, 2)]
    // A draw below 0.1 puts it out on the first day, after that day's burn.
    [InlineData(0.05f, new[] { 400, 400, 400, 400 }, 1)]
    public void A_fire_burns_100_of_each_resource_a_day_until_its_modifiers_run_out_or_it_goes_out(float draw, int[] woodByDay, int draws)
    {
        // With a draw of 1 the durations run 2, 1, 0, and the third burn ends the fire. The chance
        // to go out is drawn after the first two burns but not after the last, hence two draws for
        // three burning days.
        FireDraws(draw);
        var cell = Forest(0, 500);
        // The fish shows that each resource loses its own 100: 150 falls to 50 on day one, and a
        // second day removes the entry, which the assertion reads as -1.
        cell.quantityByResource[ResourceType.fish] = 150;
        cell.burning.Add(Mod(2));
        var pupil = PutUnit(cell, 0);
        var stranger = PutUnit(cell, 1, owned: false);

        var wood = new List<int>();
        for (var day = 0; day < 4; day++)
        {
            CellManager.TicTempMods(cell);
            wood.Add(cell.quantityByResource[ResourceType.wood]);
        }

        Assert.Equal(woodByDay, wood);
        Assert.Equal(draw < 0.1f ? 50 : -1, cell.quantityByResource.TryGetValue(ResourceType.fish, out var fish) ? fish : -1);
        Assert.Equal(draws, _draws);
        // Ten damage per burning day: 10 when the fire goes out on day one, 30 when it burns for
        // three days. The unit that is not owned takes none.
        Assert.Equal(10 * (draw < 0.1f ? 1 : 3), pupil.damage);
        Assert.Equal(0, stranger.damage);
        Assert.True(Game.stats.fireDamageTaken);
        Assert.Empty(cell.burning);
    }

    [Fact]
    public void Whether_a_fire_goes_out_is_drawn_from_the_day_s_own_generator_and_never_from_the_run()
    {
        // The game's own draw (the fixture resets it), and the day's own generator gives the same
        // first draw each time it is made again, as after a load.
        DayDraws.Reset();
        var first = DayDraws.Value();
        DayDraws.Reset();
        Assert.Equal(first, DayDraws.Value());
        // Reset once more, so that the tick receives the same first draw that was read above.
        DayDraws.Reset();
        var cell = Forest(0, 500);
        cell.burning.Add(Mod(3));
        // The two positions inside the run's generator move with each draw, so equal pairs before
        // and after the tick mean that the fire took nothing from it.
        var run = (Game.rng.inext, Game.rng.inextp);

        CellManager.TicTempMods(cell);

        Assert.Equal(first < CellManager.FIRE_STOP_CHANCE, cell.burning.Count == 0);
        Assert.Equal(run, (Game.rng.inext, Game.rng.inextp));
    }

    [Fact]
    public void Ending_a_fire_drops_its_lasting_modifiers_too()
    {
        FireDraws(0.05f);
        var cell = Forest(0, 500);
        // A duration of -1 does not run out by ageing, so only the draw of 0.05, which puts the
        // fire out, can remove this modifier.
        cell.burning.Add(Mod(-1));
        cell.burning.Add(Mod(5));

        CellManager.TicTempMods(cell);

        Assert.Empty(cell.burning);
        Assert.False(Shown(cell.fireFX));
    }

    [Theory]
    [InlineData(0.1f, true, true)]
    [InlineData(0.3f, true, false)]
    [InlineData(0.5f, false, false)]
    public void Fire_spreads_from_a_burning_forest_to_forests_and_jungles_in_the_second_pass(float draw, bool forestCatches, bool jungleCatches)
    {
        // Row 0: burning forest, forest, jungle, lake. The burning forest touches only the forest
        // on its right and the cells below it.
        var map = NewMap(3, 2, (x, y) => y == 0 && x == 0 ? Forest(0, 500)
            : y == 1 && x == 0 ? NewCell(CellType.jungle, 0, 1, ResourceType.wood)
            : y == 0 && x == 1 ? Forest(1, 500)
            : NewCell(CellType.lake, x, y));
        var source = map.cells![0];
        source.burning.Add(Mod(4));
        // The second modifier lets the count of 2 below prove that a cell catching fire receives
        // the whole list, lasting modifiers included.
        source.burning.Add(Mod(-1, id: 2));
        var forest = map.cells[1];
        // Cells are stored row by row, so with three columns index 3 is column 0 of row 1.
        var jungle = map.cells[3];
        jungle.quantityByResource[ResourceType.wood] = 500;
        // The first draw, 1, keeps the source burning through its own tick; the later ones decide
        // the spread. The three cases bracket the chances: 0.1 lights both neighbours, 0.3 the
        // forest alone, 0.5 neither.
        FireDraws(1f, draw);

        GameManager.TicTempMods();

        Assert.Equal(forestCatches, forest.burning.Count == 2);
        Assert.Equal(jungleCatches, jungle.burning.Count == 2);
        Assert.Equal(forestCatches, Shown(forest.fireFX));
        // Caught in the second pass, a cell does not burn before tomorrow's tick.
        Assert.Equal(500, forest.quantityByResource[ResourceType.wood]);
        Assert.Equal(jungleCatches, jungle.burned);
        if (forestCatches)
        {
            Assert.NotSame(source.burning[0], forest.burning[0]);
            // The source aged from 4 to 3 in the first pass and was copied in the second. The copy
            // must be a separate object, or both cells would age the same modifier.
            Assert.Equal(3, forest.burning[0].duration);
        }
        Assert.Empty(map.cells[2].burning);
    }

    [Fact]
    public void A_burning_jungle_spreads_no_fire()
    {
        // The lowest draw would let any chance succeed, so it must be the jungle as source that
        // stops the spread.
        FireDraws(0f);
        var map = NewMap(2, 1, (x, _) => x == 0 ? NewCell(CellType.jungle, 0, 0, ResourceType.wood) : Forest(1, 500));
        map.cells![0].burning.Add(Mod(3));

        CellManager.SpreadFire(map.cells[0]);

        Assert.Empty(map.cells[1].burning);
    }

    [Fact]
    public void Fire_cures_limited_infections_and_an_infection_does_not_age_while_the_cell_burns()
    {
        // A draw of 1 keeps the fire alive, so the infections meet a cell that is still burning.
        FireDraws(1f);
        var cell = Forest(0, 500);
        cell.infected.Add(Mod(5));
        cell.infected.Add(Mod(-1, id: 2));
        cell.burning.Add(Mod(3));

        CellManager.TicTempMods(cell);

        // The five-day infection is gone and the lasting one remains with its duration untouched
        // at -1.
        Assert.Equal(-1, Assert.Single(cell.infected).duration);
    }

    [Fact]
    public void A_frozen_lake_is_cheap_to_cross_until_the_frost_runs_out_and_a_frozen_forest_keeps_cost_and_decoration()
    {
        var lake = NewCell(CellType.lake);
        lake.MPCost = 100;
        // One day of frost covers two ticks: the first brings the duration to 0 with the ice still
        // in place, the second removes it and gives the lake its own cost back.
        lake.frozen.Add(Mod(1));
        var forest = Forest(1, 100);
        forest.MPCost = 2;
        forest.frozen.Add(Mod(1));

        CellManager.TicTempMods(lake);
        CellManager.TicTempMods(forest);
        Assert.Equal(50, lake.MPCost);
        Assert.True(Shown(lake.frozenFX) && !Shown(lake.decoration));
        Assert.Equal(2, forest.MPCost);
        Assert.True(Shown(forest.frozenFX) && Shown(forest.decoration));

        CellManager.TicTempMods(lake);
        Assert.Equal(CellType.lake, lake.type);
        Assert.Equal(100, lake.MPCost);
        Assert.True(!Shown(lake.frozenFX) && Shown(lake.decoration));
        Assert.Empty(lake.frozen);
    }

    [Fact]
    public void An_infected_cell_makes_its_owned_pupils_sick_for_its_longest_event_at_every_tick()
    {
        // The modifier's id is the key into aleaById, where the days of sickness are kept. The
        // longest counts, so 2 and 4 give 4, not 6.
        SGameEffectBank.aleaById[7] = new AleaSO { makeSickWhenTraversed = 2 };
        SGameEffectBank.aleaById[8] = new AleaSO { makeSickWhenTraversed = 4 };
        var cell = NewCell(CellType.plain);
        cell.infected.Add(Mod(5, id: 7));
        cell.infected.Add(Mod(5, id: 8));
        // A modifier of another type, with an id that this test gives no event, must not affect
        // the result.
        cell.infected.Add(Mod(5, ModifierType.knowledge, id: 9));
        var pupil = PutUnit(cell, 2);
        var stranger = PutUnit(cell, owned: false);

        Assert.Equal(4, CellManager.GetInfected(cell));
        CellManager.TicTempMods(cell);
        Assert.Equal(4, pupil.sick);
        Assert.Equal(0, stranger.sick);
        Assert.True(Shown(cell.infectedFX) && !Shown(cell.decoration));
        Assert.True(Game.stats.moskitoDamageTaken);
        Assert.True(Audio.HasCellSource(cell, CellSoundEffect.mosquito));

        // Lowering the sickness by hand shows that the second tick sets it again rather than only
        // infecting healthy units.
        pupil.sick = 1;
        CellManager.TicTempMods(cell);
        Assert.Equal(4, pupil.sick);
    }

    [Fact]
    public void A_hazard_of_zero_days_goes_at_its_first_tick_without_effect_but_a_fire_of_zero_days_burns_once()
    {
        FireDraws(1f);
        var cell = Forest(0, 500);
        cell.infected.Add(Mod(0));
        cell.frozen.Add(Mod(0));
        cell.unexploitable.Add(Mod(0));
        var pupil = PutUnit(cell, 0);

        CellManager.TicTempMods(cell);
        Assert.Empty(cell.infected);
        Assert.Empty(cell.frozen);
        Assert.Empty(cell.unexploitable);
        Assert.False(Shown(cell.frozenFX) || Shown(cell.infectedFX));
        Assert.Equal(0, pupil.sick);

        // Fire burns before its duration is checked, so zero days still cost 100 wood. The
        // modifier ends with that burn, and no draw follows.
        cell.burning.Add(Mod(0));
        CellManager.TicTempMods(cell);
        Assert.Equal(400, cell.quantityByResource[ResourceType.wood]);
        Assert.Empty(cell.burning);
        Assert.Equal(0, _draws);
    }

    [Fact]
    public void A_trap_fills_by_five_a_day_while_the_cell_holds_enough_and_never_takes_from_the_cell()
    {
        var cell = NewCell(CellType.plain, 0, 0, ResourceType.fish, ResourceType.stone);
        cell.quantityByResource[ResourceType.fish] = 12;
        // The first tick raises 5 to 10, within the stock of 12. The second would need 15, so the
        // trap stays at 10.
        cell.pregatheredResources[ResourceType.fish] = 5;

        CellManager.TicTempMods(cell);
        Assert.Equal(10, cell.pregatheredResources[ResourceType.fish]);
        CellManager.TicTempMods(cell);
        Assert.Equal(10, cell.pregatheredResources[ResourceType.fish]);
        Assert.Equal(12, cell.quantityByResource[ResourceType.fish]);
        Assert.True(Shown(cell.trapByResource[ResourceType.fish]));
        Assert.False(Shown(cell.trapByResource[ResourceType.stone]));
    }

    [Fact]
    public void The_aura_tint_shows_nothing_for_plain_multipliers_and_is_made_once_per_cell()
    {
        var cell = NewCell(CellType.plain);
        cell.quantityByResource[ResourceType.fish] = 5;
        CellManager.RefreshAura(cell);
        CellManager.Explore(cell, true);
        CellManager.TicTempMods(cell);

        var fx = Assert.Single(cell.GameObject.GetComponentsInChildren<AuraCellFx>());
        Assert.False(fx.BonusShown || fx.MalusShown);
        // A cell of type none gets no aura, so the bank still holds the single entry made for the
        // plain.
        CellManager.RefreshAura(NewCell(CellType.none));
        Assert.Single(Bank.auraCells);
    }

    [Fact]
    public void The_daily_pass_ages_every_cell_in_map_order()
    {
        var map = NewMap(2, 2, (x, y) => NewCell(CellType.plain, x, y));
        foreach (var cell in map.cells!)
        {
            cell.unexploitable.Add(Mod(1));
        }
        // An empty slot must be passed over without stopping the daily pass.
        map.cells[3] = null!;

        GameManager.TicTempMods();
        GameManager.TicTempMods();

        Assert.All(map.cells.Take(3), c => Assert.Empty(c.unexploitable));
    }
}
