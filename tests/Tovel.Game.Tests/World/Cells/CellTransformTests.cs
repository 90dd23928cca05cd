/*
 * Checks what CellManager.Transform does to a cell whose terrain changes: which object ends up in
 * the map slot, what resources it carries, and where units, neighbours and the selection point
 * afterwards. Each test builds a small map, keeps a reference to the old cell, starts the
 * transform and pumps three frames before asserting. The result has to be read again from
 * map.cells, since a successful transform puts a new object there. The two jungle tests also
 * replay the random draws on a twin generator, so the order of calls on the twin is part of what
 * they verify.
 */
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.World.Cells;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which matters because these
/// go through static state such as the selected cell and the unit table.
/// </summary>
[Collection("Static")]
public sealed class CellTransformTests : CellFixture
{
    // The current halt's resource rules: a jungle always gets spice and may keep wood or fruits.
    private void HaltWithJungleRules()
    {
        var type = new HaltTypeSO();
        type.generatorConfig.resourceSpawnData.cellResourceSpawnData =
        [
            new CellResourceSpawnData
            {
                cell = CellType.jungle,
                guaranteed = [new ResourceChance { resource = ResourceType.spice, min = 10, max = 20 }],
                resources =
                [
                    new ResourceChance { resource = ResourceType.wood, min = 30, max = 40 },
                    new ResourceChance { resource = ResourceType.fruits, min = 5, max = 6 },
                ],
            },
        ];
        // Replaces the whole journey, so it has to run before the transform that reads these
        // rules.
        Game.journey = new JourneyData { halts = [[new HaltData { type = type, size = new HaltSizeSO() }]] };
    }

    [Fact]
    public void A_forest_turned_into_a_jungle_keeps_its_wood_and_draws_the_chosen_resources_it_lacked()
    {
        HaltWithJungleRules();
        var map = NewMap(2, 1, (x, _) => NewCell(CellType.forest, x, 0, ResourceType.wood));
        var forest = map.cells![0];
        // 77 lies outside the 30 to 40 the rules give for wood, so finding it later proves the
        // quantity was carried over and not drawn again.
        forest.quantityByResource[ResourceType.wood] = 77;
        forest.quantityByResource[ResourceType.stone] = 9;
        // The twin starts from Seed, so the comparison holds only if Game.rng is still in that
        // starting state when the transform begins; extra draws during map setup would break it.
        var twin = new CustomRandom(Seed);

        CellManager.Transform(forest, CellType.jungle);
        Frames(3);

        var jungle = map.cells[0];
        Assert.NotSame(forest, jungle);
        Assert.False(forest.IsAlive);
        Assert.Equal(CellType.jungle, jungle.type);
        // Spice is guaranteed; wood is the only kept resource the jungle may carry: one shuffle draw.
        _ = twin.Next(0, 1);
        Assert.Equal(twin.Next(10, 20), jungle.quantityByResource[ResourceType.spice]);
        Assert.Equal(77, jungle.quantityByResource[ResourceType.wood]);
        // Stone appears in neither list of the jungle's rules, so it is dropped even though the
        // forest held 9.
        Assert.False(jungle.quantityByResource.ContainsKey(ResourceType.stone));
        // Equal positions in both generators show that the transform made no draw beyond those
        // replayed here.
        Assert.Equal((twin.inext, twin.inextp), (Game.rng.inext, Game.rng.inextp));
        Assert.Contains("Set1/jungle/" + ((ResourceCombinaison)Helper.GetResourceCombinedId([ResourceType.spice, ResourceType.wood])).ToString().ToLowerInvariant() + "/0", Resolved);
    }

    [Fact]
    public void The_kept_resources_are_all_shuffled_before_the_drawn_quantities_even_when_one_is_moved_over()
    {
        HaltWithJungleRules();
        var map = NewMap(2, 1, (x, _) => NewCell(CellType.forest, x, 0, ResourceType.wood, ResourceType.fruits));
        var forest = map.cells![0];
        forest.quantityByResource[ResourceType.wood] = 77;
        forest.quantityByResource[ResourceType.fruits] = 33;
        var twin = new CustomRandom(Seed);
        // Replayed before the transform so that the twin's shuffle draws come ahead of its spice
        // draw; swapping the two would give a different expected quantity.
        var order = new List<ResourceType> { ResourceType.wood, ResourceType.fruits }.Shuffle(twin).ToList();

        CellManager.Transform(forest, CellType.jungle);
        Frames(3);

        // Spice is guaranteed, so one kept resource joins it; both kept ones cost a draw first.
        var jungle = map.cells[0];
        Assert.Equal(twin.Next(10, 20), jungle.quantityByResource[ResourceType.spice]);
        // Both sides are sorted because only the set of resources matters, not the dictionary's
        // key order.
        Assert.Equal(new[] { ResourceType.spice, order[0] }.Order(), jungle.quantityByResource.Keys.Order());
        // 77 and 33 both fall outside their rule ranges (30 to 40 and 5 to 6), so either one shows
        // a quantity moved over from the forest.
        Assert.Equal(order[0] == ResourceType.wood ? 77 : 33, jungle.quantityByResource[order[0]]);
        Assert.Equal((twin.inext, twin.inextp), (Game.rng.inext, Game.rng.inextp));
    }

    [Fact]
    public void A_cell_turned_into_a_lake_sends_its_pupil_to_the_nearest_cell_it_can_enter_and_everything_points_to_the_new_cell()
    {
        // 3 × 2: the pupil's cell is (1, 0); (0, 0) costs exactly 10, which is not enough to take it
        // in, the row below is water, and the far plain (2, 0) is the only refuge.
        var map = NewMap(3, 2, (x, y) => NewCell(y == 1 ? CellType.lake : CellType.plain, x, y));
        map.cells![0].MPCost = 10;
        // Cells are stored row by row, so on a map three wide indices 3 to 5 are the water row.
        foreach (var water in map.cells.Skip(3))
        {
            water.MPCost = 100;
        }
        var old = map.cells[1];
        CellManager.Explore(old, true);
        var pupil = PutUnit(old, 0);
        UnitManager_Register(pupil);
        SelectionManager.Select(old);
        // Captured beforehand with the empty entries left out, so the links back from each
        // neighbour can be checked after the swap.
        var neighbours = old.neighbourCells.Where(n => n != null).ToList();

        var task = CellManager.Transform(old, CellType.lake, []);
        Frames(3);

        // Nothing awaits the task: the frames drive it, and this fails if it is still pending or
        // has thrown.
        Assert.True(task.IsCompletedSuccessfully);
        var lake = map.cells[1];
        Assert.Equal(CellType.lake, lake.type);
        Assert.True(lake.explored);
        Assert.Same(old.neighbourCells, lake.neighbourCells);
        Assert.All(neighbours, n => Assert.Contains(lake, n!.neighbourCells));
        Assert.All(neighbours, n => Assert.DoesNotContain(old, n!.neighbourCells));
        Assert.Same(lake, SelectionManager.selectedCell);
        Assert.False(old.IsAlive);
        Assert.Same(map.cells[2], pupil.currentCell);
        Assert.Contains(pupil, map.cells[2].units);
        Assert.DoesNotContain(pupil, lake.units);
    }

    private static void UnitManager_Register(UnitData u) => Tovel.Pupils.UnitManager.units[u.id] = u;

    [Fact]
    public void A_unit_that_can_stay_follows_the_cell_to_its_new_object()
    {
        var map = NewMap(2, 1, (x, _) => NewCell(CellType.plain, x));
        var old = map.cells![0];
        var caravan = PutUnit(old);

        var task = CellManager.Transform(old, CellType.hill, []);
        Frames(3);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(map.cells[0], caravan.currentCell);
        // The new cell takes over the very same unit collection, not a copy.
        Assert.Same(old.units, map.cells[0].units);
        Assert.Equal(7, map.cells[0].units.Count);
    }

    [Fact]
    public void On_a_map_wider_than_high_the_new_cell_takes_index_x_plus_width_times_y()
    {
        var map = NewMap(20, 16, (x, y) => NewCell(CellType.plain, x, y));
        // 5 + 20 × 3 = 65, the slot of (5, 3).
        var old = map.cells![5 + (20 * 3)];

        CellManager.Transform(old, CellType.bog, []);
        Frames(3);

        Assert.Equal(CellType.bog, map.cells[65].type);
        Assert.Equal(new Vector2Int(5, 3), map.cells[65].xy);
        // Multiplying by the height gives 5 × 16 + 3 = 83, which is really (3, 4); it must stay
        // plain. A square map could not tell the two widths apart.
        Assert.Equal(CellType.plain, map.cells[(5 * 16) + 3].type);
    }

    [Fact]
    public void When_the_new_terrain_has_no_template_the_old_cell_stays_unchanged()
    {
        var map = NewMap(2, 1, (x, _) => NewCell(CellType.plain, x));
        var old = map.cells![1];
        old.quantityByResource[ResourceType.fish] = 4;

        CellManager.Transform(old, BlockedType);
        Frames(3);

        // A failed lookup must leave the slot, the type and the stock as they were, and still
        // report an error.
        Assert.Same(old, map.cells[1]);
        Assert.True(old.IsAlive);
        Assert.Equal(CellType.plain, old.type);
        Assert.Equal(4, old.quantityByResource[ResourceType.fish]);
        Assert.NotEmpty(Errors);
    }
}
