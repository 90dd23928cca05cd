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
                // raylib packs glyphs in rows as tall as the size it is given and estimates the
                // image from it, too small for a few wide or tall glyphs; a glyph it leaves out
                // (placed at the corner, where the first glyph never is) would be drawn from a
                // wrong place, so the packing runs again with a larger size until all fit.
                var rowHeight = PixelSize;
                for (var i = 0; i < total; i++)
                {
                    rowHeight = Math.Max(rowHeight, merged[i].Image.Height);
                }
                Rectangle* recs = null;
                var image = Raylib_cs.Raylib.GenImageFontAtlas(merged, &recs, total, rowHeight, 2, 0);
                for (var attempt = 0; attempt < 4 && LeftOut(recs, total); attempt++)
                {
                    Raylib_cs.Raylib.UnloadImage(image);
                    Raylib_cs.Raylib.MemFree(recs);
                    recs = null;
                    rowHeight *= 2;
                    image = Raylib_cs.Raylib.GenImageFontAtlas(merged, &recs, total, rowHeight, 2, 0);
                }
                AddWhiteStrip(ref image);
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
                if (recs != null)
                {
                    Raylib_cs.Raylib.MemFree(recs);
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

    private static bool LeftOut(Rectangle* recs, int count)
    {
        for (var i = 1; i < count; i++)
        {
            if (recs[i].X == 0f && recs[i].Y == 0f)
            {
                return true;
            }
        }
        return false;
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
