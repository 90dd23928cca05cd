using BenchmarkDotNet.Attributes;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>build-menu</c>: the build menu drawn with its cards on a map of the largest halt size, every
/// cell explored and the caravan settled at the start cell. <c>OpenAppendix</c> opens the menu on
/// the appendix category, whose opened card looks for a free place over every cell of the map;
/// <c>ChangeCategory</c> switches between the material and food categories of the open menu.
/// Targets: under 3 ms and under 2 ms.
/// </summary>
public class BuildMenuBenchmarks
{
    private BuildPanel _menu = null!;
    private UnitData _builder = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.LoadShippedData("build-menu");
        MapGenCommand.SetUpTemplates();
        var largest = SHaltBank.sizeBySizeId.Values.MaxBy(static s => s.size.X * s.size.Y)
            ?? throw new InvalidOperationException("build-menu: no halt size in the data");
        var type = SHaltBank.startHaltData ?? SHaltBank.typeById.Values.First();
        var game = new GameObject("Game").AddComponent<GameData>();
        game.tribe = STribesBank.tribeById.Values.First();
        GameManager.currentGame = game;
        game.map = MapGenCommand.Generate(type.generatorConfig, largest.size, 1000);
        TurnManager.Init((int)TurnPhase.planning, int.MaxValue);
        ResourceManager.Init();
        BuildingManager.Init(null);
        foreach (var c in game.map.cells!)
        {
            if (c != null)
            {
                c.explored = true;
            }
        }
        var start = MapManager.GetStartingCell(game.map);
        BuildingManager.NewBuilding(BuildingType.caravan, start);
        var banks = GameplayPrefabBank.instance ?? throw new InvalidOperationException("build-menu: the templates are not set up");
        _builder = UnitManager.NewUnit(banks.unitPrefabByType[UnitType.pupil], start, new UnitSaveData { owned = true, isActive = true }, 1);
        _menu = BuildPanelWidgets.Build(new GameObject("UI").AddComponent<BuildPanel>());
        _menu.Open(_builder);
        _menu.ChangeCategory((int)BuildPanel.BuildCat.appendix);
        if (MapManager.FindAllCells(game.map, static c => BuildingManager.IsValidBuildLocation(BuildingType.camp, c)).Count == 0)
        {
            throw new InvalidOperationException("build-menu: no free place next to the caravan");
        }
    }

    [Benchmark]
    public void OpenAppendix()
    {
        _menu.Close();
        _menu.lastOpen = BuildPanel.BuildCat.appendix;
        _menu.Open(_builder);
    }

    [Benchmark]
    public void ChangeCategory() => _menu.ChangeCategory(_next++ % 2);

    [GlobalCleanup]
    public void Cleanup() => GameState.Reset();
}
