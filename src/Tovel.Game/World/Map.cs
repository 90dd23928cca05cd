#pragma warning disable IDE0130 // The map grid keeps the namespace the game's design gives it, Map.
namespace Map;
#pragma warning restore IDE0130

/// <summary>
/// The terrain grid of a generated map. So far only its size, its cells and the side numbering of
/// <see cref="Coords"/>; the generator fills it.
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
