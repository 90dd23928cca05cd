using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Raylib;

/// <summary>
/// Static renderers baked into a few large meshes in world space, since the software renderer
/// is bound by vertices and pixels, not draw calls, and a baked mesh saves the per-object work.
/// Colours and emission are per vertex, so a material change (a hovered cell lighting up)
/// rewrites only that renderer's range; a renderer that moves or changes mesh rebuilds its batch,
/// and a renderer joining or leaving the static set rebuilds them all.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    // PERF: a bounded batch keeps a rebuild after one moved renderer cheap.
    private const int MaxBatchVertices = 48 * 1024;

    private readonly List<Batch> _batches = [];
    private readonly List<MeshRenderer> _members = [];

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Whether a renderer can be baked: static, with a mesh, an opaque lit standard material.</summary>
    public static bool CanBake(MeshRenderer r)
        => r.IsStatic && r.Mesh is { Indices.Length: >= 3 } && r.DrawMaterial is null or { Lit: true, Transparent: false, Shader: "Standard" };

    /// <summary>Brings the batches up to date with this frame's static renderers (in drawing order).</summary>
    public void Sync(List<MeshRenderer> statics)
    {
        if (!SameMembers(statics))
        {
            RebuildAll(statics);
            return;
        }
        foreach (var batch in _batches)
        {
            batch.Refresh();
            if (batch.NeedsFullRebuild)
            {
                RebuildAll(statics);
                return;
            }
        }
    }

    private bool SameMembers(List<MeshRenderer> statics)
    {
        if (statics.Count != _members.Count)
        {
            return false;
        }
        for (var i = 0; i < statics.Count; i++)
        {
            if (!ReferenceEquals(statics[i], _members[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void RebuildAll(List<MeshRenderer> statics)
    {
        foreach (var b in _batches)
        {
            b.Dispose();
        }
        _batches.Clear();
        _members.Clear();
        _members.AddRange(statics);
        Batch? current = null;
        foreach (var r in statics)
        {
            var count = MeshUpload.ExpandedCount(r.Mesh!);
            var layer = r.GameObject.Layer;
            if (current is null || current.Layer != layer || (current.VertexCount + count > MaxBatchVertices && current.VertexCount > 0))
            {
                current = new Batch(layer);
                _batches.Add(current);
            }
            current.Add(r, count);
        }
        foreach (var b in _batches)
        {
            b.Build();
        }
    }

    public void Dispose()
    {
        foreach (var b in _batches)
        {
            b.Dispose();
        }
        _batches.Clear();
        _members.Clear();
    }

    internal sealed class Batch(int layer) : IDisposable
    {
        private readonly List<Member> _members = [];
        private MeshUpload? _gpu;

        public int Layer { get; } = layer;

        public int VertexCount { get; private set; }

        public MeshUpload? Gpu => _gpu;

        public void Add(MeshRenderer r, int count)
        {
            _members.Add(new Member(r, VertexCount, count));
            VertexCount += count;
        }

        public void Build()
        {
            _gpu?.Dispose();
            _gpu = MeshUpload.ForBaking(VertexCount);
            for (var i = 0; i < _members.Count; i++)
            {
                var m = _members[i];
                m.Snapshot();
                var mat = m.Material;
                _gpu.Write(m.First, m.Mesh!, m.Renderer.Transform.LocalToWorld, true, mat?.BaseColor ?? Core.Color.White, mat?.EmissionColor ?? Core.Color.Black);
                _members[i] = m;
            }
            _gpu.Upload(dynamic: true);
        }

        /// <summary>Rebuilds when a member moved or changed mesh; rewrites colours of members whose material changed.</summary>
        public void Refresh()
        {
            var dirtyFrom = int.MaxValue;
            var dirtyTo = 0;
            for (var i = 0; i < _members.Count; i++)
            {
                var m = _members[i];
                var r = m.Renderer;
                if (r.Transform.Version != m.TransformVersion || !ReferenceEquals(r.Mesh, m.Mesh) || r.Mesh!.Version != m.MeshVersion
                    || MeshUpload.ExpandedCount(r.Mesh) != m.Count)
                {
                    if (MeshUpload.ExpandedCount(r.Mesh!) != m.Count)
                    {
                        // The vertex ranges no longer fit: the owner rebuilds everything next frame.
                        NeedsFullRebuild = true;
                        return;
                    }
                    Build();
                    return;
                }
                var mat = r.DrawMaterial;
                if (!ReferenceEquals(mat, m.Material) || (mat?.Version ?? 0) != m.MaterialVersion)
                {
                    m.Snapshot();
                    _members[i] = m;
                    _gpu!.WriteColors(m.First, m.Mesh!, mat?.BaseColor ?? Core.Color.White, mat?.EmissionColor ?? Core.Color.Black);
                    dirtyFrom = Math.Min(dirtyFrom, m.First);
                    dirtyTo = Math.Max(dirtyTo, m.First + m.Count);
                }
            }
            if (dirtyFrom < dirtyTo)
            {
                _gpu!.UpdateColors(dirtyFrom, dirtyTo - dirtyFrom);
            }
        }

        public bool NeedsFullRebuild { get; private set; }

        public void Dispose()
        {
            _gpu?.Dispose();
            _gpu = null;
        }
    }

    private struct Member(MeshRenderer renderer, int first, int count)
    {
        public MeshRenderer Renderer = renderer;
        public int First = first;
        public int Count = count;
        public Mesh? Mesh;
        public int MeshVersion;
        public int TransformVersion;
        public Rendering.Material? Material;
        public int MaterialVersion;

        public void Snapshot()
        {
            Mesh = Renderer.Mesh;
            MeshVersion = Mesh?.Version ?? 0;
            TransformVersion = Renderer.Transform.Version;
            Material = Renderer.DrawMaterial;
            MaterialVersion = Material?.Version ?? 0;
        }
    }
}
