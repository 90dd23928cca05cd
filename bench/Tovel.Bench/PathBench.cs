/*
 * Times Pathfinder.FindPath between the first and last cells of seeded hex maps and prints the
 * median and 99th percentile, once for explored maps and once for fogged ones. Run loads the data,
 * takes the halt size with the largest area and creates one pupil that serves every search. Build
 * makes the cells in row order and links each to the neighbours already made, while Pair sets both
 * directions of a link. The scene objects are reset before the pupil is created and again after
 * the last search.
 */
using System.Diagnostics;
using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>path</c>: one pupil's route from corner to opposite corner of the largest halt size, on
/// mixed terrain with lakes to walk round, with and without fog. Target: under 1 ms per search.
/// </summary>
public static class PathBench
{
    private const int Maps = 8;
    private const int Warmup = 200;
    private const int Measured = 2000;

    public static int Run(string[] args)
    {
        _ = args;
        var problems = new List<DataProblem>();
        var data = DataLoader.Load(DataLoader.DefaultDataDir(), problems);
        var largest = data.All<HaltSizeSO>().OrderByDescending(s => s.size.X * s.size.Y).FirstOrDefault();
        if (largest is null)
        {
            Console.Error.WriteLine("path: the data has no halt size");
            return 1;
        }
        var (width, height) = (largest.size.X, largest.size.Y);
        SceneObjects.Reset();
        var pupil = new GameObject("Pupil").AddComponent<UnitData>();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"path: corner to corner of a {width}x{height} map ({largest.type}), {Maps} maps, {Measured} searches each"));
        foreach (var fog in new[] { false, true })
        {
            var times = new List<double>();
            var steps = 0;
            for (var m = 0; m < Maps; m++)
            {
                // Both passes use seeds 1 to 8, but Build draws one more number per cell under
                // fog, so the same seed gives different terrain in the two passes.
                var map = Build(width, height, new CustomRandom(m + 1), fog);
                var start = map.cells![0];
                var end = map.cells[map.cells.Length - 1];
                for (var i = 0; i < Warmup; i++)
                {
                    Pathfinder.FindPath(start, end, pupil, fog);
                }
                var sw = new Stopwatch();
                for (var i = 0; i < Measured; i++)
                {
                    sw.Restart();
                    var path = Pathfinder.FindPath(start, end, pupil, fog);
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    steps = path?.Count ?? -1;
                }
            }
            // The indexes below need sorted times: with 8 maps of 2000 searches they are 8000 and
            // 15840 of 16000.
            times.Sort();
            var median = times[times.Count / 2];
            var p99 = times[(int)(times.Count * 0.99)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {(fog ? "with fog" : "explored"),-10} median {median * 1000:0.0} us, 99th percentile {p99 * 1000:0.0} us (last route {steps} steps; target under 1000 us)"));
        }
        SceneObjects.Reset();
        return 0;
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
            // Both corners are plain, so the route never starts or ends on a lake.
            cell.type = i == 0 || i == map.cells.Length - 1 ? CellType.plain : terrains[rng.Next(0, terrains.Length)];
            cell.MPCost = Constants.baseMpCostByCellType.GetValueOrDefault(cell.type, 1);
            cell.explored = !fog || rng.Next(0, 2) == 0;
            map.cells[i] = cell;
            var col = i % width;
            var row = i / width;
            // Odd rows sit half a cell to the left, so tl is the column of the upper-left
            // neighbour and tl + 1 that of the upper-right. At width 10, column 3 of row 1 gets 2
            // and 3; column 0 of row 1 gets -1 and 0, so only the upper-right link is made. The
            // sides towards later cells are filled when those cells are built.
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
