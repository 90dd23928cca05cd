using Tovel.Rules.Saves;

namespace Tovel.World;

/// <summary>Writing the map to the save and rebuilding it from there.</summary>
public static partial class MapManager
{
    /// <summary>
    /// Writes the map's size and one record per index: a cell's record, or an empty record for an
    /// index that holds no cell, so that record i always belongs to index i.
    /// </summary>
    public static void Serialize(GameSaveData save, MapData map)
    {
        save.mapHeight = map.height;
        save.mapWidth = map.width;
        // An empty slot keeps its place with an empty record; skipping it would move every later
        // cell one index back on reload.
        CellManager.SerializeCells(save.cells, map);
    }

    /// <summary>
    /// Rebuilds the map from the save under the root: the border ring, then the cell of each index
    /// from record i, strictly one after another (each restore, loads included, done before the
    /// next starts), linked to its earlier neighbours. A record without a path or whose path names
    /// no template leaves its slot empty, as do indices past the end of a short record list.
    /// </summary>
    public static async Task<MapData> Deserialize(GameSaveData save, Transform root)
    {
        var map = new MapData { height = save.mapHeight, width = save.mapWidth, cells = new CellInfo[save.mapHeight * save.mapWidth] };
        TerrainAssetBank.instance?.ForgetAuraCells();
        // The old map's cells waiting for the new game's reveal go with that map: kept, they would
        // keep it alive.
        CellManager.cellsToExplore.Clear();
        GenerateBorders(root, map);
        var count = Math.Min(map.cells.Length, save.cells.Count);
        for (var i = 0; i < count; i++)
        {
            var cell = await CellManager.RestoreCell(save.cells[i], GetPosFromId(i, map), root, new Vector2Int(i % map.width, i / map.width));
            if (cell == null)
            {
                continue;
            }
            map.cells[i] = cell;
            // A hole is linked to nothing, as on the new map: a typed cell beside one has no
            // neighbour on that side, which the routes' costs and every count of sides read.
            if (cell.type != CellType.none)
            {
                SetGeneratedNeighbours(i, map);
            }
        }
        return map;
    }
}
