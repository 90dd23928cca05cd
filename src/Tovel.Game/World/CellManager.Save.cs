using System.Globalization;
using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.Assets;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules.Saves;

namespace Tovel.World;

// A cell and its save record, both ways, and the map's cells written one record per grid index.
public static partial class CellManager
{
    /// <summary>The address written for a border cell; the loader takes it as the border template.</summary>
    public const string BORDER_PATH = "Set1/none/none/0";

    /// <summary>
    /// Fills the record from the cell. Saving changes nothing on the live cell: a plain made from
    /// a woodland template is recorded under the woodland's address (its visuals come from that
    /// template, and the restore turns it back into a plain), but stays a plain in play.
    /// </summary>
    public static void Serialize(CellSaveData save, CellInfo c)
    {
        var combination = c.combinaison.ToString().ToLowerInvariant();
        var variation = c.variationID.ToString(CultureInfo.InvariantCulture);
        if (c.type != CellType.none)
        {
            var set = (TerrainAssetBank.TerrainTribeId(GameManager.currentGame?.tribe) + 1).ToString(CultureInfo.InvariantCulture);
            save.path = "Set" + set + "/" + TemplateType(c).ToString().ToLowerInvariant() + "/" + combination + "/" + variation;
        }
        else
        {
            save.path = "Set1/" + c.type.ToString().ToLowerInvariant() + "/" + combination + "/" + variation;
        }
        save.yAngle = SavedYaw(c.Transform.EulerAngles.Y);
        if (c.type == CellType.none)
        {
            return;
        }

        save.mpCost = c.MPCost;
        save.explored = c.explored;
        save.units.Clear();
        foreach (var u in c.units)
        {
            if (u == null)
            {
                save.units.Add(null);
                continue;
            }
            var record = new UnitSaveData();
            UnitManager.Serialize(record, u);
            save.units.Add(record);
        }
        if (c.building != null)
        {
            save.building = new BuildingSaveData();
            BuildingManager.Serialize(save.building, c.building);
        }
        if (c.poi != null)
        {
            save.poi = new POISaveData();
            PointOfInterestManager.Serialize(save.poi, c.poi);
        }
        if (c.encounter != null)
        {
            save.encounter = new EncounterSaveData();
            EncounterManager.Serialize(save.encounter, c.encounter);
        }
        save.quantityByResourceKey = [.. c.quantityByResource.Keys.Select(k => (int)k)];
        save.quantityByResourceValue = [.. c.quantityByResource.Values];
        if (c.exploitingBuilding != null)
        {
            save.exploitingBuildingId = c.exploitingBuilding.id;
        }
        save.burned = c.burned;
        save.pregatheredResourcesKey = [.. c.pregatheredResources.Keys.Select(k => (int)k)];
        save.pregatheredResourcesValue = [.. c.pregatheredResources.Values];
        // Copies: the live hazards keep ageing after the save, and a record kept in memory (the
        // undo save, a reload) must not age with them nor hand the same lists to two cells.
        save.unexploitable = CopyModifiers(c.unexploitable);
        save.infected = CopyModifiers(c.infected);
        save.burning = CopyModifiers(c.burning);
        save.frozen = CopyModifiers(c.frozen);
    }

    /// <summary>
    /// Restores a cell just made from the template that its record names. The point of interest
    /// and the encounter load asynchronously; what follows them in the record waits for them.
    /// </summary>
    public static async Task Deserialize(CellSaveData save, CellInfo c)
    {
        if (c.type == CellType.none)
        {
            return;
        }
        // A plain is recorded under its woodland's address (its look comes from that template),
        // with or without wood left; the plain's movement cost in the record tells it apart, so a
        // reload gives back the map that was saved.
        var plainCost = Constants.baseMpCostByCellType[CellType.plain];
        var clearedWoodland = IsWoodland(c) && save.mpCost == plainCost && Constants.baseMpCostByCellType[c.type] != plainCost;
        c.MPCost = save.mpCost;
        if (save.explored)
        {
            Explore(c, true);
        }
        // After exploring, which puts the woodland's own ground back: a cleared cell shows the
        // plain ground, as it did when it was saved.
        if (clearedWoodland)
        {
            DowngradeToPlain(c, false, false);
        }
        for (var i = 0; i < save.units.Count; i++)
        {
            var entry = save.units[i];
            if (entry == null || entry.id == -1)
            {
                continue;
            }
            var template = GameplayPrefabBank.instance!.unitPrefabByType[(UnitType)entry.type];
            var u = UnitManager.NewUnit(template, c, entry, entry.id);
            // Each unit takes back the standing place it held (the record keeps the places'
            // order, an empty one as a gap), so the next one to arrive finds the same places free.
            if (i < c.units.Count && c.units[i] == null)
            {
                c.units[i] = u;
            }
            else
            {
                c.units.Add(u);
            }
        }
        if (save.building is { id: not 0 } building)
        {
            c.building = BuildingManager.NewBuilding((BuildingType)building.type, c, building, building.id);
        }
        if (save.poi is { id: not 0 } poi)
        {
            c.poi = await PointOfInterestManager.NewPoI((PoIType)poi.type, poi.variation, c, poi, poi.id);
            c.type = c.poi.cellType;
        }
        if (save.encounter is { unitId: not -1 } encounter)
        {
            c.encounter = await EncounterManager.NewEncounter(c, encounter);
        }

        c.quantityByResource.Clear();
        AddPairs(c.quantityByResource, save.quantityByResourceKey, save.quantityByResourceValue);
        if (save.exploitingBuildingId != 0)
        {
            var id = save.exploitingBuildingId;
            Loader.onBuildingsReady += buildings =>
            {
                if (c && buildings.TryGetValue(id, out var b))
                {
                    SetExploitingBuilding(c, b);
                }
            };
        }
        c.burned = save.burned;
        AddPairs(c.pregatheredResources, save.pregatheredResourcesKey, save.pregatheredResourcesValue);
        c.unexploitable = CopyModifiers(save.unexploitable);
        c.infected = CopyModifiers(save.infected);
        c.burning = CopyModifiers(save.burning);
        c.frozen = CopyModifiers(save.frozen);

        // The sounds of a fire or an infestation under way resume without the draw a new one makes.
        var audio = AudioManager.system;
        if (audio != null)
        {
            audio.restoring = true;
        }
        try
        {
            if (c.infected.Count > 0)
            {
                Infect(c);
            }
            if (c.burning.Count > 0)
            {
                Burn(c);
            }
            else if (c.burned)
            {
                ShowBurnStates(c);
            }
        }
        finally
        {
            if (audio != null)
            {
                audio.restoring = false;
            }
        }
        if (c.frozen.Count > 0)
        {
            Freeze(c);
        }
        RefreshResources(c);
        RefreshTraps(c);
    }

    /// <summary>
    /// Writes one record per grid index of the map, in index order. A slot without a cell gets an
    /// empty record (no address), so every later cell keeps the index it was saved at.
    /// </summary>
    public static void SerializeCells(List<CellSaveData> records, MapData map)
    {
        records.Clear();
        if (map.cells == null)
        {
            return;
        }
        foreach (var cell in map.cells)
        {
            var record = new CellSaveData();
            if (cell != null)
            {
                Serialize(record, cell);
            }
            records.Add(record);
        }
    }

    /// <summary>
    /// Rebuilds one cell from its record, at the given place under the root, and waits until its
    /// whole restore (point of interest and encounter loads included) is done, so a map restored
    /// cell after cell never has two cells loading at once. None when the record has no address
    /// or its address names no template. A fault inside the restore is logged and leaves the cell
    /// restored up to that point.
    /// </summary>
    public static async Task<CellInfo?> RestoreCell(CellSaveData save, Vector3 position, Transform? root, Vector2Int coords)
    {
        if (string.IsNullOrEmpty(save.path))
        {
            return null;
        }
        var template = await LoadTemplate(save.path);
        if (template == null)
        {
            return null;
        }
        var rotation = MathUtil.FromEulerDegrees(new Vector3(0f, save.yAngle, 0f));
        var cell = NewCell(template, position, rotation, root, coords);
        try
        {
            await Deserialize(save, cell);
        }
        catch (Exception e)
        {
            Log.Error(e, "Restoring the cell at " + coords);
        }
        return cell;
    }

    // The yaw read back from a rotation drifts in its last bits (180.00002 becomes 180.00003 after a
    // load); a thousandth of a degree is far below what shows, and a reload then writes it again
    // exactly. A full turn is written as none.
    private static float SavedYaw(float yaw)
    {
        var rounded = MathF.Round(yaw, 3);
        return rounded >= 360f ? rounded - 360f : rounded;
    }

    // A plain whose template shows wood was cut down from a woodland; its address is the woodland's.
    private static CellType TemplateType(CellInfo c)
    {
        if (c.type != CellType.plain || !Array.Exists(c.resources, r => r.resource == ResourceType.wood))
        {
            return c.type;
        }
        return Array.Exists(c.resources, r => r.resource is ResourceType.spice or ResourceType.mush)
            ? CellType.jungle
            : CellType.forest;
    }

    private static async Task<CellInfo?> LoadTemplate(string path)
    {
        if (path == BORDER_PATH)
        {
            return TerrainAssetBank.instance?.borderCell;
        }
        try
        {
            return await AssetCatalogue.LoadAsync<CellInfo>(path);
        }
        catch (AssetLoadException)
        {
            // An address that names nothing leaves its slot empty, as a missing address does.
            return null;
        }
    }

    private static List<ModifierData> CopyModifiers(List<ModifierData> source) =>
        source.ConvertAll(static m => new ModifierData { type = m.type, id = m.id, duration = m.duration });

    private static void AddPairs(Dictionary<ResourceType, int> target, int[]? keys, int[]? values)
    {
        if (keys == null || values == null)
        {
            return;
        }
        for (var i = 0; i < keys.Length && i < values.Length; i++)
        {
            target[(ResourceType)keys[i]] = values[i];
        }
    }
}
