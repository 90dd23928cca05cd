using System.Numerics;

namespace Tovel.Scenes.Templates;

/// <summary>
/// Builds the low-poly meshes of the templates with as few vertices as flat shading allows: a
/// corner shared by faces of the same plane and colour is stored once, and props leave out the
/// faces that stand on the ground. The software renderer is bound by vertices, so a 40 by 40 map
/// must cost a few dozen per cell.
/// </summary>
public sealed class LeanMesh
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Color> _c = [];
    private readonly List<int> _i = [];
    private readonly Dictionary<(Vector3, Vector3, Color), int> _welded = [];
    private Matrix4x4 _place = Matrix4x4.Identity;

    private Matrix4x4 _saved = Matrix4x4.Identity;

    /// <summary>The placement of the next shapes.</summary>
    public Matrix4x4 Place => _place;

    /// <summary>Back to the placement before the last <see cref="At(Matrix4x4)"/>.</summary>
    public LeanMesh Restore()
    {
        _place = _saved;
        return this;
    }

    /// <summary>Vertices so far.</summary>
    public int VertexCount => _v.Count;

    /// <summary>Whether anything was added.</summary>
    public bool IsEmpty => _i.Count == 0;

    /// <summary>Places the next shapes: a turn about the vertical axis (degrees) and a move.</summary>
    public LeanMesh At(Vector3 position, float yawDegrees = 0f, float scale = 1f)
    {
        _place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    /// <summary>Places the next shapes by any transform (a wheel stood on its edge).</summary>
    public LeanMesh At(Matrix4x4 place)
    {
        _saved = _place;
        _place = place;
        return this;
    }

    /// <summary>Back to the mesh's own frame.</summary>
    public LeanMesh Home()
    {
        _place = Matrix4x4.Identity;
        return this;
    }

    public Mesh Build(string name) => new(name)
    {
        Vertices = [.. _v],
        Normals = [.. _n],
        Colors = [.. _c],
        Indices = [.. _i],
    };

    /// <summary>A triangle whose corners run clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, _place);
        b = Vector3.Transform(b, _place);
        c = Vector3.Transform(c, _place);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        _i.Add(Vertex(a, n, color));
        _i.Add(Vertex(b, n, color));
        _i.Add(Vertex(c, n, color));
    }

    /// <summary>A quad a, b, c, d, clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>Corner i of a ring of <paramref name="sides"/> corners, clockwise seen from above, corner 0 towards +z.</summary>
    public static Vector3 Ring(int i, int sides, float radius, float y = 0f)
    {
        var angle = i * MathF.Tau / sides;
        return new Vector3(MathF.Sin(angle) * radius, y, MathF.Cos(angle) * radius);
    }

    /// <summary>A standing prism with a top and sides and no bottom (a cell's ground with sides=6).</summary>
    public void Prism(Vector3 baseCenter, float radius, float height, int sides, Color top, Color side, float startAngle = 0f)
    {
        var up = new Vector3(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a = baseCenter + Turn(Ring(i, sides, radius), startAngle);
            var n = baseCenter + Turn(Ring(i + 1, sides, radius), startAngle);
            Triangle(baseCenter + up, a + up, n + up, top);
            Quad(a + up, a, n, n + up, side);
        }
    }

    /// <summary>A cut cone without its base: a cape, a roof drum, a mound.</summary>
    public void Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color)
    {
        var up = new Vector3(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a = baseCenter + Ring(i, sides, bottomRadius);
            var n = baseCenter + Ring(i + 1, sides, bottomRadius);
            var at = baseCenter + up + Ring(i, sides, topRadius);
            var nt = baseCenter + up + Ring(i + 1, sides, topRadius);
            Triangle(baseCenter + up, at, nt, color);
            Quad(at, a, n, nt, color);
        }
    }

    /// <summary>A cone or pyramid without its base: a crown, a peak, a spike.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, float startAngle = 0f)
    {
        var tip = baseCenter + new Vector3(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            Triangle(tip, baseCenter + Turn(Ring(i, sides, radius), startAngle), baseCenter + Turn(Ring(i + 1, sides, radius), startAngle), color);
        }
    }

    /// <summary>A cone whose tip leans and whose base corners wander: a rock, a boulder, a mound.</summary>
    public void Rock(Vector3 baseCenter, float radius, float height, Color color, Color? accent = null, float lean = 0.25f)
    {
        const int sides = 5;
        var tip = baseCenter + new Vector3(radius * lean, height, -radius * lean * 0.5f);
        for (var i = 0; i < sides; i++)
        {
            var r0 = radius * (i % 2 == 0 ? 1f : 0.8f);
            var r1 = radius * ((i + 1) % sides % 2 == 0 ? 1f : 0.8f);
            var face = accent is { } a && i == 1 ? a : Shade(color, 1f - (i * 0.04f));
            Triangle(tip, baseCenter + Ring(i, sides, r0), baseCenter + Ring(i + 1, sides, r1), face);
        }
    }

    /// <summary>A flat polygon lying just above <paramref name="center"/> (a puddle, a scorch, a field).</summary>
    public void Disc(Vector3 center, float radius, int sides, Color color, float startAngle = 0f)
    {
        for (var i = 0; i < sides; i++)
        {
            Triangle(center, center + Turn(Ring(i, sides, radius), startAngle), center + Turn(Ring(i + 1, sides, radius), startAngle), color);
        }
    }

    /// <summary>A box without its bottom face.</summary>
    public void Block(Vector3 baseCenter, Vector3 size, Color color, Color? topColor = null)
    {
        var h = new Vector3(size.X / 2f, size.Y, size.Z / 2f);
        Vector3 P(float x, float y, float z) => baseCenter + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), topColor ?? color);
        Quad(P(-1, 0, -1), P(-1, 1, -1), P(1, 1, -1), P(1, 0, -1), color);
        Quad(P(1, 0, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, 0, 1), Shade(color, 0.85f));
        Quad(P(-1, 0, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, 0, -1), Shade(color, 0.92f));
        Quad(P(1, 0, -1), P(1, 1, -1), P(1, 1, 1), P(1, 0, 1), Shade(color, 0.92f));
    }

    /// <summary>A pitched roof (two slopes and two gables) over a footprint, ridge along x.</summary>
    public void Roof(Vector3 baseCenter, Vector3 size, Color color)
    {
        var hx = size.X / 2f;
        var hz = size.Z / 2f;
        var ridgeA = baseCenter + new Vector3(-hx, size.Y, 0f);
        var ridgeB = baseCenter + new Vector3(hx, size.Y, 0f);
        Vector3 P(float x, float z) => baseCenter + new Vector3(x * hx, 0f, z * hz);
        Quad(P(-1, -1), ridgeA, ridgeB, P(1, -1), color);
        Quad(P(1, 1), ridgeB, ridgeA, P(-1, 1), Shade(color, 0.8f));
        Triangle(P(-1, 1), ridgeA, P(-1, -1), Shade(color, 0.9f));
        Triangle(P(1, -1), ridgeB, P(1, 1), Shade(color, 0.9f));
    }

    /// <summary>A colour made darker (k below 1) or lighter, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);

    private static Vector3 Turn(Vector3 p, float degrees)
    {
        if (degrees == 0f)
        {
            return p;
        }
        return Vector3.Transform(p, Matrix4x4.CreateRotationY(degrees * MathF.PI / 180f));
    }

    private int Vertex(Vector3 p, Vector3 n, Color c)
    {
        var key = (Round(p), Round(n), c);
        if (_welded.TryGetValue(key, out var index))
        {
            return index;
        }
        index = _v.Count;
        _v.Add(p);
        _n.Add(n);
        _c.Add(c);
        _welded[key] = index;
        return index;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
