/*
 * Checks that a generated journey survives being written to a save and read back, and that a save
 * with an unknown id is refused. The round trip goes through JourneyManager.Serialize, the bytes
 * of SaveRecords and JourneyManager.Deserialize, with the static state wiped in between, so that
 * what is compared can only come from the save. The goal comes back one frame after the rest, so
 * the frame pump has to run before it is checked.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Game.Tests.World.Journey;

[Collection("Static")]
public sealed class JourneySaveTests : JourneyFixture
{
    [Theory]
    [InlineData(5, 0.5f, 1)]
    [InlineData(8, 0.6f, 2)]
    [InlineData(9, 0.4f, -1)]
    public void A_saved_journey_loads_with_every_road_the_start_halt_and_the_goal_a_frame_later(int length, float density, int goal)
    {
        var journey = JourneyManager.GenerateJourney(length, density, 2, StartHalt(), new Vector2Int(0, 0));
        Game.journey = journey;
        // A copy is needed because multByX is static and is cleared below, before the load refills
        // it.
        var generated = new Dictionary<int, float>(JourneyManager.multByX);
        var first = journey.CurrentHalt!;
        var departed = first.connections[0].destination!;
        journey.currentPos = departed.xy;
        journey.indices = departed.xy;
        // A generated halt may have fewer roads than the row's goal index; the row then runs as a
        // journey without a goal, like the -1 row.
        if (goal >= 0 && goal < departed.connections.Count)
        {
            JourneyManager.SetGoal(departed, goal);
        }
        else
        {
            goal = -1;
        }
        JourneyManager.ApplyCostMult(0.5f, false);
        JourneyManager.permanentCostMod.Add(new ResourceQuantity(ResourceType.stone, -3));
        // Written into a whole save record, to the file and back, as the loader does.
        var save = SaveSamples.Game();

        JourneyManager.Serialize(save, journey);
        // Nine columns of five rows make 45 entries for all three lengths, and the start halt, at
        // (-1, 2), takes the first.
        Assert.Equal(45, save.halts.Count);
        Assert.Equal((-1, 2), (save.halts[0].x, save.halts[0].y));
        var bytes = SaveRecords.Write(save);
        var read = SaveRecords.ReadGame(bytes);
        JourneyManager.Reset();
        JourneyManager.multByX.Clear();
        var loaded = new JourneyData();
        JourneyManager.Deserialize(read, ref loaded);
        Game.journey = loaded;

        Assert.Equal(Roads(journey), Roads(loaded));
        Assert.Equal(AllHalts(journey).Skip(1).Select(h => (Name(h), h.type, h.size)), AllHalts(loaded).Skip(1).Select(h => (Name(h), h.type, h.size)));
        Assert.Equal(new Vector2Int(-1, 2), loaded.halts[0][0]!.xy);
        // The start type is not one of the bank's halt types: its id names whichever type holds it.
        Assert.Same(SHaltBank.typeById[SHaltBank.startHaltData!.id], loaded.halts[0][0]!.type);
        Assert.Equal(departed.xy, loaded.currentPos);
        Assert.Equal(0.5f, JourneyManager.nextCostMult);
        Assert.Equal([new ResourceQuantity(ResourceType.stone, -3)], JourneyManager.permanentCostMod);
        Assert.Equal(generated.OrderBy(p => p.Key), JourneyManager.multByX.OrderBy(p => p.Key));
        foreach (var halt in AllHalts(loaded))
        {
            Assert.All(halt.connections, c => Assert.Same(halt, c.origin));
            // Roads to the end point at (9, 2), where there is no halt, so such a road's
            // destination is null.
            Assert.All(halt.connections, c => Assert.Equal(c.destxy == new Vector2Int(9, 2) ? null : loaded.halts[c.destxy.X][c.destxy.Y], c.destination));
        }

        Assert.Equal(-1, JourneyManager.currentGoal);
        TimerManager.FramePump();
        Assert.Equal(goal, JourneyManager.currentGoal);
        Assert.Same(goal < 0 ? null : loaded.CurrentHalt!.connections[goal].destination, JourneyManager.currentGoalData);
    }

    [Theory]
    [InlineData("type")]
    [InlineData("size")]
    [InlineData("path")]
    public void A_save_naming_an_unknown_halt_type_size_or_road_kind_fails_to_load(string unknown)
    {
        var journey = Build("1,2");
        Road(journey, "S", "1,2");
        Road(journey, "1,2", "E");
        var save = new GameSaveData();
        JourneyManager.Serialize(save, journey);
        // Entries lie column by column, five to a column, so halt 1,2 is at 1 * 5 + 2 = 7.
        var entry = save.halts[(1 * 5) + 2];
        switch (unknown)
        {
            case "type": entry.id = 17; break;
            case "size": entry.type = 9; break;
            default: entry.connectionsId![0] = 1000; break;
        }

        var loaded = new JourneyData();
        Assert.Throws<KeyNotFoundException>(() => JourneyManager.Deserialize(save, ref loaded));
    }
}
