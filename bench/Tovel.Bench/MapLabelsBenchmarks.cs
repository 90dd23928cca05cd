using BenchmarkDotNet.Attributes;
using Tovel.Buildings;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Bench;

/// <summary>
/// <c>map-labels</c>: the labels over the map on a real run's map, every cell explored, with 30
/// damaged pupils and 20 damaged sawmills: the health labels recomputed, the wood pins recomputed,
/// 100 labels scaled to the camera's zoom, and a frame with all of them shown. Targets: the two
/// refreshes under 1 ms, the scaling under 0.1 ms, the frame well inside 1/60 s.
/// </summary>
public class MapLabelsBenchmarks
{
    private const int Pupils = 30;
    private const int Buildings = 20;
    private BenchGame _game = null!;
    private MapInfoManager _labels = null!;
    private float _zoom;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.Start("map-labels", Pupils);
        var ui = GameManager.currentGame!.gameUI!;
        var canvas = ShellWidgets.Canvas("Screen");
        _labels = OverlayWidgets.MapLabels(ui, canvas.Transform, HudWidgets.ResourceBar(canvas.Transform));
        var map = GameManager.currentGame.map!;
        var builder = UnitManager.units.Values.First(static u => u.type == UnitType.pupil && u.owned);
        var built = 0;
        foreach (var cell in map.cells!)
        {
            cell.explored = true;
            if (built < Buildings && cell.building == null && cell.type is CellType.plain && cell.UnitCount == 0)
            {
                var b = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
                ResourceManager.packedBuildings.Add(b);
                BuildingManager.Unpack(cell, b, builder);
                BuildingManager.Build(b);
                b.damage = 1 + (built % 5);
                built++;
            }
        }
        foreach (var u in UnitManager.units.Values.Where(static u => u.type == UnitType.pupil && u.owned))
        {
            u.damage = 1 + (u.id % 7);
        }
        _labels.ShowResource(ResourceType.wood);
        _labels.RefreshBars();
        var shown = _labels.pool.Count(static l => l.GameObject.ActiveSelf);
        if (built < Buildings || shown < Pupils + Buildings || _labels.pool.Count + _labels.pins.Count < 100)
        {
            throw new InvalidOperationException($"map-labels: {built} sawmills, {shown} health labels and {_labels.pins.Count} pins, too few to measure");
        }
        Console.WriteLine($"// map-labels: {map.cells!.Length} cells, {shown} health labels, {_labels.pins.Count(static p => p.GameObject.ActiveSelf)} wood pins");
        EngineLoop.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>The health labels of 30 pupils and 20 sawmills recomputed.</summary>
    [Benchmark(Baseline = true)]
    public void RefreshBars() => _labels.RefreshBars();

    /// <summary>The wood pins of every explored cell recomputed.</summary>
    [Benchmark]
    public void RefreshResource() => _labels.RefreshResource();

    /// <summary>Every label and pin (100 and more) given the scale of a zoom that changes each time.</summary>
    [Benchmark]
    public void ScaleLabels()
    {
        _zoom = _zoom >= 1f ? 0f : _zoom + 0.01f;
        _labels.ApplyScale(_labels.ScaleAt(_zoom));
    }

    /// <summary>A whole headless frame with the labels shown and following the camera.</summary>
    [Benchmark]
    public void FrameWithTheLabels() => EngineLoop.RunFrame(1f / 60f);
}
