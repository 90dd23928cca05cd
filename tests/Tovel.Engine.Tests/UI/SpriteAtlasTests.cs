/*
 * Checks PngDecoder and SpriteAtlas against files built in memory or in a temporary folder. Png
 * filters and compresses known pixels and wraps them with Chunk, so a decoded result can be
 * compared byte for byte with the Pattern that went in. WriteAtlas stores such an image beside a
 * JSON index for the loading tests. The refusal tests spoil one thing at a time and look for a
 * fragment of the exception message.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

public sealed class SpriteAtlasTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and the fixed
    /// file names in WriteAtlas cannot collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tovel-atlas-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A PNG with every row filtered by the given filter (cycled), as an encoder would write it.</summary>
    private static byte[] Png(int width, int height, int channels, byte[] pixels, int[] filters, int bitDepth = 8, int interlace = 0, bool corrupt = false)
    {
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var f = filters[y % filters.Length];
            raw[y * (stride + 1)] = (byte)f;
            for (var i = 0; i < stride; i++)
            {
                // Predictors come from the unfiltered pixels: a is the same channel one pixel to
                // the left, b the byte above, c the one above and to the left. Neighbours outside
                // the image count as 0.
                int x = pixels[y * stride + i], a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0, c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                var p = a + b - c;
                // Paeth picks the neighbour closest to p. Ties go to a, then b, then c, and the
                // decoder must use the same order to restore the bytes.
                var paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
                // The cast keeps the difference modulo 256: x = 5 with a = 10 stores 251, and
                // adding 10 back gives 261, which wraps to 5.
                raw[y * (stride + 1) + 1 + i] = (byte)(f switch { 0 => x, 1 => x - a, 2 => x - b, 3 => x - ((a + b) >> 1), _ => x - paeth });
            }
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, or the end of the stream would be
        // missing; the last argument keeps z open for that.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true))
        {
            zs.Write(raw);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Depth and interlacing change only the header; the rows are still written as plain 8-bit
        // data, enough for a decoder that refuses on the header.
        ihdr[8] = (byte)bitDepth;
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        ihdr[12] = (byte)interlace;
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr, false);
        Chunk(png, "IDAT", z.ToArray(), corrupt);
        Chunk(png, "IEND", [], false);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data, bool corrupt)
    {
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        // CRC-32 in its bit-reflected form, run over the type and the data but not the length, and
        // inverted at the end.
        var crc = 0xFFFFFFFFu;
        foreach (var b in body)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        var head = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        s.Write(head);
        s.Write(body);
        var tail = new byte[4];
        // Flipping one bit of the checksum leaves the data intact, so only a decoder that compares
        // checksums notices.
        BinaryPrimitives.WriteUInt32BigEndian(tail, (crc ^ 0xFFFFFFFFu) ^ (corrupt ? 1u : 0u));
        s.Write(tail);
    }

    /// <summary>
    /// Bytes vary along and between rows and wrap at 256: index 7 gives 259 + 11 = 270, stored as
    /// 14.
    /// </summary>
    private static byte[] Pattern(int length) => [.. Enumerable.Range(0, length).Select(i => (byte)(i * 37 + (i / 7) * 11))];

    [Fact]
    public void Every_row_filter_decodes_to_the_pixels_and_rgb_gets_opaque_alpha()
    {
        // Five rows meet five filters, one each. The RGB image below reverses the order, so Paeth
        // also runs on a first row, with nothing above it.
        var rgba = Pattern(3 * 5 * 4);
        var (w, h, pixels) = PngDecoder.Decode(Png(3, 5, 4, rgba, [0, 1, 2, 3, 4]));
        Assert.Equal((3, 5), (w, h));
        Assert.Equal(rgba, pixels);

        var rgb = Pattern(2 * 5 * 3);
        var (_, _, decoded) = PngDecoder.Decode(Png(2, 5, 3, rgb, [4, 3, 2, 1, 0]));
        Assert.Equal(rgb, decoded.Where((_, i) => i % 4 != 3));
        Assert.All(decoded.Where((_, i) => i % 4 == 3), a => Assert.Equal(255, a));
    }

    [Theory]
    [InlineData("corrupt", "checksum")]
    [InlineData("16bit", "only 8-bit")]
    [InlineData("interlaced", "without interlacing")]
    [InlineData("truncated", "cut short")]
    [InlineData("notPng", "not a PNG")]
    public void A_file_it_cannot_read_faithfully_is_refused_with_the_reason(string fault, string reason)
    {
        var px = Pattern(4 * 4 * 4);
        // The signature and header chunk take 33 bytes, so a cut at 40 ends inside the type name
        // of the data chunk.
        var file = fault switch
        {
            "corrupt" => Png(4, 4, 4, px, [1], corrupt: true),
            "16bit" => Png(4, 4, 4, px, [0], bitDepth: 16),
            "interlaced" => Png(4, 4, 4, px, [0], interlace: 1),
            "truncated" => Png(4, 4, 4, px, [0])[..40],
            _ => "GIF89a not a png at all"u8.ToArray(),
        };

        var e = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(file));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    private string WriteAtlas(string sprites, int declaredHeight = 4)
    {
        // The image is 8 by 4 whatever the index declares, which lets declaredHeight create a
        // mismatch.
        File.WriteAllBytes(Path.Combine(_dir, "a.png"), Png(8, 4, 4, Pattern(8 * 4 * 4), [1]));
        var index = Path.Combine(_dir, "a.json");
        File.WriteAllText(index, $$"""{ "image": "a.png", "width": 8, "height": {{declaredHeight}}, "sprites": { {{sprites}} } }""");
        return index;
    }

    [Fact]
    public void An_atlas_cuts_its_sprites_from_one_texture_counting_rows_from_the_bottom()
    {
        var atlas = SpriteAtlas.LoadFile(WriteAtlas("\"top\": [0, 0, 4, 1], \"low\": [4, 2, 4, 2]"));

        Assert.Equal(Pattern(8 * 4 * 4), atlas.Texture.Pixels);
        // The index counts rows from the top, Rect from the bottom: y becomes 4 - 0 - 1 = 3 here,
        // and 4 - 2 - 2 = 0 for the other sprite.
        Assert.Equal(new Rect(0, 3, 4, 1), atlas.Sprites["top"].Rect);
        Assert.Equal(new Rect(4, 0, 4, 2), atlas.Sprites["low"].Rect);
        Assert.Same(atlas.Texture, atlas.Sprites["low"].Texture);
        Assert.False(atlas.TryGet("missing", out _));
    }

    [Theory]
    [InlineData("\"off\": [6, 0, 4, 1]", 4, "lies outside")]
    [InlineData("\"half\": [0, 0, 1.5, 1]", 4, "whole pixels")]
    [InlineData("\"twice\": [0, 0, 1, 1], \"twice\": [1, 0, 1, 1]", 4, "listed twice")]
    [InlineData("\"ok\": [0, 0, 1, 1]", 5, "another size")]
    public void A_broken_index_is_refused_naming_the_fault(string sprites, int declaredHeight, string reason)
    {
        var index = WriteAtlas(sprites, declaredHeight);

        var e = Assert.Throws<InvalidDataException>(() => SpriteAtlas.LoadFile(index));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
