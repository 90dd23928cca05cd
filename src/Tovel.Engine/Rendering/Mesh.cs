using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// Triangles built from code: positions, normals, optional vertex colours, and indices. The
/// backend uploads it on first use and again whenever <see cref="Version"/> changes.
/// Front faces wind clockwise seen from outside (the engine's left-handed world).
/// </summary>
public sealed class Mesh : ISharedAsset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[]? _colors;
    private int[] _indices = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            RecalculateBounds();
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value;
            Version++;
        }
    }

    /// <summary>Per-vertex colours multiplied with the material's base colour; none means white.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Version++;
        }
    }

    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value;
            Version++;
        }
    }

    public int TriangleCount => _indices.Length / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Increases with every change; backends re-upload when it differs from what they hold.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the backend to its uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Intersects a ray in the mesh's local space with its triangles; the nearest hit distance.</summary>
    public bool Raycast(Ray localRay, out float distance)
    {
        distance = float.MaxValue;
        var hit = false;
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            if (RayTriangle(localRay, _vertices[_indices[i]], _vertices[_indices[i + 1]], _vertices[_indices[i + 2]], out var d) && d < distance)
            {
                distance = d;
                hit = true;
            }
        }
        return hit;
    }

    private static bool RayTriangle(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(ray.Direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }
        var inv = 1f / det;
        var s = ray.Origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(ray.Direction, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
