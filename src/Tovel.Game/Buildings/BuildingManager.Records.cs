using Tovel.Flow;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Buildings;

// One building's record in the save, both ways: every field, its sub-buildings nested, and the
// links to units, cells and other buildings made again once the load has created them.
public static partial class BuildingManager
{
    /// <summary>
    /// Fills the record from the building: every field, the player's exploited cell (only when the
    /// player chose it), the worker ids in order, one nested record per sub-building, and copies of
    /// its cost, modifiers and stops, so the record does not change with the live building.
    /// </summary>
    public static void Serialize(BuildingSaveData save, BuildingData b)
    {
        save.id = b.id;
        save.type = (int)b.type;
        save.yAngle = SavedYaw(b.Transform.EulerAngles.Y);
        save.proximityBonus = b.proximityBonus;
        save.owned = b.owned;
        save.damage = b.damage;
        save.tier = b.tier;
        save.permanent = b.permanent;
        save.deployedThisHalt = b.deployedThisHalt;
        save.constructing = b.constructing;
        save.packed = b.packed;
        save.forcedExploitingCell = b.forcedExploitingCell;
        save.exploitedCellCoord = b.forcedExploitingCell && b.exploitedCell != null ? new SavedVector2Int(b.exploitedCell.xy) : null;
        save.workers = [.. b.workers.Where(static u => u != null).Select(static u => u.id)];
        save.subBuildings = [];
        foreach (var sub in b.subBuildings)
        {
            var record = new BuildingSaveData();
            Serialize(record, sub);
            save.subBuildings.Add(record);
        }
        save.cost = [.. b.cost];
        save.activeMods = CopyModifiers(b.activeMods);
        save.stopped = CopyModifiers(b.stopped);
        save.burning = b.burning;
    }

    /// <summary>
    /// Restores a building just made from its type's template, under the id: every field, its
    /// looks as its state shows them, its sub-buildings (registered before it), and, once the load
    /// has made them, its exploited cell and its workers. The saved cost is read back: a site
    /// redeployed for free must not refund a cost it never paid.
    /// </summary>
    public static void Deserialize(BuildingSaveData save, BuildingData b, int id)
    {
        b.id = id;
        b.Transform.Rotation = YawRotation(save.yAngle);
        b.proximityBonus = save.proximityBonus;
        b.owned = save.owned;
        b.damage = save.damage;
        b.tier = save.tier;
        b.permanent = save.permanent;
        b.deployedThisHalt = save.deployedThisHalt;
        b.constructing = save.constructing;
        b.foundations?.SetActive(b.constructing);
        b.totem?.SetActive(!b.constructing);
        if (!b.constructing && b.staticTierRoots.Length > 2 && b.mobileTierRoots.Length > 2)
        {
            ShowTiers(b);
        }
        b.packed = save.packed;
        b.forcedExploitingCell = save.forcedExploitingCell;
        foreach (var record in save.subBuildings ?? [])
        {
            if (record == null || !IsKnownType(record.type))
            {
                Log.Warning("The save holds a sub-building of an unknown type under building " + id + "; it is left out.");
                continue;
            }
            CreateTemporaryBuilding(b, record, record.id);
        }
        if (save.workers is { Count: > 0 } workerIds)
        {
            var ids = workerIds.ToList();
            Loader.onUnitsReady += units => RelinkWorkers(b, ids, units);
        }
        if (save.forcedExploitingCell && save.exploitedCellCoord is { } coord)
        {
            var xy = new Vector2Int(coord.x, coord.y);
            // Once the load is done: after the cells have linked the buildings that exploit them,
            // which drops the player's choice of a building it links again.
            Loader.onLoadDone += () => RelinkForcedCell(b, xy);
        }
        b.activeMods = CopyModifiers(save.activeMods ?? []);
        b.stopped = CopyModifiers(save.stopped ?? []);
        b.burning = save.burning;
        b.cost = [.. save.cost ?? []];
        if (b.IsBurning && !b.packed)
        {
            Burn(b);
        }
        if (b.proximityFence != null && b.activeMods.Any(static m => m.type == ModifierType.building))
        {
            b.proximityFence.SetActive(true);
        }
        buildings[id] = b;
        // An id restored is never given again, whatever the record's next id said.
        index = Math.Max(index, id + 1);
        Loader.onBuildingsReady += _ => RefreshResourceProps(b);
        if (!b.packed)
        {
            TimerManager.CallNextUpdate(() => RefreshTotem(b));
        }
    }

    /// <summary>A building type the templates know.</summary>
    internal static bool IsKnownType(int type) =>
        Enum.IsDefined((BuildingType)type) && (BuildingType)type != BuildingType.none;

    /// <summary>
    /// Restores one sub-building of the parent from its record: made at the parent's place,
    /// sharing its cell (which keeps the parent as its building), registered under its id.
    /// </summary>
    public static BuildingData CreateTemporaryBuilding(BuildingData parent, BuildingSaveData save, int id)
    {
        var template = GameplayPrefabBank.instance!.LoadBuilding((BuildingType)save.type);
        var sub = EngineObject.Instantiate(template, parent.Transform.Position, parent.Transform.Rotation, GameRoot());
        sub.currentCell = parent.currentCell;
        Deserialize(save, sub, id);
        parent.subBuildings.Add(sub);
        sub.parentBuilding = parent;
        TimerManager.CallNextUpdate(() => RefreshTotem(parent));
        return sub;
    }

    // The workers come back as they were saved. Their records already hold the job bonuses the
    // building gave them, so they are linked, not taken on again, which would give those twice.
    private static void RelinkWorkers(BuildingData b, List<int> ids, OrderedDictionary<int, UnitData> units)
    {
        if (!b)
        {
            return;
        }
        foreach (var id in ids)
        {
            if (!units.TryGetValue(id, out var u) || !u)
            {
                Log.Warning("Building " + b.id + " was saved with worker " + id + ", who is not in the save; the slot stays free.");
                continue;
            }
            if (!b.workers.Contains(u))
            {
                b.workers.Add(u);
            }
            u.workingBuilding = b;
        }
        RefreshTotem(b);
        if (b.parentBuilding != null)
        {
            RefreshTotem(b.parentBuilding);
        }
    }

    private static void RelinkForcedCell(BuildingData b, Vector2Int xy)
    {
        if (!b || GameManager.currentGame?.map is not { } map || MapManager.GetCellFromCoords(xy, map) is not { } cell)
        {
            return;
        }
        if (cell.exploitingBuilding != b)
        {
            if (b.exploitedCell != null)
            {
                CellManager.SetExploitingBuilding(b.exploitedCell, null);
            }
            CellManager.SetExploitingBuilding(cell, b);
        }
        b.forcedExploitingCell = true;
    }

    // A building shows the resources it keeps while it gathers nothing or its cell still holds
    // some of its main resource.
    private static void RefreshResourceProps(BuildingData b)
    {
        if (!b || b.currentCell is not { } cell)
        {
            return;
        }
        var gathers = GetGatherable(b);
        var show = gathers.Count == 0 || cell.quantityByResource.GetValueOrDefault(gathers[0]) != 0;
        foreach (var prop in b.resourceObjects)
        {
            prop?.SetActive(show);
        }
    }

    // The yaw read back from a rotation drifts in its last bits; to a thousandth of a degree, far
    // below what shows, a reload writes it again exactly. A full turn is written as none.
    private static float SavedYaw(float yaw)
    {
        var rounded = MathF.Round(yaw, 3);
        return rounded >= 360f ? rounded - 360f : rounded;
    }

    private static List<ModifierData> CopyModifiers(List<ModifierData> source) =>
        source.ConvertAll(static m => new ModifierData { type = m.type, id = m.id, duration = m.duration });
}
