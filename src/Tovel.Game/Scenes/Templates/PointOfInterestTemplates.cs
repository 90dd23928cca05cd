using System.Numerics;
using Tovel.Effects;

namespace Tovel.Scenes.Templates;

/// <summary>
/// The templates of points of interest and of the encounter. Remains are broken walls and a fallen
/// pillar, a temple a stepped platform with a golden shrine, an aura a ring of standing stones
/// round a floating crystal that glows red while protective and green once calmed. Each template
/// is made for one cell type and shows a patch of that terrain around it (trees for a forest, a
/// mound for a hill, puddles for a bog...). The encounter is a foreign camp: two tents, a cart
/// and a smoking fire.
/// </summary>
public static class PointOfInterestTemplates
{
    private static readonly Material _material = new("Points of interest") { BaseColor = Palette.Lit(Color.White) };
    private static readonly Material _crystal = new("Aura crystal") { BaseColor = Palette.Lit(Palette.Crystal), EmissionColor = new Color(0.15f, 0.25f, 0.3f) };
    private static readonly Material _calmedCrystal = new("Aura crystal calmed") { BaseColor = Palette.Lit(new Color(0.6f, 1f, 0.7f)), EmissionColor = new Color(0.1f, 0.3f, 0.15f) };

    /// <summary>The cell types a map-making variation stands on, by kind: variation i uses entry i.</summary>
    public static IReadOnlyList<CellType> GenerationCellTypes(PoIType type) => type switch
    {
        PoIType.aura => [CellType.forest, CellType.plain, CellType.bog, CellType.hill, CellType.plain, CellType.jungle, CellType.forest],
        PoIType.temple => [CellType.plain, CellType.hill, CellType.forest, CellType.plain, CellType.jungle],
        _ => [CellType.plain, CellType.forest, CellType.hill, CellType.bog, CellType.plain],
    };

    /// <summary>The terrains a point of interest can be asked for when a cell turns into one: every cell type but the border and the kinds themselves.</summary>
    public static IEnumerable<CellType> TerrainCellTypes
        => Enum.GetValues<CellType>().Where(t => t is not CellType.none and not CellType.length and not CellType.remains and not CellType.temple and not CellType.aura);

    /// <summary>The cell type a variation of a kind stands on, or none when the variation has no template.</summary>
    public static CellType CellTypeOf(PoIType type, int variation)
    {
        var generation = GenerationCellTypes(type);
        if (variation >= 0 && variation < generation.Count)
        {
            return generation[variation];
        }
        var t = (CellType)(variation - TemplateAddresses.TerrainVariationBase);
        return TerrainCellTypes.Contains(t) ? t : CellType.none;
    }

    /// <summary>The template of a kind, variation and the cell type it stands on.</summary>
    public static PointOfInterestData Build(PoIType type, int variation, CellType cellType, string address)
    {
        var root = GameObject.CreateTemplate(address);
        var poi = root.AddComponent<PointOfInterestData>();
        poi.type = type;
        poi.variation = variation;
        poi.cellType = cellType;
        var s = new Scatter(StableHash.Of(address));
        var y = Palette.GroundHeight(CellType.plain);

        var patch = new LeanMesh();
        Patch(patch, cellType, y, ref s);
        Parts.Drawn(root, "Terrain " + cellType, patch, _material, isStatic: true);

        var m = new LeanMesh();
        var turn = variation * 47f;
        switch (type)
        {
            case PoIType.temple:
                poi.analyzeTime = 4;
                Temple(m, y, turn);
                break;
            case PoIType.aura:
                poi.analyzeTime = 3;
                poi.shape = (AuraShape)(variation % 3);
                poi.range = 1 + (variation % 2);
                Stones(m, y, variation);
                Aura(poi, root, y);
                break;
            default:
                Remains(m, y, turn, variation, ref s);
                break;
        }
        Parts.Drawn(root, type.ToString(), m, _material, isStatic: true);
        return poi;
    }

    /// <summary>The encounter of a set: a foreign camp of two tents round a smoking fire, with a cart.</summary>
    public static EncounterData Encounter(string address)
    {
        var root = GameObject.CreateTemplate(address);
        var encounter = root.AddComponent<EncounterData>();
        var y = Palette.GroundHeight(CellType.plain);
        var cloth = new Color(0.55f, 0.48f, 0.62f);
        var m = new LeanMesh();
        m.Cone(new Vector3(-0.55f, y, 0.35f), 0.55f, 0.85f, 6, cloth, 30f);
        m.Cone(new Vector3(0.55f, y, 0.45f), 0.42f, 0.65f, 6, LeanMesh.Shade(cloth, 0.85f), 30f);
        m.Block(new Vector3(0.5f, y, -0.6f), new Vector3(0.6f, 0.28f, 0.4f), Palette.Plank);
        for (var i = 0; i < 5; i++)
        {
            m.Rock(new Vector3(0f, y, -0.15f) + LeanMesh.Ring(i, 5, 0.22f), 0.07f, 0.08f, Palette.Stone, lean: 0f);
        }
        m.Cone(new Vector3(0f, y, -0.15f), 0.12f, 0.22f, 4, Palette.Ember);
        Parts.Drawn(root, "Camp", m, _material, isStatic: true);
        var fire = Parts.Child(root, "Fire", new Vector3(0f, y + 0.05f, -0.15f));
        EffectTemplates.Fire(fire, 0.12f);
        var smoke = Parts.Child(root, "Smoke", new Vector3(0f, y + 0.4f, -0.15f));
        EffectTemplates.Smoke(smoke);
        return encounter;
    }

    private static void Remains(LeanMesh m, float y, float turn, int variation, ref Scatter s)
    {
        m.At(new Vector3(0f, y, 0f), turn);
        m.Block(new Vector3(-0.35f, 0f, 0.3f), new Vector3(0.9f, 0.55f, 0.18f), Palette.Ruin);
        m.Block(new Vector3(-0.7f, 0f, 0f), new Vector3(0.18f, 0.35f, 0.6f), LeanMesh.Shade(Palette.Ruin, 0.9f));
        m.Block(new Vector3(0.35f, 0f, 0.2f), new Vector3(0.22f, 0.85f - (0.1f * (variation % 3)), 0.22f), Palette.Stone);
        // The fallen pillar.
        m.At(new Vector3(0.2f, y, -0.35f), turn + 25f).Block(Vector3.Zero, new Vector3(0.9f, 0.2f, 0.2f), Palette.Stone);
        m.Home();
        for (var i = 0; i < 2 + (variation % 2); i++)
        {
            var a = s.Range(0f, MathF.Tau);
            m.Rock(new Vector3(MathF.Sin(a) * 0.7f, y, MathF.Cos(a) * 0.7f), 0.12f, 0.1f, Palette.Ruin);
        }
    }

    private static void Temple(LeanMesh m, float y, float turn)
    {
        m.At(new Vector3(0f, y, 0f), turn);
        m.Block(Vector3.Zero, new Vector3(1.4f, 0.15f, 1.4f), Palette.Stone);
        m.Block(new Vector3(0f, 0.15f, 0f), new Vector3(1.0f, 0.15f, 1.0f), LeanMesh.Shade(Palette.Stone, 1.08f));
        m.Block(new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.4f, 0.45f), Palette.Ruin);
        m.Cone(new Vector3(0f, 0.7f, 0f), 0.38f, 0.45f, 4, Palette.Gold, 45f);
        foreach (var x in (ReadOnlySpan<float>)[-0.42f, 0.42f])
        {
            m.Prism(new Vector3(x, 0.3f, 0.42f), 0.07f, 0.6f, 6, Palette.Stone, LeanMesh.Shade(Palette.Stone, 0.9f));
        }
        m.Home();
    }

    private static void Stones(LeanMesh m, float y, int variation)
    {
        var count = 5 + (variation % 2);
        for (var i = 0; i < count; i++)
        {
            var p = LeanMesh.Ring(i, count, 0.8f, y);
            m.At(p, i * 360f / count).Block(Vector3.Zero, new Vector3(0.18f, 0.55f + (0.08f * ((i + variation) % 3)), 0.14f), Palette.Mystic);
        }
        m.Home();
    }

    private static void Aura(PointOfInterestData poi, GameObject root, float y)
    {
        var crystal = new LeanMesh();
        crystal.Cone(Vector3.Zero, 0.2f, 0.35f, 4, Color.White);
        crystal.At(Matrix4x4.CreateRotationX(MathF.PI)).Cone(Vector3.Zero, 0.2f, 0.3f, 4, Color.White);
        var go = Parts.Child(root, "Crystal", new Vector3(0f, y + 0.9f, 0f));
        Parts.Renderer(go, crystal.Build("Aura crystal"), _crystal, isStatic: false);
        poi.pulse = go.AddComponent<MaterialSwapperScript>();
        var protective = Parts.Child(root, "Protective", new Vector3(0f, y + 0.2f, 0f));
        EffectTemplates.Shimmer(protective, new Color(1f, 0.35f, 0.5f), 0.05f, 0.9f, 10);
        poi.auraProtective = protective;
        var calmed = Parts.Child(root, "Calmed", new Vector3(0f, y + 0.2f, 0f), active: false);
        EffectTemplates.Shimmer(calmed, new Color(0.5f, 1f, 0.6f), 0.04f, 0.9f, 8);
        var calmedCrystal = Parts.Child(calmed, "Calm glow", new Vector3(0f, 0.7f, 0f));
        Parts.Renderer(calmedCrystal, crystal.Build("Aura crystal calmed"), _calmedCrystal, isStatic: false);
        poi.auraCalmed = calmed;
    }

    /// <summary>A ring of the cell type's own look around the point of interest, so it reads as standing on that terrain.</summary>
    private static void Patch(LeanMesh m, CellType type, float y, ref Scatter s)
    {
        for (var k = 0; k < 3; k++)
        {
            var angle = ((90f + (120f * k)) + s.Range(-15f, 15f)) * MathF.PI / 180f;
            var at = new Vector3(MathF.Sin(angle) * 1.35f, y, MathF.Cos(angle) * 1.35f);
            switch (type)
            {
                case CellType.forest:
                    m.Cone(at, 0.38f, 1.1f, 5, k == 1 ? Palette.DarkLeaf : Palette.Leaf);
                    break;
                case CellType.jungle:
                    m.Cone(at, 0.42f, 0.5f, 5, Palette.JungleLeaf, 20f);
                    break;
                case CellType.hill:
                    m.Rock(at, 0.5f, 0.3f, LeanMesh.Shade(Palette.HillGrass, 0.9f), lean: 0.05f);
                    break;
                case CellType.mountain:
                case CellType.obstacle:
                    m.Rock(at, 0.45f, 0.6f, Palette.Rock);
                    break;
                case CellType.bog:
                    m.Disc(at + new Vector3(0f, 0.01f, 0f), 0.35f, 6, Palette.BogWater, 10f);
                    break;
                case CellType.lake:
                case CellType.frozenLake:
                    m.Disc(at + new Vector3(0f, 0.01f, 0f), 0.4f, 6, type == CellType.lake ? Palette.Water : Palette.Ice, 10f);
                    break;
                case CellType.special:
                    m.Cone(at, 0.12f, 0.6f, 4, Palette.Crystal);
                    break;
                default:
                    m.Cone(at, 0.09f, 0.22f, 3, LeanMesh.Shade(Palette.Grass, 0.8f));
                    break;
            }
        }
    }
}
