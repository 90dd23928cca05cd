using System.Numerics;
using Tovel.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Tovel.Engine.Raylib;

/// <summary>
/// A mesh on the GPU: positions, normals, colours and per-vertex emission as flat triangle lists
/// (no index buffer, so a baked mesh may pass 65,535 vertices). Each triangle is written in
/// reverse order, the one winding change the z flip of <see cref="RaylibSpace"/> asks for.
/// </summary>
internal sealed unsafe class MeshUpload : IDisposable
{
    private RlMesh _mesh;
    private bool _uploaded;

    private MeshUpload(int vertexCount)
    {
        _mesh = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = vertexCount / 3,
            Vertices = (float*)RL.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Colors = (byte*)RL.MemAlloc((uint)(vertexCount * 4)),
            Tangents = (float*)RL.MemAlloc((uint)(vertexCount * 4 * sizeof(float))),
        };
    }

    public RlMesh Mesh => _mesh;

    public int VertexCount => _mesh.VertexCount;

    /// <summary>The engine mesh version this copy was made from (for single meshes).</summary>
    public int SourceVersion { get; private set; }

    /// <summary>Vertices a set of engine triangles takes once expanded.</summary>
    public static int ExpandedCount(Mesh mesh) => mesh.Indices.Length / 3 * 3;

    /// <summary>A GPU copy of one engine mesh in its own space.</summary>
    public static MeshUpload FromMesh(Mesh mesh)
    {
        var upload = new MeshUpload(ExpandedCount(mesh));
        upload.Write(0, mesh, Matrix4x4.Identity, false, Core.Color.White, Core.Color.Black);
        upload.SourceVersion = mesh.Version;
        upload.Upload(dynamic: false);
        return upload;
    }

    /// <summary>An empty buffer of a given size for baking into.</summary>
    public static MeshUpload ForBaking(int vertexCount) => new(vertexCount);

    /// <summary>
    /// Writes a mesh's triangles from vertex <paramref name="first"/> on, transformed (when
    /// <paramref name="transformed"/>) into world space, colours tinted, emission per vertex.
    /// </summary>
    public void Write(int first, Mesh mesh, Matrix4x4 transform, bool transformed, Core.Color tint, Core.Color emission)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var count = indices.Length / 3 * 3;
        var v = first;
        for (var t = 0; t < count; t += 3)
        {
            // Reversed: (a, b, c) becomes (a, c, b).
            WriteVertex(v++, indices[t]);
            WriteVertex(v++, indices[t + 2]);
            WriteVertex(v++, indices[t + 1]);
        }
        WriteColors(first, mesh, tint, emission);

        void WriteVertex(int at, int index)
        {
            var p = vertices[index];
            var n = index < normals.Length ? normals[index] : Vector3.UnitY;
            if (transformed)
            {
                p = Vector3.Transform(p, transform);
                n = Vector3.TransformNormal(n, transform);
                n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            var pv = _mesh.Vertices + at * 3;
            pv[0] = p.X; pv[1] = p.Y; pv[2] = p.Z;
            var nv = _mesh.Normals + at * 3;
            nv[0] = n.X; nv[1] = n.Y; nv[2] = n.Z;
        }
    }

    /// <summary>Rewrites only the colours and emission of a written range (a material changed).</summary>
    public void WriteColors(int first, Mesh mesh, Core.Color tint, Core.Color emission)
    {
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var count = indices.Length / 3 * 3;
        for (var t = 0; t < count; t += 3)
        {
            Put(first + t, indices[t]);
            Put(first + t + 1, indices[t + 2]);
            Put(first + t + 2, indices[t + 1]);
        }

        void Put(int at, int index)
        {
            var c = (colors is not null && index < colors.Length ? colors[index] : Core.Color.White) * tint;
            var (r, g, b, a) = c.ToBytes();
            var cv = _mesh.Colors + at * 4;
            cv[0] = r; cv[1] = g; cv[2] = b; cv[3] = a;
            var ev = _mesh.Tangents + at * 4;
            ev[0] = emission.R; ev[1] = emission.G; ev[2] = emission.B; ev[3] = 0f;
        }
    }

    public void Upload(bool dynamic)
    {
        RL.UploadMesh(ref _mesh, dynamic);
        _uploaded = true;
    }

    /// <summary>Sends a changed range of colours and emission to the GPU.</summary>
    public void UpdateColors(int first, int count)
    {
        if (!_uploaded || count <= 0)
        {
            return;
        }
        // Buffer slots follow raylib's default attribute locations: 3 colours, 4 tangents.
        RL.UpdateMeshBuffer(_mesh, 3, _mesh.Colors + first * 4, count * 4, first * 4);
        RL.UpdateMeshBuffer(_mesh, 4, _mesh.Tangents + first * 4, count * 4 * sizeof(float), first * 4 * sizeof(float));
    }

    public void Dispose()
    {
        if (_mesh.Vertices is null)
        {
            return;
        }
        if (_uploaded)
        {
            // Frees the GPU buffers and the CPU arrays (allocated with raylib's allocator).
            RL.UnloadMesh(_mesh);
        }
        else
        {
            RL.MemFree(_mesh.Vertices);
            RL.MemFree(_mesh.Normals);
            RL.MemFree(_mesh.Colors);
            RL.MemFree(_mesh.Tangents);
        }
        _mesh = default;
    }
}
