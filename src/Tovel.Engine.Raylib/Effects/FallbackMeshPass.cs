using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>
/// A plain drawer of mesh renderers (flat colours lit per vertex on the CPU) for the effects
/// preview window only, so the showcase has its cells, units and trees to show before the
/// backend's own mesh renderer exists. The game's window never uses it.
/// </summary>
internal static class FallbackMeshPass
{
    public static void Draw(Camera camera)
    {
        var light = Lighting.Current();
        Rl.Rlgl.SetTexture(0);
        // Our meshes wind clockwise seen from the front, and GL's front faces are anticlockwise on
        // the screen: cull GL's front faces so that ours are the ones kept.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetCullFace(0);
        foreach (var r in SceneObjects.FindAll<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh || !r.Enabled || r.IsStatic || !camera.Sees(r.GameObject))
            {
                continue;
            }
            var material = r.DrawMaterial;
            var tint = material?.BaseColor ?? Color.White;
            var emission = material?.EmissionColor ?? Color.Black;
            var m = r.Transform.LocalToWorld;
            var vertices = mesh.Vertices;
            var normals = mesh.Normals;
            var colors = mesh.Colors;
            Rl.Rlgl.Begin((int)Rl.DrawMode.Triangles);
            foreach (var i in mesh.Indices)
            {
                var n = i < normals.Length ? Vector3.TransformNormal(normals[i], m) : Vector3.UnitY;
                var albedo = tint * (colors is not null && i < colors.Length ? colors[i] : Color.White);
                var lit = light.Shade(albedo, n) + emission.WithAlpha(0f);
                var (cr, cg, cb, ca) = lit.ToBytes();
                Rl.Rlgl.Color4ub(cr, cg, cb, ca);
                var v = Vector3.Transform(vertices[i], m);
                Rl.Rlgl.Vertex3f(v.X, v.Y, v.Z);
            }
            Rl.Rlgl.End();
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetCullFace(1);
    }
}
