using Tovel.Engine.Assets;

namespace Tovel.Scenes.Templates;

/// <summary>
/// The game's object templates. <see cref="Register"/> (once at start-up) teaches the asset
/// catalogue every address family: terrain cells of the four sets, the border cell, points of
/// interest and encounters; points of interest are also filed under the name of the cell type they
/// stand on, for the load by terrain. The tables a designer would fill on the scene's banks (unit
/// templates, buildings and their ghosts, the burned remnant, the border cell, the fog material,
/// the plain base mesh, the puff and the aura effects) are read from here. Templates are built on
/// first use and kept.
/// </summary>
public static class TemplateCatalogue
{
    private static bool _registered;
    private static CellInfo? _border;
    private static GameObject? _puff;
    private static Tovel.Effects.AuraCellFx? _aura;
    private static GameObject? _burned;
    private static List<UnitData>? _units;
    private static readonly Dictionary<BuildingType, BuildingData> _buildings = [];
    private static readonly Dictionary<BuildingType, BuildingData> _ghosts = [];

    /// <summary>The fog material of cells not yet explored: a dim slate over the plain base mesh.</summary>
    public static Material FogMaterial { get; } = new("Fog") { BaseColor = new Color(0.3f, 0.32f, 0.36f), EmissionColor = new Color(0.14f, 0.15f, 0.18f) };

    /// <summary>The plain ground of cells not yet explored and of cells turned into plains.</summary>
    public static Mesh BaseCellMesh => TerrainTemplates.Ground(CellType.plain);

    /// <summary>The border cell template (type none), the deep water around the map.</summary>
    public static CellInfo BorderCell => Alive(ref _border, TerrainTemplates.Border);

    /// <summary>The puff played when a cell or a building changes.</summary>
    public static GameObject Puff => Alive(ref _puff, () =>
    {
        var go = GameObject.CreateTemplate("FXpoof");
        EffectTemplates.Puff(go);
        return go;
    });

    /// <summary>The aura tint effect of a cell, with its bonus and malus emitters.</summary>
    public static Tovel.Effects.AuraCellFx AuraCellPrefab => Alive(ref _aura, EffectTemplates.AuraCell);

    /// <summary>The remnant a destroyed building leaves on its cell.</summary>
    public static GameObject BurnedBuilding => Alive(ref _burned, BuildingTemplates.Burned);

    /// <summary>The unit templates, one per unit type: pupil, caravan, encounter.</summary>
    public static IReadOnlyList<UnitData> UnitTemplates
    {
        get
        {
            if (_units is null || _units.Exists(u => !u.IsAlive))
            {
                _units = [Templates.UnitTemplates.Pupil(), Templates.UnitTemplates.Caravan(), Templates.UnitTemplates.Encounter()];
            }
            return _units;
        }
    }

    /// <summary>The template of a building type.</summary>
    public static BuildingData Building(BuildingType type) => Cached(_buildings, type, BuildingTemplates.Building);

    /// <summary>The placement ghost of a building type.</summary>
    public static BuildingData Ghost(BuildingType type) => Cached(_ghosts, type, BuildingTemplates.Ghost);

    /// <summary>Teaches the asset catalogue every template address; call once at start-up (again after the catalogue is reset).</summary>
    public static void Register()
    {
        _registered = true;
        AssetCatalogue.Register(TemplateAddresses.Border, () => BorderCell.GameObject);
        AssetCatalogue.RegisterPattern("Set{set}/{type}/{mix}/{variation}", BuildTerrain);
        AssetCatalogue.RegisterPattern("Set{set}/{kind}_{variation}", BuildPointOfInterest);
        foreach (var kind in (ReadOnlySpan<PoIType>)[PoIType.remains, PoIType.aura, PoIType.temple])
        {
            var generation = PointOfInterestTemplates.GenerationCellTypes(kind);
            for (var v = 0; v < generation.Count; v++)
            {
                AssetCatalogue.AddLabel(generation[v].ToString(), TemplateAddresses.PointOfInterest(1, kind, v));
            }
            foreach (var t in PointOfInterestTemplates.TerrainCellTypes)
            {
                AssetCatalogue.AddLabel(t.ToString(), TemplateAddresses.PointOfInterest(1, kind, TemplateAddresses.TerrainVariationBase + (int)t));
            }
        }
    }

    /// <summary>Registers the addresses unless it was done since the last <see cref="Reset"/>.</summary>
    public static void EnsureRegistered()
    {
        if (!_registered)
        {
            Register();
        }
    }

    /// <summary>Drops the templates built so far and forgets the registration (with the catalogue's own reset).</summary>
    public static void Reset()
    {
        _registered = false;
        _border = null;
        _puff = null;
        _aura = null;
        _burned = null;
        _units = null;
        _buildings.Clear();
        _ghosts.Clear();
    }

    private static object? BuildTerrain(AddressMatch match)
    {
        if (!TemplateAddresses.TryParseSet(match["set"], out var set)
            || !TemplateAddresses.TryParseCellType(match["type"], out var type)
            || !TemplateAddresses.TryParseCombination(match["mix"], out var combination, out var resources)
            || !TemplateAddresses.TryParseVariation(match["variation"], type, combination, out var variation))
        {
            return null;
        }
        return TerrainTemplates.Build(set, type, combination, resources, variation, match.Address).GameObject;
    }

    private static object? BuildPointOfInterest(AddressMatch match)
    {
        if (!TemplateAddresses.TryParseSet(match["set"], out _)
            || !int.TryParse(match["variation"], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var variation)
            || match["variation"] != variation.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            return null;
        }
        if (match["kind"] == "Encounter")
        {
            return variation == 0 ? PointOfInterestTemplates.Encounter(match.Address).GameObject : null;
        }
        foreach (var kind in (ReadOnlySpan<PoIType>)[PoIType.remains, PoIType.aura, PoIType.temple])
        {
            if (match["kind"] == TemplateAddresses.UppercaseFirst(kind.ToString()))
            {
                var cellType = PointOfInterestTemplates.CellTypeOf(kind, variation);
                return cellType == CellType.none ? null : PointOfInterestTemplates.Build(kind, variation, cellType, match.Address).GameObject;
            }
        }
        return null;
    }

    private static T Alive<T>(ref T? field, Func<T> build) where T : EngineObject
    {
        if (field is null || !field.IsAlive)
        {
            field = build();
        }
        return field;
    }

    private static BuildingData Cached(Dictionary<BuildingType, BuildingData> cache, BuildingType type, Func<BuildingType, BuildingData> build)
    {
        if (type == BuildingType.none || !Enum.IsDefined(type))
        {
            throw new KeyNotFoundException($"No building template for the type {type}.");
        }
        if (!cache.TryGetValue(type, out var b) || !b.IsAlive)
        {
            cache[type] = b = build(type);
        }
        return b;
    }
}
