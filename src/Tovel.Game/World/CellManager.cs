using System.Globalization;
using System.Numerics;
using System.Text;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules.Saves;

namespace Tovel.World;

/// <summary>
/// The rules of one map cell: creating it from its template, exploring and hiding it, linking
/// neighbours, the units standing on it, its resource stock (exploitability, removal, depletion,
/// clearing, the downgrade of a forest to plain, the resource visuals), the building that
/// exploits it, hex distance, whether the tribe may start on it, and its tooltip. The hazards that
/// age once a day, the replacement of a cell by another terrain and the cell's save record are the
/// other parts of this class.
/// </summary>
public static partial class CellManager
{
    /// <summary>Karma lost for clearing a cell that still held resources.</summary>
    public const int CLEAR_KARMA_COST = 20;

    /// <summary>Knowledge given per halt-size step for exploring the last cell of a map.</summary>
    public const int FULL_EXPLORATION_KNOWLEDGE = 200;

    /// <summary>Cells explored since the list was last emptied.</summary>
    public static List<CellInfo> cellsToExplore = new(20);

    /// <summary>Raised when a resource entry of a cell runs out (with the wildcard key when the wildcard did).</summary>
    public static Action<CellInfo, ResourceType> onResourceDepleted = static (_, _) => { };

    /// <summary>Raised when exploring a cell reveals its point of interest.</summary>
    public static Action<PointOfInterestData> onPoIDiscovered = static _ => { };

    /// <summary>A new cell from the template, placed and initialised.</summary>
    public static CellInfo NewCell(CellInfo template, Vector3 position, Quaternion rotation, Transform? parent, Vector2Int coords)
        => NewCell(template, position, rotation, parent, coords, null);

    /// <summary>
    /// A new cell from the template, placed and initialised; with a record, its restore starts and
    /// runs on by itself (<see cref="RestoreCell"/> waits for it instead).
    /// </summary>
    public static CellInfo NewCell(CellInfo template, Vector3 position, Quaternion rotation, Transform? parent, Vector2Int coords, CellSaveData? save)
    {
        var cell = EngineObject.Instantiate(template, position, rotation, parent);
        InitCell(cell, coords);
        if (save != null)
        {
            Deserialize(save, cell).Forget("Restoring the cell at " + coords);
        }
        return cell;
    }

    /// <summary>Gives a fresh cell its fog, its grid position, its six standing places and its visual tables.</summary>
    public static void InitCell(CellInfo cell, Vector2Int coords)
    {
        if (cell.type != CellType.none)
        {
            var bank = TerrainAssetBank.instance;
            if (cell.baseMesh != null)
            {
                cell.baseMat = cell.baseMesh.Material;
                if (cell.explored)
                {
                    cell.baseMesh.Mesh = cell.originalMesh;
                }
                else
                {
                    cell.baseMesh.SharedMaterial = bank?.mapMat;
                    cell.originalMesh = cell.baseMesh.Mesh;
                    cell.baseMesh.Mesh = bank?.baseCellMesh;
                }
            }
            cell.exploredTerrain?.SetActive(cell.explored);
        }
        cell.xy = coords;
        for (var i = 0; i < TerrainAssetBank.WAYPOINT_COUNTS; i++)
        {
            cell.units.Add(null);
        }
        // A template listing a resource twice is a content fault and fails here, loudly.
        foreach (var r in cell.resources)
        {
            cell.resourceRootByType.Add(r.resource, r.root);
        }
        foreach (var t in cell.traps)
        {
            cell.trapByResource.Add(t.resource, t.root);
        }
    }

    /// <summary>Reveals the cell; exploring the last typed cell in play (not instantly, no major event) rewards knowledge.</summary>
    public static void Explore(CellInfo c, bool instant)
    {
        if (c.explored || c.type == CellType.none)
        {
            return;
        }
        c.explored = true;
        c.exploredTerrain?.SetActive(true);
        if (c.baseMesh != null)
        {
            c.baseMesh.SharedMaterial = c.baseMat;
            c.baseMesh.Mesh = c.originalMesh;
        }
        cellsToExplore.Add(c);

        if (!instant)
        {
            c.anim?.SetTrigger(Constants.revealHash);
            if (InGameEventManager.currentMajor == null && IsMapFullyExplored())
            {
                var game = GameManager.currentGame;
                if (game != null)
                {
                    game.stats.mapExplored++;
                    var size = game.journey?.CurrentHalt?.size?.type ?? HaltSize.tiny;
                    ResourceManager.ModResource(ResourceType.knowledge, FULL_EXPLORATION_KNOWLEDGE * (int)size, false);
                }
            }
        }

        c.building?.GameObject.SetActive(true);
        if (c.poi != null)
        {
            c.poi.GameObject.SetActive(true);
            onPoIDiscovered(c.poi);
        }
        foreach (var u in c.units)
        {
            if (u != null && !u.owned)
            {
                u.GameObject.SetActive(true);
            }
        }
        RefreshAura(c);
    }

    /// <summary>Explores the cell and, through the neighbour links, every cell up to <paramref name="range"/> steps away.</summary>
    public static void ExploreCellNeighbours(CellInfo c, int range, bool instant)
    {
        Explore(c, instant);
        if (range <= 0)
        {
            return;
        }
        // No set of visited cells: a cell reached twice is simply explored already.
        foreach (var n in c.neighbourCells)
        {
            if (n != null)
            {
                ExploreCellNeighbours(n, range - 1, instant);
            }
        }
    }

    /// <summary>Walks the neighbour slots to the given depth; it changes nothing.</summary>
    public static void SeeCellNeighbours(CellInfo c, int range)
    {
        if (range <= 0)
        {
            return;
        }
        foreach (var n in c.neighbourCells)
        {
            if (n != null)
            {
                SeeCellNeighbours(n, range - 1);
            }
        }
    }

    /// <summary>Returns an explored, typed cell without a building to the fog.</summary>
    public static void Unexplore(CellInfo c)
    {
        if (!c.explored || c.type == CellType.none || c.building != null)
        {
            return;
        }
        c.explored = false;
        if (c.baseMesh != null)
        {
            c.baseMesh.SharedMaterial = TerrainAssetBank.instance?.mapMat;
        }
        c.exploredTerrain?.SetActive(false);
        c.poi?.GameObject.SetActive(false);
        foreach (var u in c.units)
        {
            if (u != null && !u.owned)
            {
                u.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Links side <paramref name="cell1Side"/> of cell1 to cell2 and cell2's opposite side back,
    /// when cell2 exists and is typed. Only cell2 is tested: a border cell1 is linked both ways.
    /// </summary>
    public static void SetNeighbours(CellInfo cell1, CellInfo? cell2, int cell1Side)
    {
        if (cell2 == null || cell2.type == CellType.none)
        {
            return;
        }
        cell1.neighbourCells[cell1Side] = cell2;
        cell2.neighbourCells[Map.Map.Coords.Opposite(cell1Side)] = cell1;
    }

    /// <summary>Takes the unit off the cell: a standing place is emptied, a unit after them leaves the list.</summary>
    public static void RemoveUnit(CellInfo c, UnitData unit)
    {
        var index = c.units.IndexOf(unit);
        if (index < 0)
        {
            return;
        }
        if (index < TerrainAssetBank.WAYPOINT_COUNTS)
        {
            c.units[index] = null;
        }
        else
        {
            c.units.RemoveAt(index);
        }
    }

    /// <summary>The cell is explored, open to exploitation and offers the resource (the wildcard offers all but beast).</summary>
    public static bool GetExploitable(CellInfo c, ResourceType r) =>
        c.explored && c.unexploitable.Count == 0 && c.Offers(r);

    /// <summary>
    /// Removes a quantity of a resource; a resource the cell does not hold is taken from the
    /// wildcard entry. True when the entry ran out.
    /// </summary>
    public static bool RemoveResource(CellInfo c, ResourceType resource, int quantity)
    {
        if (!c.quantityByResource.ContainsKey(resource))
        {
            if (!c.quantityByResource.ContainsKey(CellInfo.WildcardResource))
            {
                return false;
            }
            resource = CellInfo.WildcardResource;
        }
        var stock = c.quantityByResource[resource];
        if (quantity < stock)
        {
            c.quantityByResource[resource] = stock - quantity;
            return false;
        }
        c.quantityByResource.Remove(resource);
        if (c.resourceRootByType.TryGetValue(resource, out var root))
        {
            root?.SetActive(false);
        }
        if (resource == ResourceType.wood && IsWoodland(c))
        {
            DowngradeToPlain(c, false, false);
        }
        // The event first, while the cell still names the building that exploits it: the building
        // rules look for another cell for it and, finding none, take its workers away. Whatever
        // still exploits the emptied cell afterwards lets it go.
        onResourceDepleted(c, resource);
        if (c.exploitingBuilding != null)
        {
            BuildingManager.SetExploitedCell(c.exploitingBuilding, null);
        }
        return true;
    }

    /// <summary>Removes a fraction of the stock of a resource the cell holds (0.5 removes half, rounded half to even); the wildcard is not consulted.</summary>
    public static void RemoveResource(CellInfo c, ResourceType resource, float quantity)
    {
        if (!c.quantityByResource.TryGetValue(resource, out var stock))
        {
            return;
        }
        RemoveResource(c, resource, Helper.RoundToInt(stock * quantity));
    }

    /// <summary>Removes the quantity from every resource entry, in key order.</summary>
    public static void RemoveResources(CellInfo c, int quantity)
    {
        foreach (var key in c.quantityByResource.Keys.ToList())
        {
            RemoveResource(c, key, quantity);
        }
    }

    /// <summary>Empties the cell but for one resource; clearing resources that were left costs karma when asked.</summary>
    public static void ClearResources(CellInfo c, ResourceType exception, bool modKarma)
    {
        foreach (var (type, root) in c.resourceRootByType)
        {
            if (type != exception)
            {
                root?.SetActive(false);
            }
        }
        var left = 0;
        foreach (var (type, quantity) in c.quantityByResource)
        {
            if (type != exception)
            {
                left += quantity;
            }
        }
        if (left > 0 && modKarma && GameManager.currentGame is { } game)
        {
            game.stats.karma -= CLEAR_KARMA_COST;
        }
        if (c.quantityByResource.TryGetValue(exception, out var kept))
        {
            c.quantityByResource = new Dictionary<ResourceType, int> { [exception] = kept };
        }
        else
        {
            c.quantityByResource.Clear();
        }
    }

    /// <summary>Turns the cell into a plain, optionally emptied, without its point of interest.</summary>
    public static void DowngradeToPlain(CellInfo c, bool clearResources, bool modKarma)
    {
        c.type = CellType.plain;
        c.MPCost = 1;
        if (clearResources)
        {
            ClearResources(c, ResourceType.none, modKarma);
        }
        if (c.poi != null)
        {
            PointOfInterestManager.RemovePoI(c.poi);
        }
        if (c.baseMesh != null)
        {
            c.baseMesh.Mesh = TerrainAssetBank.instance?.baseCellMesh;
        }
    }

    /// <summary>Hides every resource visual but the exception's (building placement preview).</summary>
    public static void HideResources(CellInfo c, ResourceType exception)
    {
        foreach (var (type, root) in c.resourceRootByType)
        {
            if (type != exception)
            {
                root?.SetActive(false);
            }
        }
    }

    /// <summary>Shows each resource visual exactly when the cell holds its resource.</summary>
    public static void ShowResources(CellInfo c)
    {
        foreach (var (type, root) in c.resourceRootByType)
        {
            root?.SetActive(c.quantityByResource.ContainsKey(type));
        }
    }

    /// <summary>Shows each resource visual exactly when the cell holds its resource; a woodland whose wood is gone becomes a plain.</summary>
    public static void RefreshResources(CellInfo c)
    {
        foreach (var (type, root) in c.resourceRootByType.ToList())
        {
            var held = c.quantityByResource.ContainsKey(type);
            root?.SetActive(held);
            if (type == ResourceType.wood && !held && IsWoodland(c))
            {
                DowngradeToPlain(c, false, false);
            }
        }
    }

    /// <summary>Links the cell with the building that exploits it, releasing the building that did.</summary>
    public static void SetExploitingBuilding(CellInfo c, BuildingData? building)
    {
        if (c.exploitingBuilding != null)
        {
            c.exploitingBuilding.exploitedCell = null;
            c.exploitingBuilding.forcedExploitingCell = false;
        }
        c.exploitingBuilding = building;
        if (building != null)
        {
            building.exploitedCell = c;
        }
    }

    /// <summary>The hex distance between two cells.</summary>
    public static int Distance(CellInfo c1, CellInfo c2) => Distance(c1.xy, c2.xy);

    /// <summary>The hex distance between two grid positions (even-r offset rows).</summary>
    public static int Distance(Vector2Int c1, Vector2Int c2)
    {
        var q1 = c1.X - ((c1.Y + (c1.Y & 1)) / 2);
        var q2 = c2.X - ((c2.Y + (c2.Y & 1)) / 2);
        var dq = q1 - q2;
        var dr = c1.Y - c2.Y;
        return (Math.Abs(dq) + Math.Abs(dr) + Math.Abs(dq + dr)) / 2;
    }

    /// <summary>Whether c2 is in one of c1's neighbour slots.</summary>
    public static bool AreNeighbours(CellInfo c1, CellInfo? c2) => Array.IndexOf(c1.neighbourCells, c2) >= 0;

    /// <summary>Whether the tribe may start on the cell: a free settleable cell, or next to one; never a mountain or a lake.</summary>
    public static bool IsValidSpawn(CellInfo? c)
    {
        if (c == null || c.type is CellType.mountain or CellType.lake)
        {
            return false;
        }
        var settleables = BuildingManager.GetSettleables();
        if (settleables.Contains(c.type) && c.poi == null)
        {
            return true;
        }
        foreach (var n in c.neighbourCells)
        {
            if (n != null && settleables.Contains(n.type) && n.poi == null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The cell's tooltip: its terrain, its resources and, while planning with a unit selected, the unit's cost to enter.</summary>
    public static string GetTooltipData(CellInfo c)
    {
        if (!c.explored)
        {
            return nameof(LangKeys.GAMEPLAY_UNEXPLORED);
        }
        var text = new StringBuilder();
        foreach (var (type, quantity) in c.quantityByResource)
        {
            if (quantity > 0)
            {
                text.Append(CultureInfo.InvariantCulture, $"{quantity} [img:{type}]");
            }
        }
        if (text.Length == 0)
        {
            text.Append(Lang.GetText(nameof(LangKeys.GAMEPLAY_NORESOURCES)));
        }
        if (TurnManager.CurrentPhase == TurnPhase.planning && SelectionManager.selectedUnit is { } unit)
        {
            var cost = UnitManager.GetMPCost(unit, c);
            if (cost > Constants.MAX_VALID_MPCOST)
            {
                text.Append('\n').Append(Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_CANTMOVETHERE)));
            }
            else
            {
                text.Append(CultureInfo.InvariantCulture,
                    $"\n{Lang.GetText(nameof(LangKeys.GAMEPLAY_COST))}{cost} {Lang.GetText(nameof(LangKeys.GAMEPLAY_MP))}");
            }
        }
        var title = Lang.GetText(Constants.cellAffix + c.type.ToString().ToUpperInvariant());
        return title + "\n" + text;
    }

    /// <summary>Forgets the explored list and every subscriber, as at process start; for tests.</summary>
    internal static void Reset()
    {
        cellsToExplore = new(20);
        onResourceDepleted = static (_, _) => { };
        onPoIDiscovered = static _ => { };
        fireRandom = DayDraws.Value;
    }

    private static bool IsWoodland(CellInfo c) => c.type is CellType.forest or CellType.jungle;

    // Exploration is rewarded only once no typed cell is left in the fog; the scan stops at the first.
    private static bool IsMapFullyExplored()
    {
        var cells = GameManager.currentGame?.map?.cells;
        if (cells == null)
        {
            return false;
        }
        foreach (var cell in cells)
        {
            if (cell != null && cell.type != CellType.none && !cell.explored)
            {
                return false;
            }
        }
        return true;
    }
}
