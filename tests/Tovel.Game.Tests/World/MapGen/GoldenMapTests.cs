using Tovel.Commands;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.World.MapGen;

/// <summary>
/// Maps from fixed configurations and seeds, against their dumps' hashes. The fixture's halt types
/// reach every branch of the resource roll (three guaranteed entries with a repeat, two in order,
/// a table replaced by a later one, variant resources, forced resources, quantities scaled by 0.7)
/// and both extremes of the trimming; the hashes were taken once the tiny map's full dump had been
/// checked against the generation rules line by line.
/// </summary>
[Collection("Static")]
public sealed class GoldenMapTests : MapFixture
{
    private static readonly string _dataDir = Path.Combine(AppContext.BaseDirectory, "Resources", "World", "data");

    private static string DumpOf(string halt, int width, int height, int seed, bool reload = false)
    {
        var problems = new List<DataProblem>();
        var data = DataLoader.Load(_dataDir, problems);
        var type = data.All<HaltTypeSO>().Single(h => h.name == halt);
        var map = Build(type.generatorConfig with { Seed = seed }, width, height);
        return MapGenCommand.Dump(reload ? MapGenCommand.Reload(map) : map);
    }

    [Fact]
    public void TheTinyMixedMapIsTheCheckedOne()
    {
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "World", "golden_mixed_10x8_7.txt"));

        Assert.Equal(expected, DumpOf("halt_golden_mixed", 10, 8, 7));
    }

    [Fact]
    public void AWoodlandTurnedPlainAtGenerationComesBackAPlain()
    {
        // Cells 3,3 and 4,4 rolled another resource before their wood, so they are plains holding
        // wood, recorded under their woodland's address: the reload must still give plains.
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "World", "golden_mixed_10x8_7.txt"));

        Assert.Equal(expected, DumpOf("halt_golden_mixed", 10, 8, 7, reload: true));
    }

    [Theory]
    [InlineData("halt_golden_mixed", 10, 8, 7, "897f4ddfcaa6d34705a87f92f75c51e16e2aa62a9981e791f9001dd0256cc7a7")]
    [InlineData("halt_golden_mixed", 16, 14, 1, "09bbb114beb174315ed70984f521b2dd9d13450e468a5d3b4c15228c15b02a4e")]
    [InlineData("halt_golden_mixed", 14, 12, -424242, "8fb00f9b6ac361baf0be5066282b6173addc555ddc8b6cc647823b53da9355ed")]
    [InlineData("halt_golden_mixed", 1, 1, 3, "9b0cffa8b9865f9ceafa70e2c83326bebf847200d3b935462f49da1d4f3c3461")]
    [InlineData("halt_golden_flat", 12, 10, 99, "183dbbf786cea51b81a126341b01819deb7446cbb15abafd88ddb85c8edfabae")]
    [InlineData("halt_golden_flat", 16, 14, 0, "44df26c47c9cc752fb6c8c1bf69a2459fb5714f5bacb4b9495ef1b8bfdccebbd")]
    public void HashesStayFixed(string halt, int width, int height, int seed, string hash)
    {
        Assert.Equal(hash, MapGenCommand.Hash(DumpOf(halt, width, height, seed)));
    }
}
