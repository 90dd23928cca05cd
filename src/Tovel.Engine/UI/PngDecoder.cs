using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageSharp;

namespace Tovel.Engine.UI;

/// <summary>
/// Reads the PNG files the content tools write: 8-bit RGBA or RGB, not interlaced. The file's
/// chunks are walked first, each checksum verified and the header checked, so a damaged or
/// unexpected picture is refused with a clear reason rather than shown wrongly; the pixels are
/// then decoded by stb_image.
/// </summary>
public static class PngDecoder
{
    private const int MaxSide = 16384;

    /// <summary>The image's size and its RGBA bytes, rows from the top.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> file)
    {
        var (width, height) = CheckChunks(file);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("PNG image data is unreadable: " + e.Message, e);
        }
        if (image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
        {
            throw new InvalidDataException("PNG image data does not match its header");
        }
        return (width, height, image.Data);
    }

    /// <summary>The size the header gives, once every chunk is whole, its checksum right and the format one we read.</summary>
    private static (int Width, int Height) CheckChunks(ReadOnlySpan<byte> file)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file[..8].SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        int width = 0, height = 0;
        var pos = 8;
        while (true)
        {
            if (pos + 12 > file.Length)
            {
                throw new InvalidDataException("PNG file cut short");
            }
            var length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            if (length < 0 || length > file.Length - pos - 12)
            {
                throw new InvalidDataException("PNG chunk runs past the end of the file");
            }
            var typeAndData = file.Slice(pos + 4, 4 + length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            if (Crc32.HashToUInt32(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]))
            {
                throw new InvalidDataException("PNG chunk " + type + " is corrupt (checksum mismatch)");
            }
            if (type == "IHDR")
            {
                if (data.Length != 13)
                {
                    throw new InvalidDataException("PNG header has the wrong size");
                }
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                {
                    throw new InvalidDataException(FormattableString.Invariant($"PNG size {width}x{height} is out of range"));
                }
                if (data[8] != 8 || data[9] is not (2 or 6) || data[10] != 0 || data[11] != 0 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit RGB or RGBA PNG files without interlacing are read");
                }
            }
            else if (type == "IEND")
            {
                break;
            }
            pos += 12 + length;
        }
        if (width == 0)
        {
            throw new InvalidDataException("PNG file has no header");
        }
        return (width, height);
    }
}
