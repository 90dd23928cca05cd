using Tovel.Flow;
using Tovel.World;
using Tovel.Rules.Saves;

namespace Tovel.Buildings;

/// <summary>
/// The building rules. Only what the registries, the cell rules and the journey call is here so far, each with
/// the least behaviour its callers need; the building rules replace them.
/// </summary>
public static partial class BuildingManager
{
    /// <summary>The live buildings by id.</summary>
    public static Dictionary<int, BuildingData> buildings = [];

    /// <summary>The factor of a building's upgrade costs; 1 until the building rules add their bonuses.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static float GetUpgradeCostMult(BuildingData b)
    {
        _ = b;
        return 1f;
    }

    /// <summary>The cell types a building may be settled on: the fixed ones so far, without the knowledge that adds more.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static List<CellType> GetSettleables() => [.. Constants.settleableCellTypes];

    /// <summary>
    /// Links the building with the cell it gathers from, both ways, after unlinking its previous
    /// cell; with none the building no longer holds a cell of its choice.
    /// </summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void SetExploitedCell(BuildingData b, CellInfo? cell)
    {
        if (b.exploitedCell != null)
        {
            CellManager.SetExploitingBuilding(b.exploitedCell, null);
        }
        if (cell != null)
        {
            CellManager.SetExploitingBuilding(cell, b);
        }
        else
        {
            b.forcedExploitingCell = false;
            // TODO: every building looking again for a cell to exploit comes with the building rules.
        }
    }

    /// <summary>Clears the building's exploited cell; the search for the nearest other one comes with the building rules.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void ResetExploitedCell(BuildingData? b)
    {
        if (b == null)
        {
            return;
        }
        if (b.exploitedCell != null)
        {
            CellManager.SetExploitingBuilding(b.exploitedCell, null);
        }
    }

    /// <summary>Forgets the building, frees its cell and destroys its object; the puff and the destroyed event come with the building rules.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void RemoveBuilding(BuildingData b, bool removeWorkers)
    {
        if (removeWorkers)
        {
            b.workers.Clear();
        }
        buildings.Remove(b.id);
        if (b.currentCell != null && b.currentCell.building == b)
        {
            b.currentCell.decoration?.SetActive(true);
            b.currentCell.building = null;
        }
        EngineObject.Destroy(b.GameObject);
        onBuildingDestroyed(b);
    }

    /// <summary>A building of the type on the cell, from its template, restored from the record under its id; so far the members the cell record holds.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static BuildingData NewBuilding(BuildingType type, CellInfo cell, BuildingSaveData save, int id)
    {
        var template = GameplayPrefabBank.instance!.LoadBuilding(type);
        var b = EngineObject.Instantiate(template, cell.Transform.Position, cell.Transform.Rotation, cell.Transform);
        b.id = id;
        b.owned = save.owned;
        b.tier = save.tier;
        b.damage = save.damage;
        b.currentCell = cell;
        cell.decoration?.SetActive(false);
        buildings[id] = b;
        return b;
    }

    /// <summary>Fills one building record; so far the members the cell restore reads back.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void Serialize(BuildingSaveData save, BuildingData b)
    {
        save.id = b.id;
        save.type = (int)b.type;
        save.owned = b.owned;
        save.tier = b.tier;
        save.damage = b.damage;
    }

    /// <summary>One day of every building's modifiers and stops; with <paramref name="clear"/> every timed one goes.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void TicTempMods(bool clear)
    {
        // TODO: the build-prevention sources, the disabled resource types, the tribe-wide modifiers and the burning of buildings come with the building rules.
        foreach (var b in buildings.Values)
        {
            Helper.Tic(b.activeMods, clear);
            Helper.Tic(b.stopped, clear);
        }
    }

    /// <summary>
    /// The building's workers; with <paramref name="withSubs"/> those of its root and of the root's
    /// direct sub-buildings.
    /// </summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static int WorkerCount(BuildingData b, bool withSubs)
    {
        if (!withSubs)
        {
            return b.workers.Count;
        }
        var root = b;
        while (root.parentBuilding != null)
        {
            root = root.parentBuilding;
        }
        var count = root.workers.Count;
        foreach (var sub in root.subBuildings)
        {
            count += sub.workers.Count;
        }
        return count;
    }

    /// <summary>The highest tier among the active buildings of a type; 0 when there is none.</summary>
    public static int GetMaxCurrentTier(BuildingType type)
    {
        var best = 0;
        foreach (var b in buildings.Values)
        {
            if (b.type == type && b.IsActive)
            {
                best = Math.Max(best, b.tier);
            }
        }
        return best;
    }

    /// <summary>Forgets every building and every subscriber; for tests.</summary>
    internal static void Reset()
    {
        buildings = [];
        onBuildingDestroyed = static _ => { };
    }
}
