using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>
/// The GPU side of render textures: made on first use, remade when the size changes, freed once
/// released. Also runs the one-off draws game code asks for (<see cref="RenderTextureRequests"/>).
/// </summary>
public static class RenderTextureStore
{
    private static readonly Dictionary<RenderTexture, (Rl.RenderTexture2D Target, int Version)> _targets = new(ReferenceEqualityComparer.Instance);
    private static bool _warnedNoSubtreeDrawer;

    /// <summary>Draws a UI subtree into the texture that is current (set by the UI backend; the subtree's canvas space maps to the whole texture).</summary>
    public static Action<GameObject, RenderTexture>? SubtreeDrawer { get; set; }

    /// <summary>The raylib texture of a render texture, made or remade as needed; none once released.</summary>
    public static Rl.RenderTexture2D? Get(RenderTexture texture)
    {
        if (texture.IsReleased)
        {
            Drop(texture);
            return null;
        }
        if (_targets.TryGetValue(texture, out var held) && held.Version == texture.Version)
        {
            return held.Target;
        }
        Drop(texture);
        var target = Rl.Raylib.LoadRenderTexture(Math.Max(1, texture.Width), Math.Max(1, texture.Height));
        Rl.Raylib.SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
        _targets[texture] = (target, texture.Version);
        texture.BackendHandle = target;
        return target;
    }

    /// <summary>Draws into a render texture: clears it, runs <paramref name="draw"/>, marks it as holding a picture.</summary>
    public static void DrawInto(RenderTexture texture, Action draw)
    {
        if (Get(texture) is not { } target)
        {
            return;
        }
        Rl.Raylib.BeginTextureMode(target);
        Rl.Raylib.ClearBackground(texture.ClearColor.ToRaylib());
        draw();
        Rl.Raylib.EndTextureMode();
        texture.HasContent = true;
    }

    /// <summary>
    /// Before a frame: frees released textures and runs the pending one-off draws. A camera is
    /// drawn by <paramref name="drawCamera"/> (the renderer's own world drawing for that camera).
    /// </summary>
    public static void Update(Action<Camera> drawCamera)
    {
        // PERF: called every frame; nothing is allocated when nothing is released or asked.
        var anyReleased = false;
        foreach (var t in _targets.Keys)
        {
            anyReleased |= t.IsReleased;
        }
        if (anyReleased)
        {
            foreach (var released in _targets.Keys.Where(t => t.IsReleased).ToArray())
            {
                Drop(released);
            }
        }
        if (RenderTextureRequests.Pending.Count == 0)
        {
            return;
        }
        foreach (var request in RenderTextureRequests.Take())
        {
            if (request.Camera is { } camera)
            {
                DrawInto(request.Target, () => drawCamera(camera));
            }
            else if (request.Subtree is { } subtree)
            {
                if (SubtreeDrawer is { } drawer)
                {
                    DrawInto(request.Target, () => drawer(subtree, request.Target));
                }
                else if (!_warnedNoSubtreeDrawer)
                {
                    _warnedNoSubtreeDrawer = true;
                    Log.Warning("No interface drawer is set up: subtrees asked into render textures stay empty.");
                }
            }
            request.Done?.Invoke(request.Target);
        }
    }

    public static void UnloadAll()
    {
        foreach (var (target, _) in _targets.Values)
        {
            Rl.Raylib.UnloadRenderTexture(target);
        }
        _targets.Clear();
    }

    private static void Drop(RenderTexture texture)
    {
        if (_targets.Remove(texture, out var held))
        {
            Rl.Raylib.UnloadRenderTexture(held.Target);
            texture.BackendHandle = null;
        }
    }
}
