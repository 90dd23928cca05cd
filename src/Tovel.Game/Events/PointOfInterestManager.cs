using Tovel.Engine.Assets;
using System.Globalization;
using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Events;

/// <summary>
/// The rules of points of interest. So far the least that the cell rules call: the aura multiplier
/// (1, no aura yet), creation from a template by address, removal, and the save record; the
/// registry is a plain id counter until the point-of-interest rules land.
/// </summary>
public static class PointOfInterestManager
{
    /// <summary>The live points of interest by id.</summary>
    public static Dictionary<int, PointOfInterestData> pois = [];

    /// <summary>The next id to give.</summary>
    public static int poiIndex = 1;

    /// <summary>The tribe-wide point-of-interest modifiers.</summary>
    public static List<ModifierData> globalPoIMods = [];

    /// <summary>
    /// A new halt (no record) or a load: the registry empties; the ids start again at 1, or a load
    /// takes the next id and the tribe-wide modifiers from the record.
    /// </summary>
    // TODO: destroying the live points of interest and the phase calls come with the point-of-interest rules.
    [StandIn("World events")]
    public static void Init(GameSaveData? save)
    {
        pois = [];
        poiIndex = 1;
        if (save != null)
        {
            // Id 0 marks "no point of interest" in a cell's record: it is never given.
            poiIndex = Math.Max(1, save.poiIndex);
            globalPoIMods = save.globalPoIMods;
        }
    }

    /// <summary>Writes the next id and the tribe-wide modifiers (the list itself); the points of interest are written by their cells.</summary>
    public static void Save(GameSaveData save)
    {
        save.poiIndex = poiIndex;
        save.globalPoIMods = globalPoIMods;
    }

    /// <summary>The multiplier that the auras reaching <paramref name="c"/> apply to a resource; with none the cell's general one.</summary>
    [StandIn("World events")]
    public static float GetAuraMultiplier(CellInfo c, ResourceType resource)
    {
        _ = c;
        _ = resource;
        return 1f;
    }

    /// <summary>The text of the tooltip that map picking opens over a point of interest.</summary>
    [StandIn("World events")]
    public static string GetTooltipData(PointOfInterestData p)
    {
        _ = p;
        return "";
    }

    /// <summary>A new point of interest of the kind on the cell.</summary>
    public static Task<PointOfInterestData> NewPoI(PoIType type, CellInfo cell) => NewPoI(type, cell, cell.type);

    /// <summary>A new point of interest of the kind, for cells of the given type, on the cell.</summary>
    [StandIn("World events")]
    public static async Task<PointOfInterestData> NewPoI(PoIType type, CellInfo cell, CellType forceType)
    {
        _ = forceType;
        // TODO: the load by terrain and the kind's set-up (offers, aura visuals, remains reward) come with the point-of-interest rules.
        var template = await AssetCatalogue.LoadAsync<PointOfInterestData>(PoIAddress(type, 0));
        return Place(template, cell, poiIndex++);
    }

    /// <summary>
    /// A chapter's own point of interest from its template address on the cell; so far only placed,
    /// without the chapter's data. Faults when the address names no point of interest.
    /// </summary>
    [StandIn("World events")]
    public static PointOfInterestData NewScriptedPoi(string prefab, CellInfo cell, Tovel.Campaign.CampaignPoi? infos)
    {
        // TODO: the chapter's bonus, unit and temple data are applied with the point-of-interest rules.
        _ = infos;
        var template = AssetCatalogue.TryLoad<PointOfInterestData>(prefab)
            ?? throw new InvalidOperationException("no point of interest at the address '" + prefab + "'");
        return Place(template, cell, poiIndex++);
    }

    /// <summary>A saved point of interest, restored on the cell under its id; so far its three flags.</summary>
    [StandIn("World events")]
    public static async Task<PointOfInterestData> NewPoI(PoIType type, int variation, CellInfo cell, POISaveData save, int id)
    {
        var template = await AssetCatalogue.LoadAsync<PointOfInterestData>(PoIAddress(type, variation));
        var poi = Place(template, cell, id);
        poi.calmed = save.calmed;
        poi.explored = save.explored;
        poi.analyzed = save.analyzed;
        poiIndex = Math.Max(poiIndex, id + 1);
        return poi;
    }

    /// <summary>Forgets the point of interest, clears its cell's reference and destroys its object; releasing the pupils who work on it comes with the point-of-interest rules.</summary>
    [StandIn("World events")]
    public static void RemovePoI(PointOfInterestData p)
    {
        pois.Remove(p.id);
        if (p.currentCell != null && p.currentCell.poi == p)
        {
            p.currentCell.poi = null;
        }
        EngineObject.Destroy(p.GameObject);
    }

    /// <summary>The registered points of interest that pass the test, in registry order.</summary>
    public static List<PointOfInterestData> GetMatchingPoIs(Func<PointOfInterestData, bool> match) => [.. pois.Values.Where(p => p && match(p))];

    /// <summary>
    /// An alea clears the point of interest: an aura loses its soothing (and so turns hostile),
    /// any other counts as explored; their looks and rewards come with the point-of-interest rules.
    /// </summary>
    [StandIn("World events")]
    public static void ConsumeOrReset(PointOfInterestData p)
    {
        if (p.type == PoIType.aura)
        {
            p.calmed = 0;
        }
        else
        {
            p.explored = true;
        }
    }

    /// <summary>Fills one point-of-interest record; the temple's members and the working pupils' ids come with the point-of-interest rules.</summary>
    [StandIn("World events")]
    public static void Serialize(POISaveData save, PointOfInterestData p)
    {
        save.id = p.id;
        save.type = (int)p.type;
        save.variation = p.variation;
        save.calmed = p.calmed;
        save.explored = p.explored;
        save.analyzed = p.analyzed;
    }

    /// <summary>One day of the points of interest's temporary modifiers.</summary>
    [StandIn("World events")]
    public static void TicTempMods()
    {
        // TODO: the points of interest's own modifiers come with the point-of-interest rules.
    }

    /// <summary>Forgets every point of interest and starts the ids again at 1; for tests.</summary>
    internal static void Reset()
    {
        pois = [];
        poiIndex = 1;
        globalPoIMods = [];
    }

    private static string PoIAddress(PoIType type, int variation)
    {
        var tribe = TerrainAssetBank.TerrainTribeId(GameManager.currentGame?.tribe);
        var name = type.ToString();
        return "Set" + (tribe + 1).ToString(CultureInfo.InvariantCulture) + "/" + char.ToUpperInvariant(name[0]) + name[1..]
            + "_" + variation.ToString(CultureInfo.InvariantCulture);
    }

    private static PointOfInterestData Place(PointOfInterestData template, CellInfo cell, int id)
    {
        var poi = EngineObject.Instantiate(template, cell.Transform.Position, cell.Transform.Rotation, cell.exploredTerrain?.Transform ?? cell.Transform);
        poi.id = id;
        poi.currentCell = cell;
        pois[id] = poi;
        return poi;
    }
}
