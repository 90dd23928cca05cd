using BenchmarkDotNet.Attributes;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>jobs-window</c>: the jobs window drawn with its trees over a small game on the shipped data,
/// two pupils with levels in several jobs and bonuses held. <c>Open</c> opens it on a pupil (seven
/// passes over the root jobs, three trees each, then the last reached job again); <c>ChangePupil</c>
/// selects the other pupil while it is shown. Targets: both under 3 ms.
/// </summary>
public class JobsWindowBenchmarks
{
    private JobsWindow _window = null!;
    private UnitData[] _pupils = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.LoadShippedData("jobs-window");
        MapGenCommand.SetUpTemplates();
        var type = SHaltBank.startHaltData ?? SHaltBank.typeById.Values.First();
        var game = new GameObject("Game").AddComponent<GameData>();
        game.tribe = STribesBank.tribeById.Values.First();
        GameManager.currentGame = game;
        game.map = MapGenCommand.Generate(type.generatorConfig, new Vector2Int(12, 12), 1000);
        TurnManager.Init((int)TurnPhase.planning, int.MaxValue);
        ResourceManager.Init();
        BuildingManager.Init(null);
        var start = MapManager.GetStartingCell(game.map);
        var banks = GameplayPrefabBank.instance ?? throw new InvalidOperationException("jobs-window: the templates are not set up");
        _pupils = [.. Enumerable.Range(0, 2).Select(i => UnitManager.NewUnit(banks.unitPrefabByType[UnitType.pupil], start, new UnitSaveData { owned = true, isActive = true }, 1))];
        foreach (var (job, level) in new[] { (Job.lumberjack, 2), (Job.builder, 1), (Job.druid, 3), (Job.shepherd, 1) })
        {
            _pupils[0].xpByJob[job] = SJobsAssetBank.GetTotalXpNeeded(job, level);
        }
        _pupils[1].xpByJob[Job.cook] = SJobsAssetBank.GetTotalXpNeeded(Job.cook, 2);
        UnitManager.AddJobBonus(_pupils[0], Job.lumberjack, JobProgressionDisplay.FullId(Job.lumberjack, 1, 1));
        var ui = new GameObject("UI").AddComponent<GameUIScript>();
        game.gameUI = ui;
        ui.unitWindowScript = UnitWindowWidgets.Build(ShellWidgets.Canvas("UnitWindowCanvas").Transform);
        _window = JobsWindowWidgets.Attach(ui).Window;
        _window.Register();
    }

    [Benchmark]
    public void Open()
    {
        _window.CloseNoSound();
        _window.Open(_pupils[0]);
    }

    [IterationSetup(Target = nameof(ChangePupil))]
    public void ShowWindow()
    {
        if (!_window.IsShown)
        {
            _window.Open(_pupils[0]);
        }
    }

    [Benchmark]
    public void ChangePupil() => SelectionManager.Select(_pupils[_next++ % 2]);

    [GlobalCleanup]
    public void Cleanup() => GameState.Reset();
}
