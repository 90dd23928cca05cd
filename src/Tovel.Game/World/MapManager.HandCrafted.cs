using Tovel.Campaign;
using Tovel.Events;
using Tovel.Flow;

namespace Tovel.World;

public static partial class MapManager
{
    /// <summary>
    /// The hand-drawn map of a campaign halt, under the running game's map root: one cell per entry
    /// of the halt's cell list in index order, with the entry's terrain and resources, the halt
    /// type's generator giving only the rotations. A point of interest that fails is logged and the
    /// map goes on; a cell template that cannot be loaded faults the task. The cells marked explored
    /// are explored last, in index order.
    /// </summary>
    /// <exception cref="InvalidOperationException">The halt has no size or no type, or there is no map root.</exception>
    public static async Task<MapData> GenerateHandCraftedMap(int tribeId, CampaignHalt halt)
    {
        var size = halt.size ?? throw new InvalidOperationException("The campaign halt at " + halt.xy + " has no size.");
        var type = halt.type ?? throw new InvalidOperationException("The campaign halt at " + halt.xy + " has no type.");
        var mapRoot = GameManager.currentGame?.mapRoot ?? throw new InvalidOperationException("A campaign map needs the running game's map root.");
        TerrainAssetBank.instance?.ForgetAuraCells();
        var map = new MapData { height = size.size.Y, width = size.size.X, cells = new CellInfo[halt.cells.Length], useFoW = false };
        GenerateBorders(mapRoot, map);

        // Only the generator's random sequence is used, for the rotations, seeded with the
        // configuration's own seed: a hand-drawn halt looks the same every time it is played.
        var generator = new Map.BudgetBasedGenerator(type.generatorConfig);
        var bank = Bank();
        var resources = new List<ResourceType>(2);
        for (var i = 0; i < halt.cells.Length; i++)
        {
            var cc = halt.cells[i];
            resources.Clear();
            if (cc.type != CellType.none)
            {
                for (var k = 0; k < cc.resourcesQuantities.Length; k++)
                {
                    if (cc.resourcesQuantities[k] > 0)
                    {
                        resources.Add((ResourceType)k);
                    }
                }
            }
            var combination = Helper.GetResourceCombinedId(resources);
            var template = await bank.GetRandomVariation(tribeId, cc.type, combination);
            var rotation = generator.RollRotation();
            var cell = CellManager.NewCell(template, GetPosFromId(i, map), YRotation(rotation * 60f), mapRoot,
                new Vector2Int(i % map.width, i / map.width));
            map.cells[i] = cell;
            cell.type = cc.type;

            var venison = false;
            for (var k = 0; k < cc.resourcesQuantities.Length; k++)
            {
                if (cc.resourcesQuantities[k] >= 1)
                {
                    cell.quantityByResource[(ResourceType)k] = cc.resourcesQuantities[k];
                    venison |= (ResourceType)k == ResourceType.venison;
                }
            }
            if (venison)
            {
                CellManager.RefreshResources(cell);
            }

            if (cell.type == CellType.none)
            {
                continue;
            }
            SetGeneratedNeighbours(i, map);
            if (PoITypeOf(cell.type) is { } poiType)
            {
                await PlacePoI(cell, cc, poiType);
            }
        }

        CellManager.cellsToExplore.Clear();
        for (var i = 0; i < halt.cells.Length; i++)
        {
            if (halt.cells[i].explored && map.cells[i] is { } cell)
            {
                CellManager.Explore(cell, true);
            }
        }
        return map;
    }

    // A site that does not load leaves its cell as drawn: the chapter is still playable without it.
    private static async Task PlacePoI(CellInfo cell, CampaignCell cc, PoIType poiType)
    {
        try
        {
            cell.poi = cc.poiPrefab.Length > 0
                ? PointOfInterestManager.NewScriptedPoi(cc.poiPrefab, cell, cc.poiInfos)
                : await PointOfInterestManager.NewPoI(poiType, cell);
            cell.type = cell.poi.cellType;
            cell.MPCost = Constants.baseMpCostByCellType[cell.type];
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("CAMPAIGN; error loading poi " + cc.poiPrefab + " | " + e.Message);
        }
    }
}
