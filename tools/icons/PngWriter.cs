using StbImageWriteSharp;

namespace Tovel.Tools.Icons;

/// <summary>
/// Writes 8-bit RGBA PNG files through stb_image_write, whose compressor is its own (not the
/// runtime's), so the same pixels always give the same bytes.
/// </summary>
internal static class PngWriter
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
