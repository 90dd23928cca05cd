using BenchmarkDotNet.Attributes;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>action</c>: the rule work of the start of an action phase on a map of the largest halt size
/// with 30 pupils at work, each a gatherer at a workplace of its own (sawmills, quarries, huts and
/// mines spread across the map) exploiting a neighbouring cell: every pupil earns its day and takes
/// its step (gathering days, loads taken and delivered with their bonuses, walks out and home along
/// a path). The pupils joined their work on different days, so the phase holds every stage of the
/// cycle; the cells never run out, and each body is put on its place at once, as the frames would
/// walk it there. Target: under 2 ms.
/// </summary>
public class ActionPhaseBenchmarks
{
    private const int Pupils = 30;

    private static readonly (BuildingType Type, ResourceType Resource, CellType Cell)[] _workplaces =
    [
        (BuildingType.sawmill, ResourceType.wood, CellType.forest),
        (BuildingType.quarry, ResourceType.stone, CellType.hill),
        (BuildingType.gathererHut, ResourceType.fruits, CellType.plain),
        (BuildingType.mine, ResourceType.ore, CellType.mountain),
    ];

    private readonly List<UnitData> _workers = [];

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.LoadShippedData("action");
        MapGenCommand.SetUpTemplates();
        var largest = SHaltBank.sizeBySizeId.Values.MaxBy(static s => s.size.X * s.size.Y)
            ?? throw new InvalidOperationException("action: no halt size in the data");
        var type = SHaltBank.startHaltData ?? SHaltBank.typeById.Values.First();
        var game = new GameObject("Game").AddComponent<GameData>();
        game.rng = new CustomRandom(11);
        GameManager.currentGame = game;
        var map = game.map = MapGenCommand.Generate(type.generatorConfig, largest.size, 1000);
        TurnManager.Init((int)TurnPhase.action, int.MaxValue);
        ResourceManager.Init();
        BuildingManager.Init(null);
        foreach (var c in map.cells!)
        {
            if (c != null)
            {
                c.explored = true;
            }
        }

        // Workplaces on walkable cells spread over the map, each beside a walkable cell of its own
        // that holds its resource in plenty.
        var open = map.cells.Where(static c => c != null && c.type != CellType.none && c.MPCost < Constants.MAX_VALID_MPCOST)
            .OrderBy(static c => c.x + c.y).ToList();
        var taken = new HashSet<CellInfo>();
        var banks = GameplayPrefabBank.instance ?? throw new InvalidOperationException("action: the templates are not set up");
        var step = open.Count / Pupils;
        for (var i = 0; i < Pupils; i++)
        {
            var (kind, resource, _) = _workplaces[i % _workplaces.Length];
            var home = open.Skip(i * step).First(c => !taken.Contains(c) && c.building == null
                && c.neighbourCells.Any(n => n != null && !taken.Contains(n) && n.MPCost < Constants.MAX_VALID_MPCOST && n.building == null));
            var field = home.neighbourCells.First(n => n != null && !taken.Contains(n) && n.MPCost < Constants.MAX_VALID_MPCOST && n.building == null)!;
            taken.Add(home);
            taken.Add(field);
            foreach (var n in home.neighbourCells)
            {
                if (n != null)
                {
                    taken.Add(n);
                }
            }
            home.quantityByResource.Clear();
            field.quantityByResource.Clear();
            field.quantityByResource[resource] = 1_000_000;
            var b = BuildingManager.NewBuilding(kind, home);
            b.permanent = true;
            BuildingManager.Build(b);
            var unit = UnitManager.NewUnit(banks.unitPrefabByType[UnitType.pupil], home, new Tovel.Rules.Saves.UnitSaveData { owned = true, isActive = true }, i);
            home.units.Add(unit);
            _workers.Add(unit);
        }

        // The pupils take their work one day after the other, so the cycles run out of step.
        for (var day = 0; day < 12; day++)
        {
            if (day < Pupils / 3)
            {
                for (var i = day * 3; i < (day * 3) + 3; i++)
                {
                    var u = _workers[i];
                    UnitManager.SetWorkplace(u, u.currentCell!.building!, string.Empty);
                }
            }
            ActionPhase();
        }
        var working = _workers.Count(static u => u.workingBuilding != null);
        var gathering = _workers.Count(static u => u.workingTime > 0);
        var carrying = _workers.Count(static u => u.resourceTransported > 0);
        Console.WriteLine($"action: {working} of {Pupils} pupils at work, {gathering} gathering, {carrying} carrying a load; "
            + $"stock {ResourceManager.GetResource(ResourceType.wood)} wood, {ResourceManager.GetResource(ResourceType.stone)} stone");
        if (working < Pupils)
        {
            throw new InvalidOperationException("action: not every pupil is at work");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameState.Reset();

    /// <summary>One action phase's start: a fresh day of movement points, the day's earnings and every pupil's step.</summary>
    [Benchmark]
    public int ActionPhase()
    {
        foreach (var u in _workers)
        {
            u.MPSpent = 0;
        }
        UnitSystem.ActivateAll();
        var moved = 0;
        foreach (var u in _workers)
        {
            if (u.Transform.Position != u.targetPos)
            {
                u.Transform.Position = u.targetPos;
                moved++;
            }
        }
        return moved;
    }
}
