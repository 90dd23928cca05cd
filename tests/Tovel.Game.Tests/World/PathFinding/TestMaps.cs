using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Rules;

namespace Tovel.Game.Tests.World.PathFinding;

/// <summary>
/// Small maps drawn as text for the path tests, linked as the map manager links a generated map.
/// One letter per cell, rows top to bottom: p plain, f forest, h hill, m mountain, l lake, b bog;
/// a capital letter is an explored cell; '.' a border cell of type none.
/// </summary>
internal static class TestMaps
{
    public static MapData Parse(params string[] rows)
    {
        var height = rows.Length;
        var width = rows[0].Length;
        var map = new MapData { width = width, height = height, cells = new CellInfo[width * height] };
        for (var i = 0; i < width * height; i++)
        {
            var letter = rows[i / width][i % width];
            var cell = new GameObject("Cell").AddComponent<CellInfo>();
            cell.xy = new Vector2Int(i % width, i / width);
            cell.type = Type(char.ToLowerInvariant(letter));
            cell.explored = char.IsUpper(letter);
            cell.MPCost = Constants.baseMpCostByCellType.GetValueOrDefault(cell.type, 1);
            map.cells[i] = cell;
            if (cell.type != CellType.none)
            {
                Link(map, i);
            }
        }
        return map;
    }

    /// <summary>A width × height map of one letter.</summary>
    public static MapData Filled(int width, int height, char letter) =>
        Parse([.. Enumerable.Repeat(new string(letter, width), height)]);

    public static CellInfo At(this MapData map, int x, int y) => map.cells![x + (map.width * y)];

    // Links go to earlier cells only, the way the generated map is linked cell after cell.
    private static void Link(MapData map, int i)
    {
        var col = i % map.width;
        var row = i / map.width;
        var tl = col - (row % 2);
        if (col > 0)
        {
            Pair(map.cells![i], 0, map.cells[i - 1]);
        }
        if (row > 0 && tl + 1 < map.width)
        {
            Pair(map.cells![i], 4, map.cells[tl + 1 + (map.width * (row - 1))]);
        }
        if (row > 0 && tl >= 0)
        {
            Pair(map.cells![i], 2, map.cells[tl + (map.width * (row - 1))]);
        }
    }

    private static void Pair(CellInfo a, int side, CellInfo b)
    {
        if (b.type == CellType.none)
        {
            return;
        }
        a.neighbourCells[side] = b;
        b.neighbourCells[Map.Map.Coords.Opposite(side)] = a;
    }

    private static CellType Type(char c) => c switch
    {
        'p' => CellType.plain,
        'f' => CellType.forest,
        'h' => CellType.hill,
        'm' => CellType.mountain,
        'l' => CellType.lake,
        'b' => CellType.bog,
        '.' => CellType.none,
        _ => throw new ArgumentException("no terrain letter " + c),
    };
}
