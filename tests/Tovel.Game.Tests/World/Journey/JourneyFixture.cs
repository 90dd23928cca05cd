using System.Globalization;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.World.Journey;

/// <summary>
/// A running game with its UI root, a small halt registry (three types, four sizes, three road
/// kinds), and every static the journey reads at its initial value. Journeys are written as text:
/// halts as "column,line" separated by blanks, roads as "from>to" with S the start halt and E the
/// end of the journey.
/// </summary>
public abstract class JourneyFixture : IDisposable
{
    public const int Seed = 4321;

    // A halt change writes the profile: into a folder of the test's own.
    private readonly Tovel.Game.Tests.Flow.TemporaryDataFolder _folder = new();

    protected readonly HaltTypeSO[] Types = [new() { name = "type0" }, new() { name = "type1" }, new() { name = "type2" }];

    protected readonly HaltSizeSO[] Sizes =
    [
        new() { name = "tiny", type = HaltSize.tiny, costMultiplier = 0.5f, size = new Vector2Int(10, 8) },
        new() { name = "small", type = HaltSize.small, costMultiplier = 1f, size = new Vector2Int(12, 10) },
        new() { name = "medium", type = HaltSize.medium, costMultiplier = 1.5f, size = new Vector2Int(14, 12) },
        new() { name = "big", type = HaltSize.big, costMultiplier = 2f, size = new Vector2Int(16, 14) },
    ];

    protected readonly HaltPathSO[] Paths =
    [
        new() { name = "trail" },
        new() { name = "river", additionalCosts = [new(ResourceType.wood, -10)], requiredJobs = [new(Job.fisherman, 1)] },
        new() { name = "pass", additionalCosts = [new(ResourceType.ration, -30)], requiredJobs = [new(Job.stoneGatherer, 1)] },
    ];

    protected JourneyFixture()
    {
        ResetAll();
        new HaltBank { start = new HaltTypeSO { name = "start" }, types = Types, sizes = Sizes, paths = Paths }.Register();
        Game = new GameObject("Game").AddComponent<GameData>();
        Game.rng = new CustomRandom(Seed);
        GameManager.currentGame = Game;
        // The language is loaded before the windows wake, as the boot loads it: a first lookup by
        // a window would otherwise raise a language change in the middle of a test.
        BrixTools.Lang.Init(BrixTools.Lang.Current);
        var ui = new GameObject("UI");
        Game.gameUI = ui.AddComponent<GameUIScript>();
        Game.gameUI.journeyDisplay = ui.AddComponent<JourneyDisplay>();
        Game.gameUI.goalDisplay = ui.AddComponent<GoalDisplay>();
        Game.gameUI.caravanInventoryManager = ui.AddComponent<CaravanInventoryManager>();
        Game.gameUI.victoryDisplay = ui.AddComponent<VictoryDisplay>();
        ResourceManager.Init();
    }

    protected GameData Game { get; }

    protected JourneyDisplay Display => Game.gameUI!.journeyDisplay!;

    protected CaravanInventoryManager PackingScreen => Game.gameUI!.caravanInventoryManager!;

    /// <summary>Packs the whole stock of <paramref name="r"/> into the caravan grid, one-cell stacks from the top left, so the departure keeps it.</summary>
    protected void PackAll(ResourceType r)
    {
        SInventoryBank.inventoryObjectByResource.TryAdd(r, new InventoryObjectSO { name = "one cell", resource = r, invShape = new() { size = new(1, 1), shape = [true] } });
        var grid = PackingScreen.Inventories[0];
        for (var n = 0; PackingScreen.CreateStack(r) is { } stack; n++)
        {
            PackingScreen.PlaceObject(grid, new Vector2Int(n % grid.Columns, n / grid.Columns), stack, new Vector2Int(-1, 0));
        }
    }

    public void Dispose()
    {
        ResetAll();
        _folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A generator in the state the run's has at the start of a test.</summary>
    protected static CustomRandom Twin() => new(Seed);

    protected void AssertSameState(CustomRandom expected)
    {
        Assert.Equal(expected.inext, Game.rng.inext);
        Assert.Equal(expected.inextp, Game.rng.inextp);
    }

    protected static HaltData StartHalt() => new()
    {
        xy = new Vector2Int(-1, 2),
        type = SHaltBank.startHaltData!,
        size = SHaltBank.sizeBySizeId[HaltSize.big],
        connections = [],
    };

    /// <summary>A journey holding the halts of <paramref name="layout"/> (medium, type 0) and the start halt, the caravan at <paramref name="current"/>.</summary>
    protected JourneyData Build(string layout, string current = "S")
    {
        var grid = JourneyManager.EmptyGrid();
        var start = StartHalt();
        grid[0][0] = start;
        foreach (var xy in Positions(layout))
        {
            grid[xy.X][xy.Y] = new HaltData { xy = xy, type = Types[0], size = Sizes[2], connections = [] };
        }
        var journey = new JourneyData { halts = grid };
        var at = current == "S" ? start : grid[Pos(current).X][Pos(current).Y]!;
        journey.currentPos = at.xy;
        journey.indices = current == "S" ? new Vector2Int(0, 0) : at.xy;
        Game.journey = journey;
        JourneyManager.multByX[-1] = 1f;
        for (var c = 0; c < JourneyManager.rows; c++)
        {
            JourneyManager.multByX[c] = c + 2;
        }
        return journey;
    }

    /// <summary>Adds the road "from>to" on path kind <paramref name="path"/>.</summary>
    protected static Connection Road(JourneyData journey, string from, string to, int path = 0)
    {
        var origin = Halt(journey, from)!;
        var destination = to == "E" ? null : Halt(journey, to);
        var road = new Connection { origin = origin, destination = destination, destxy = destination?.xy ?? JourneyManager.EndPos, path = SHaltBank.pathById[path] };
        origin.connections.Add(road);
        return road;
    }

    protected static HaltData? Halt(JourneyData journey, string at) =>
        at == "S" ? journey.halts[0][0] : journey.halts[Pos(at).X][Pos(at).Y];

    /// <summary>Every road of the journey as "from>to", origin by origin (start halt last), each in its list order.</summary>
    protected static List<string> Roads(JourneyData journey)
    {
        var roads = new List<string>();
        foreach (var halt in AllHalts(journey).Where(h => h.xy.X >= 0).Append(journey.halts[0][0]!))
        {
            roads.AddRange(halt.connections.Select(c => Name(halt) + ">" + (c.destination is null ? "E" : Name(c.destination))));
        }
        return roads;
    }

    protected static IEnumerable<HaltData> AllHalts(JourneyData journey) =>
        journey.halts.SelectMany(column => column).OfType<HaltData>();

    protected static string Name(HaltData h) => h.xy.X < 0 ? "S" : string.Create(CultureInfo.InvariantCulture, $"{h.xy.X},{h.xy.Y}");

    protected static Vector2Int Pos(string text)
    {
        var parts = text.Split(',');
        return new Vector2Int(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    protected static IEnumerable<Vector2Int> Positions(string layout) =>
        layout.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Pos);

    protected static List<string> Split(string list) =>
        [.. list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];

    private static void ResetAll() => GameState.Reset();
}
