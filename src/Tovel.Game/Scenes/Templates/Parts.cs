using System.Numerics;

namespace Tovel.Scenes.Templates;

/// <summary>Small helpers that assemble template trees: a child is parented before it gets components, so nothing wakes.</summary>
internal static class Parts
{
    /// <summary>A child object under a template (or under any object), placed in its parent's frame.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3? local = null, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        if (local is { } p)
        {
            go.Transform.LocalPosition = p;
        }
        if (!active)
        {
            go.SetActive(false);
        }
        return go;
    }

    /// <summary>A mesh renderer on the object; static renderers may be baked with the rest of the map.</summary>
    public static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material, bool isStatic)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>A child that draws one mesh.</summary>
    public static MeshRenderer Drawn(GameObject parent, string name, Mesh mesh, Material material, bool isStatic, Vector3? local = null, bool active = true)
        => Renderer(Child(parent, name, local, active), mesh, material, isStatic);

    /// <summary>A child drawing what a lean mesh holds, or a bare child when it holds nothing.</summary>
    public static GameObject Drawn(GameObject parent, string name, LeanMesh mesh, Material material, bool isStatic, bool active = true)
    {
        var go = Child(parent, name, null, active);
        if (!mesh.IsEmpty)
        {
            Renderer(go, mesh.Build(name), material, isStatic);
        }
        return go;
    }
}

/// <summary>
/// A small deterministic scatter for prop placement, seeded by a template's address: the same
/// address always gives the same layout, and no rule's random sequence is touched.
/// </summary>
internal struct Scatter(int seed)
{
    private uint _state = (uint)seed | 1u;

    /// <summary>A value in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    /// <summary>A value in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * Next());

    /// <summary>An int in [0, count).</summary>
    public int Pick(int count) => Math.Min(count - 1, (int)(Next() * count));
}
