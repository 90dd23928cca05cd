using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>An offscreen colour target a camera can draw into; the backend owns its GPU side.</summary>
public sealed class RenderTexture(int width, int height) : ISharedAsset
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Set by the backend to its texture handle.</summary>
    public object? BackendHandle { get; set; }
}
