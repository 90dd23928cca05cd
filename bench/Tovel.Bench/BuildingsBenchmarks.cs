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
/// <c>buildings</c>: a phase change's stock and building work with 20 built buildings (each with a
/// shipped bonus of its type where the data has one, and its neighbours' records) and 30 pupils
/// at work in them, on a map of the largest halt size: the pending food cost paid, then, as at
/// the start of an action phase, every building's knowledge and adjacency resources of the day
/// and every building's use cost paid. Target: under 1 ms.
/// </summary>
public class BuildingsBenchmarks
{
    private const int Buildings = 20;
    private const int Pupils = 30;

    private static readonly BuildingType[] _types =
    [
        BuildingType.sawmill, BuildingType.gathererHut, BuildingType.farm, BuildingType.quarry, BuildingType.mine,
        BuildingType.hunterLodge, BuildingType.fishery, BuildingType.pasture, BuildingType.dispensary, BuildingType.council,
    ];

    private List<BuildingData> _buildings = [];

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.LoadShippedData("buildings");
        MapGenCommand.SetUpTemplates();
        var largest = SHaltBank.sizeBySizeId.Values.MaxBy(static s => s.size.X * s.size.Y)
            ?? throw new InvalidOperationException("buildings: no halt size in the data");
        var type = SHaltBank.startHaltData ?? SHaltBank.typeById.Values.First();
        var game = new GameObject("Game").AddComponent<GameData>();
        game.tribe = STribesBank.tribeById.Values.First();
        GameManager.currentGame = game;
        game.map = MapGenCommand.Generate(type.generatorConfig, largest.size, 1000);
        TurnManager.Init((int)TurnPhase.planning, int.MaxValue);
        ResourceManager.Init();
        BuildingManager.Init(null);

        // Side by side from the start cell outwards, so they are each other's neighbours.
        var start = MapManager.GetStartingCell(game.map);
        var cells = game.map.cells!.Where(static c => c != null && c.type != CellType.none)
            .OrderBy(c => CellManager.Distance(start, c)).Take(Buildings).ToList();
        for (var i = 0; i < cells.Count; i++)
        {
            var b = BuildingManager.NewBuilding(_types[i % _types.Length], cells[i]);
            b.maxWorkers = 2;
            b.KPPerTurn = 1;
            b.consumptionPerTurn = [new ResourceQuantity(ResourceType.wood, -1)];
            BuildingManager.Build(b);
            if (SBuildingsAssetBank.GetBonusOfType(b.type).FirstOrDefault(static x => !x.global) is { } bonus)
            {
                b.activeMods.Add(BuildingManager.GetModData(bonus));
            }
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
        ResourceManager.ModResource(ResourceType.wood, 1_000_000, false);
        ResourceManager.ModResource(ResourceType.ration, 1_000_000, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _buildings = [];
        GameState.Reset();
    }

    /// <summary>The pending food paid, the day's knowledge and adjacency resources, every use cost.</summary>
    [Benchmark]
    public int PhaseChange()
    {
        ResourceManager.ModCost(ResourceType.ration, -Pupils, false);
        ResourceManager.ApplyCosts();
        BuildingManager.EarnTurnKnowledge();
        foreach (var b in _buildings)
        {
            BuildingManager.PayBuildingUseCost(b);
        }
        BuildingManager.paidBuildings.Clear();
        // The stock back where it was, so every run pays the same.
        ResourceManager.stockByResource[ResourceType.wood] = 1_000_000;
        ResourceManager.stockByResource[ResourceType.ration] = 1_000_000;
        return ResourceManager.GetResource(ResourceType.knowledge);
    }
}
