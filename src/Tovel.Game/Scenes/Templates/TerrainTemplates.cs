/*
 * Turns one parsed terrain address into a cell template, a tree of objects with the ground at its
 * base and the layers that vary placed over it. Build runs the steps in a fixed order: ground,
 * relief, decoration, resources with their traps, burned look, effects, then the reveal animator.
 * One Scatter, seeded from the address, passes by reference through the steps that place things at
 * random, so an extra draw in one step shifts the look of those after it. Ground meshes, set
 * materials and the reveal controller are kept in static fields and shared between cells, while
 * Build and Border make a new template on each call.
 */
using System.Numerics;
using Tovel.World;

namespace Tovel.Scenes.Templates;

/// <summary>
/// Builds the terrain cell templates: a hex of ground coloured by its terrain (water low, hills
/// and mountains high), the terrain's relief, a little decoration that changes with the variation,
/// one prop root per resource kind of the cell's mix (and a trap for each), the weather and hazard
/// effects, the burned look, and the reveal rise. Everything that never moves is static, so a map
/// bakes into a few meshes.
/// </summary>
public static class TerrainTemplates
{
    /// <summary>The name of the animated child that rises when a cell is revealed.</summary>
    public const string BodyPath = "Body";

    /// <summary>
    /// Keyed by terrain alone, because the set's tint comes from the material and not from the
    /// mesh.
    /// </summary>
    private static readonly Dictionary<CellType, Mesh> _grounds = [];
    private static readonly Dictionary<int, Material> _setMaterials = [];
    /// <summary>
    /// One controller serves the cells Build makes, which works because each of them names its
    /// animated child BodyPath.
    /// </summary>
    private static AnimatorController? _reveal;

    /// <summary>The set's shared material of ground and props, tinted by the set.</summary>
    public static Material SetMaterial(int set)
    {
        if (!_setMaterials.TryGetValue(set, out var m))
        {
            _setMaterials[set] = m = new Material("Terrain Set" + set.ToString(System.Globalization.CultureInfo.InvariantCulture)) { BaseColor = Palette.Lit(Palette.SetTint(set)) };
        }
        return m;
    }

    /// <summary>The ground mesh of a terrain (shared by every cell of that terrain).</summary>
    public static Mesh Ground(CellType type)
    {
        if (_grounds.TryGetValue(type, out var mesh))
        {
            return mesh;
        }
        var (top, side) = Palette.Ground(type);
        var h = Palette.GroundHeight(type);
        var m = new LeanMesh();
        if (type is CellType.lake or CellType.frozenLake)
        {
            // A shore ring around the water: six quads between the rim and an inner hex.
            var shore = type == CellType.lake ? Palette.Sand : Palette.Snow;
            // Holds the ground height as a vector: added, it lifts a ring corner to the top;
            // subtracted again, it brings the corner down to y = 0 for the outer wall.
            var up = new Vector3(0f, h, 0f);
            for (var i = 0; i < 6; i++)
            {
                // At i = 5 the loop asks for corner 6, which has to land on corner 0 for the ring
                // to close.
                Vector3 Outer(int k) => LeanMesh.Ring(k, 6, MeshBuilder.HexRadius) + up;
                // The inner hex lies 0.04 below the rim, so the shore slopes down to the water.
                // Anything placed on the water has to allow for this drop.
                Vector3 Inner(int k) => LeanMesh.Ring(k, 6, 1.55f) + up - new Vector3(0f, 0.04f, 0f);
                m.Quad(Inner(i), Outer(i), Outer(i + 1), Inner(i + 1), shore);
                // The water is a fan of six triangles around a centre point sunk by the same 0.04,
                // which keeps it flat and joined to the shore's inner edge.
                m.Triangle(up - new Vector3(0f, 0.04f, 0f), Inner(i), Inner(i + 1), top);
                m.Quad(Outer(i), Outer(i) - up, Outer(i + 1) - up, Outer(i + 1), side);
            }
        }
        else
        {
            m.Prism(Vector3.Zero, MeshBuilder.HexRadius, h, 6, top, side);
        }
        return _grounds[type] = m.Build("Ground " + type);
    }

    /// <summary>
    /// The template of one terrain address: set 1 to 4, a cell type, the mix's id and its kinds
    /// (base kinds, increasing), and the variation.
    /// </summary>
    public static CellInfo Build(int set, CellType type, int combination, IReadOnlyList<ResourceType> resources, int variation, string address)
    {
        // The address names the template and also seeds its scatter below. Addresses "Set1/..."
        // and "Set5/..." are both drawn with set 1, yet their different texts give different
        // seeds.
        var root = GameObject.CreateTemplate(address);
        var cell = root.AddComponent<CellInfo>();
        // Picked on the hex of its centre; a click selects it.
        root.AddComponent<Selectable>().cell = cell;
        root.AddComponent<HexCollider>();
        cell.type = type;
        cell.combinaison = (ResourceCombinaison)combination;
        cell.variationID = variation;
        // A terrain missing from the cost table costs 1 movement point.
        cell.MPCost = Constants.baseMpCostByCellType.TryGetValue(type, out var cost) ? cost : 1;

        var material = SetMaterial(set);
        // The reveal clip finds this child by its name, so it must be created with BodyPath. What
        // hangs under it rises with it; the effects hang under the root and stay in place.
        var body = Parts.Child(root, BodyPath);
        cell.baseMesh = Parts.Drawn(body, "Ground", Ground(type), material, isStatic: true);
        // The ground stays beside this child and not under it, so the cell can show bare ground
        // while relief, decoration and resources are hidden.
        var terrain = Parts.Child(body, "Terrain");
        cell.exploredTerrain = terrain;

        // The same address gives the same seed, so a cell rebuilt later looks as it did before, as
        // long as the steps below draw their numbers in the same order.
        var s = new Scatter(StableHash.Of(address));
        var top = Palette.GroundHeight(type);

        var relief = new LeanMesh();
        Relief(relief, type, top, ref s);
        Parts.Drawn(terrain, "Relief", relief, material, isStatic: true);

        var decoration = new LeanMesh();
        Decoration(decoration, type, variation, top, ref s);
        var deco = Parts.Drawn(terrain, "Decoration", decoration, material, isStatic: true);
        cell.decoration = deco;
        // The decoration is listed as an unburned state and the ash mesh below as a burned one, so
        // burning a cell can swap the two. Relief and resources are in neither list.
        cell.unburnedStates.Add(deco);

        AddResources(cell, terrain, material, resources, top, variation, ref s);

        var burned = new LeanMesh();
        Burned(burned, top, ref s);
        // Starts inactive, since a new cell is not burned.
        cell.burnStates.Add(Parts.Drawn(terrain, "Burned", burned, material, isStatic: true, active: false));

        AddEffects(cell, root, type, top);

        cell.anim = root.AddComponent<Animator>();
        cell.anim.Controller = RevealController();
        return cell;
    }

    /// <summary>The border template: deep water around the map, without anything on it.</summary>
    public static CellInfo Border()
    {
        // Gets no Selectable, HexCollider, Animator or effects, so it cannot be picked or revealed
        // the way a cell from Build can. It borrows the material of set 1.
        var root = GameObject.CreateTemplate(TemplateAddresses.Border);
        var cell = root.AddComponent<CellInfo>();
        cell.type = CellType.none;
        var body = Parts.Child(root, BodyPath);
        cell.baseMesh = Parts.Drawn(body, "Ground", Ground(CellType.none), SetMaterial(1), isStatic: true);
        return cell;
    }

    /// <summary>The reveal of a cell explored in play: the cell rises from below into place.</summary>
    public static AnimatorController RevealController()
    {
        if (_reveal is not null)
        {
            return _reveal;
        }
        var c = new AnimatorController("Cell").AddParameter("Reveal", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle");
        var rise = c.AddState("Reveal", ProceduralClips.CellRevealRise(BodyPath));
        // The trigger starts the rise with no blend, because mixing with the empty Idle state
        // would soften the start of the movement. The way back waits until the clip has played.
        idle.AddTransition(rise).When(AnimatorConditionMode.If, "Reveal").Blend(0f);
        rise.AddTransition(idle).AfterExitTime().Blend(0f);
        c.DefaultState = idle;
        // Stored only once both states and transitions are in place, so a later call gets a
        // finished controller.
        return _reveal = c;
    }

    /// <summary>Spots around the cell between the six standing places, where props stand.</summary>
    private static Vector3 Pocket(int k, float radius, float y, ref Scatter s)
    {
        // Pocket k is centred on 30 + 60k degrees, turned from +Z towards +X, with up to 10
        // degrees of jitter: k = 0 falls between 20 and 40, k = 3 between 200 and 220. A k above 5
        // wraps round, so 7 means pocket 1. Each call draws one number from the scatter.
        var angle = ((30f + (60f * k)) + s.Range(-10f, 10f)) * MathF.PI / 180f;
        return new Vector3(MathF.Sin(angle) * radius, y, MathF.Cos(angle) * radius);
    }

    /// <summary>
    /// Places the props and traps of the cell's mix. With no resources it returns before drawing
    /// from the scatter and leaves the cell's two arrays untouched.
    /// </summary>
    private static void AddResources(CellInfo cell, GameObject terrain, Material material, IReadOnlyList<ResourceType> resources, float top, int variation, ref Scatter s)
    {
        if (resources.Count == 0)
        {
            return;
        }
        var holder = Parts.Child(terrain, "Resources");
        var traps = Parts.Child(terrain, "Traps");
        var shown = new List<ResourceObject>();
        var trapList = new List<ResourceObject>();
        // Each kind takes every n-th spot around the cell, starting where the variation says.
        var count = resources.Count;
        for (var i = 0; i < count; i++)
        {
            var kinds = WithVariants(resources[i]);
            // Kinds start one pocket apart, so stepping by count keeps them off each other's
            // spots. With two kinds and variation 0, the first takes pockets 0, 2, 4 and the
            // second 1, 3, 5. Addresses allow only variation 0 on a cell with resources, so there
            // the start is simply i.
            var first = (i + variation) % 6;
            foreach (var kind in kinds)
            {
                var m = new LeanMesh();
                // The six pockets are shared out: one kind may use up to 6, two kinds 3 each,
                // three kinds 2 each. Wood alone asks for 5 and gets 5. More than six kinds would
                // leave 0 spots, but decoded mixes hold at most three.
                var spots = Math.Min(ResourceProps.Spots(kind, count), 6 / count);
                for (var j = 0; j < spots; j++)
                {
                    // The radius is drawn before Pocket draws its jitter, and the yaw comes after
                    // both; reordering these would change the look of existing addresses.
                    var at = Pocket((first + (j * count)) % 6, s.Range(1.05f, 1.35f), top, ref s);
                    ResourceProps.Cluster(m, kind, at, s.Range(0f, 360f), ref s);
                }
                // A kind that shares its base's template (boar beside deer, silver fish beside golden)
                // gets its own root, off until the cell holds it.
                var name = kind.ToString();
                // Variants reuse the pockets of their base kind, so showing both at once would put
                // one prop on top of another. Only the base, first in the list, starts active.
                var go = Parts.Drawn(holder, name, m, material, isStatic: true, active: kind == kinds[0]);
                shown.Add(new ResourceObject(kind, go));
                var trap = new LeanMesh();
                // Stands in the kind's first pocket at radius 0.75, inside the ring of props,
                // which begins at 1.05.
                ResourceProps.Trap(trap, kind, Pocket(first, 0.75f, top, ref s), s.Range(0f, 360f));
                trapList.Add(new ResourceObject(kind, Parts.Drawn(traps, "Trap " + name, trap, material, isStatic: true, active: false)));
            }
        }
        // Both lists are filled in the same pass, so index n means the same kind in resources and
        // in traps.
        cell.resources = [.. shown];
        cell.traps = [.. trapList];
    }

    /// <summary>A base kind and the kinds that share its look on the map (their template is the base kind's).</summary>
    private static List<ResourceType> WithVariants(ResourceType r)
    {
        // The base kind must stay first, because AddResources switches on the first entry only.
        // The Contains check keeps out repeats, including a kind that the table maps to itself.
        List<ResourceType> kinds = [r];
        foreach (var (variant, baseKind) in Constants.finalResources)
        {
            if (baseKind == r && !kinds.Contains(variant))
            {
                kinds.Add(variant);
            }
        }
        return kinds;
    }

    /// <summary>
    /// Adds the large shapes that mark a terrain. Types without a case, such as plain and forest,
    /// leave the mesh empty and draw nothing from the scatter.
    /// </summary>
    private static void Relief(LeanMesh m, CellType type, float top, ref Scatter s)
    {
        var y = new Vector3(0f, top, 0f);
        switch (type)
        {
            case CellType.mountain:
                Peak(m, y + new Vector3(-0.35f, 0f, 0.2f), 1.0f, 1.7f);
                Peak(m, y + new Vector3(0.55f, 0f, -0.35f), 0.7f, 1.1f);
                break;
            case CellType.hill:
                m.Rock(y + new Vector3(-0.5f, -0.05f, 0.3f), 0.75f, 0.4f, LeanMesh.Shade(Palette.HillGrass, 0.92f), lean: 0.05f);
                m.Rock(y + new Vector3(0.5f, -0.05f, -0.4f), 0.6f, 0.32f, LeanMesh.Shade(Palette.HillGrass, 0.85f), lean: 0.05f);
                break;
            case CellType.bog:
                for (var i = 0; i < 3; i++)
                {
                    // The pools take pockets 0, 2 and 4, raised by 0.01 so they don't share a
                    // plane with the ground.
                    m.Disc(Pocket(i * 2, s.Range(0.5f, 0.9f), top + 0.01f, ref s), s.Range(0.3f, 0.45f), 6, Palette.BogWater, s.Range(0f, 60f));
                }
                Reeds(m, Pocket(1, 0.8f, top, ref s));
                Reeds(m, Pocket(4, 0.9f, top, ref s));
                break;
            case CellType.jungle:
                for (var i = 0; i < 2; i++)
                {
                    var at = Pocket((i * 3) + 1, s.Range(0.6f, 0.9f), top, ref s);
                    m.Cone(at, 0.38f, 0.55f, 4, Palette.JungleLeaf, s.Range(0f, 90f));
                    m.Cone(at + new Vector3(0f, 0.3f, 0f), 0.5f, 0.3f, 5, LeanMesh.Shade(Palette.JungleLeaf, 1.15f), s.Range(0f, 70f));
                }
                break;
            case CellType.lake:
                // The water lies 0.04 under top, so an offset of -0.02 puts this disc 0.02 above
                // the surface. The snow patch on the frozen lake uses the same offset.
                m.Disc(y + new Vector3(0.6f, -0.02f, -0.5f), 0.22f, 5, Palette.Bush);
                Reeds(m, Pocket(2, 1.45f, top, ref s));
                break;
            case CellType.frozenLake:
                m.Disc(y + new Vector3(-0.4f, -0.02f, 0.3f), 0.45f, 6, Palette.Snow, 15f);
                break;
            case CellType.obstacle:
                m.Rock(y + new Vector3(-0.4f, 0f, 0.3f), 0.8f, 1.0f, Palette.DarkRock);
                m.Rock(y + new Vector3(0.6f, 0f, -0.2f), 0.6f, 0.7f, LeanMesh.Shade(Palette.DarkRock, 1.15f));
                m.Rock(y + new Vector3(0f, 0f, -0.8f), 0.4f, 0.45f, Palette.Rock);
                break;
            case CellType.special:
                m.Cone(y, 0.25f, 1.3f, 4, Palette.Crystal, 20f);
                m.Cone(y + new Vector3(0.3f, 0f, 0.15f), 0.16f, 0.8f, 4, LeanMesh.Shade(Palette.Crystal, 0.85f), 50f);
                m.Cone(y + new Vector3(-0.25f, 0f, 0.2f), 0.14f, 0.6f, 4, LeanMesh.Shade(Palette.Crystal, 1.1f), 5f);
                break;
            case CellType.remains:
            case CellType.temple:
                m.Rock(Pocket(2, 0.9f, top, ref s), 0.16f, 0.14f, Palette.Ruin);
                m.Rock(Pocket(5, 0.8f, top, ref s), 0.12f, 0.1f, Palette.Ruin);
                break;
        }
    }

    /// <summary>
    /// Builds a rock cone with a snow cone over its tip, both with six sides and the same turn so
    /// their faces line up.
    /// </summary>
    private static void Peak(LeanMesh m, Vector3 at, float radius, float height)
    {
        m.Cone(at, radius, height, 6, Palette.Rock, 10f);
        // A snow cap over the top third.
        var capBase = height * 0.62f;
        // At 62% of the height the rock has narrowed to 0.38 of its radius, so a cap of 0.42 sits
        // just outside it. For height 1.7 the cap starts at 1.054 and is about 0.672 tall, ending
        // near 1.726, a little above the rock's tip.
        m.Cone(at + new Vector3(0f, capBase, 0f), radius * 0.42f, (height - capBase) * 1.04f, 6, Palette.Snow, 10f);
    }

    private static void Reeds(LeanMesh m, Vector3 at)
    {
        m.Cone(at, 0.05f, 0.45f, 3, Palette.Reed);
        m.Cone(at + new Vector3(0.1f, 0f, 0.06f), 0.05f, 0.35f, 3, LeanMesh.Shade(Palette.Reed, 0.9f));
    }

    private static void Tuft(LeanMesh m, Vector3 at, Color color)
    {
        m.Cone(at, 0.09f, 0.22f, 3, color);
        m.Cone(at + new Vector3(0.1f, 0f, -0.04f), 0.07f, 0.16f, 3, color);
    }

    /// <summary>
    /// Adds small details, which Build hides when the cell burns. The variation matters only for
    /// plain and aura; types without a case get an empty mesh.
    /// </summary>
    private static void Decoration(LeanMesh m, CellType type, int variation, float top, ref Scatter s)
    {
        var tuft = LeanMesh.Shade(Palette.Ground(type).Top, 0.8f);
        switch (type)
        {
            case CellType.plain:
            case CellType.aura:
                // The seven plains differ by small things: tufts, flowers of a colour, a stone, a bush.
                Tuft(m, Pocket(variation % 6, s.Range(0.55f, 0.8f), top, ref s), tuft);
                switch (variation)
                {
                    case 1:
                    case 5:
                        // Variation 1 puts white flowers in pocket 3; variation 5 puts pink ones
                        // in pocket 7, which is pocket 1 again.
                        Flowers(m, Pocket(variation + 2, 0.75f, top, ref s), variation == 1 ? Color.White : new Color(0.95f, 0.55f, 0.75f));
                        break;
                    case 2:
                        Flowers(m, Pocket(3, 0.7f, top, ref s), new Color(0.98f, 0.86f, 0.3f));
                        break;
                    case 3:
                        m.Rock(Pocket(4, 0.7f, top, ref s), 0.16f, 0.14f, Palette.Stone);
                        break;
                    case 4:
                        m.Rock(Pocket(1, 0.75f, top, ref s), 0.22f, 0.26f, Palette.Bush, lean: 0.1f);
                        break;
                    case 6:
                        // A second tuft sets variation 6 apart from 0, since 6 % 6 puts the first
                        // tuft of both in pocket 0.
                        Tuft(m, Pocket(3, 0.7f, top, ref s), tuft);
                        m.Disc(new Vector3(0.2f, top + 0.01f, -0.3f), 0.3f, 5, LeanMesh.Shade(Palette.Grass, 1.1f));
                        break;
                }
                break;
            case CellType.forest:
                m.Rock(Pocket(1, 0.7f, top, ref s), 0.24f, 0.26f, Palette.Bush, lean: 0.1f);
                Tuft(m, Pocket(4, 0.65f, top, ref s), tuft);
                break;
            case CellType.hill:
            case CellType.jungle:
            case CellType.remains:
            case CellType.temple:
                Tuft(m, Pocket(3, 0.6f, top, ref s), tuft);
                break;
        }
    }

    private static void Flowers(LeanMesh m, Vector3 at, Color color)
    {
        m.Disc(at + new Vector3(0f, 0.03f, 0f), 0.08f, 5, color);
        m.Disc(at + new Vector3(0.16f, 0.03f, 0.1f), 0.07f, 5, color);
        m.Disc(at + new Vector3(-0.08f, 0.03f, 0.16f), 0.06f, 5, color);
    }

    private static void Burned(LeanMesh m, float top, ref Scatter s)
    {
        // At 0.015 above the ground the ash covers the bog pools, which lie at 0.01, without
        // sharing their plane.
        m.Disc(new Vector3(0f, top + 0.015f, 0f), 1.75f, 6, Palette.Ash);
        for (var k = 0; k < 3; k++)
        {
            // Three charred stumps stand in pockets 0, 2 and 4. These are the last draws from the
            // scatter in Build.
            var at = Pocket(k * 2, s.Range(0.9f, 1.3f), top, ref s);
            m.Prism(at, 0.08f, 0.28f, 3, Palette.Ember, Palette.Ash);
        }
    }

    /// <summary>
    /// Creates the weather and hazard effects at ground height, each switched off until it is
    /// played. Infection and fire are made only for some terrains, so code that plays them must
    /// allow for a cell without one.
    /// </summary>
    private static void AddEffects(CellInfo cell, GameObject root, CellType type, float top)
    {
        var y = new Vector3(0f, top, 0f);
        var water = type is CellType.lake or CellType.frozenLake;
        // Lists the terrains that get a fire effect. Mountain, for example, is neither water nor
        // in this list, so it gets infection but no fire; a lake gets neither.
        var burns = type is CellType.plain or CellType.forest or CellType.jungle or CellType.hill or CellType.bog
            or CellType.remains or CellType.temple or CellType.aura;
        var fx = Parts.Child(root, "FX");
        GameObject Effect(string name, Action<GameObject> build)
        {
            var go = Parts.Child(fx, name, y, active: false);
            build(go);
            return go;
        }
        cell.rainFX = Effect("Rain", EffectTemplates.Rain);
        cell.hailFX = Effect("Hail", EffectTemplates.Hail);
        cell.droughtFX = Effect("Drought", EffectTemplates.Drought);
        cell.frozenFX = Effect("Frost", EffectTemplates.Frost);
        if (!water)
        {
            cell.infectedFX = Effect("Infection", EffectTemplates.Infection);
        }
        if (burns)
        {
            cell.fireFX = Effect("Fire", go => EffectTemplates.Fire(go));
        }
    }
}
