using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// An offscreen colour target a camera (or a drawn UI subtree) renders into, shown elsewhere as an
/// image. The backend owns its GPU side: it makes it on first use, remakes it when the size
/// changes, and frees it after <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture(int width, int height) : ISharedAsset
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;

    /// <summary>Bits of the depth buffer (0 for none, as a flattened UI needs none).</summary>
    public int DepthBits { get; set; } = 24;

    /// <summary>The colour the texture is cleared to before each draw.</summary>
    public Color ClearColor { get; set; } = Color.Clear;

    /// <summary>Set by the backend to its texture handle.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Increases when the size changes or the texture is released; the backend remakes its side.</summary>
    public int Version { get; private set; }

    /// <summary>Freed: nothing draws into it or shows it any more.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Whether something has been drawn into it since it was made.</summary>
    public bool HasContent { get; set; }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        HasContent = false;
        Version++;
    }

    /// <summary>Frees the texture; the backend drops its side on its next frame.</summary>
    public void Release()
    {
        IsReleased = true;
        HasContent = false;
        Version++;
    }
}
