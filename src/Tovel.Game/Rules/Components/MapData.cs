#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// The current halt's map: every grid position holds a cell, the cell at column x and row y at
/// index x + width × y; positions outside the playable shape hold border cells of type none.
/// </summary>
public class MapData
{
    /// <summary>The cells, row-major; none until the map manager sets it.</summary>
    public CellInfo[]? cells;

    /// <summary>Number of rows.</summary>
    public int height;

    /// <summary>Number of columns.</summary>
    public int width;

    /// <summary>Kept for hand-made maps, which set it to false; no rule reads it.</summary>
    public bool useFoW;
}
