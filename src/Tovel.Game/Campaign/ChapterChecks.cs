using System.Globalization;

namespace Tovel.Campaign;

/// <summary>
/// The checks of the chapters' data that reading alone cannot make: every halt with an explicit
/// size and one cell per map slot, every cell index inside its map, every start and road end on
/// a halt of the grid, and a road from the start to the end of the journey.
/// </summary>
public static class ChapterChecks
{
    /// <summary>The journey grid's columns and rows.</summary>
    public const int GridColumns = 9;

    /// <summary>The journey grid's rows.</summary>
    public const int GridRows = 5;

    /// <summary>Appends a problem, with its file and JSON path, for every fault of every chapter.</summary>
    public static void Run(DataSet data, List<DataProblem> problems)
    {
        foreach (var chapter in data.All<Chapter>())
        {
            new Checker(data.OriginOf(chapter).File, problems).Chapter(chapter);
        }
    }

    private sealed class Checker(string file, List<DataProblem> problems)
    {
        private void Problem(string path, string message) => problems.Add(new DataProblem(file, path, 0, message));

        public void Chapter(Chapter chapter)
        {
            var counts = new int[chapter.halts.Count];
            for (var h = 0; h < chapter.halts.Count; h++)
            {
                counts[h] = Halt(chapter.halts[h], "$.halts[" + Num(h) + "]");
            }
            var startHalt = chapter.halts.FindIndex(h => h.xy == chapter.startHaltIndex);
            if (startHalt < 0)
            {
                Problem("$.startHaltIndex", "no halt at the start position " + Xy(chapter.startHaltIndex));
            }
            // Units and buildings stand on the start halt's map (the first with a day limit, as the launch picks it).
            var launchHalt = chapter.halts.FindIndex(h => h.xy == chapter.startHaltIndex && h.turnLimit > 0);
            var startCount = chapter.halts.Count == 0 ? 0 : counts[launchHalt >= 0 ? launchHalt : 0];
            for (var i = 0; i < chapter.units.Count; i++)
            {
                Index(chapter.units[i].startingCellIndex, startCount, "$.units[" + Num(i) + "].startingCellIndex", true);
            }
            for (var i = 0; i < chapter.buildingsAtStart.Count; i++)
            {
                Index(chapter.buildingsAtStart[i].startingCellIndex, startCount, "$.buildingsAtStart[" + Num(i) + "].startingCellIndex", true);
            }
            var at = new HashSet<Vector2Int>(chapter.halts.Select(static h => h.xy));
            for (var i = 0; i < chapter.paths.Count; i++)
            {
                var p = chapter.paths[i];
                if (!at.Contains(p.startCoord))
                {
                    Problem("$.paths[" + Num(i) + "].startCoord", "no halt at the road's start " + Xy(p.startCoord));
                }
                if (p.destCoord.X < GridColumns && !at.Contains(p.destCoord))
                {
                    Problem("$.paths[" + Num(i) + "].destCoord", "no halt at the road's end " + Xy(p.destCoord));
                }
            }
            if (startHalt >= 0 && !ReachesEnd(chapter))
            {
                Problem("$.paths", "no road leads from the start " + Xy(chapter.startHaltIndex) + " to the end of the journey");
            }
        }

        // The halt's cell count when its map is sound, else the count of its cell list.
        private int Halt(CampaignHalt halt, string path)
        {
            if (halt.xy.X < 0 || halt.xy.X >= GridColumns || halt.xy.Y < 0 || halt.xy.Y >= GridRows)
            {
                Problem(path + ".xy", "the position " + Xy(halt.xy) + " is off the journey grid (columns 0 to 8, rows 0 to 4)");
            }
            var count = halt.cells.Length;
            if (halt.size is null)
            {
                // A size drawn at launch would not fit the hand-drawn cells.
                Problem(path + ".size", "missing size: a hand-drawn halt needs the size its cells are drawn for");
            }
            else if (halt.size.size.X * halt.size.size.Y != count)
            {
                Problem(path + ".cells", string.Create(CultureInfo.InvariantCulture,
                    $"{count} cells for a map of {halt.size.size.X} × {halt.size.size.Y} ({halt.size.size.X * halt.size.size.Y})"));
            }
            Index(halt.startingCellIndex, count, path + ".startingCellIndex", false);
            for (var i = 0; i < (halt.encounters?.Count ?? 0); i++)
            {
                var e = halt.encounters![i];
                Index(e.startCellIndex, count, path + ".encounters[" + Num(i) + "].startCellIndex", false);
                Index(e.destCellIndex, count, path + ".encounters[" + Num(i) + "].destCellIndex", false);
            }
            return count;
        }

        private void Index(int index, int count, string path, bool negativeAllowed)
        {
            if ((index < 0 && !negativeAllowed) || index >= count)
            {
                Problem(path, string.Create(CultureInfo.InvariantCulture, $"cell index {index} is outside its map of {count} cells"));
            }
        }

        private static bool ReachesEnd(Chapter chapter)
        {
            var seen = new HashSet<Vector2Int> { chapter.startHaltIndex };
            var open = new Queue<Vector2Int>();
            open.Enqueue(chapter.startHaltIndex);
            while (open.TryDequeue(out var here))
            {
                foreach (var p in chapter.paths)
                {
                    if (p.startCoord != here)
                    {
                        continue;
                    }
                    if (p.destCoord.X >= GridColumns)
                    {
                        return true;
                    }
                    if (seen.Add(p.destCoord))
                    {
                        open.Enqueue(p.destCoord);
                    }
                }
            }
            return false;
        }

        private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

        private static string Xy(Vector2Int v) => "(" + Num(v.X) + ", " + Num(v.Y) + ")";
    }
}
