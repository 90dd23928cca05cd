using System.Numerics;

namespace Tovel.Scenes.Templates;

/// <summary>
/// The props that show a resource on a cell, one small cluster per spot: conifers for wood, berry
/// bushes for fruits, deer and boars, fish in the water, grey rocks and rust-veined ore, spice
/// sprouts, mushrooms, a cereal field, sheep, a bison, and crates for the crafted goods.
/// </summary>
internal static class ResourceProps
{
    /// <summary>Adds one cluster of a resource's props standing at <paramref name="at"/>, facing <paramref name="yaw"/>.</summary>
    public static void Cluster(LeanMesh m, ResourceType r, Vector3 at, float yaw, ref Scatter s)
    {
        var k = s.Range(0.85f, 1.15f);
        m.At(at, yaw, k);
        switch (r)
        {
            case ResourceType.wood:
                m.Cone(Vector3.Zero, 0.42f, 1.25f, 5, s.Next() < 0.5f ? Palette.Leaf : Palette.DarkLeaf);
                break;
            case ResourceType.fruits:
                m.Rock(Vector3.Zero, 0.34f, 0.42f, Palette.Bush, Palette.Fruit, lean: 0.1f);
                break;
            case ResourceType.venison:
                Animal(m, new Vector3(0.42f, 0.24f, 0.18f), 0.2f, Palette.Deer, LeanMesh.Shade(Palette.Deer, 0.8f), antlers: true);
                break;
            case ResourceType.venison2:
                Animal(m, new Vector3(0.4f, 0.22f, 0.24f), 0.08f, Palette.Boar, Palette.Horn, antlers: false);
                break;
            case ResourceType.fish:
            case ResourceType.fish2:
                Fish(m, r == ResourceType.fish ? Palette.Fish : Palette.Fish2);
                break;
            case ResourceType.stone:
                m.Rock(Vector3.Zero, 0.32f, 0.36f, Palette.Stone);
                break;
            case ResourceType.ore:
                m.Rock(Vector3.Zero, 0.32f, 0.4f, Palette.DarkRock, Palette.Ore);
                break;
            case ResourceType.spice:
                m.Cone(Vector3.Zero, 0.1f, 0.42f, 3, Palette.Spice);
                m.Cone(new Vector3(0.16f, 0f, 0.08f), 0.08f, 0.3f, 3, LeanMesh.Shade(Palette.Spice, 1.1f));
                break;
            case ResourceType.mush:
            case ResourceType.amanita:
                Mushroom(m, r == ResourceType.mush ? Palette.MushCap : Palette.Amanita);
                break;
            case ResourceType.cereals:
                m.Block(Vector3.Zero, new Vector3(0.7f, 0.14f, 0.42f), LeanMesh.Shade(Palette.Cereal, 0.85f), Palette.Cereal);
                break;
            case ResourceType.wool:
                Animal(m, new Vector3(0.36f, 0.24f, 0.26f), 0.1f, Palette.Wool, Palette.DarkEarth, antlers: false);
                break;
            case ResourceType.beast:
                Animal(m, new Vector3(0.55f, 0.34f, 0.32f), 0.14f, Palette.Beast, Palette.Horn, antlers: true);
                break;
            default:
                m.Block(Vector3.Zero, new Vector3(0.3f, 0.26f, 0.3f), Palette.Plank, Palette.OfResource(r));
                break;
        }
        m.Home();
    }

    /// <summary>A trap set for a resource: a little wooden cage with the quarry's colour on its lid.</summary>
    public static void Trap(LeanMesh m, ResourceType r, Vector3 at, float yaw)
    {
        m.At(at, yaw);
        m.Block(Vector3.Zero, new Vector3(0.34f, 0.22f, 0.34f), Palette.Plank, Palette.OfResource(r));
        m.Cone(new Vector3(0f, 0.22f, 0f), 0.12f, 0.16f, 3, Palette.Wood);
        m.Home();
    }

    private static void Animal(LeanMesh m, Vector3 body, float legs, Color coat, Color detail, bool antlers)
    {
        // One block from the ground, its sides in shadow: from above it reads as an animal on its legs.
        m.Block(Vector3.Zero, new Vector3(body.Z, legs + body.Y, body.X), LeanMesh.Shade(coat, 0.7f), coat);
        var head = new Vector3(0f, legs + (body.Y * 0.5f), (body.X / 2f) - 0.02f);
        m.At(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(head) * Current(m)).Cone(Vector3.Zero, 0.1f, 0.2f, 3, LeanMesh.Shade(coat, 0.9f));
        m.Restore();
        if (antlers)
        {
            m.Cone(head + new Vector3(0f, 0.06f, 0.02f), 0.05f, 0.2f, 3, detail);
        }
    }

    private static Matrix4x4 Current(LeanMesh m) => m.Place;

    private static void Fish(LeanMesh m, Color color)
    {
        var y = new Vector3(0f, 0.02f, 0f);
        // A flat body and a tail lying on the water, seen from above.
        m.Quad(y + new Vector3(0f, 0f, 0.3f), y + new Vector3(0.1f, 0f, 0f), y + new Vector3(0f, 0f, -0.18f), y + new Vector3(-0.1f, 0f, 0f), color);
        m.Triangle(y + new Vector3(0f, 0f, -0.14f), y + new Vector3(0.1f, 0f, -0.32f), y + new Vector3(-0.1f, 0f, -0.32f), LeanMesh.Shade(color, 0.85f));
        // A ripple beside it.
        m.Disc(y + new Vector3(0.28f, -0.01f, 0.1f), 0.12f, 5, new Color(0.55f, 0.75f, 0.92f));
    }

    private static void Mushroom(LeanMesh m, Color cap)
    {
        m.Cone(Vector3.Zero, 0.07f, 0.2f, 3, Palette.MushStem);
        m.Cone(new Vector3(0f, 0.14f, 0f), 0.22f, 0.16f, 5, cap);
    }

    /// <summary>How many spots a kind takes on a cell showing <paramref name="kinds"/> kinds: trees fill a forest, animals come in pairs.</summary>
    public static int Spots(ResourceType r, int kinds) => r switch
    {
        ResourceType.wood => kinds == 1 ? 5 : 3,
        ResourceType.venison or ResourceType.venison2 or ResourceType.wool or ResourceType.beast or ResourceType.cereals => 2,
        _ => kinds == 1 ? 3 : 2,
    };
}
