using Map;
using Tovel.Buildings;
using Tovel.Foundation;
using Tovel.Rules;
using static Map.MapGenerator;

namespace Tovel.Game.Tests.World.MapGen;

[Collection("Static")]
public sealed class MapGeneratorTests : MapFixture
{
    /// <summary>The seeded generator, writing down every draw with its bounds.</summary>
    private sealed class RecordingRandom(int seed) : CustomRandom(seed)
    {
        public List<string> Draws { get; } = [];

        public override int Next(int minValue, int maxValue)
        {
            Draws.Add(FormattableString.Invariant($"N({minValue},{maxValue})"));
            return base.Next(minValue, maxValue);
        }

        public override double NextDouble()
        {
            Draws.Add("D");
            return base.NextDouble();
        }
    }

    [Fact]
    public void AOneRowMapDrawsInTheGivenOrderUnusedDrawsIncluded()
    {
        var config = Config(5, CellType.plain);
        config.Width = 3;
        config.Height = 1;
        config.MinChunkSize = 1;
        config.MaxChunkSize = 1;
        config.RemovalPercent = 0f;
        var generator = new BudgetBasedGenerator(config);
        var rng = new RecordingRandom(5);
        generator.rng = rng;

        generator.GenerateMap();
        var spawnData = BuildSpawnData(config.resourceSpawnData);
        var spawned = new List<ResourceType>();
        for (var i = 0; i < 3; i++)
        {
            Assert.Empty(generator.RollResources(i, generator.Map.Cells[i], 1, spawned, spawnData));
            generator.RollRotation();
        }

        // Row 0: the target only (total 0 splits nothing), and the last row gives up its first
        // column. Then two chunks of one cell: size draw Next(1, 1), start cell, terrain, and the
        // next cell drawn though the chunk is full; the second chunk is boxed in and draws no next.
        // Then one rotation per cell, the trimmed one included; no spawn data, no resource draw.
        Assert.Equal(
            ["N(0,1)", "N(1,1)", "N(0,2)", "D", "N(0,1)", "N(1,1)", "N(0,1)", "D", "N(0,6)", "N(0,6)", "N(0,6)"],
            rng.Draws);
        Assert.Equal([CellType.none, CellType.plain, CellType.plain], generator.Map.Cells);
    }

    [Fact]
    public void TheHaltTypeDefinitionIsNotReordered()
    {
        var config = Config(11, CellType.lake, CellType.plain);
        config.Biomes.Insert(0, new BiomeConfig { Chance = 3f, Cells = [new() { Chance = 5f, Type = CellType.hill }, new() { Chance = 1f, Type = CellType.bog }] });
        config.Width = 12;
        config.Height = 10;
        var before = config.Biomes.ToList();

        new BudgetBasedGenerator(config).GenerateMap();

        Assert.Equal(before, config.Biomes);
        Assert.Equal(CellType.hill, config.Biomes[0].Cells[0].Type);
    }

    public static TheoryData<string, GeneratorConfig> Unfinishable() => new()
    {
        { "no biome", Config(1) with { Biomes = [] } },
        { "zero chances", Config(1, CellType.plain) with { Biomes = [new BiomeConfig { Chance = 0f, Cells = [new() { Type = CellType.plain }] }] } },
        { "negative chance", Config(1, CellType.plain) with { Biomes = [new BiomeConfig { Chance = -1f, Cells = [new() { Type = CellType.plain }] }] } },
        { "chunks of no cell", Config(1, CellType.plain) with { MinChunkSize = 0, MaxChunkSize = 0 } },
        { "chances adding up to nothing", Config(1, CellType.plain) with { Biomes = [new BiomeConfig { Chance = -1f, Cells = [new() { Type = CellType.bog }] }, new BiomeConfig { Chance = 1f, Cells = [new() { Type = CellType.plain }] }] } },
    };

    [Theory]
    [MemberData(nameof(Unfinishable))]
    public void AConfigurationThatCannotFinishEndsWithAClearError(string why, GeneratorConfig config)
    {
        _ = why;
        config.Width = 10;
        config.Height = 8;

        var error = Assert.Throws<InvalidOperationException>(new BudgetBasedGenerator(config).GenerateMap);

        Assert.StartsWith("The map generator", error.Message);
    }

    [Fact]
    public void ANegativeBiomeChanceBesideAPositiveOneIsANegativeBudgetThatNeverGrows()
    {
        var config = Config(13, CellType.plain);
        config.Biomes.Insert(0, new BiomeConfig { Chance = -0.5f, Cells = [new() { Type = CellType.bog }] });
        config.Width = 10;
        config.Height = 8;
        var generator = new BudgetBasedGenerator(config);

        generator.GenerateMap();

        Assert.Contains(CellType.plain, generator.Map.Cells);
        Assert.All(generator.Map.Cells, c => Assert.True(c is CellType.plain or CellType.none));
    }

    [Fact]
    public void ABiomeListedTwiceIsOneBiomeWithOneBudgetVisitedTwicePerPass()
    {
        // A 4 × 1 grid keeps cells 1 to 3; the shared budget is 2 (1.5 rounds to the even 2, twice,
        // and 4 cells leave no remainder). The first visit takes one cell, so the second sizes its
        // chunk against 1, not against a budget of its own; the pass after that has nothing left,
        // and the rebuilt budget (0 + the remainder 4) sizes the last chunk. Only the chunk size
        // draws start at 1.
        var biome = new BiomeConfig { Chance = 1f, Cells = [new() { Type = CellType.plain }] };
        var config = Config(3) with { Width = 4, Height = 1, RemovalPercent = 0f, MinChunkSize = 1, MaxChunkSize = 3, Biomes = [biome, biome] };
        var generator = new BudgetBasedGenerator(config);
        var rng = new RecordingRandom(3);
        generator.rng = rng;

        generator.GenerateMap();

        Assert.Equal(["N(1,2)", "N(1,1)", "N(1,3)"], rng.Draws.Where(d => d.StartsWith("N(1,", StringComparison.Ordinal)));
        Assert.Equal([CellType.none, CellType.plain, CellType.plain, CellType.plain], generator.Map.Cells);
    }

    [Theory]
    [InlineData(3, ResourceType.wood, ResourceType.wood, ResourceType.wood)]
    [InlineData(2, ResourceType.wood, ResourceType.wood, ResourceType.none)]
    public void AGuaranteedTableThatCouldNeverBeRolledIsRefused(int count, ResourceType a, ResourceType b, ResourceType c)
    {
        var table = new[] { Chance(a, 1, 1, 2), Chance(b, 1, 1, 2), Chance(c, 1, 1, 2) }.Take(count).ToArray();
        var data = new ResourceSpawnData { cellResourceSpawnData = [new CellResourceSpawnData { cell = CellType.forest, guaranteed = table }] };

        var error = Assert.Throws<InvalidOperationException>(() => BuildSpawnData(data));

        Assert.Contains("forest", error.Message);
    }

    [Theory]
    [InlineData(0.7f, 5, 4)]     // 3.5 exactly in single precision; a double product would give 3
    [InlineData(0.1f, 5, 0)]     // 0.5 rounds to the even 0
    [InlineData(1.5f, 3, 4)]     // 4.5 rounds to the even 4
    [InlineData(1.5f, 5, 8)]     // 7.5 rounds to the even 8
    [InlineData(1f, 123, 123)]
    public void QuantitiesAreSinglePrecisionProductsRoundedHalfToEven(float multiplier, int drawn, int expected)
    {
        var config = Config(1, CellType.plain);
        config.resourceSpawnData = new ResourceSpawnData
        {
            resourceQuantity = multiplier,
            cellResourceSpawnData = [new CellResourceSpawnData { cell = CellType.hill, guaranteed = [Chance(ResourceType.stone, 1, drawn, drawn + 1)] }],
        };
        var generator = new BudgetBasedGenerator(config);

        var rolled = generator.RollResources(0, CellType.hill, 10, [], BuildSpawnData(config.resourceSpawnData));

        Assert.Equal([new ResourceQuantity(ResourceType.stone, expected)], rolled);
    }

    [Theory]
    [InlineData(10, false)]      // r + third ≥ id always: never forced this early
    [InlineData(0, false)]
    [InlineData(20, true)]       // r < 10 always, so r + 10 < 20
    public void AResourceMissingFromTheMapIsForcedOnlyLateInTheIdOrder(int id, bool forced)
    {
        var config = Config(1, CellType.plain);
        config.resourceSpawnData = new ResourceSpawnData
        {
            ensureOneOfEach = true,
            resourceDensity = 0f,
            cellResourceSpawnData = [new CellResourceSpawnData { cell = CellType.plain, resources = [Chance(ResourceType.cereals, 1, 7, 8)] }],
        };
        var generator = new BudgetBasedGenerator(config);
        var spawnData = BuildSpawnData(config.resourceSpawnData);
        var spawned = new List<ResourceType>();

        var first = generator.RollResources(id, CellType.plain, 10, spawned, spawnData);
        var second = generator.RollResources(id + 1, CellType.plain, 10, spawned, spawnData);

        Assert.Equal(forced ? [new ResourceQuantity(ResourceType.cereals, 7)] : [], first);
        // Once the map holds it, nothing forces it again.
        Assert.Empty(second);
    }
}
