using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// Builds the simple meshes of the game from code: hex prisms and a few props, with flat normals.
/// Also bakes many meshes into one (static geometry), which the software renderer favours.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Color> _c = [];
    private readonly List<int> _i = [];

    /// <summary>The circumradius of a map cell's hex.</summary>
    public const float HexRadius = 2f;

    public int VertexCount => _v.Count;

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _v],
            Normals = [.. _n],
            Colors = [.. _c],
            Indices = [.. _i],
        };
        return mesh;
    }

    /// <summary>Adds a triangle with a flat normal; a, b, c wind clockwise seen from the front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // Left-handed: clockwise from the front means the normal is (b - a) x (c - a).
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        var start = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _i.Add(start); _i.Add(start + 1); _i.Add(start + 2);
    }

    /// <summary>Adds a quad a, b, c, d (clockwise seen from the front) as two triangles.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>Adds every triangle of a mesh transformed by a matrix, tinted by a colour.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var start = _v.Count;
        var colors = mesh.Colors;
        for (var k = 0; k < mesh.Vertices.Length; k++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[k], transform));
            var n = k < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[k], transform) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _c.Add((colors is not null && k < colors.Length ? colors[k] : Color.White) * tint);
        }
        foreach (var idx in mesh.Indices)
        {
            _i.Add(start + idx);
        }
    }

    /// <summary>
    /// A pointy-top hexagonal prism standing on y = 0 with its top at <paramref name="height"/>,
    /// a corner on +z, circumradius <paramref name="radius"/>.
    /// </summary>
    public static Mesh HexPrism(float radius = HexRadius, float height = 1f, Color? color = null, Color? sideColor = null)
    {
        var b = new MeshBuilder();
        b.AddHexPrism(Vector3.Zero, radius, height, color ?? Color.White, sideColor ?? color ?? Color.White);
        return b.Build("HexPrism");
    }

    /// <summary>The i-th corner of a pointy-top hex (corner 0 on +z, then clockwise seen from above).</summary>
    public static Vector3 HexCorner(int i, float radius)
    {
        var angle = i * MathF.PI / 3f;
        return new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
    }

    public void AddHexPrism(Vector3 center, float radius, float height, Color top, Color side)
    {
        var up = new Vector3(0f, height, 0f);
        var c = center + up;
        for (var i = 0; i < 6; i++)
        {
            var a = center + HexCorner(i, radius);
            var n = center + HexCorner((i + 1) % 6, radius);
            // Top fan: seen from above, corners run clockwise.
            Triangle(c, a + up, n + up, top);
            // Side quad facing outwards.
            Quad(a + up, a, n, n + up, side);
        }
    }

    /// <summary>An axis-aligned box centred on <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);      // top
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color);  // bottom
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);  // front (-z)
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);      // back (+z)
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);  // left
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);      // right
    }

    /// <summary>A cone (a tree's crown) with its base centred on <paramref name="baseCenter"/>.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int segments, Color color)
    {
        var tip = baseCenter + new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a = baseCenter + Ring(i, segments, radius);
            var n = baseCenter + Ring(i + 1, segments, radius);
            Triangle(tip, a, n, color);
            Triangle(baseCenter, n, a, color);
        }
    }

    /// <summary>A closed cylinder standing on <paramref name="baseCenter"/>.</summary>
    public void AddCylinder(Vector3 baseCenter, float radius, float height, int segments, Color color)
    {
        var up = new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a = baseCenter + Ring(i, segments, radius);
            var n = baseCenter + Ring(i + 1, segments, radius);
            Triangle(baseCenter + up, a + up, n + up, color);
            Triangle(baseCenter, n, a, color);
            Quad(a + up, a, n, n + up, color);
        }
    }

    /// <summary>A low-poly rock or bush: an octahedron squashed by <paramref name="scale"/>.</summary>
    public void AddRock(Vector3 center, Vector3 scale, Color color)
    {
        Vector3 P(float x, float y, float z) => center + new Vector3(x * scale.X, y * scale.Y, z * scale.Z);
        var top = P(0, 1, 0);
        var bottom = P(0, 0, 0);
        Vector3[] ring = [P(0, 0.4f, 1), P(1, 0.4f, 0), P(0, 0.4f, -1), P(-1, 0.4f, 0)];
        for (var i = 0; i < 4; i++)
        {
            var a = ring[i];
            var n = ring[(i + 1) % 4];
            Triangle(top, a, n, color);
            Triangle(bottom, n, a, color);
        }
    }

    private static Vector3 Ring(int i, int segments, float radius)
    {
        var angle = i * MathF.Tau / segments;
        return new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
    }

    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, size.Y / 2f, 0f), size, color ?? Color.White);
        return b.Build("Box");
    }

    /// <summary>A simple tree: a trunk and a cone crown.</summary>
    public static Mesh Tree(float height = 1.6f, Color? crown = null, Color? trunk = null)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.08f * height, 0.3f * height, 5, trunk ?? new Color(0.45f, 0.3f, 0.18f));
        b.AddCone(new Vector3(0f, 0.25f * height, 0f), 0.35f * height, 0.75f * height, 6, crown ?? new Color(0.18f, 0.5f, 0.22f));
        return b.Build("Tree");
    }

    public static Mesh Rock(float size = 0.5f, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddRock(Vector3.Zero, new Vector3(size, size * 0.7f, size * 0.8f), color ?? new Color(0.55f, 0.55f, 0.58f));
        return b.Build("Rock");
    }

    public static Mesh Cylinder(float radius, float height, int segments = 8, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, radius, height, segments, color ?? Color.White);
        return b.Build("Cylinder");
    }

    public static Mesh Cone(float radius, float height, int segments = 8, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddCone(Vector3.Zero, radius, height, segments, color ?? Color.White);
        return b.Build("Cone");
    }
}
