using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// A picture for the interface: either a file under assets/ (loaded by the backend) or pixels made
/// in code (RGBA, 8 bits per channel, rows from the top). The size must be known headless, so a
/// file texture states it.
/// </summary>
public sealed class UITexture : ISharedAsset
{
    private UITexture(string name, int width, int height, string? path, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Path = path;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>A path relative to the assets folder, or null for pixels made in code.</summary>
    public string? Path { get; }

    /// <summary>RGBA bytes, rows from the top; null for a file texture.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Set by the backend to its texture handle.</summary>
    public object? BackendHandle { get; set; }

    public static UITexture FromFile(string path, int width, int height) => new(path, width, height, path, null);

    public static UITexture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel data must hold width x height x 4 bytes.", nameof(rgba));
        }
        return new UITexture(name, width, height, null, rgba);
    }

    /// <summary>A texture of one colour.</summary>
    public static UITexture Solid(string name, int width, int height, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return new UITexture(name, width, height, null, px);
    }

    /// <summary>The plain white texture graphics use when they have no picture.</summary>
    public static UITexture White { get; } = Solid("white", 4, 4, Color.White);
}
