#pragma warning disable IDE0130 // The map grid keeps the namespace the game's design gives it, Map.
namespace Map;
#pragma warning restore IDE0130

/// <summary>
/// The terrain grid of a generated map, filled by the generator: its size, its cells by id
/// x + y × width and the side numbering of <see cref="Coords"/>.
/// </summary>
public class Map
{
    /// <summary>Terrain of each grid cell, id x + y × <see cref="Width"/>; all none at creation.</summary>
    public Tovel.Rules.CellType[] Cells;

    /// <summary>Columns.</summary>
    public int Width;

    /// <summary>Rows; row 0 is the top row.</summary>
    public int Height;

    /// <summary>An empty grid of the given size.</summary>
    public Map(int width, int height)
    {
        Width = width;
        Height = height;
        Cells = new Tovel.Rules.CellType[width * height];
    }

    /// <summary>The id of column x of row y.</summary>
    public int GetIdFromCoords(int x, int y) => x + (y * Width);

    /// <summary>The column and row of an id.</summary>
    public Coords GetCoordsFromId(int id) => new(id % Width, id / Width);

    /// <summary>Stores a type; an id outside the grid throws.</summary>
    public void SetCellAtId(int id, Tovel.Rules.CellType type)
    {
        if (id < 0 || id >= Cells.Length)
        {
            throw new InvalidOperationException("Bad map access.");
        }
        Cells[id] = type;
    }

    /// <summary>Stores the type of column x of row y.</summary>
    public void SetCellAtCoords(int x, int y, Tovel.Rules.CellType type) => SetCellAtId(GetIdFromCoords(x, y), type);

    /// <summary>The type at an id; none outside the grid.</summary>
    public Tovel.Rules.CellType GetCellFromId(int id) =>
        id < 0 || id >= Cells.Length ? Tovel.Rules.CellType.none : Cells[id];

    /// <summary>The type of column x of row y; the column is not checked on its own, so x past the edge reads the next row.</summary>
    public Tovel.Rules.CellType GetCellFromCoords(int x, int y) => GetCellFromId(GetIdFromCoords(x, y));

    /// <summary>
    /// A grid position, and the numbering of the six sides that every neighbour array of the map
    /// uses ("top" is the row above).
    /// </summary>
    public struct Coords
    {
        public const int LEFT = 0;
        public const int RIGHT = 1;
        public const int TOP_LEFT = 2;
        public const int BOTTOM_RIGHT = 3;
        public const int TOP_RIGHT = 4;
        public const int BOTTOM_LEFT = 5;

        /// <summary>Column.</summary>
        public int x;

        /// <summary>Row.</summary>
        public int y;

        /// <summary>A grid position.</summary>
        public Coords(int x, int y)
        {
            this.x = x;
            this.y = y;
        }

        /// <summary>The side facing <paramref name="side"/>: 0 with 1, 2 with 3, 4 with 5.</summary>
        public static int Opposite(int side) => side - (side % 2 * 2) + 1;
    }
}
