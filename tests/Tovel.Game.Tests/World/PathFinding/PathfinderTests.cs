using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.World.PathFinding;

[Collection("Static")]
public sealed class PathfinderTests : IDisposable
{
    private readonly UnitData _pupil;

    public PathfinderTests()
    {
        GameState.Reset();
        _pupil = Pupil();
    }

    public void Dispose() => GameState.Reset();

    [Fact]
    public void Start_and_end_on_one_cell_give_an_empty_route_of_cost_zero()
    {
        var map = TestMaps.Filled(3, 3, 'P');

        var path = Pathfinder.FindPath(map.At(1, 1), map.At(1, 1), _pupil, false);

        Assert.NotNull(path);
        Assert.Empty(path);
        Assert.Equal(0f, Pathfinder.PathCost(path));
    }

    [Fact]
    public void A_route_holds_the_steps_after_the_start_first_step_on_top_and_ranks_by_all_but_its_last_node()
    {
        var map = TestMaps.Parse("PPPP");

        var one = Pathfinder.FindPath(map.At(0, 0), map.At(1, 0), _pupil, false)!;
        var two = Pathfinder.FindPath(map.At(0, 0), map.At(2, 0), _pupil, false)!;
        var three = Pathfinder.FindPath(map.At(0, 0), map.At(3, 0), _pupil, false)!;

        Assert.Single(one);
        Assert.Equal(0f, Pathfinder.PathCost(one));
        Assert.Single(one);

        Assert.Equal([map.At(1, 0), map.At(2, 0)], two.Select(n => n.CellInfo));
        var firstStep = two.Peek().Cost;
        Assert.Equal(firstStep, Pathfinder.PathCost(two));
        Assert.Single(two);
        Assert.Same(map.At(2, 0), two.Peek().CellInfo);

        var costs = three.Select(n => n.Cost).ToList();
        Assert.Equal(costs[0] + costs[1], Pathfinder.PathCost(three));
    }

    // The cost of entering the target cell, read on a one-step route. Rows are separated by '/';
    // a capital letter is explored.
    [Theory]
    [InlineData("ppp/ppp/ppp", false, 1.00f)] // plain, all six sides taken by unexplored cells
    [InlineData("PPP/PpP/PPP", false, 1.06f)] // the same cell amid explored cells
    [InlineData("ppp/pfp/ppp", false, 2.00f)] // forest without fog: the unit's cost
    [InlineData("ppp/pfp/ppp", true, 1.00f)] // unexplored forest with fog: 1 whatever the terrain
    [InlineData("ppp/pFp/ppp", true, 2.00f)] // explored forest with fog: the unit's cost
    [InlineData("ppp/pmp/ppp", true, 1.00f)]
    [InlineData("PPP/PfP/PPP", true, 1.06f)]
    [InlineData("ppp", false, 1.04f)] // four sides off the map
    [InlineData("PpP", true, 1.06f)] // four off the map, two explored
    public void A_step_costs_the_units_movement_or_one_in_fog_plus_a_hundredth_per_empty_or_explored_side(string rows, bool fog, float expected)
    {
        var map = TestMaps.Parse(rows.Split('/'));
        var row = map.height / 2;

        var path = Pathfinder.FindPath(map.At(0, row), map.At(1, row), _pupil, fog)!;

        Assert.Equal(expected, path.Peek().Cost, 4);
    }

    [Fact]
    public void A_group_pays_the_mean_of_its_units_costs()
    {
        var map = TestMaps.Filled(3, 3, 'p');
        var slow = Pupil();
        slow.movementModifiers[CellType.plain] = 1;

        var path = Pathfinder.FindPath(map.At(0, 1), map.At(1, 1), [_pupil, slow], false, 1f)!;

        Assert.Equal(1.5f, path.Peek().Cost, 4);
    }

    [Fact]
    public void A_burning_and_infected_cell_costs_three_tenths_more_once()
    {
        var map = TestMaps.Filled(3, 3, 'p');
        var target = map.At(1, 1);
        target.burning.Add(new ModifierData { type = ModifierType.alea, id = 1 });
        target.infected.Add(new ModifierData { type = ModifierType.alea, id = 2 });

        var path = Pathfinder.FindPath(map.At(0, 1), target, _pupil, false)!;

        Assert.Equal(1.3f, path.Peek().Cost, 4);
    }

    [Theory]
    [InlineData(1, 0)] // the end is a border cell
    [InlineData(2, 0)] // the end lies beyond a border cell
    public void An_end_that_cannot_be_reached_gives_no_route(int x, int y)
    {
        var map = TestMaps.Parse("P.P");

        Assert.Null(Pathfinder.FindPath(map.At(0, 0), map.At(x, y), _pupil, false));
    }

    [Fact]
    public void A_border_cell_as_start_and_end_gives_the_empty_route()
    {
        var map = TestMaps.Parse("P.P");

        Assert.Empty(Pathfinder.FindPath(map.At(1, 0), map.At(1, 0), _pupil, false)!);
    }

    [Fact]
    public void An_unreachable_cell_never_ranks_as_the_cheapest()
    {
        // The building rules rank candidate cells by the cost of the route to each: the cell cut
        // off by border cells must come last, even listed first and with no route at all.
        var map = TestMaps.Parse(
            "PPPP.P",
            "PPPP..",
            "PPPPPP");
        var from = map.At(0, 0);
        var candidates = new[] { map.At(5, 0), map.At(3, 2), map.At(1, 0) };

        var ranked = candidates.OrderBy(c => Pathfinder.PathCost(Pathfinder.FindPath(from, c, [_pupil], true, 1f))).ToList();

        Assert.Equal([map.At(1, 0), map.At(3, 2), map.At(5, 0)], ranked);
        Assert.Equal(float.PositiveInfinity, Pathfinder.PathCost(null));
    }

    [Fact]
    public void A_wall_of_lakes_is_walked_round_through_its_gap()
    {
        var map = TestMaps.Parse(
            "PPLPP",
            "PPLPP",
            "PPLPP",
            "PPPPP");

        var path = Pathfinder.FindPath(map.At(0, 0), map.At(4, 0), _pupil, false)!;

        Assert.DoesNotContain(path, n => n.CellInfo!.type == CellType.lake);
        Assert.Contains(path, n => n.CellInfo!.y == 3);
    }

    // Every cell explored: each step costs the same 1.06, so several routes tie and the queue's order
    // for equal priorities, with the neighbours tried left, right, top left, bottom right, top right,
    // bottom left, picks the one returned. On the wider map a queue that hands out equal priorities
    // first in, first out goes by (2,0) instead of (2,1).
    [Theory]
    [InlineData(3, 3, 2, 2, "1,0 2,1 2,2")]
    [InlineData(5, 3, 3, 2, "1,0 2,1 3,1 3,2")]
    public void Of_equally_cheap_routes_the_one_the_queue_hands_out_first_is_returned(int width, int height, int x, int y, string steps)
    {
        var map = TestMaps.Filled(width, height, 'P');

        var path = Pathfinder.FindPath(map.At(0, 0), map.At(x, y), _pupil, false)!;

        Assert.Equal(steps, string.Join(' ', path.Select(n => string.Create(CultureInfo.InvariantCulture, $"{n.CellInfo!.x},{n.CellInfo.y}"))));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Routes_on_random_maps_are_chains_of_neighbours_at_the_cheapest_cost(int seed, bool fog)
    {
        var rng = new CustomRandom(seed);
        const string letters = "pPfFhHmMlL";
        var rows = Enumerable.Range(0, 14).Select(_ => new string([.. Enumerable.Range(0, 16).Select(_ => letters[rng.Next(0, letters.Length)])])).ToArray();
        var map = TestMaps.Parse(rows);
        var start = map.At(rng.Next(0, 16), rng.Next(0, 14));
        var end = map.At(rng.Next(0, 16), rng.Next(0, 14));

        var path = Pathfinder.FindPath(start, end, _pupil, fog)!;

        var previous = start;
        var sum = 0f;
        foreach (var node in path)
        {
            Assert.Contains(node.CellInfo, previous.neighbourCells);
            sum += Pathfinder.StepCost(node.CellInfo!, [_pupil], fog);
            Assert.Equal(sum, node.Cost, 3);
            previous = node.CellInfo!;
        }
        Assert.Same(end, previous);
        Assert.Equal(Cheapest(map, start, end, fog), path.Count == 0 ? 0f : path.Last().Cost, 3);
    }

    // Plain Dijkstra over the same step costs: the reference for the cheapest arrival cost.
    private float Cheapest(MapData map, CellInfo start, CellInfo end, bool fog)
    {
        var best = new Dictionary<CellInfo, float> { [start] = 0f };
        var open = new PriorityQueue<CellInfo, float>();
        open.Enqueue(start, 0f);
        while (open.TryDequeue(out var cell, out var cost))
        {
            if (cost > best[cell])
            {
                continue;
            }
            if (cell == end)
            {
                return cost;
            }
            foreach (var n in cell.neighbourCells)
            {
                if (n is null || n.type == CellType.none)
                {
                    continue;
                }
                var c = cost + Pathfinder.StepCost(n, [_pupil], fog);
                if (!best.TryGetValue(n, out var known) || c < known)
                {
                    best[n] = c;
                    open.Enqueue(n, c);
                }
            }
        }
        _ = map;
        return float.PositiveInfinity;
    }

    private static UnitData Pupil() => new GameObject("Pupil").AddComponent<UnitData>();
}
