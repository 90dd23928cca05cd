using System.Numerics;
using Raylib_cs;
using Tovel.Engine.Core;
using Tovel.Engine.Raylib.Effects;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Camera = Tovel.Engine.Rendering.Camera;
using Transform = Tovel.Engine.Core.Transform;
using RL = Raylib_cs.Raylib;

namespace Tovel.Engine.Raylib;

/// <summary>
/// Draws the rendering model: every enabled camera in depth order, its static renderers from
/// baked meshes and the others one by one, then the registered world passes in the camera's 3D
/// mode, and the screen passes once all cameras have drawn.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly StandardShader _shader = new();
    private readonly StaticBatches _batches = new();
    private readonly List<MeshRenderer> _statics = [];
    private readonly List<MeshRenderer> _dynamics = [];
    private readonly List<MeshRenderer> _transparent = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshUpload> _uploads = [];
    private readonly Action<Camera> _drawCamera;
    private readonly Action _drawCurrent;
    private Camera? _current;

    public SceneRenderer()
    {
        // Cached delegates: the render texture calls would otherwise allocate one each per frame.
        _drawCamera = DrawCamera;
        _drawCurrent = () => DrawCamera(_current!);
    }

    /// <summary>Objects drawn last frame one by one and from baked meshes (for the benchmark's report).</summary>
    public (int Dynamic, int Static, int Batches) LastCounts { get; private set; }

    /// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        Collect();
        _batches.Sync(_statics);
        LastCounts = (_dynamics.Count + _transparent.Count, _statics.Count, _batches.Batches.Count);

        // One-off pictures asked by game code, then the cameras that draw into textures every frame.
        RenderTextureStore.Update(_drawCamera);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        var clearedScreen = false;
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is { } target)
            {
                _current = camera;
                RenderTextureStore.DrawInto(target, _drawCurrent);
                continue;
            }
            if (!clearedScreen)
            {
                RL.ClearBackground(StandardShader.ToRaylib(camera.BackgroundColor));
                clearedScreen = true;
            }
            DrawCamera(camera);
        }
        if (!clearedScreen)
        {
            RL.ClearBackground(Raylib_cs.Color.Black);
        }
        foreach (var pass in DrawPasses.Screen)
        {
            pass.DrawScreen();
        }
    }

    private void DrawCamera(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(RaylibSpace.ToRaylib(RaylibSpace.ProjectionMatrix(camera)));
        Rlgl.SetMatrixModelView(RaylibSpace.ToRaylib(RaylibSpace.ViewMatrix(camera)));
        Rlgl.EnableDepthTest();

        _shader.SetLighting(RenderSettings.Sun, RenderSettings.AmbientColor);
        var mask = camera.CullingMask;

        _shader.SetSurface(Core.Color.White, Core.Color.Black, true);
        foreach (var batch in _batches.Batches)
        {
            if (batch.Gpu is { } gpu && InMask(mask, batch.Layer))
            {
                RL.DrawMesh(gpu.Mesh, _shader.Material, Matrix4x4.Identity);
            }
        }
        foreach (var r in _dynamics)
        {
            if (InMask(mask, r.GameObject.Layer))
            {
                DrawOne(r);
            }
        }
        if (_transparent.Count > 0)
        {
            // Far to near along the camera's forward, blended, without writing depth.
            var forward = camera.Transform.Forward;
            _transparent.Sort((a, b) => Vector3.Dot(b.Transform.Position, forward).CompareTo(Vector3.Dot(a.Transform.Position, forward)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            RL.BeginBlendMode(BlendMode.Alpha);
            foreach (var r in _transparent)
            {
                if (InMask(mask, r.GameObject.Layer))
                {
                    DrawOne(r);
                }
            }
            RL.EndBlendMode();
            Rlgl.EnableDepthMask();
        }

        // Other modules' passes draw in engine world coordinates: the view carries the z flip.
        // Their geometry may come in either winding, so culling is off for them.
        if (DrawPasses.World.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            foreach (var pass in DrawPasses.World)
            {
                pass.DrawWorld(camera);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
    }

    private void DrawOne(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        if (mesh.BackendHandle is not MeshUpload gpu || gpu.SourceVersion != mesh.Version)
        {
            if (mesh.BackendHandle is MeshUpload old)
            {
                old.Dispose();
                _uploads.Remove(old);
            }
            gpu = MeshUpload.FromMesh(mesh);
            mesh.BackendHandle = gpu;
            _uploads.Add(gpu);
        }
        var mat = r.DrawMaterial;
        _shader.SetSurface(mat?.BaseColor ?? Core.Color.White, mat?.EmissionColor ?? Core.Color.Black, mat?.Lit ?? true);
        RL.DrawMesh(gpu.Mesh, _shader.Material, RaylibSpace.ToRaylib(r.Transform.LocalToWorld));
    }

    private static bool InMask(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    /// <summary>Walks the loaded scenes once: cameras, and renderers split into baked, single and transparent.</summary>
    private void Collect()
    {
        _statics.Clear();
        _dynamics.Clear();
        _transparent.Clear();
        _cameras.Clear();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            Walk(scene.Roots);
        }
        Walk(Scene.Persistent.Roots);
    }

    private void Walk(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
        {
            Visit(root.Transform);
        }
    }

    private void Visit(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || !go.IsAlive)
        {
            return;
        }
        var components = go.Components;
        for (var i = 1; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true, IsAlive: true, Mesh: { Indices.Length: >= 3 } } r:
                    if (StaticBatches.CanBake(r))
                    {
                        _statics.Add(r);
                    }
                    else if (r.DrawMaterial is { Transparent: true })
                    {
                        _transparent.Add(r);
                    }
                    else
                    {
                        _dynamics.Add(r);
                    }
                    break;
                case Camera { Enabled: true, IsAlive: true } c:
                    _cameras.Add(c);
                    break;
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i]);
        }
    }

    public void Dispose()
    {
        _batches.Dispose();
        foreach (var u in _uploads)
        {
            u.Dispose();
        }
        _uploads.Clear();
        _shader.Dispose();
    }
}
