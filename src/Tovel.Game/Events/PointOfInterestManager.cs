namespace Tovel.Events;

/// <summary>
/// The point-of-interest rules. Only the creation that map generation awaits is here so far.
/// </summary>
// TODO: the world-event rules replace this with the whole of their class (templates by address,
// registry, temples, auras, remains, saves).
public static class PointOfInterestManager
{
    private static int _poiIndex = 1;

    /// <summary>A point of interest of the type on the cell, standing on plain ground, under the cell's explored terrain.</summary>
    public static Task<PointOfInterestData> NewPoI(PoIType type, CellInfo cell)
    {
        var go = new GameObject(type + "_0");
        go.Transform.SetParent((cell.exploredTerrain ?? cell.GameObject).Transform, false);
        var poi = go.AddComponent<PointOfInterestData>();
        poi.type = type;
        poi.cellType = CellType.plain;
        poi.id = _poiIndex++;
        poi.currentCell = cell;
        return Task.FromResult(poi);
    }
}
