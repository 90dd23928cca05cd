using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Bench;

/// <summary>
/// <c>events</c>: a real new game of 30 pupils on the largest map, its caravan settled. The
/// cleanup's resolution of an alea that chooses every cell of the map and grows them by two rings
/// (every cell is then listed about nineteen times, each checked against the alea's filters and
/// frozen once per listing); budget 5 ms. The turn bar's rebuild with 20 known aleas ahead and the
/// 30 pupils on its strip; budget 1 ms.
/// </summary>
public class EventsBenchmarks
{
    /// <summary>The number of pupils of the run.</summary>
    public const int Pupils = 30;

    /// <summary>The known aleas on the bar.</summary>
    public const int Markers = 20;

    private BenchGame? _game;
    private AleaSO? _everyCell;
    private TurnProgressionDisplay? _bar;
    private CellInfo[] _cells = [];

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.Start("events", Pupils);
        var map = GameManager.currentGame!.map!;
        _cells = [.. map.cells!.Where(static c => c != null)];
        _everyCell = new AleaSO
        {
            id = 9999, name = "bench_everyCell", nameKey = "COLD", targetTerrains = [CellType.length], targetCount = _cells.Length,
            cellRadius = 2, freezeWater = true, duration = 2,
        };
        InGameEventManager.popups = false;
        TurnManager.ModMaxTurn(200);
        var canvas = ShellWidgets.Canvas("BenchBar");
        _bar = TurnBarWidgets.Build(canvas.Transform);
        _bar.Register();
        var minor = SGameEffectBank.aleaById.Values.First(static a => !a.IsMajor && a.id < 10000);
        InGameEventManager.events.Clear();
        for (var i = 1; i <= Markers; i++)
        {
            InGameEventManager.events.Add(new InGameEventData { alea = minor, turn = TurnManager.currentMapTurnCount + i, known = true });
        }
        _bar.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"events: {_cells.Length} cells on a {map.width}x{map.height} map, {_bar.events.Count(static m => m.GameObject.ActiveSelf)} markers, {_bar.pupilPool.Count(static p => p.GameObject.ActiveSelf)} strip buttons"));
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

    [IterationSetup(Target = nameof(CleanupWithAnAleaOnEveryCell))]
    public void Thaw()
    {
        foreach (var c in _cells)
        {
            c.frozen.Clear();
        }
    }

    /// <summary>The start of a cleanup with the every-cell alea at the head of the schedule.</summary>
    [Benchmark]
    public int CleanupWithAnAleaOnEveryCell()
    {
        InGameEventManager.events.Insert(0, new InGameEventData { alea = _everyCell, turn = TurnManager.currentMapTurnCount });
        var kept = InGameEventManager.events.Where(static e => e.turn > TurnManager.currentMapTurnCount).ToList();
        InGameEventManager.CheckEvents();
        InGameEventManager.events.Clear();
        InGameEventManager.events.AddRange(kept);
        return _cells[0].frozen.Count;
    }

    /// <summary>The turn bar's full rebuild.</summary>
    [Benchmark]
    public int BarRebuild()
    {
        _bar!.Refresh();
        return _bar.events.Count;
    }
}
