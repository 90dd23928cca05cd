using System.Numerics;

namespace Tovel.Scenes.Templates;

/// <summary>
/// The tribe's covered wagon as the emblem and the menu pictures draw it: a brown box on four
/// grey wheels under a cream canvas hooped in three bays, a drawbar in front. The travelling
/// caravan puts a bison before it; the settled camp parks it with its drawbar on the ground.
/// Built along +z, the way a unit looks.
/// </summary>
public static class Wagon
{
    /// <summary>The canvas of the cover, the cream of the emblem.</summary>
    public static readonly Color Canvas = new(0.95f, 0.91f, 0.8f);

    /// <summary>The wagon box, the emblem's warm brown.</summary>
    public static readonly Color Box = new(0.62f, 0.38f, 0.2f);

    /// <summary>The wheels' grey.</summary>
    public static readonly Color Wheel = new(0.45f, 0.43f, 0.4f);

    private static readonly Color Rib = new(0.78f, 0.72f, 0.6f);
    private static readonly Color Dark = new(0.22f, 0.17f, 0.13f);

    // The canvas's inside in its own shade, not black: the hole reads as the cover's hollow.
    private static readonly Color Inside = LeanMesh.Shade(Canvas, 0.5f);

    /// <summary>Half the box's width.</summary>
    public const float HalfWidth = 0.36f;

    /// <summary>Half the box's length.</summary>
    public const float HalfLength = 0.55f;

    private const float BoxBottom = 0.2f;
    private const float BoxHeight = 0.26f;
    private const float WheelRadius = 0.22f;
    private const float CoverRadius = 0.38f;
    private const int CoverSides = 6;
    private const int Bays = 3;

    /// <summary>The top of the canvas above the wagon's ground.</summary>
    public const float Top = BoxBottom + BoxHeight + CoverRadius;

    /// <summary>The box and the drawbar: level when <paramref name="hitched"/>, resting on the ground when parked.</summary>
    public static void Body(LeanMesh m, Vector3 at, bool hitched)
    {
        m.Block(at + new Vector3(0f, BoxBottom, 0f), new Vector3(2f * HalfWidth, BoxHeight, 2f * HalfLength), Box, LeanMesh.Shade(Box, 0.7f));
        // A dark plank along the box's foot, so the box reads apart from the wheels.
        m.Block(at + new Vector3(0f, BoxBottom - 0.04f, 0f), new Vector3((2f * HalfWidth) + 0.02f, 0.06f, (2f * HalfLength) + 0.02f), Dark);
        var front = at + new Vector3(0f, BoxBottom + 0.04f, HalfLength);
        var tip = hitched ? front + new Vector3(0f, 0.02f, 0.45f) : at + new Vector3(0f, 0.03f, HalfLength + 0.5f);
        Bar(m, front, tip, 0.035f, Dark);
    }

    /// <summary>Four wheels, each a grey disc with a dark rim and hub, standing at the box's corners.</summary>
    public static void Wheels(LeanMesh m, Vector3 at)
    {
        var outer = m.Place;
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var centre = at + new Vector3(x * (HalfWidth + 0.04f), WheelRadius, z * (HalfLength - 0.2f));
                // The wheel's axis along x, its face turned outward.
                var stand = Matrix4x4.CreateRotationZ(-x * MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre) * outer;
                m.At(stand).Prism(Vector3.Zero, WheelRadius, 0.05f, 8, Wheel, Dark, 22.5f);
                m.Prism(new Vector3(0f, 0.05f, 0f), 0.06f, 0.025f, 6, Dark, Dark);
                m.At(outer);
            }
        }
    }

    /// <summary>The cover: a half barrel of canvas in three bays, a darker hoop at every join, open and dark at both ends.</summary>
    public static void Cover(LeanMesh m, Vector3 at)
    {
        var axis = at + new Vector3(0f, BoxBottom + BoxHeight, 0f);
        Vector3 Arc(int i, float radius, float z)
        {
            var a = MathF.PI * i / CoverSides;
            return axis + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, z);
        }
        var length = 2f * HalfLength * 0.92f;
        for (var bay = 0; bay < Bays; bay++)
        {
            var z0 = (-length / 2f) + (length * bay / Bays);
            var z1 = z0 + (length / Bays);
            for (var i = 0; i < CoverSides; i++)
            {
                m.Quad(Arc(i, CoverRadius, z0), Arc(i + 1, CoverRadius, z0), Arc(i + 1, CoverRadius, z1), Arc(i, CoverRadius, z1),
                    LeanMesh.Shade(Canvas, 1f - (0.03f * Math.Abs(i - (CoverSides / 2)))));
            }
        }
        for (var hoop = 0; hoop <= Bays; hoop++)
        {
            var z = (-length / 2f) + (length * hoop / Bays);
            for (var i = 0; i < CoverSides; i++)
            {
                m.Quad(Arc(i, CoverRadius + 0.015f, z - 0.025f), Arc(i + 1, CoverRadius + 0.015f, z - 0.025f),
                    Arc(i + 1, CoverRadius + 0.015f, z + 0.025f), Arc(i, CoverRadius + 0.015f, z + 0.025f), Rib);
            }
        }
        // The shadowed inside, seen through both ends.
        foreach (var (z, sign) in new[] { (length / 2f, 1f), (-length / 2f, -1f) })
        {
            for (var i = 0; i < CoverSides; i++)
            {
                var a = Arc(i, CoverRadius * 0.95f, z);
                var b = Arc(i + 1, CoverRadius * 0.95f, z);
                var c = axis + new Vector3(0f, 0f, z);
                if (sign > 0f)
                {
                    m.Triangle(c, a, b, Inside);
                }
                else
                {
                    m.Triangle(c, b, a, Inside);
                }
            }
        }
    }

    /// <summary>A square rod from one point to another, four sides and no ends.</summary>
    public static void Bar(LeanMesh m, Vector3 from, Vector3 to, float halfThickness, Color color)
    {
        var along = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        if (float.IsNaN(side.X))
        {
            side = Vector3.UnitX;
        }
        var up = Vector3.Cross(along, side);
        side *= halfThickness;
        up *= halfThickness;
        Vector3[] ring = [side + up, side - up, -side - up, -side + up];
        for (var i = 0; i < 4; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 4];
            m.Quad(from + a, to + a, to + b, from + b, LeanMesh.Shade(color, 1f - (0.08f * i)));
        }
    }
}
