using System.Globalization;
using System.Numerics;
using Tovel.Engine.Assets;
using Tovel.World;

namespace Tovel.Scenes;

/// <summary>
/// Plain templates for every terrain address ("Set{n}/{type}/{mix}/{variation}"), every point of
/// interest ("Set{n}/{Kind}_{variation}", standing on plain ground) and a terrain bank holding the
/// border cell, the fog and the plain ground: a hex prism coloured by terrain with one small visual
/// per resource of its mix, so maps can be built and looked at.
/// </summary>
// TODO: drop once the game's own terrain templates resolve these addresses.
public static class StandInTerrain
{
    /// <summary>The height of a cell's prism.</summary>
    public const float CellHeight = 0.6f;

    private static readonly Dictionary<CellType, Color> _colours = new()
    {
        [CellType.none] = new(0.16f, 0.2f, 0.24f),
        [CellType.plain] = new(0.55f, 0.72f, 0.35f),
        [CellType.hill] = new(0.62f, 0.58f, 0.38f),
        [CellType.mountain] = new(0.5f, 0.48f, 0.47f),
        [CellType.forest] = new(0.24f, 0.5f, 0.26f),
        [CellType.jungle] = new(0.16f, 0.42f, 0.3f),
        [CellType.bog] = new(0.4f, 0.42f, 0.3f),
        [CellType.lake] = new(0.27f, 0.5f, 0.8f),
        [CellType.obstacle] = new(0.35f, 0.3f, 0.28f),
        [CellType.frozenLake] = new(0.8f, 0.88f, 0.95f),
    };

    /// <summary>The colour of cells under fog.</summary>
    public static readonly Color FogColour = new(0.32f, 0.34f, 0.38f);

    /// <summary>Registers the terrain and point-of-interest templates with the asset catalogue.</summary>
    public static void Register()
    {
        AssetCatalogue.RegisterPattern("Set{0}/{1}/{2}/{3}", Resolve);
        AssetCatalogue.RegisterPattern("Set{0}/{1}_{2}", ResolvePoI);
    }

    /// <summary>A terrain bank in the active scene with the border template, the fog material and the plain ground mesh.</summary>
    public static TerrainAssetBank CreateBank()
    {
        var bank = new GameObject("Terrain bank").AddComponent<TerrainAssetBank>();
        bank.borderCell = Build(CellType.none, 0, 0).GetComponent<CellInfo>();
        bank.mapMat = new Material("Fog") { BaseColor = FogColour };
        bank.baseCellMesh = MeshBuilder.HexPrism(MeshBuilder.HexRadius, CellHeight);
        return bank;
    }

    private static GameObject? ResolvePoI(AddressMatch match)
    {
        if (!Enum.TryParse<PoIType>(match[1], true, out var type) || type == PoIType.none)
        {
            return null;
        }
        var root = GameObject.CreateTemplate("PoI " + match[1]);
        var poi = root.AddComponent<PointOfInterestData>();
        poi.type = type;
        poi.cellType = CellType.plain;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Cylinder(0.6f, 1.2f, 6, new Color(0.75f, 0.7f, 0.55f));
        renderer.SharedMaterial = new Material("PoI " + match[1]);
        return root;
    }

    /// <summary>The colour a terrain is drawn with.</summary>
    public static Color ColourOf(CellType type) => _colours.TryGetValue(type, out var c) ? c : new Color(0.7f, 0.6f, 0.75f);

    private static GameObject? Resolve(AddressMatch match)
    {
        if (!Enum.TryParse<CellType>(match[1], true, out var type) || type == CellType.length
            || !TryParseMix(match[2], out var mix)
            || !int.TryParse(match[3], NumberStyles.None, CultureInfo.InvariantCulture, out var variation))
        {
            return null;
        }
        return Build(type, mix, variation);
    }

    private static bool TryParseMix(string text, out int mix)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out mix))
        {
            return true;
        }
        if (Enum.TryParse<ResourceCombinaison>(text, true, out var named))
        {
            mix = (int)named;
            return true;
        }
        return false;
    }

    private static GameObject Build(CellType type, int mix, int variation)
    {
        var root = GameObject.CreateTemplate(string.Create(CultureInfo.InvariantCulture, $"Cell {type} {mix} {variation}"));
        var cell = root.AddComponent<CellInfo>();
        cell.type = type;
        cell.combinaison = (ResourceCombinaison)mix;
        cell.variationID = variation;
        var ground = root.AddComponent<MeshRenderer>();
        ground.Mesh = MeshBuilder.HexPrism(MeshBuilder.HexRadius, CellHeight);
        ground.SharedMaterial = new Material("Ground " + type) { BaseColor = ColourOf(type) };
        cell.baseMesh = ground;
        if (type == CellType.none)
        {
            return root;
        }

        var terrain = new GameObject("Terrain");
        terrain.Transform.SetParent(root.Transform, false);
        cell.exploredTerrain = terrain;
        var resources = new List<ResourceObject>();
        var slot = 0;
        foreach (var resource in ResourcesOf(mix))
        {
            var visual = new GameObject("Resource " + resource);
            visual.Transform.SetParent(terrain.Transform, false);
            var angle = slot++ * MathF.PI;
            visual.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.9f, CellHeight, MathF.Sin(angle) * 0.9f);
            var renderer = visual.AddComponent<MeshRenderer>();
            renderer.Mesh = resource == ResourceType.wood
                ? MeshBuilder.Cone(0.5f, 1.4f, 6, new Color(0.14f, 0.36f, 0.18f))
                : MeshBuilder.Rock(0.35f, ResourceColour(resource));
            renderer.SharedMaterial = new Material("Resource " + resource);
            resources.Add(new ResourceObject(resource, visual));
        }
        cell.resources = [.. resources];
        return root;
    }

    /// <summary>The one or two resources whose mix value is <paramref name="mix"/>, in increasing order.</summary>
    internal static IEnumerable<ResourceType> ResourcesOf(int mix)
    {
        if (mix is > 0 and <= 15)
        {
            yield return (ResourceType)mix;
            yield break;
        }
        for (var a = 1; a <= 15; a++)
        {
            for (var b = a + 1; b <= 15; b++)
            {
                if ((a * b) + (2000 * (a + b)) == mix)
                {
                    yield return (ResourceType)a;
                    yield return (ResourceType)b;
                    yield break;
                }
            }
        }
    }

    private static Color ResourceColour(ResourceType resource) => resource switch
    {
        ResourceType.fruits => new Color(0.85f, 0.3f, 0.35f),
        ResourceType.stone => new Color(0.6f, 0.6f, 0.62f),
        ResourceType.ore => new Color(0.45f, 0.35f, 0.3f),
        ResourceType.fish => new Color(0.7f, 0.8f, 0.9f),
        ResourceType.cereals => new Color(0.9f, 0.8f, 0.35f),
        _ => new Color(0.8f, 0.7f, 0.55f),
    };
}
