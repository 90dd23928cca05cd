using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// One-off draws into render textures asked by game code: a UI subtree flattened into a texture
/// once, or a camera drawn on demand. The backend takes them before its next frame and marks
/// each texture as having content. Cameras with a target texture draw into it every frame on their own.
/// </summary>
public static class RenderTextureRequests
{
    private static readonly List<Request> _pending = [];

    /// <summary>A subtree (of a UI canvas, say) to draw once into a texture.</summary>
    public sealed record Request(RenderTexture Target, GameObject? Subtree, Camera? Camera, Action<RenderTexture>? Done);

    public static IReadOnlyList<Request> Pending => _pending;

    /// <summary>Asks for <paramref name="subtree"/> to be drawn into <paramref name="target"/> before the next frame.</summary>
    public static void DrawSubtree(GameObject subtree, RenderTexture target, Action<RenderTexture>? done = null)
        => _pending.Add(new Request(target, subtree, null, done));

    /// <summary>Asks for one draw of a camera into a texture (a snapshot), before the next frame.</summary>
    public static void DrawCamera(Camera camera, RenderTexture target, Action<RenderTexture>? done = null)
        => _pending.Add(new Request(target, null, camera, done));

    /// <summary>Hands the pending requests to the backend, in the order they were asked.</summary>
    public static Request[] Take()
    {
        var all = _pending.ToArray();
        _pending.Clear();
        return all;
    }

    public static void Reset() => _pending.Clear();
}
