using BenchmarkDotNet.Attributes;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Bench;

/// <summary>
/// <c>unit-window</c>: the unit window drawn by its scene builder, filled for 30 pupils of the
/// shipped data in turn (nine traits each, levels in several jobs, half of them at work), and a
/// phase change while a pupil is shown (the window cleared and filled again), and a display with
/// the frame that lays it out. Target: under 1 ms of main-thread work each.
/// </summary>
public class UnitWindowBenchmarks
{
    private const int Pupils = 30;
    private const int TraitsEach = 9;
    private readonly List<UnitData> _pupils = [];
    private UnitWindowScript _window = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        GameState.Reset();
        if (DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()) != 0 || SJobsAssetBank.traitById.Count == 0)
        {
            throw new InvalidOperationException("unit-window: the shipped designer data has problems");
        }
        var game = new GameObject("Game").AddComponent<GameData>();
        GameManager.currentGame = game;
        game.gameUI = new GameObject("UI").AddComponent<GameUIScript>();
        game.gameUI.buildPanel = game.gameUI.GameObject.AddComponent<BuildPanel>();
        _window = UnitWindowWidgets.Build(ShellWidgets.Canvas("Canvas").Transform, game.gameUI.buildPanel);
        var traits = SJobsAssetBank.traitById.Values.Where(static t => t.id < 1000).ToList();
        var jobs = SJobsAssetBank.childrenByJob.SelectMany(static p => p.Value.Prepend(p.Key)).ToList();
        var workplace = new GameObject("Sawmill").AddComponent<BuildingData>();
        workplace.type = BuildingType.sawmill;
        for (var i = 0; i < Pupils; i++)
        {
            var u = new GameObject("Pupil " + i).AddComponent<UnitData>();
            u.id = i;
            u.currentJob = jobs[i % jobs.Count];
            for (var t = 0; t < TraitsEach; t++)
            {
                u.activeMods.Add(new ModifierData { type = ModifierType.trait, id = traits[((i * TraitsEach) + t) % traits.Count].id });
            }
            for (var j = 0; j < 6; j++)
            {
                var job = jobs[(i + (j * 3)) % jobs.Count];
                u.xpByJob[job] = SJobsAssetBank.GetTotalXpNeeded(job, 1 + ((i + j) % 3));
            }
            if (i % 2 == 0)
            {
                u.workingBuilding = workplace;
                u.workingTime = 2;
                u.currentActionKey = nameof(Tovel.Foundation.LangKeys.GAMEPLAY_ACTION_NOTHING);
            }
            UnitManager.units[i] = u;
            _pupils.Add(u);
        }
        // The first display loads the language and finds the sprites; what is timed is the window's own work.
        foreach (var u in _pupils)
        {
            _window.DisplayUnitInfo(u);
        }
        _window.DisplayUnitInfo(_pupils[0]);
    }

    [GlobalCleanup]
    public void Cleanup() => GameState.Reset();

    /// <summary>One display, the next of the 30 pupils each time.</summary>
    [Benchmark(Baseline = true)]
    public void DisplayNextPupil()
    {
        _window.DisplayUnitInfo(_pupils[_next]);
        _next = (_next + 1) % Pupils;
    }

    /// <summary>A phase change with a pupil shown: cleared, then filled again.</summary>
    [Benchmark]
    public void PhaseChangeWithAPupilShown() => _window.PhaseChange(TurnPhase.action);

    /// <summary>The next pupil's display and the headless frame that lays its texts out, as the player sees it on the next frame.</summary>
    [Benchmark]
    public void DisplayNextPupilAndItsFrame()
    {
        DisplayNextPupil();
        EngineLoop.RunFrame(1f / 60f);
    }
}
