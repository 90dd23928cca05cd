using BenchmarkDotNet.Attributes;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>walk</c>: one frame of 0.02 s of the unit system's rule work with 30 pupils walking across a
/// map of the largest halt size: every body moves toward its place, and the bodies that arrive run
/// their work again, which finds the path and takes the next step (the map's visibility refreshed
/// with it). A pupil that reaches its far cell is sent back, so every frame is one of a walk. The
/// pupils start in turn over the first frames, so arrivals spread over the frames as in play.
/// Target: under 0.5 ms.
/// </summary>
public class WalkBenchmarks
{
    private const int Pupils = 30;
    private const float Frame = 0.02f;

    private readonly List<(UnitData Unit, Vector2Int There, Vector2Int Back)> _walkers = [];

    [GlobalSetup]
    public void Setup()
    {
        GameState.Reset();
        if (DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()) != 0)
        {
            throw new InvalidOperationException("walk: the shipped data has problems");
        }
        MapGenCommand.SetUpTemplates();
        var largest = SHaltBank.sizeBySizeId.Values.MaxBy(static s => s.size.X * s.size.Y)
            ?? throw new InvalidOperationException("walk: no halt size in the data");
        var type = SHaltBank.startHaltData ?? SHaltBank.typeById.Values.First();
        var game = new GameObject("Game").AddComponent<GameData>();
        game.rng = new CustomRandom(7);
        GameManager.currentGame = game;
        var map = game.map = MapGenCommand.Generate(type.generatorConfig, largest.size, 1000);
        TurnManager.Init((int)TurnPhase.action, int.MaxValue);

        // Walkable cells, ordered across the map, so every pupil has a long way to go.
        var open = map.cells!.Where(static c => c != null && c.type != CellType.none && c.MPCost < Constants.MAX_VALID_MPCOST)
            .OrderBy(static c => c.x + c.y).ToList();
        var banks = GameplayPrefabBank.instance ?? throw new InvalidOperationException("walk: the templates are not set up");
        for (var i = 0; i < Pupils; i++)
        {
            var from = open[i * 3 % open.Count];
            var to = open[open.Count - 1 - (i * 3 % open.Count)];
            // A far cell the pupil can reach: the map may hold pockets cut off by water and rock.
            for (var k = 1; Pathfinder.FindPath(from, to, [], false, 1f) == null; k++)
            {
                to = open[open.Count - 1 - ((i * 3) + k) % open.Count];
            }
            var unit = UnitManager.NewUnit(banks.unitPrefabByType[UnitType.pupil], from, new UnitSaveData { owned = true, isActive = true }, i);
            from.units.Add(unit);
            // A budget that never runs out: the frames measure walking, not the end of a day.
            unit.maxMP = int.MaxValue / 2;
            unit.targetCell = to.xy;
            _walkers.Add((unit, to.xy, from.xy));
        }
        foreach (var c in map.cells!)
        {
            if (c != null)
            {
                c.explored = true;
            }
        }
        // The pupils set off one after the other, a frame apart, then walk for a while.
        foreach (var (unit, _, _) in _walkers)
        {
            UnitManager.Work(unit);
            UnitSystem.Walk(Frame);
        }
        var steps = 0;
        for (var i = 0; i < 400; i++)
        {
            var before = _walkers.Select(static w => w.Unit.currentCell).ToList();
            WalkingFrame();
            steps += _walkers.Where((w, k) => w.Unit.currentCell != before[k]).Count();
        }
        // Every pupil must be on its way: a frame of bodies standing still would measure nothing.
        var walking = _walkers.Count(static w => w.Unit.Transform.Position != w.Unit.targetPos);
        Console.WriteLine($"walk: {steps} steps in 400 frames, {walking} of {Pupils} bodies walking");
        if (walking < Pupils / 2)
        {
            throw new InvalidOperationException("walk: the pupils do not walk");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameState.Reset();

    /// <summary>One frame of walking; a pupil at its far cell turns back.</summary>
    [Benchmark]
    public int WalkingFrame()
    {
        UnitSystem.Walk(Frame);
        var turned = 0;
        for (var i = 0; i < _walkers.Count; i++)
        {
            var (unit, there, back) = _walkers[i];
            if (unit.currentCell!.xy == unit.targetCell)
            {
                unit.targetCell = unit.targetCell == there ? back : there;
                UnitManager.Work(unit);
                turned++;
            }
        }
        return turned;
    }
}
