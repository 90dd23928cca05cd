using System.Globalization;
using Tovel.Engine.Assets;
using Tovel.Flow;

#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// The scene's bank of gameplay templates: units and buildings from the tables the scene fills,
/// points of interest ("Set{n}/{Kind}_{variation}") and the encounter ("Set{n}/Encounter_0")
/// loaded by address, n being the current tribe's graphic set.
/// </summary>
public class GameplayPrefabBank : Behaviour
{
    /// <summary>The bank of the running scene; set when it wakes, cleared when it is destroyed.</summary>
    public static GameplayPrefabBank? instance;

    /// <summary>The remnant a destroyed building leaves on its cell.</summary>
    public GameObject? burnedBuildingPrefab;

    /// <summary>The unit template of each unit type, filled from <see cref="unitPrefabs"/> when the bank wakes.</summary>
    public Dictionary<UnitType, UnitData> unitPrefabByType = [];

    /// <summary>The unit templates, one per unit type.</summary>
    public List<UnitData> unitPrefabs = [];

    /// <summary>Look variations of a remains or a temple.</summary>
    public const int VARIATION_COUNT = 5;

    /// <summary>Look variations of an aura.</summary>
    public const int AURA_VARIATION_COUNT = 7;

    /// <summary>The placement-preview template of each building type.</summary>
    public BuildingsDict ghostBuildings = new();

    /// <summary>The building template of each building type.</summary>
    public BuildingsDict buildings = new();

    /// <summary>
    /// A point of interest of the kind made for cells of the type: a variation is drawn (unseeded),
    /// then the first object under the variation's address or the cell type's label whose kind and
    /// cell type both match. None, with an error line, when nothing matches.
    /// </summary>
    public async Task<PointOfInterestData?> LoadPOI(PoIType type, CellType cellType)
    {
        var variation = DrawVariation(type);
        var kind = UppercaseFirst(type.ToString());
        IReadOnlyList<PointOfInterestData> found;
        try
        {
            found = await AssetCatalogue.LoadAllAsync<PointOfInterestData>([Address(kind, variation), cellType.ToString()]);
        }
        catch (AssetLoadException)
        {
            found = [];
        }
        foreach (var poi in found)
        {
            if (poi.type == type && poi.cellType == cellType)
            {
                return poi;
            }
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "NO POI With {0} and name PointOfInterest/{1}_{2} found", cellType, kind, variation));
        return null;
    }

    /// <summary>
    /// The point of interest of the kind and variation (drawn, unseeded, when none is given: one
    /// of 7 for an aura, of 5 otherwise). The task faults when the address loads nothing.
    /// </summary>
    public Task<PointOfInterestData> LoadPOI(PoIType type, int? variationID = null)
        => AssetCatalogue.LoadAsync<PointOfInterestData>(Address(UppercaseFirst(type.ToString()), variationID ?? DrawVariation(type)));

    /// <summary>The encounter of the current tribe; the task faults when its address loads nothing.</summary>
    public Task<EncounterData> LoadEncounter() => AssetCatalogue.LoadAsync<EncounterData>(Address("Encounter", 0));

    /// <summary>The building template of the type; a type missing from the table fails with the dictionary's error.</summary>
    public BuildingData LoadBuilding(BuildingType type) => buildings[type];

    /// <summary>The placement ghost of the type; a type missing from the table fails with the dictionary's error.</summary>
    public BuildingData LoadGhostBuilding(BuildingType type) => ghostBuildings[type];

    /// <summary>s with its first character in upper case; empty for a missing or empty s.</summary>
    public static string UppercaseFirst(string? s)
        => string.IsNullOrEmpty(s) ? string.Empty : char.ToUpperInvariant(s[0]) + s[1..];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        instance = this;
        foreach (var unit in unitPrefabs)
        {
            if (!unitPrefabByType.TryAdd(unit.type, unit))
            {
                Log.Warning(unit.type + " unit already added");
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static int DrawVariation(PoIType type) => EngineRandom.Range(0, type == PoIType.aura ? AURA_VARIATION_COUNT : VARIATION_COUNT);

    private static string Address(string kind, int variation)
    {
        var set = TerrainAssetBank.TerrainTribeId(GameManager.currentGame?.tribe) + 1;
        return string.Create(CultureInfo.InvariantCulture, $"Set{set}/{kind}_{variation}");
    }
}
