using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.World.Journey;

[Collection("Static")]
public sealed class JourneyChangeTests : JourneyFixture
{
    [Theory]
    // The first later column with a halt, on the free line nearest the current halt's.
    [InlineData("1,2 3,0 3,4", "1,2", "3,2", "3,2>E")]
    // From the start halt the scan begins at column 0; equally near lines go to the lower one; with
    // four candidates the threshold stays at 3.
    [InlineData("1,2 2,0 3,1 3,3 4,2", "S", "1,1", "1,1>2,0")]
    // The direction is measured from the current halt: seen from (1,0), (3,3) lies the way of
    // (3,4) (2 / 3 and 2 / 4 both truncate to 0), although from the new halt it does not.
    [InlineData("1,0 2,0 2,1 2,2 2,3 3,3 3,4 5,0 6,0", "1,0", "2,4", "2,4>3,4")]
    // From the start halt column 0 is scanned too, and only its lines 1 to 3 can take a halt.
    [InlineData("0,1 1,2", "S", "0,2", "0,2>1,2")]
    [InlineData("0,1 0,2 0,3 1,2", "S", "-", "")]
    [InlineData("8,2", "8,2", "-", "")] // nothing after the last column
    [InlineData("1,2", "1,2", "-", "")] // no later column holds a halt
    [InlineData("1,2 2,0 2,1 2,2 2,3 2,4", "1,2", "-", "")] // the target column is full
    public void A_halt_is_added_ahead_and_the_markers_are_rebuilt_either_way(string layout, string current, string added, string roads)
    {
        var journey = Build(layout, current);
        var before = Roads(journey);
        var from = Halt(journey, current)!;
        var twin = Twin();

        JourneyManager.AddHalt();

        Assert.Equal(1, Display.rebuilds);
        if (added == "-")
        {
            Assert.Equal(before, Roads(journey));
            Assert.Equal(Positions(layout).Count() + 1, AllHalts(journey).Count());
            AssertSameState(twin);
            return;
        }
        var xy = Pos(added);
        var n = journey.halts[xy.X][xy.Y]!;
        Assert.Equal(xy, n.xy);
        // Draws: size, type, each road of the new halt in order, then the road to it.
        Assert.Same(Sizes[twin.Next(0, 4)], n.size);
        Assert.Same(Types[twin.Next(0, 3)], n.type);
        Assert.Equal(Split(roads), n.connections.Select(c => Name(n) + ">" + (c.destination is null ? "E" : Name(c.destination))));
        foreach (var c in n.connections)
        {
            Assert.Same(Paths[twin.Next(0, 3)], c.path);
        }
        var toNew = from.connections[^1];
        Assert.Same(n, toNew.destination);
        Assert.Equal(xy, toNew.destxy);
        Assert.Same(Paths[twin.Next(0, 3)], toNew.path);
        AssertSameState(twin);
    }

    [Theory]
    // Removed road, goal before, goal after: the goal keeps designating the same road.
    [InlineData(0, 2, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, -1, -1)]
    public void A_nearest_halt_is_removed_with_every_road_to_it(int removed, int goalBefore, int goalAfter)
    {
        Game.rng = SeedDrawing(removed);
        var journey = Build("2,0 2,2 3,1 3,3 4,2", "2,2");
        Road(journey, "2,2", "3,1");
        Road(journey, "2,2", "3,3");
        Road(journey, "2,2", "4,2");
        Road(journey, "2,0", "3,1");
        Road(journey, "2,0", "3,3");
        JourneyManager.currentGoal = goalBefore;
        var cleared = new List<HaltData?>();
        JourneyManager.onGoalSet += cleared.Add;
        var gone = removed == 0 ? "3,1" : "3,3";
        var kept = removed == 0 ? "3,3" : "3,1";

        JourneyManager.RemoveHalt();

        Assert.Null(Halt(journey, gone));
        Assert.Equal(["2,0>" + kept, "2,2>" + kept, "2,2>4,2"], Roads(journey));
        Assert.Equal(goalAfter, JourneyManager.currentGoal);
        Assert.Equal(goalBefore == removed ? [null] : [], cleared);
        Assert.Equal(1, Display.rebuilds);
    }

    [Theory]
    [InlineData("2,2>3,1")] // one road
    [InlineData("2,2>3,1; 2,2>4,2")] // one road to the nearest column
    public void Without_two_nearest_roads_nothing_is_removed_or_drawn(string roads)
    {
        var journey = Build("2,2 3,1 4,2", "2,2");
        foreach (var road in Split(roads))
        {
            Road(journey, road[..3], road[4..]);
        }
        var twin = Twin();

        JourneyManager.RemoveHalt();

        Assert.Equal(Split(roads), Roads(journey));
        Assert.Equal(0, Display.rebuilds);
        AssertSameState(twin);
    }

    [Fact]
    public void Removing_a_road_to_the_end_empties_no_slot()
    {
        Game.rng = SeedDrawing(1);
        var journey = Build("8,1 8,2", "8,2");
        Road(journey, "8,2", "E");
        Road(journey, "8,2", "E", 1);
        Road(journey, "8,1", "E");

        JourneyManager.RemoveHalt();

        Assert.Equal(["8,1>E", "8,2>E"], Roads(journey));
        Assert.Same(Paths[0], Halt(journey, "8,2")!.connections[0].path);
        Assert.NotNull(Halt(journey, "8,1"));
    }

    // A generator whose first two-way draw gives the wanted index.
    private static CustomRandom SeedDrawing(int index)
    {
        for (var seed = 1; ; seed++)
        {
            if (new CustomRandom(seed).Next(0, 2) == index)
            {
                return new CustomRandom(seed);
            }
        }
    }
}
