/*
 * Reads a font's binary tables and answers two questions from them: which glyph a code point maps
 * to, and how far that glyph advances. Load and FromBytes both end in the private constructor,
 * which finds tables by tag, copies out the metrics and turns the character map into parallel
 * range arrays. GlyphIndex searches those arrays, and for some format 4 ranges it calls a closure
 * that reads the font bytes again, so the array given to FromBytes must not change afterwards. For
 * a collection, the metrics come from the whole file while Data holds a rebuilt copy of the one
 * face.
 */
using System.Buffers.Binary;

namespace Tovel.Engine.UI;

/// <summary>
/// The metrics of one font file (TrueType or OpenType, or one face of a collection), read in C# so
/// that text can be laid out without a window: units per em, ascender, descender, line gap, the
/// character map and the advance widths. The backend rasterises glyphs from <see cref="Data"/>.
/// </summary>
public sealed class FontFace
{
    private readonly ushort[] _advances;
    // cmap as sorted ranges: start, end, and either a glyph delta (format 12 and simple format 4 ranges) or a lookup.
    private readonly uint[] _rangeStart;
    /// <summary>
    /// Inclusive: a range for a single character has equal start and end.
    /// </summary>
    private readonly uint[] _rangeEnd;
    /// <summary>
    /// Glyph of the range's first character, or int.MinValue to send the character to
    /// _format4Lookup.
    /// </summary>
    private readonly int[] _rangeGlyph;
    /// <summary>
    /// Set only when the map came from a format 4 subtable; GlyphIndex also takes its presence as
    /// the sign that glyph numbers wrap at 16 bits.
    /// </summary>
    private readonly Func<uint, int>? _format4Lookup;

    private FontFace(string name, byte[] data, int faceOffset, byte[] standalone)
    {
        Name = name;
        Data = standalone;
        // Table offsets count from the start of the whole file, even for a face inside a
        // collection, so the reads here use data and not standalone.
        var tables = ReadTables(data, faceOffset);
        var head = Table(tables, "head");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        var hhea = Table(tables, "hhea");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        LineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        // Number of full entries in hmtx, each an advance and a side bearing of two bytes, hence
        // the step of 4 below.
        var numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        var hmtx = Table(tables, "hmtx");
        _advances = new ushort[numHMetrics];
        for (var i = 0; i < numHMetrics; i++)
        {
            _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + 4 * i));
        }
        (_rangeStart, _rangeEnd, _rangeGlyph, _format4Lookup) = ReadCmap(data, Table(tables, "cmap"));
    }

    public string Name { get; }

    /// <summary>The face as a standalone font file (for the backend's rasteriser).</summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Loads a font file; for a collection, face <paramref name="faceIndex"/>.</summary>
    public static FontFace Load(string path, int faceIndex = 0) => FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), faceIndex);

    public static FontFace FromBytes(string name, byte[] data, int faceIndex = 0)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException($"{name}: not a font file");
        }
        // A collection starts with this tag, holds its face count at byte 8 and then a 4-byte
        // offset per face from byte 12, so face 2 is found through byte 20.
        if (BinaryPrimitives.ReadUInt32BigEndian(data) == 0x74746366)
        {
            var count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
            if (faceIndex < 0 || faceIndex >= count)
            {
                throw new ArgumentOutOfRangeException(nameof(faceIndex), $"{name} holds {count} faces");
            }
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * faceIndex));
            return new FontFace(name, data, offset, Standalone(data, offset));
        }
        // A single font is already standalone, so Data shares the caller's array.
        return new FontFace(name, data, 0, data);
    }

    /// <summary>The glyph index of a character, 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        var cp = (uint)codepoint;
        int lo = 0, hi = _rangeStart.Length - 1;
        // The binary search needs ranges in ascending order without overlap; they are kept in the
        // order the font stores them.
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (cp < _rangeStart[mid])
            {
                hi = mid - 1;
            }
            else if (cp > _rangeEnd[mid])
            {
                lo = mid + 1;
            }
            else
            {
                var g = _rangeGlyph[mid];
                if (g == int.MinValue)
                {
                    return _format4Lookup?.Invoke(cp) ?? 0;
                }
                // The distance into the range is added to its first glyph: with start 65 and first
                // glyph 36, code point 67 gives 38.
                var glyph = cp - _rangeStart[mid] + (uint)g;
                // Format 4 counts modulo 65536, so a range whose first glyph is 65535 continues at
                // 0.
                return (int)(_format4Lookup is null ? glyph : glyph & 0xFFFF);
            }
        }
        return 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The advance of a glyph in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        if (_advances.Length == 0)
        {
            return 0;
        }
        // Glyphs past the stored entries share the last advance: with 3 entries, glyph 10 reads
        // entry 2.
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    private static Dictionary<string, int> ReadTables(byte[] data, int offset)
    {
        var n = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < n; i++)
        {
            var rec = offset + 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            // The offset sits 8 bytes into the 16-byte record, after the tag and checksum; a
            // repeated tag keeps its last record.
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
        }
        return tables;
    }

    /// <summary>
    /// Throwing here stops construction, so a finished face has had its head, hhea, hmtx and cmap
    /// tables found.
    /// </summary>
    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var o) ? o : throw new InvalidDataException($"font lacks its '{tag}' table");

    private static (uint[], uint[], int[], Func<uint, int>?) ReadCmap(byte[] data, int cmap)
    {
        var n = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        int best12 = -1, best4 = -1;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 2));
            // Subtable offsets count from the start of cmap, not of the file.
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub));
            // Other encodings are skipped because their codes are not Unicode code points, which
            // is what GlyphIndex is asked for.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }
            if (format == 12 && best12 < 0)
            {
                best12 = sub;
            }
            else if (format == 4 && best4 < 0)
            {
                best4 = sub;
            }
        }
        // Format 12 wins over format 4 wherever it stands in the list, since format 4 holds 16-bit
        // codes and cannot reach past U+FFFF.
        if (best12 >= 0)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(best12 + 12));
            var s = new uint[groups];
            var e = new uint[groups];
            var g = new int[groups];
            for (var i = 0; i < groups; i++)
            {
                var o = best12 + 16 + 12 * i;
                s[i] = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o));
                e[i] = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o + 4));
                g[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o + 8));
            }
            // The null lookup tells GlyphIndex not to cut glyph numbers to 16 bits.
            return (s, e, g, null);
        }
        if (best4 >= 0)
        {
            return ReadFormat4(data, best4);
        }
        // With no usable subtable the face still loads, and GlyphIndex gives 0 for every
        // character.
        return ([], [], [], null);
    }

    private static (uint[], uint[], int[], Func<uint, int>?) ReadFormat4(byte[] data, int sub)
    {
        // The stored count is already doubled, so it is the byte length of each of the four
        // parallel arrays that follow.
        var segX2 = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub + 6));
        var segs = segX2 / 2;
        var endOff = sub + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var startOff = endOff + segX2 + 2;
        var deltaOff = startOff + segX2;
        var rangeOff = deltaOff + segX2;
        var s = new uint[segs];
        var e = new uint[segs];
        var g = new int[segs];
        for (var i = 0; i < segs; i++)
        {
            s[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(startOff + 2 * i));
            e[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(endOff + 2 * i));
            // The delta is signed and wraps through the unsigned sum below: start 65 with delta
            // -29 gives glyph 36.
            var delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltaOff + 2 * i));
            var range = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeOff + 2 * i));
            // With no range offset the glyph is (code + delta) mod 65536: store it as a start glyph.
            g[i] = range == 0 ? (int)((s[i] + (uint)delta) & 0xFFFF) : int.MinValue;
        }
        // Resolves characters of segments whose glyphs are listed in an array; it captures data
        // and the segment arrays, keeping them alive as long as the face.
        int Lookup(uint cp)
        {
            for (var i = 0; i < segs; i++)
            {
                if (cp < s[i] || cp > e[i])
                {
                    continue;
                }
                var range = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeOff + 2 * i));
                var delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltaOff + 2 * i));
                // The range offset counts from the position of its own slot: with rangeOff 100,
                // segment 1, range 20 and the fourth character, the glyph is read at 100 + 2 + 20
                // + 6 = 128.
                var at = rangeOff + 2 * i + range + 2 * (int)(cp - s[i]);
                var glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                // A listed 0 means no glyph and must stay 0; adding the delta would turn it into
                // some other glyph.
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        }
        return (s, e, g, Lookup);
    }

    /// <summary>One face of a collection rewritten as a standalone font (table directory and tables).</summary>
    private static byte[] Standalone(byte[] data, int start)
    {
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
        var header = 12 + 16 * numTables;
        var total = header;
        for (var i = 0; i < numTables; i++)
        {
            // Each table is padded to a multiple of 4 bytes, so a length of 10 takes 12; the copy
            // loop must round the same way to stay within total.
            total += ((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + 12 + 16 * i + 12)) + 3) & ~3;
        }
        var result = new byte[total];
        // Copies the face's header and directory whole, keeping tags, checksums and lengths; only
        // the offsets are rewritten below.
        data.AsSpan(start, header).CopyTo(result);
        var offset = header;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + 16 * i;
            var src = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + rec + 8));
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + rec + 12));
            // The old offset pointed into the collection, so it is replaced by the table's place
            // in the new array.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(rec + 8), (uint)offset);
            data.AsSpan(src, len).CopyTo(result.AsSpan(offset));
            offset += (len + 3) & ~3;
        }
        return result;
    }
}
