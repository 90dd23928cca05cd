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

    private static string Run(int expected, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(expected, new BuildingsCommand().Run(args, output, error));
        Assert.Equal("", error.ToString());
        return output.ToString();
    }
}
