using System.Runtime.InteropServices;
using Raylib_cs;
using Tovel.Engine.UI;
using Font = Tovel.Engine.UI.Font;

namespace Tovel.Engine.Raylib.UI;

/// <summary>
/// The glyphs of one font rasterised at one pixel size into one texture. It holds only the
/// characters the texts drawn so far used; a new character rebuilds it with the grown set.
/// Each character comes from the first face of the font that has it. A strip of white texels under
/// the glyphs lets plain quads sample the same texture, so that panels and their labels go to the
/// renderer as one draw instead of one per texture switch.
/// </summary>
internal sealed unsafe class UIGlyphAtlas : IDisposable
{
    private readonly Font _font;
    private readonly HashSet<int> _wanted = [];
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private bool _dirty;
    // Our own packing's atlas never narrows: a rebuild for a few new characters keeps the width.
    private int _width;

    public UIGlyphAtlas(Font font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
    }

    /// <summary>Where a glyph sits in the texture and how its picture hangs from the pen, in atlas pixels (y down from the baseline).</summary>
    public readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetTop);

    public int PixelSize { get; }

    public Texture2D Texture { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Texture coordinates (raylib's, rows from the top) of an opaque white texel.</summary>
    public System.Numerics.Vector2 WhiteUV { get; private set; }

    /// <summary>Asks for a character; the atlas grows at the next <see cref="Update"/>.</summary>
    public void Want(int codepoint)
    {
        if (_wanted.Add(codepoint))
        {
            _dirty = true;
        }
    }

    public bool TryGet(int codepoint, out Glyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Rebuilds the texture when characters were added.</summary>
    public void Update()
    {
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        Rebuild();
    }

    private void Rebuild()
    {
        var byFace = new Dictionary<int, List<int>>();
        foreach (var cp in _wanted)
        {
            var (face, _) = _font.Resolve(cp);
            if (face < 0)
            {
                continue;
            }
            if (!byFace.TryGetValue(face, out var list))
            {
                byFace[face] = list = [];
            }
            list.Add(cp);
        }
        var loaded = new List<(IntPtr Glyphs, int Count, FontFace Face)>();
        var total = 0;
        try
        {
            foreach (var (faceIndex, cps) in byFace)
            {
                var face = _font.Faces[faceIndex];
                // raylib sizes a font by ascender-to-descender height; this gives one em = PixelSize pixels.
                var rayHeight = (int)MathF.Round(PixelSize * (face.Ascender - face.Descender) / (float)face.UnitsPerEm);
                var codes = cps.ToArray();
                GlyphInfo* glyphs;
                fixed (byte* data = face.Data)
                fixed (int* cpPtr = codes)
                {
                    glyphs = Raylib_cs.Raylib.LoadFontData(data, face.Data.Length, rayHeight, cpPtr, codes.Length, FontType.Default);
                }
                if (glyphs == null)
                {
                    continue;
                }
                loaded.Add(((IntPtr)glyphs, codes.Length, face));
                total += codes.Length;
            }
            var merged = (GlyphInfo*)NativeMemory.Alloc((nuint)Math.Max(1, total), (nuint)sizeof(GlyphInfo));
            try
            {
                var k = 0;
                foreach (var (ptr, count, _) in loaded)
                {
                    var src = (GlyphInfo*)ptr;
                    for (var i = 0; i < count; i++)
                    {
                        merged[k++] = src[i];
                    }
                }
                var (image, recs) = RaylibPack(merged, total);
                if (recs is null)
                {
                    (image, recs) = Pack(merged, total, _width);
                    _width = image.Width;
                }
                WhiteUV = new System.Numerics.Vector2(0.5f, (image.Height - WhiteRows / 2 - 0.5f) / image.Height);
                var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib_cs.Raylib.UnloadImage(image);
                if (Texture.Id != 0)
                {
                    Raylib_cs.Raylib.UnloadTexture(Texture);
                }
                Texture = texture;
                _glyphs.Clear();
                k = 0;
                foreach (var (ptr, count, face) in loaded)
                {
                    var ascent = face.Ascender * PixelSize / (float)face.UnitsPerEm;
                    var src = (GlyphInfo*)ptr;
                    for (var i = 0; i < count; i++, k++)
                    {
                        _glyphs[src[i].Value] = new Glyph(recs[k], src[i].OffsetX, src[i].OffsetY - ascent);
                    }
                }
            }
            finally
            {
                NativeMemory.Free(merged);
            }
        }
        finally
        {
            foreach (var (ptr, count, _) in loaded)
            {
                Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)ptr, count);
            }
        }
    }

    /// <summary>
    /// raylib's own packing with the white strip added under it; no rectangles when it dropped a
    /// glyph. A glyph it could not place is either given an empty rectangle or, when it is the last
    /// one, left with an uninitialised rectangle and no picture in the atlas; so every glyph with
    /// a picture must have a rectangle of exactly its picture's size inside the atlas, or the packing
    /// is not used (that garbage rectangle once drew a stretch of the atlas, repeated, over a quarter
    /// of the screen).
    /// </summary>
    private (Raylib_cs.Image Image, Rectangle[]? Rects) RaylibPack(GlyphInfo* glyphs, int count)
    {
        Rectangle* recs = null;
        var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, count, PixelSize, Padding, 0);
        var rects = new Rectangle[count];
        var dropped = false;
        for (var i = 0; i < count; i++)
        {
            rects[i] = recs[i];
            var picture = glyphs[i].Image;
            if (picture.Width > 0 && picture.Height > 0)
            {
                var r = recs[i];
                dropped |= r.Width != picture.Width || r.Height != picture.Height
                    || r.X < 0 || r.Y < 0 || r.X + r.Width > image.Width || r.Y + r.Height > image.Height
                    || !Holds(image, r, picture);
            }
        }
        if (recs != null)
        {
            Raylib_cs.Raylib.MemFree(recs);
        }
        if (dropped)
        {
            Raylib_cs.Raylib.UnloadImage(image);
            return (default, null);
        }
        AddWhiteStrip(ref image);
        return (image, rects);
    }

    // Whether the atlas (grey and alpha, the coverage in the alpha) holds the glyph's picture at the
    // rectangle: a stale rectangle left in reused memory may have the right size but no picture.
    private static bool Holds(Raylib_cs.Image atlas, Rectangle r, Raylib_cs.Image picture)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || picture.Data == null)
        {
            return false;
        }
        var pixels = (byte*)atlas.Data;
        var source = (byte*)picture.Data;
        var (x0, y0) = ((int)r.X, (int)r.Y);
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (pixels[((((y0 + y) * atlas.Width) + x0 + x) * 2) + 1] != source[(y * picture.Width) + x])
                {
                    return false;
                }
            }
        }
        return true;
    }

    private const int Padding = 2;

    /// <summary>
    /// The glyphs' pictures packed in rows into one grey-and-alpha image (white, the glyph's
    /// coverage in the alpha) with the white strip in its last rows, both sides powers of two,
    /// rows no taller than it is wide. Used when raylib's packing dropped glyphs: its guess of the
    /// atlas's size is too small for a few large glyphs (a short title in a big font). The width is
    /// at least <paramref name="minWidth"/>.
    /// </summary>
    private static (Raylib_cs.Image Image, Rectangle[] Rects) Pack(GlyphInfo* glyphs, int count, int minWidth)
    {
        var rects = new Rectangle[count];
        var widest = 0;
        for (var g = 0; g < count; g++)
        {
            widest = Math.Max(widest, glyphs[g].Image.Width);
        }
        // Every glyph fits in a row.
        var width = Math.Max(64, minWidth);
        while (width < widest + (2 * Padding))
        {
            width *= 2;
        }
        int height;
        while (true)
        {
            height = Layout(glyphs, count, width, rects);
            if (height <= width)
            {
                break;
            }
            width *= 2;
        }
        // Both sides powers of two, so that every texel's coordinate is exact in the texture's space
        // wherever a glyph lands; the white strip takes the last rows.
        var rows = height + GapRows + WhiteRows;
        height = 1;
        while (height < rows)
        {
            height *= 2;
        }
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(width * height * 2));
        var pixels = new Span<byte>(data, width * height * 2);
        for (var i = 0; i < pixels.Length; i += 2)
        {
            pixels[i] = 255;
            pixels[i + 1] = 0;
        }
        for (var g = 0; g < count; g++)
        {
            var picture = glyphs[g].Image;
            if (picture.Data == null || picture.Width <= 0 || picture.Height <= 0)
            {
                continue;
            }
            // The font data's pictures are one byte of coverage per pixel.
            var source = (byte*)picture.Data;
            var x0 = (int)rects[g].X;
            var y0 = (int)rects[g].Y;
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    pixels[(((y0 + y) * width) + x0 + x) * 2 + 1] = source[(y * picture.Width) + x];
                }
            }
        }
        pixels[((height - WhiteRows) * width * 2)..].Fill(255);
        var image = new Raylib_cs.Image
        {
            Data = data,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        return (image, rects);
    }

    // Shelf packing at a given width; returns the height the rows take.
    private static int Layout(GlyphInfo* glyphs, int count, int width, Rectangle[] rects)
    {
        var x = Padding;
        var y = Padding;
        var row = 0;
        for (var g = 0; g < count; g++)
        {
            var w = Math.Max(0, glyphs[g].Image.Width);
            var h = Math.Max(0, glyphs[g].Image.Height);
            if (x + w + Padding > width && x > Padding)
            {
                x = Padding;
                y += row + (2 * Padding);
                row = 0;
            }
            rects[g] = new Rectangle(x, y, w, h);
            // A clear band of twice the padding between two glyphs: filtering at one's edge never reaches the next.
            x += w + (2 * Padding);
            row = Math.Max(row, h);
        }
        return y + row + Padding;
    }

    // Rows added under the glyphs: a transparent gap (so that filtering at a glyph's edge never
    // reaches the white), then white rows wide enough that bilinear sampling at the middle one
    // reads only white.
    private const int GapRows = 3;
    private const int WhiteRows = 3;

    private static void AddWhiteStrip(ref Raylib_cs.Image image)
    {
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var width = image.Width;
        var oldBytes = width * image.Height * 2;
        var height = image.Height + GapRows + WhiteRows;
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(width * height * 2));
        Buffer.MemoryCopy(image.Data, data, oldBytes, oldBytes);
        var gap = new Span<byte>(data + oldBytes, width * GapRows * 2);
        for (var i = 0; i < gap.Length; i += 2)
        {
            gap[i] = 255;
            gap[i + 1] = 0;
        }
        new Span<byte>(data + oldBytes + gap.Length, width * WhiteRows * 2).Fill(255);
        Raylib_cs.Raylib.MemFree(image.Data);
        image.Data = data;
        image.Height = height;
    }

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(Texture);
            Texture = default;
        }
        _glyphs.Clear();
        _wanted.Clear();
    }
}
