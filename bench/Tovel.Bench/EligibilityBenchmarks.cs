using BenchmarkDotNet.Attributes;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>eligibility</c>: the work-eligibility questions on a map of the largest halt size with 20
/// built buildings and 30 pupils at work in them: a pupil asks every building whether it may
/// gather its main resource there (as the wheel's entries do, one pass over the map's cells each),
/// and the nearest-building search of one gather order.
/// </summary>
public class EligibilityBenchmarks
{
    private const int Buildings = 20;
    private const int Pupils = 30;

    private static readonly BuildingType[] _types =
    [
        BuildingType.sawmill, BuildingType.gathererHut, BuildingType.farm, BuildingType.quarry, BuildingType.mine,
        BuildingType.hunterLodge, BuildingType.fishery, BuildingType.pasture, BuildingType.dispensary,
    ];

    private List<BuildingData> _buildings = [];
    private UnitData? _asker;
    private CellInfo? _forest;

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.LoadShippedData("eligibility");
        MapGenCommand.SetUpTemplates();
        var largest = SHaltBank.sizeBySizeId.Values.MaxBy(static s => s.size.X * s.size.Y)
            ?? throw new InvalidOperationException("eligibility: no halt size in the data");
        var type = SHaltBank.startHaltData ?? SHaltBank.typeById.Values.First();
        var game = new GameObject("Game").AddComponent<GameData>();
        game.tribe = STribesBank.tribeById.Values.First();
        GameManager.currentGame = game;
        game.map = MapGenCommand.Generate(type.generatorConfig, largest.size, 1000);
        foreach (var c in game.map.cells!)
        {
            if (c != null)
            {
                c.explored = true;
            }
        }
        TurnManager.Init((int)TurnPhase.planning, int.MaxValue);
        ResourceManager.Init();
        BuildingManager.Init(null);

        var start = MapManager.GetStartingCell(game.map);
        var cells = game.map.cells!.Where(static c => c != null && c.type != CellType.none && c.building == null)
            .OrderBy(c => CellManager.Distance(start, c)).Take(Buildings).ToList();
        for (var i = 0; i < cells.Count; i++)
        {
            var b = BuildingManager.NewBuilding(_types[i % _types.Length], cells[i]);
            b.maxWorkers = 2;
            b.maxHousing = 2;
            BuildingManager.Build(b);
            _buildings.Add(b);
        }
        for (var i = 0; i < Pupils; i++)
        {
            var u = new GameObject("Pupil " + i).AddComponent<UnitData>();
            u.id = i;
            UnitManager.units[i] = u;
            var b = _buildings[i % _buildings.Count];
            b.workers.Add(u);
            u.workingBuilding = b;
        }
        _asker = new GameObject("Asker").AddComponent<UnitData>();
        _asker.id = Pupils;
        UnitManager.units[Pupils] = _asker;
        _forest = game.map.cells!.Where(static c => c != null && CellManager.GetExploitable(c, ResourceType.wood))
            .MinBy(c => CellManager.Distance(start, c));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _buildings = [];
        GameState.Reset();
    }

    /// <summary>One pupil asks every building about its main resource.</summary>
    [Benchmark]
    public int AskEveryBuilding()
    {
        var allowed = 0;
        foreach (var b in _buildings)
        {
            if (UnitManager.CanWorkInBuilding(_asker!, b, BuildingManager.GetGatherable(b)[0], out _))
            {
                allowed++;
            }
        }
        return allowed;
    }

    /// <summary>The building a gather order on the nearest forest goes to.</summary>
    [Benchmark]
    public BuildingData? NearestSawmill() => _forest == null ? null : BuildingManager.NearestAvailable(_forest, ResourceType.wood, _asker!);
}
