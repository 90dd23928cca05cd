using System.Globalization;
using BenchmarkDotNet.Attributes;
using BrixTools;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Bench;

/// <summary>
/// <c>turn</c>: the end of a day of a real new game of 30 pupils on the largest map (every run's
/// first halt has the largest size), its caravan settled and a first day played: from the request
/// that ends cleanup to the last start call of the next planning, through every call the game
/// registered with the day (the workplace removals, the autosave, the temporary modifiers and the
/// fire over every cell, the phase change's subscribers, the housing check, the map's visibility,
/// the day lighting). With <see cref="Autosave"/> off the autosave is taken out of the list, so the
/// two rows say what the save costs of it. What the day defers to the frames (the soft advance's
/// wait, the light's transition) is frame work and left out. Budget: 5 ms without the autosave.
/// </summary>
public class TurnBenchmarks
{
    /// <summary>The number of pupils of the run.</summary>
    public const int Pupils = 30;

    private BenchGame? _game;

    /// <summary>Whether the end of cleanup autosaves, as the game does.</summary>
    [Params(true, false)]
    public bool Autosave { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.Start("turn", Pupils);
        BenchGame.PlayTo("turn", 1);
        var map = GameManager.currentGame!.map!;
        var shown = UnitManager.units.Values.Count(static u => u.type == UnitType.pupil && u.GameObject.ActiveSelf);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"turn: {shown} of {Pupils} pupils out on a {map.width}x{map.height} map, day {TurnManager.currentMapTurnCount}, autosave {(Autosave ? "on" : "off")}"));
        // The flood moved out of reach, so no measured day drowns the tribe.
        TurnManager.ModMaxTurn(int.MaxValue / 2);
        if (!Autosave)
        {
            var end = TurnManager.actionByPhaseEnd[TurnPhase.cleanup];
            TurnManager.actionByPhaseEnd[TurnPhase.cleanup] = (Action)Delegate.Combine(
                [.. end.GetInvocationList().Where(static d => d.Method.Name != nameof(GameSystem.SaveGame))])!;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

    /// <summary>Cleanup ends and the next planning starts.</summary>
    [Benchmark]
    public int EndOfDay()
    {
        TurnManager.currentPhase = (int)TurnPhase.cleanup;
        TurnManager.softNextPhase = false;
        TurnManager.NextPhase();
        TimerManager.ClearAll();
        return TurnManager.currentMapTurnCount;
    }
}
