using BenchmarkDotNet.Attributes;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>path</c>: one pupil's route from corner to opposite corner of the largest halt size, on
/// mixed terrain with lakes to walk round, explored and under fog, over 8 maps (the time is per
/// search). Target: under 1 ms per search.
/// </summary>
public class PathBenchmarks
{
    private const int Maps = 8;
    private readonly List<MapData> _maps = [];
    private UnitData? _pupil;

    /// <summary>Whether about half the cells are under fog, which the search must treat as unknown ground.</summary>
    [Params(false, true)]
    public bool Fog { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = DataLoader.Load(DataLoader.DefaultDataDir(), []);
        var largest = data.All<HaltSizeSO>().OrderByDescending(s => s.size.X * s.size.Y).FirstOrDefault()
            ?? throw new InvalidOperationException("path: the data has no halt size");
        SceneObjects.Reset();
        _pupil = new GameObject("Pupil").AddComponent<UnitData>();
        for (var m = 0; m < Maps; m++)
        {
            _maps.Add(Build(largest.size.X, largest.size.Y, new CustomRandom(m + 1), Fog));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _maps.Clear();
        SceneObjects.Reset();
    }

    [Benchmark(OperationsPerInvoke = Maps)]
    public int CornerToCorner()
    {
        var steps = 0;
        foreach (var map in _maps)
        {
            steps += Pathfinder.FindPath(map.cells![0], map.cells[^1], _pupil!, Fog)?.Count ?? -1;
        }
        return steps;
    }

    // Mixed terrain, a lake in about one cell of eight, linked as a generated map is linked; with
    // fog about half the cells are explored.
    private static MapData Build(int width, int height, CustomRandom rng, bool fog)
    {
        CellType[] terrains = [CellType.plain, CellType.plain, CellType.forest, CellType.hill, CellType.mountain, CellType.bog, CellType.plain, CellType.lake];
        var map = new MapData { width = width, height = height, cells = new CellInfo[width * height] };
        for (var i = 0; i < map.cells.Length; i++)
        {
            var cell = new GameObject("Cell").AddComponent<CellInfo>();
            cell.xy = new Vector2Int(i % width, i / width);
            cell.type = i == 0 || i == map.cells.Length - 1 ? CellType.plain : terrains[rng.Next(0, terrains.Length)];
            cell.MPCost = Constants.baseMpCostByCellType.GetValueOrDefault(cell.type, 1);
            cell.explored = !fog || rng.Next(0, 2) == 0;
            map.cells[i] = cell;
            var col = i % width;
            var row = i / width;
            var tl = col - (row % 2);
            if (col > 0)
            {
                Pair(cell, 0, map.cells[i - 1]);
            }
            if (row > 0 && tl + 1 < width)
            {
                Pair(cell, 4, map.cells[tl + 1 + (width * (row - 1))]);
            }
            if (row > 0 && tl >= 0)
            {
                Pair(cell, 2, map.cells[tl + (width * (row - 1))]);
            }
        }
        return map;
    }

    private static void Pair(CellInfo a, int side, CellInfo b)
    {
        a.neighbourCells[side] = b;
        b.neighbourCells[Map.Map.Coords.Opposite(side)] = a;
    }
}
