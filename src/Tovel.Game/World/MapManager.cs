using System.Numerics;
using Tovel.Events;
using Tovel.Flow;

namespace Tovel.World;

/// <summary>
/// The geometry of the current halt's hex map: it builds the map (cell after cell, each awaiting
/// its template), lays the cells out, rings the map with decorative border cells, links every
/// cell to its neighbours, answers cell lookups, explores around the tribe, and writes the map to
/// the save and back. It holds no state: the caller keeps the map it returns.
/// </summary>
public static partial class MapManager
{
    /// <summary>Half the distance between the centres of two cells of one row.</summary>
    public const float halfXOffset = 1.73f;

    /// <summary>The side, in slots, of the square border ring.</summary>
    public const int viewSize = 25;

    /// <summary>
    /// A procedural map of the given size from a halt type's configuration, under the map root.
    /// The cells are made strictly one after another in index order; a failure faults the task and
    /// no partial map is returned.
    /// </summary>
    public static async Task<MapData> Generate(Map.MapGenerator.GeneratorConfig config, Vector2Int size, Transform mapRoot)
    {
        TerrainAssetBank.instance?.ForgetAuraCells();
        var spawnDataByCellType = Map.MapGenerator.BuildSpawnData(config.resourceSpawnData);
        config.Width = size.X;
        config.Height = size.Y;
        var generator = new Map.BudgetBasedGenerator(config);
        generator.GenerateMap();
        var grid = generator.Map.Cells;

        var map = new MapData { height = size.Y, width = size.X, cells = new CellInfo[grid.Length] };
        GenerateBorders(mapRoot, map);

        var third = grid.Length / 3;
        var spawned = new List<ResourceType>();
        CellManager.cellsToExplore.Clear();
        var tribeId = TerrainAssetBank.TerrainTribeId(GameManager.currentGame?.tribe);
        var bank = Bank();
        var templateResources = new List<ResourceType>(2);

        for (var i = 0; i < grid.Length; i++)
        {
            var type = grid[i];
            var rolled = generator.RollResources(i, type, third, spawned, spawnDataByCellType);

            // The template shows base resources: a variant (second venison, second fish) looks like its base.
            templateResources.Clear();
            foreach (var r in rolled)
            {
                var shown = Constants.finalResources.TryGetValue(r.resource, out var final) ? final : r.resource;
                if (!templateResources.Contains(shown))
                {
                    templateResources.Add(shown);
                }
            }
            var combination = Helper.GetResourceCombinedId(templateResources);

            var template = await bank.GetRandomVariation(tribeId, type, combination);

            var rotation = generator.RollRotation();
            var cell = CellManager.NewCell(template, GetPosFromId(i, map), YRotation(rotation * 60f), mapRoot,
                new Vector2Int(i % map.width, i / map.width));
            map.cells[i] = cell;

            // Refreshed after every entry: a forest whose first roll is not wood turns plain here
            // and keeps the wood that comes second.
            foreach (var r in rolled)
            {
                cell.quantityByResource[r.resource] = r.quantity;
                CellManager.RefreshResources(cell);
            }

            if (type == CellType.none || cell == null)
            {
                continue;
            }
            SetGeneratedNeighbours(i, map);
            if (PoITypeOf(type) is { } poiType)
            {
                cell.poi = await PointOfInterestManager.NewPoI(poiType, cell);
                cell.type = cell.poi.cellType;
                cell.MPCost = Constants.baseMpCostByCellType[cell.type];
            }
            if (config.explored)
            {
                CellManager.Explore(cell, true);
            }
            else
            {
                cell.building?.GameObject.SetActive(false);
                cell.poi?.GameObject.SetActive(false);
            }
        }
        return map;
    }

    /// <summary>Explores each cell holding an owned building, and around each cell where owned units stand as far as the farthest of them sees.</summary>
    public static void RefreshMapVisibility(MapData map, bool instant)
    {
        if (map.cells == null)
        {
            return;
        }
        foreach (var cell in map.cells)
        {
            if (cell == null)
            {
                continue;
            }
            if (cell.building != null && cell.building.owned)
            {
                CellManager.Explore(cell, instant);
            }
            var range = -1;
            foreach (var u in cell.units)
            {
                if (u != null && u.Owned)
                {
                    range = Math.Max(range, Pupils.UnitManager.GetViewDistance(u));
                }
            }
            if (range >= 0)
            {
                CellManager.ExploreCellNeighbours(cell, range, instant);
            }
        }
    }

    /// <summary>The cell at column x of row y; null, with an error line, before the first or past the last row or column.</summary>
    public static CellInfo? GetCellFromCoords(int x, int y, MapData map)
    {
        // A negative column would otherwise read the end of the row above, and a negative row past
        // the start of the array.
        if (x < 0 || y < 0)
        {
            Log.Error("Trying to access a cell of a negative row or column");
            return null;
        }
        if (y >= map.height)
        {
            Log.Error("Trying to access a cell of a row greater than map height");
            return null;
        }
        if (x >= map.width)
        {
            Log.Error("Trying to access a cell of a column greater than map width");
            return null;
        }
        return map.cells![x + (y * map.width)];
    }

    /// <summary>The cell at the coordinates' column and row.</summary>
    public static CellInfo? GetCellFromCoords(Vector2Int coords, MapData map) => GetCellFromCoords(coords.X, coords.Y, map);

    /// <summary>The caravan's start candidate: the cell of the second row from the bottom, in the middle column.</summary>
    public static CellInfo GetStartingCell(MapData map)
    {
        // Single precision, as the index has always been computed.
        var index = (int)MathF.Floor(((float)map.height - 1.5f) * (float)map.width);
        return map.cells![index];
    }

    /// <summary>A random typed cell, drawn with the run's generator until one is found.</summary>
    public static CellInfo GetRandomCell(MapData map)
    {
        var rng = GameManager.currentGame!.rng;
        var cells = map.cells!;
        while (true)
        {
            var cell = cells[Extensions.Int(rng, 0, cells.Length)];
            if (cell != null && cell.type != CellType.none)
            {
                return cell;
            }
        }
    }

    /// <summary>The existing cells for which the predicate holds, in index order.</summary>
    public static List<CellInfo> FindAllCells(MapData? map, Predicate<CellInfo> predicate)
    {
        var result = new List<CellInfo>();
        if (map?.cells == null)
        {
            return result;
        }
        foreach (var cell in map.cells)
        {
            if (cell != null && predicate(cell))
            {
                result.Add(cell);
            }
        }
        return result;
    }

    /// <summary>The matching cell nearest to a position in a straight line; the first in index order on a tie.</summary>
    public static CellInfo? FindClosestCell(MapData map, Predicate<CellInfo> predicate, Vector3 position)
    {
        CellInfo? best = null;
        var bestDistance = float.MaxValue;
        foreach (var cell in FindAllCells(map, predicate))
        {
            var distance = Vector3.Distance(cell.Transform.Position, position);
            if (distance < bestDistance)
            {
                best = cell;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// The layout position of a cell: cells of a row 3.46 apart, rows 3 apart, odd rows shifted
    /// left, the middle row at z = 0 and never the shifted one.
    /// </summary>
    internal static Vector3 GetPosFromId(int index, MapData map)
    {
        var row = index / map.width;
        var col = index % map.width;
        var h2 = map.height / 2;
        var steps = (2 * (col - (map.width / 2))) - (row % 2) + (h2 % 2);
        return new Vector3(steps * halfXOffset, 0f, 3 * (h2 - row));
    }

    /// <summary>A ring of border cells filling a 25 × 25 block of slots around the map; decoration only, not stored in the map.</summary>
    internal static void GenerateBorders(Transform root, MapData map)
    {
        var border = Bank().borderCell
            ?? throw new InvalidOperationException("The terrain bank has no border cell template.");
        var p = (map.height / 2) % 2;
        var right = viewSize - ((viewSize + 1 - map.width) / 2);
        var bottom = viewSize - ((viewSize + 1 - map.height) / 2);
        var top = (viewSize - map.height) / 2;
        var left = (viewSize - map.width) / 2;
        for (var i = 0; i < viewSize; i++)
        {
            for (var j = 0; j < viewSize; j++)
            {
                if (j >= right || i >= bottom || i < top || j < left)
                {
                    var steps = (2 * (j - 12)) - ((p + i) % 2) + p;
                    var position = new Vector3(steps * halfXOffset, 0f, 3 * (12 - i));
                    // Cosmetic: the ring's look is not part of the seed.
                    var rotation = YRotation(60f * CosmeticRandom.Range(0, 6));
                    EngineObject.Instantiate(border, position, rotation, root);
                }
            }
        }
    }

    /// <summary>Links cell i to its earlier neighbours: left, top right, top left; so linking every cell in index order links the map.</summary>
    internal static void SetGeneratedNeighbours(int i, MapData map)
    {
        var width = map.width;
        var col = i % width;
        var row = i / width;
        var tl = col - (row % 2);
        var cell = map.cells![i];
        if (col > 0)
        {
            CellManager.SetNeighbours(cell, map.cells[i - 1], Map.Map.Coords.LEFT);
        }
        if (row > 0 && tl + 1 < width)
        {
            CellManager.SetNeighbours(cell, map.cells[tl + 1 + ((row - 1) * width)], Map.Map.Coords.TOP_RIGHT);
        }
        if (row > 0 && tl >= 0)
        {
            CellManager.SetNeighbours(cell, map.cells[tl + ((row - 1) * width)], Map.Map.Coords.TOP_LEFT);
        }
    }

    private static TerrainAssetBank Bank() => TerrainAssetBank.instance
        ?? throw new InvalidOperationException("No terrain bank is awake in the scene to give the map its cell templates.");

    private static Quaternion YRotation(float degrees) => MathUtil.FromEulerDegrees(new Vector3(0f, degrees, 0f));

    private static PoIType? PoITypeOf(CellType type) => type switch
    {
        CellType.remains => PoIType.remains,
        CellType.temple => PoIType.temple,
        CellType.aura => PoIType.aura,
        _ => null,
    };
}
