using System.Globalization;
using System.Numerics;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.World;

/// <summary>
/// The rules of one map cell. Only what the map manager calls is here so far: creating and
/// initialising a cell from its template, linking neighbours, refreshing its resource visuals,
/// exploring it and the address part of its save record.
/// </summary>
// TODO: the cell rules replace this with the whole of their class (hazards, transformation, the
// full save record and its restore).
public static class CellManager
{
    /// <summary>Cells explored since the list was last emptied; map generation empties it first.</summary>
    public static List<CellInfo> cellsToExplore = new(20);

    /// <summary>A new cell from a template, initialised at its grid coordinates.</summary>
    public static CellInfo NewCell(CellInfo template, Vector3 position, Quaternion rotation, Transform parent, Vector2Int coords)
        => NewCell(template, position, rotation, parent, coords, null);

    /// <summary>A new cell from a template, initialised, then restored from its record when one is given.</summary>
    public static CellInfo NewCell(CellInfo template, Vector3 position, Quaternion rotation, Transform parent, Vector2Int coords, CellSaveData? save)
    {
        var cell = EngineObject.Instantiate(template, position, rotation, parent);
        InitCell(cell, coords);
        // TODO: start the restore from the record once the cell save record exists.
        _ = save;
        return cell;
    }

    /// <summary>Gives the cell its own ground material, its coordinates, its six standing places and its visual lookups.</summary>
    public static void InitCell(CellInfo cell, Vector2Int coords)
    {
        if (cell.type != CellType.none)
        {
            if (cell.baseMesh != null)
            {
                cell.baseMat = cell.baseMesh.Material;
                cell.originalMesh ??= cell.baseMesh.Mesh;
            }
            cell.exploredTerrain?.SetActive(cell.explored);
        }
        cell.xy = coords;
        for (var i = 0; i < TerrainAssetBank.WAYPOINT_COUNTS; i++)
        {
            cell.units.Add(null);
        }
        foreach (var r in cell.resources)
        {
            cell.resourceRootByType.Add(r.resource, r.root);
        }
        foreach (var t in cell.traps)
        {
            cell.trapByResource.Add(t.resource, t.root);
        }
    }

    /// <summary>Links cell1's side to cell2 and cell2's opposite side back, when cell2 exists and is typed.</summary>
    public static void SetNeighbours(CellInfo cell1, CellInfo? cell2, int cell1Side)
    {
        if (cell2 == null || cell2.type == CellType.none)
        {
            return;
        }
        cell1.neighbourCells[cell1Side] = cell2;
        cell2.neighbourCells[Map.Map.Coords.Opposite(cell1Side)] = cell1;
    }

    /// <summary>
    /// Shows each resource visual exactly when the cell holds its resource; a forest or jungle whose
    /// wood visual finds no wood becomes a plain.
    /// </summary>
    public static void RefreshResources(CellInfo c)
    {
        foreach (var (resource, root) in c.resourceRootByType)
        {
            if (root == null)
            {
                continue;
            }
            var holds = c.quantityByResource.ContainsKey(resource);
            root.SetActive(holds);
            if (resource == ResourceType.wood && !holds && (c.type == CellType.forest || c.type == CellType.jungle))
            {
                DowngradeToPlain(c, false, false);
            }
        }
    }

    /// <summary>Turns the cell into a plain; the resources stay unless asked to clear them.</summary>
    public static void DowngradeToPlain(CellInfo c, bool clearResources, bool modKarma)
    {
        _ = modKarma;
        c.type = CellType.plain;
        c.MPCost = 1;
        if (clearResources)
        {
            c.quantityByResource.Clear();
        }
    }

    /// <summary>Reveals the cell: its detailed terrain, its own ground material, what stands on it.</summary>
    public static void Explore(CellInfo c, bool instant)
    {
        _ = instant;
        if (c.explored || c.type == CellType.none)
        {
            return;
        }
        c.explored = true;
        c.exploredTerrain?.SetActive(true);
        if (c.baseMesh != null)
        {
            if (c.baseMat != null)
            {
                c.baseMesh.Material = c.baseMat;
            }
            if (c.originalMesh != null)
            {
                c.baseMesh.Mesh = c.originalMesh;
            }
        }
        cellsToExplore.Add(c);
        c.building?.GameObject.SetActive(true);
        c.poi?.GameObject.SetActive(true);
    }

    /// <summary>Explores the cell and, through the neighbour links, every cell up to <paramref name="range"/> steps away.</summary>
    public static void ExploreCellNeighbours(CellInfo c, int range, bool instant)
    {
        Explore(c, instant);
        if (range <= 0)
        {
            return;
        }
        foreach (var n in c.neighbourCells)
        {
            if (n != null)
            {
                ExploreCellNeighbours(n, range - 1, instant);
            }
        }
    }

    /// <summary>The address of the cell's template and its rotation; the rest of the record comes with the cell rules.</summary>
    public static void Serialize(CellSaveData save, CellInfo c)
    {
        var set = c.type == CellType.none ? 1 : (GameManager.currentGame?.tribe?.id ?? 0) + 1;
        save.path = string.Create(CultureInfo.InvariantCulture,
            $"Set{set}/{c.type.ToString().ToLowerInvariant()}/{c.combinaison.ToString().ToLowerInvariant()}/{c.variationID}");
        save.yAngle = c.Transform.EulerAngles.Y;
        if (c.type == CellType.none)
        {
            return;
        }
        save.mpCost = c.MPCost;
        save.explored = c.explored;
        save.quantityByResourceKey = [.. c.quantityByResource.Keys.Select(k => (int)k)];
        save.quantityByResourceValue = [.. c.quantityByResource.Values];
    }
}
