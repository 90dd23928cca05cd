using Tovel.Commands;
using Tovel.Flow;

namespace Tovel.Game.Tests.Commands;

[Collection("Static")]
public sealed class BuildingsCommandTests : IDisposable
{
    public BuildingsCommandTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    [Fact]
    public void One_seed_prints_the_same_days_twice_the_starting_buildings_packed()
    {
        var first = Run(0, "--seed", "2", "--days", "4");
        var again = Run(0, "--seed", "2", "--days", "4");

        Assert.Equal(first, again);
        var headings = first.Split('\n').Where(static l => l.StartsWith("== ", StringComparison.Ordinal)).ToList();
        Assert.Equal(1 + (4 * 3), headings.Count);
        Assert.Equal("== day 4 planning", headings[^1]);
        Assert.Contains("1 gathererHut tier 1 packed cell none workers [] 0/1", first, StringComparison.Ordinal);
        Assert.Contains("packed [1 gathererHut]", first, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settled_caravan_stands_on_its_cell_and_its_sub_buildings_take_one_pupil_each()
    {
        var output = Run(0, "--seed", "2", "--settle");
        var lines = output.Split('\n');

        Assert.Contains("settled the caravan as building 2", lines);
        var caravan = Assert.Single(lines, static l => l.StartsWith("2 caravan tier 1 mobile cell (", StringComparison.Ordinal));
        Assert.Contains("3/4", caravan, StringComparison.Ordinal);
        var subs = lines.Where(static l => l.Contains(" in 2 workers [", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, subs.Count);
        Assert.All(subs, static l => Assert.Matches(@"workers \[\d+\] 1/1 exploits \(\d+, \d+\) forced", l));
        Assert.StartsWith("3 smallHut ", subs[0], StringComparison.Ordinal);
        Assert.StartsWith("4 smallSawmill ", subs[1], StringComparison.Ordinal);
        Assert.StartsWith("5 smallCaravanBeast ", subs[2], StringComparison.Ordinal);
    }

    [Fact]
    public void The_caravan_settles_only_in_planning_making_its_cell_plain_and_deploying_the_pupils()
    {
        Assert.True(CommandData.Load(Tovel.Rules.DataLoader.DefaultDataDir(), TextWriter.Null, "test"));
        MapGenCommand.SetUpTemplates();
        var start = CommandData.StartNewGame(Tovel.Rules.STribesBank.tribeById[0], 2);
        var settled = new List<Tovel.Rules.BuildingData>();
        Tovel.Buildings.BuildingManager.onCaravanSettled += settled.Add;

        TurnManager.NextPhase();
        Assert.Null(BuildingsCommand.Settle());
        Assert.Empty(settled);

        TurnManager.NextPhase();
        TurnManager.NextPhase();
        var caravan = BuildingsCommand.Settle();

        Assert.NotNull(caravan);
        Assert.Equal([caravan], settled);
        Assert.Same(caravan, start.building);
        Assert.Equal(Tovel.Rules.CellType.plain, start.type);
        Assert.DoesNotContain(Tovel.Pupils.UnitManager.units.Values, static u => u.type == Tovel.Rules.UnitType.caravan);
        Assert.All(Tovel.Pupils.UnitManager.units.Values, static u => Assert.True(u.GameObject.ActiveSelf));
    }

    private static string Run(int expected, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(expected, new BuildingsCommand().Run(args, output, error));
        Assert.Equal("", error.ToString());
        return output.ToString();
    }
}
