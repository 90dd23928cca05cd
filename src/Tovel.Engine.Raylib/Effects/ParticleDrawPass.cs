/*
 * Draws particle systems for one camera at a time through rlgl's immediate vertex batch. DrawWorld
 * caches the camera and its axes in fields, switches off depth writes and culling, and hands each
 * active system to DrawSystem, which picks tint and blend mode and then calls the trail, billboard
 * or mesh drawer. Those drawers read the cached axes, so they work only inside a DrawWorld call.
 * Because rlgl buffers vertices, the batch is flushed around state changes so that each vertex is
 * drawn under the state it was issued for.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>
/// Draws every running particle system for a camera: trails as ribbons, then particles as soft
/// camera-facing squares or as small meshes. Particles test depth against the world but do not
/// write it, so they never cut holes in one another.
/// </summary>
internal sealed class ParticleDrawPass : IWorldDrawPass
{
    /// <summary>
    /// Set at the start of each DrawWorld call and read by the callbacks below it; the values of
    /// one camera mean nothing for the next.
    /// </summary>
    private Camera _camera = null!;
    private Vector3 _right;
    private Vector3 _up;
    private Vector3 _back;

    public int Order => EffectsDrawing.ParticleOrder;

    public void DrawWorld(Camera camera)
    {
        _camera = camera;
        var t = camera.Transform;
        _right = t.Right;
        _up = t.Up;
        _back = -t.Forward;
        // Geometry buffered by earlier passes must go out while depth writes and culling are still
        // on.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        ActiveEffects.ForEach(DrawSystem);
        // Flushes the last system before the state is restored; otherwise its buffered vertices
        // would be drawn with depth writes and culling back on.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.EnableDepthMask();
    }

    private void DrawSystem(ParticleSystem ps)
    {
        if (ps.ParticleCount == 0 || !_camera.Sees(ps.GameObject))
        {
            return;
        }
        var renderer = ps.GetComponent<ParticleSystemRenderer>();
        // Only a renderer that exists and is disabled stops the drawing. A system with no renderer
        // goes on with the defaults: white tint, alpha blending and billboards.
        if (renderer is { Enabled: false })
        {
            return;
        }
        var material = renderer?.SharedMaterial;
        var tint = material?.BaseColor ?? Color.White;
        var additive = material?.Shader == "Additive";
        // Sends out the previous system's vertices under their own blend mode before this system's
        // mode is set.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetBlendMode(additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
        var toWorld = ps.SimulationToWorld;
        // An identity matrix means the positions are already in world space, so the drawers skip a
        // transform per point.
        var identity = toWorld.IsIdentity;
        if (ps.Trails.Enabled)
        {
            var trailTint = renderer?.TrailMaterial?.BaseColor ?? tint;
            DrawTrails(ps, toWorld, identity, trailTint);
        }
        // Mesh mode without a mesh matches no case and draws no particles, though the system's
        // trails above are already drawn.
        switch (renderer?.RenderMode ?? ParticleRenderMode.Billboard)
        {
            case ParticleRenderMode.Billboard:
                DrawBillboards(ps, toWorld, identity, tint);
                break;
            case ParticleRenderMode.Mesh when renderer!.Mesh is { } mesh:
                DrawMeshes(ps, mesh, toWorld, identity, tint);
                break;
        }
    }

    private void DrawBillboards(ParticleSystem ps, Matrix4x4 toWorld, bool identity, Color tint)
    {
        Rl.Rlgl.SetTexture(EffectsTextures.SoftDot.Id);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
        foreach (ref readonly var p in ps.Particles)
        {
            var c = (p.Color * tint).ToBytes();
            // Tested after conversion to bytes, so an alpha too faint to reach 1 of 255 is skipped
            // too.
            if (c.A == 0)
            {
                continue;
            }
            var at = identity ? p.Position : Vector3.Transform(p.Position, toWorld);
            // Billboards are square: only Size.X counts, and a size of 2 reaches 1 unit from the
            // centre each way.
            var half = p.Size.X * 0.5f;
            Vector3 r, u;
            if (p.Rotation != 0f)
            {
                // Turns the camera axes in the screen plane by Rotation degrees. At 90 the sine is
                // 1 and the cosine 0, so r becomes up and u becomes minus right.
                var (s, co) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
                r = (_right * co + _up * s) * half;
                u = (_up * co - _right * s) * half;
            }
            else
            {
                r = _right * half;
                u = _up * half;
            }
            Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Corners go round from bottom left to bottom right, top right and top left, with the
            // texture's v at 1 along the bottom edge.
            Vertex(at - r - u, 0f, 1f);
            Vertex(at + r - u, 1f, 1f);
            Vertex(at + r + u, 1f, 0f);
            Vertex(at - r + u, 0f, 0f);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    private void DrawMeshes(ParticleSystem ps, Mesh mesh, Matrix4x4 toWorld, bool identity, Color tint)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var light = Lighting.Current();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Triangles);
        foreach (ref readonly var p in ps.Particles)
        {
            var baseColor = p.Color * tint;
            if (baseColor.A <= 0f)
            {
                continue;
            }
            var at = identity ? p.Position : Vector3.Transform(p.Position, toWorld);
            // Row vectors apply the left matrix first: scale, then turn about the vertical axis,
            // then move. Only the centre went through toWorld, so the system's own rotation and
            // scale do not turn or resize the mesh.
            var m = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateRotationY(p.Rotation * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(at);
            for (var k = 0; k < indices.Length; k++)
            {
                var i = indices[k];
                // Vertices beyond the normal array are lit as if facing up. Shade normalises, so
                // the scale in m does not change the brightness through the normal's length.
                var n = i < normals.Length ? Vector3.TransformNormal(normals[i], m) : Vector3.UnitY;
                var c = light.Shade(baseColor * (colors is not null && i < colors.Length ? colors[i] : Color.White), n).ToBytes();
                Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var v = Vector3.Transform(vertices[i], m);
                Rl.Rlgl.Vertex3f(v.X, v.Y, v.Z);
            }
        }
        Rl.Rlgl.End();
    }

    private void DrawTrails(ParticleSystem ps, Matrix4x4 toWorld, bool identity, Color tint)
    {
        var trails = ps.Trails;
        // One slot more than the stored points, for the particle's own position added below:
        // MaxPoints 10 gives 11 slots, of which GetTrail may fill 10. The buffers are allocated
        // once, outside the loop, so the stack does not grow with the particle count.
        var cap = Math.Max(2, trails.MaxPoints) + 1;
        Span<Vector3> points = stackalloc Vector3[cap];
        Span<float> ages = stackalloc float[cap];
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
        var particles = ps.Particles;
        for (var index = 0; index < particles.Length; index++)
        {
            ref readonly var p = ref particles[index];
            // Also keeps the age divisions below from dividing by zero.
            if (p.TrailLifetime <= 0f)
            {
                continue;
            }
            var n = ps.GetTrail(index, points[..(cap - 1)], ages[..(cap - 1)]);
            if (n == 0)
            {
                continue;
            }
            // The trail ends at the particle itself.
            points[n] = p.Position;
            ages[n] = 0f;
            n++;
            var width = trails.Width * (trails.SizeAffectsWidth ? p.Size.X : 1f);
            var baseColor = (trails.InheritParticleColor ? p.Color : Color.White) * tint;
            for (var i = 1; i < n; i++)
            {
                var a = identity ? points[i - 1] : Vector3.Transform(points[i - 1], toWorld);
                var b = identity ? points[i] : Vector3.Transform(points[i], toWorld);
                var dir = b - a;
                // Perpendicular to both the view direction and the segment, so the ribbon lies
                // flat to the camera. It shrinks to nothing when the segment has no length or
                // points along the view, and such segments are skipped before the division.
                var side = Vector3.Cross(_back, dir);
                var len = side.Length();
                if (len < 1e-6f)
                {
                    continue;
                }
                side /= len;
                // Age as a share of the trail's lifetime, driving both taper and colour. With
                // width 0.4, an age of 0.5 in a lifetime of 2 gives 0.25 and a half width of 0.2 *
                // 0.75 = 0.15; the particle's end, at age 0, keeps the full width.
                var fa = Math.Clamp(ages[i - 1] / p.TrailLifetime, 0f, 1f);
                var fb = Math.Clamp(ages[i] / p.TrailLifetime, 0f, 1f);
                var sa = side * (width * 0.5f * (1f - fa));
                var sb = side * (width * 0.5f * (1f - fb));
                var ca = (baseColor * trails.ColorOverTrail.Evaluate(fa)).ToBytes();
                var cb = (baseColor * trails.ColorOverTrail.Evaluate(fb)).ToBytes();
                // The four corners go round the outline, a's two sides and then b's in reverse;
                // another order would fold the quad across itself.
                Rl.Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Rl.Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
                Rl.Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
                Rl.Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Rl.Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
                Rl.Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
            }
        }
        Rl.Rlgl.End();
    }

    private static void Vertex(Vector3 v, float u, float w)
    {
        // The texture coordinate must be set first, since rlgl attaches the current one to the
        // vertex that follows.
        Rl.Rlgl.TexCoord2f(u, w);
        Rl.Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
