using BrixTools;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.World.Journey;

[Collection("Static")]
public sealed class JourneyGenerationTests : JourneyFixture
{
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "4")]
    [InlineData(2, "2 6")]
    [InlineData(3, "2 4 6")]
    [InlineData(4, "2 3 5 6")]
    [InlineData(5, "1 3 4 5 7")]
    [InlineData(6, "1 2 3 5 6 7")]
    [InlineData(7, "1 2 3 4 5 6 7")]
    [InlineData(8, "0 1 2 3 5 6 7 8")]
    [InlineData(9, "0 1 2 3 4 5 6 7 8")]
    [InlineData(12, "0 1 2 3 4 5 6 7 8")]
    public void A_length_activates_columns_spread_about_the_middle(int length, string columns)
    {
        var active = JourneyManager.ActiveColumns(length);

        Assert.Equal(columns, string.Join(' ', Enumerable.Range(0, 9).Where(c => active[c])));
    }

    [Fact]
    public void Active_columns_cost_two_three_four_and_so_on_from_the_left_and_the_start_column_one()
    {
        JourneyManager.GenerateJourney(5, 0.5f, 2, StartHalt(), new Vector2Int(0, 0));

        Assert.Equal(1f, JourneyManager.multByX[-1]);
        Assert.Equal([2f, 3f, 4f, 5f, 6f], new[] { 1, 3, 4, 5, 7 }.Select(c => JourneyManager.multByX[c]));
        Assert.False(JourneyManager.multByX.ContainsKey(0));
    }

    // The generator's draws, replayed in order: a float per usable slot of every active column,
    // a size then a type after each placement, then one road kind per road made.
    [Theory]
    [InlineData(5, 0.4f)]
    [InlineData(6, 0.6f)]
    [InlineData(8, 0.45f)]
    [InlineData(9, 0.5f)]
    [InlineData(3, 0.34f)]
    public void Halts_are_placed_by_the_carried_accumulator_with_one_size_and_one_type_draw_each(int length, float density)
    {
        var twin = Twin();
        var start = StartHalt();

        var journey = JourneyManager.GenerateJourney(length, density, 2, start, new Vector2Int(0, 0));

        var active = JourneyManager.ActiveColumns(length);
        var a = density;
        var placed = 0;
        for (var c = 0; c < 9; c++)
        {
            for (var l = 0; l < 5 && active[c]; l++)
            {
                if (!JourneyManager.model[c][l])
                {
                    continue;
                }
                var halt = c == 0 && l == 0 ? null : journey.halts[c][l];
                if (Extensions.Float(twin, 0f, 1f) < a)
                {
                    Assert.NotNull(halt);
                    Assert.Same(Sizes[twin.Next(0, 4)], halt.size);
                    Assert.Same(Types[twin.Next(0, 3)], halt.type);
                    Assert.Equal(new Vector2Int(c, l), halt.xy);
                    a -= 1f;
                    placed++;
                }
                else
                {
                    Assert.Null(halt);
                }
                a += density;
            }
        }
        Assert.Equal(placed, AllHalts(journey).Count(h => h != start));
        var roads = AllHalts(journey).Sum(h => h.connections.Count);
        for (var i = 0; i < roads; i++)
        {
            twin.Next(0, 3);
        }
        AssertSameState(twin);
        Assert.Same(start, journey.halts[0][0]);
        Assert.Same(start, journey.CurrentHalt);
        Assert.Equal(new Vector2Int(-1, 2), journey.currentPos);
    }

    [Fact]
    public void With_density_four_tenths_the_first_column_always_gets_a_halt_among_its_first_three_slots()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            Game.rng = new CustomRandom(seed);
            var journey = JourneyManager.GenerateJourney(5, 0.4f, 2, StartHalt(), new Vector2Int(0, 0));
            Assert.Contains(journey.halts[1].Take(3), h => h is not null);
        }
    }

    // Roads in the order they are made, so that each road's kind is the next draw.
    [Theory]
    // Straight ahead of the first road is the same direction: (3,2) is left out.
    [InlineData(2, "1,2 2,0 2,2 3,2", "1,2>2,2; 1,2>2,0; 2,0>3,2; 2,2>3,2; 3,2>E; S>1,2")]
    // 1 / 2 and 1 / -2 both truncate to 0: (2,4) counts as the direction of (2,0), and then gets its
    // road from (1,2) as the nearest earlier halt.
    [InlineData(2, "1,2 2,0 2,4", "1,2>2,0; 2,0>E; 2,4>E; 1,2>2,4; S>1,2")]
    // (2,2) is nobody's road: of the two equally near earlier halts the one placed first leads to it.
    [InlineData(1, "1,1 1,3 2,1 2,2 2,3", "1,1>2,1; 1,3>2,3; 2,1>E; 2,2>E; 1,1>2,2; 2,3>E; S>1,1; S>1,3")]
    // More candidates than the density: the threshold grows to the second nearest, at most 5.
    [InlineData(2, "1,0 2,4 3,4 4,0", "1,0>2,4; 1,0>4,0; 2,4>3,4; 3,4>4,0; 4,0>E; S>1,0")]
    [InlineData(3, "1,2 2,0 2,2 2,4 3,2", "1,2>2,2; 1,2>2,0; 1,2>2,4; 2,0>3,2; 2,2>3,2; 2,4>3,2; 3,2>E; S>1,2")]
    // A halt of the last column with halts leads to the end only.
    [InlineData(2, "8,2", "8,2>E; S>8,2")]
    [InlineData(0, "0,1 0,3 5,2", "0,1>5,2; 0,3>5,2; 5,2>E; S>0,1; S>0,3")]
    public void Roads_lead_to_the_nearest_later_halts_in_distinct_directions_and_every_halt_is_reached(int density, string layout, string roads)
    {
        var journey = Build(layout);
        var halts = Positions(layout).Select(p => journey.halts[p.X][p.Y]!).ToList();
        var twin = Twin();

        // As in a generation, the start halt takes its slot only once the roads are made.
        var start = journey.halts[0][0]!;
        journey.halts[0][0] = null;
        JourneyManager.ConnectHalts(halts, journey.halts, start, density > 1 ? density : 1);
        journey.halts[0][0] = start;

        var made = Split(roads);
        var expectedByOrigin = made.OrderBy(r => r.StartsWith('S') ? 1 : 0).ToList();
        Assert.Equal(Order(expectedByOrigin, layout), Roads(journey));
        // Each road's kind was drawn when it was made, in the order above.
        var kinds = made.ToDictionary(r => r, _ => Paths[twin.Next(0, 3)]);
        foreach (var halt in AllHalts(journey))
        {
            foreach (var c in halt.connections)
            {
                Assert.Same(kinds[Name(halt) + ">" + (c.destination is null ? "E" : Name(c.destination))], c.path);
                Assert.Equal(c.destination?.xy ?? new Vector2Int(9, 2), c.destxy);
                Assert.Same(halt, c.origin);
            }
        }
        AssertSameState(twin);
    }

    [Fact]
    public void A_length_of_zero_is_refused_and_a_density_of_zero_stands_for_one_half()
    {
        Assert.Throws<ArgumentException>(() => JourneyManager.GenerateJourney(0, 0.5f, 2, StartHalt(), new Vector2Int(0, 0)));

        Game.rng = new CustomRandom(5);
        var zero = JourneyManager.GenerateJourney(6, 0f, 2, StartHalt(), new Vector2Int(0, 0));
        Game.rng = new CustomRandom(5);
        var half = JourneyManager.GenerateJourney(6, 0.5f, 2, StartHalt(), new Vector2Int(0, 0));

        Assert.Equal(Roads(half), Roads(zero));
    }

    [Theory]
    [InlineData(5, 0.5f, 1)]
    [InlineData(6, 0.6f, 7)]
    [InlineData(9, 0.4f, 99)]
    public void A_generated_journey_keeps_its_invariants(int length, float density, int seed)
    {
        Game.rng = new CustomRandom(seed);
        var start = StartHalt();

        var journey = JourneyManager.GenerateJourney(length, density, 2, start, new Vector2Int(0, 0));

        var reached = new HashSet<HaltData> { start };
        foreach (var halt in AllHalts(journey).OrderBy(h => h.xy.X))
        {
            Assert.Contains(halt, reached);
            Assert.NotEmpty(halt.connections);
            foreach (var c in halt.connections)
            {
                Assert.True(c.destxy.X > halt.xy.X);
                if (c.destination is not null)
                {
                    Assert.Same(c.destination, journey.halts[c.destxy.X][c.destxy.Y]);
                    reached.Add(c.destination);
                }
            }
            if (halt != start)
            {
                Assert.True(JourneyManager.model[halt.xy.X][halt.xy.Y]);
            }
        }
    }

    // Roads listed origin by origin in placement order, start last.
    private static List<string> Order(List<string> roads, string layout)
    {
        var origins = Positions(layout).Select(p => $"{p.X},{p.Y}").Append("S").ToList();
        return [.. roads.OrderBy(r => origins.IndexOf(r[..r.IndexOf('>')]))];
    }
}
