using System.Buffers.Binary;
using System.IO.Compression;

namespace Tovel.Engine.UI;

/// <summary>
/// Reads the PNG files the content tools write: 8-bit RGBA or RGB, not interlaced, any of the five
/// row filters, with each chunk's checksum verified. Anything else is refused with a clear error
/// rather than decoded wrongly.
/// </summary>
public static class PngDecoder
{
    private static readonly uint[] _crcTable = MakeCrcTable();
    private const int MaxSide = 16384;

    /// <summary>The image's size and its RGBA bytes, rows from the top.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> file)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file[..8].SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        var ended = false;
        while (!ended)
        {
            if (pos + 12 > file.Length)
            {
                throw new InvalidDataException("PNG file cut short");
            }
            var length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            if (length < 0 || pos + 12 + length > file.Length)
            {
                throw new InvalidDataException("PNG chunk runs past the end of the file");
            }
            var typeAndData = file.Slice(pos + 4, 4 + length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]);
            if (Crc(typeAndData) != crc)
            {
                throw new InvalidDataException("PNG chunk " + type + " is corrupt (checksum mismatch)");
            }
            switch (type)
            {
                case "IHDR":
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
                    channels = data[9] switch { 6 => 4, 2 => 3, _ => 0 };
                    if (data[8] != 8 || channels == 0 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                    {
                        throw new InvalidDataException("only 8-bit RGB or RGBA PNG files without interlacing are read");
                    }
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // Ancillary chunks (a lower-case first letter) carry nothing the pixels need.
                    if (char.IsUpper(type[0]) && type != "PLTE")
                    {
                        throw new InvalidDataException("PNG chunk " + type + " is not supported");
                    }
                    break;
            }
            pos += 12 + length;
        }
        if (channels == 0)
        {
            throw new InvalidDataException("PNG file has no header");
        }
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            try
            {
                z.ReadExactly(raw);
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException("PNG image data is shorter than its size says");
            }
        }
        var rgba = new byte[width * height * 4];
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return (width, height, rgba);
    }

    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0:
                return;
            case 1:
                for (var i = bpp; i < line.Length; i++)
                {
                    line[i] += line[i - bpp];
                }
                return;
            case 2:
                for (var i = 0; i < line.Length; i++)
                {
                    line[i] += prev[i];
                }
                return;
            case 3:
                for (var i = 0; i < line.Length; i++)
                {
                    var a = i >= bpp ? line[i - bpp] : 0;
                    line[i] += (byte)((a + prev[i]) >> 1);
                }
                return;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    var p = a + b - c;
                    var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default:
                throw new InvalidDataException(FormattableString.Invariant($"PNG row filter {filter} is unknown"));
        }
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
