using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.World;

// A cell's terrain decides its template, so turning a cell into another terrain replaces the
// whole cell object with one made from a template of the new kind, and moves over to it
// everything that pointed at the old one.
public static partial class CellManager
{
    /// <summary>
    /// Turns the cell into <paramref name="newType"/>, keeping what it held of the resources the
    /// new terrain may carry; the caller goes on at once and finds the new cell in the map once
    /// its template has loaded.
    /// </summary>
    public static void Transform(CellInfo c, CellType newType) => TransformKeeping(c, newType).Forget("Transforming the cell at " + c.xy);

    /// <summary>
    /// The same change as <see cref="Transform(CellInfo, CellType)"/>, for a caller that waits for
    /// the new cell before it goes on (an effect that changes the same cell again).
    /// </summary>
    public static Task TransformKeeping(CellInfo c, CellType newType)
    {
        var forced = new List<ResourceType>();
        if (FindSpawnData(newType) is { } spawn)
        {
            var kept = new List<ResourceType>();
            foreach (var key in c.quantityByResource.Keys)
            {
                if (Array.Exists(spawn.resources, r => r.resource == key))
                {
                    kept.Add(key);
                }
            }
            // The whole shuffle is taken, one draw per kept resource, even when fewer are moved
            // over: the quantities drawn next depend on it.
            kept = [.. kept.Shuffle(GameManager.currentGame!.rng)];
            foreach (var g in spawn.guaranteed)
            {
                forced.Add(g.resource);
            }
            while (forced.Count <= 1 && kept.Count > 0)
            {
                forced.Add(kept[0]);
                kept.RemoveAt(0);
            }
        }
        return Transform(c, newType, forced);
    }

    /// <summary>
    /// Replaces the cell by a new cell of <paramref name="newType"/> carrying the forced
    /// resources. When the template cannot be loaded the task faults and the old cell stays as it was.
    /// </summary>
    public static async Task Transform(CellInfo c, CellType newType, List<ResourceType> forcedResources)
    {
        var spawn = FindSpawnData(newType);
        var resources = new List<ResourceType>();
        foreach (var r in forcedResources)
        {
            var final = Constants.finalResources.TryGetValue(r, out var b) ? b : r;
            if (!resources.Contains(final))
            {
                resources.Add(final);
            }
        }
        var game = GameManager.currentGame!;
        var tribeId = TerrainAssetBank.TerrainTribeId(game.tribe);
        var template = await TerrainAssetBank.instance!.GetRandomVariation(tribeId, newType, Helper.GetResourceCombinedId(resources));

        var nc = NewCell(template, c.Transform.Position, c.Transform.Rotation, c.Transform.Parent, c.xy);
        var map = game.map;
        if (map?.cells != null)
        {
            map.cells[c.x + (map.width * c.y)] = nc;
        }

        nc.neighbourCells = c.neighbourCells;
        foreach (var n in nc.neighbourCells)
        {
            if (n == null)
            {
                continue;
            }
            var back = Array.IndexOf(n.neighbourCells, c);
            if (back >= 0)
            {
                n.neighbourCells[back] = nc;
            }
        }

        if (c.building != null)
        {
            BuildingManager.RemoveBuilding(c.building, true);
        }
        if (c.poi != null)
        {
            PointOfInterestManager.RemovePoI(c.poi);
        }

        nc.units = c.units;
        // Over a copy: a unit moved away leaves the list it is walked from.
        foreach (var u in nc.units.ToList())
        {
            if (u == null)
            {
                continue;
            }
            if (UnitManager.GetMPCost(u, nc) > Constants.MAX_VALID_MPCOST
                && map != null
                && MapManager.FindClosestCell(map, cell => UnitManager.GetMPCost(u, cell) < Constants.MAX_VALID_MPCOST, u.Transform.Position) is { } refuge)
            {
                UnitManager.Teleport(u, refuge);
            }
            if (u.currentCell == c)
            {
                u.currentCell = nc;
            }
        }

        if (spawn is { } entry)
        {
            foreach (var rc in entry.guaranteed.Concat(entry.resources))
            {
                if (!forcedResources.Contains(rc.resource))
                {
                    continue;
                }
                nc.quantityByResource[rc.resource] = c.quantityByResource.TryGetValue(rc.resource, out var held)
                    ? held
                    : Extensions.Int(game.rng, rc.min, rc.max);
            }
        }

        if (newType is CellType.remains or CellType.temple or CellType.aura)
        {
            // A point of interest keeps the terrain it stands on.
            var kind = newType switch
            {
                CellType.remains => PoIType.remains,
                CellType.temple => PoIType.temple,
                _ => PoIType.aura,
            };
            nc.poi = await PointOfInterestManager.NewPoI(kind, nc, c.type);
            nc.type = c.type;
        }

        if (c.explored)
        {
            Explore(nc, true);
        }
        if (SelectionManager.selectedCell == c)
        {
            SelectionManager.Select(nc);
        }
        BuildingManager.ResetExploitedCell(c.exploitingBuilding);
        TerrainAssetBank.instance!.SetFxPoofActivated(true, nc.Transform);
        EngineObject.Destroy(c.GameObject);
    }

    // The resource rules of the current halt's type for one cell type; an entry counts only when
    // its cell type is set, so none never finds one.
    private static CellResourceSpawnData? FindSpawnData(CellType type)
    {
        var halt = GameManager.currentGame?.journey?.CurrentHalt;
        if (halt?.type == null)
        {
            return null;
        }
        foreach (var entry in halt.type.generatorConfig.resourceSpawnData.cellResourceSpawnData)
        {
            if (entry.cell == type)
            {
                return entry.cell != CellType.none ? entry : null;
            }
        }
        return null;
    }
}
