using StbImageSharp;

namespace Tovel.Window.Tests;

/// <summary>A screenshot read back for its pixels, decoded by stb_image.</summary>
public sealed class Png
{
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at a column and a row counted from the top, as in the file.</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>Where a world point is drawn, in window pixels from the bottom left.</summary>
    public static System.Numerics.Vector2 OnScreen(Tovel.Engine.Rendering.Camera camera, System.Numerics.Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    /// <summary>Whether two pictures of the same size differ clearly somewhere within <paramref name="radius"/> pixels of a point (bottom-left origin).</summary>
    public static bool Differs(Png a, Png b, System.Numerics.Vector2 at, int radius)
    {
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var x = (int)at.X + dx;
                var y = a.Height - 1 - ((int)at.Y + dy);
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 40)
                {
                    return true;
                }
            }
        }
        return false;
    }

    public static Png Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Png(image.Width, image.Height, image.Data);
    }
}
