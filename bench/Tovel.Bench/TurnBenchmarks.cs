using BenchmarkDotNet.Attributes;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>turn</c>: the end of a day, from the request that ends cleanup to the last start call of the
/// next planning, on a map of the largest halt size built by the map manager, with a tribe as
/// large as any in the data and its caravan on the start cell and around it. The calls are those
/// the rules register today: at the end of cleanup the temporary modifiers and the fire (every
/// cell, twice over), at the start of planning the map's visibility. The autosave is left out, and
/// so is the day lighting (a routine the frames run later). Budget: 5 ms.
/// </summary>
public class TurnBenchmarks
{
    private MapData? _map;

    [GlobalSetup]
    public void Setup()
    {
        GameState.Reset();
        // The data check fills the registries as the preload does.
        if (DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()) != 0)
        {
            throw new InvalidOperationException("turn: the shipped data has problems");
        }
        MapGenCommand.SetUpTemplates();
        var largest = SHaltBank.sizeBySizeId.Values.MaxBy(static s => s.size.X * s.size.Y)
            ?? throw new InvalidOperationException("turn: no halt size in the data");
        var type = SHaltBank.startHaltData ?? SHaltBank.typeById.Values.First();

        var game = new GameObject("Game").AddComponent<GameData>();
        GameManager.currentGame = game;
        _map = game.map = MapGenCommand.Generate(type.generatorConfig, largest.size, 1000);
        if (_map.cells is not { Length: > 0 })
        {
            throw new InvalidOperationException("turn: the map has no cells");
        }

        var start = MapManager.GetStartingCell(_map);
        var pupils = STribesBank.tribeById.Values.Max(static t => t.numberOfPupil);
        var banks = GameplayPrefabBank.instance ?? throw new InvalidOperationException("turn: the templates are not set up");
        var cells = new List<CellInfo> { start };
        cells.AddRange(start.neighbourCells.OfType<CellInfo>());
        for (var i = 0; i <= pupils; i++)
        {
            // The caravan first, on the start cell; the pupils spread over it and its neighbours.
            var template = banks.unitPrefabByType[i == 0 ? UnitType.caravan : UnitType.pupil];
            var cell = cells[i % cells.Count];
            var unit = UnitManager.NewUnit(template, cell, new UnitSaveData { owned = true, isActive = true }, i);
            cell.units.Add(unit);
        }

        TurnManager.Init((int)TurnPhase.cleanup, int.MaxValue);
        TurnManager.AddPhaseCall(TurnPhase.cleanup, GameManager.TicTempMods, true);
        TurnManager.AddPhaseCall(TurnPhase.planning, RefreshCurrentMap, false);
        // The first day explores around the units; the measured days find the map as a run does.
        EndOfDay();
    }

    [GlobalCleanup]
    public void Cleanup() => GameState.Reset();

    /// <summary>Cleanup ends and the next planning starts.</summary>
    [Benchmark]
    public int EndOfDay()
    {
        TurnManager.currentPhase = (int)TurnPhase.cleanup;
        TurnManager.NextPhase();
        return TurnManager.currentMapTurnCount;
    }

    private void RefreshCurrentMap() => MapManager.RefreshMapVisibility(_map!, false);
}
