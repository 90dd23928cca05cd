/*
 * Rasterises vector shapes into a square RGBA picture without any graphics library. Fill turns a
 * shape's contours into directed edges, finds where they cross each sub-row, and lets AddSpan
 * gather the covered width of every pixel before the colour is blended in. Fills build up in one
 * buffer of premultiplied doubles, so their order matters: later ones lie on top. ToRgba reads
 * that buffer at the end and converts it to straight bytes without changing it.
 */
namespace Tovel.Tools.Icons;

/// <summary>A colour as 8-bit straight RGBA.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Takes 0xRRGGBB; the alpha stays at its default of 255.
    /// </summary>
    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>The colour moved towards black (k &lt; 0) or white (k &gt; 0).</summary>
    public Rgba Shade(double k)
    {
        // A channel of 200 becomes 150 at k = -0.25 and 211 at k = 0.2.
        static byte Mix(byte c, double k) => (byte)Math.Clamp((int)Math.Round(k < 0 ? c * (1 + k) : c + (255 - c) * k), 0, 255);
        return new Rgba(Mix(R, k), Mix(G, k), Mix(B, k), A);
    }

    public Rgba WithAlpha(byte a) => this with { A = a };
}

/// <summary>
/// A square picture drawn with anti-aliased nonzero-winding polygons: each fill measures the exact
/// horizontal coverage of a pixel on sixteen sub-rows and composes over what is there. Everything
/// is plain double arithmetic, so the same drawing gives the same bytes on every machine.
/// </summary>
internal sealed class Canvas
{
    private const int SubRows = 16;
    /// <summary>
    /// Four doubles per pixel, with red, green and blue already multiplied by alpha, which keeps
    /// repeated blending a plain weighted sum.
    /// </summary>
    private readonly double[] _px;

    public Canvas(int size)
    {
        Size = size;
        _px = new double[size * size * 4];
    }

    public int Size { get; }

    public void Fill(Shape shape, Rgba color)
    {
        var edges = new List<(double X0, double Y0, double X1, double Y1, int Dir)>();
        double minY = double.MaxValue, maxY = double.MinValue;
        foreach (var contour in shape.Contours)
        {
            for (var i = 0; i < contour.Length; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % contour.Length];
                // A horizontal edge never crosses a sub-row's sample line, and it would divide by
                // zero in the crossing formula below.
                if (a.Y == b.Y)
                {
                    continue;
                }
                // Edges are stored top to bottom; Dir keeps the original direction, 1 for down and
                // -1 for up, for the winding count.
                edges.Add(a.Y < b.Y ? (a.X, a.Y, b.X, b.Y, 1) : (b.X, b.Y, a.X, a.Y, -1));
                minY = Math.Min(minY, Math.Min(a.Y, b.Y));
                maxY = Math.Max(maxY, Math.Max(a.Y, b.Y));
            }
        }
        if (edges.Count == 0)
        {
            return;
        }
        var rowStart = Math.Max(0, (int)Math.Floor(minY));
        var rowEnd = Math.Min(Size - 1, (int)Math.Ceiling(maxY));
        // Each row only looks at the edges that cross it.
        var rows = new List<int>[rowEnd - rowStart + 1];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = [];
        }
        for (var i = 0; i < edges.Count; i++)
        {
            var first = Math.Max(rowStart, (int)Math.Floor(edges[i].Y0));
            var last = Math.Min(rowEnd, (int)Math.Floor(edges[i].Y1));
            for (var r = first; r <= last; r++)
            {
                rows[r - rowStart].Add(i);
            }
        }
        var cov = new double[Size];
        var hits = new List<(double X, int Dir)>();
        var alpha = color.A / 255.0;
        for (var y = rowStart; y <= rowEnd; y++)
        {
            Array.Clear(cov);
            var any = false;
            for (var s = 0; s < SubRows; s++)
            {
                // Samples sit mid sub-row: for pixel row 3 they run from 3.03125 to 3.96875.
                var sy = y + (s + 0.5) / SubRows;
                hits.Clear();
                foreach (var ei in rows[y - rowStart])
                {
                    var e = edges[ei];
                    // The lower end is excluded, so a vertex shared by two edges of a continuing
                    // outline counts once, not twice.
                    if (sy >= e.Y0 && sy < e.Y1)
                    {
                        hits.Add((e.X0 + (sy - e.Y0) * (e.X1 - e.X0) / (e.Y1 - e.Y0), e.Dir));
                    }
                }
                if (hits.Count < 2)
                {
                    continue;
                }
                // Equal crossings are ordered by direction too, so the unstable sort cannot vary
                // the result.
                hits.Sort(static (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Dir.CompareTo(q.Dir));
                var winding = 0;
                // The span after crossing i reaches to crossing i + 1, so the last crossing opens
                // none.
                for (var i = 0; i < hits.Count - 1; i++)
                {
                    winding += hits[i].Dir;
                    if (winding != 0)
                    {
                        AddSpan(cov, hits[i].X, hits[i + 1].X, 1.0 / SubRows);
                        any = true;
                    }
                }
            }
            if (!any)
            {
                continue;
            }
            for (var x = 0; x < Size; x++)
            {
                // Rounding can push the summed coverage slightly above one, hence the cap.
                var k = Math.Min(1.0, cov[x]) * alpha;
                if (k <= 0)
                {
                    continue;
                }
                var i = (y * Size + x) * 4;
                _px[i] = color.R / 255.0 * k + _px[i] * (1 - k);
                _px[i + 1] = color.G / 255.0 * k + _px[i + 1] * (1 - k);
                _px[i + 2] = color.B / 255.0 * k + _px[i + 2] * (1 - k);
                _px[i + 3] = k + _px[i + 3] * (1 - k);
            }
        }
    }

    private void AddSpan(double[] cov, double xa, double xb, double weight)
    {
        // Parts beyond the left or right border are cut off here.
        xa = Math.Clamp(xa, 0, Size);
        xb = Math.Clamp(xb, 0, Size);
        if (xb <= xa)
        {
            return;
        }
        var ia = (int)Math.Floor(xa);
        var ib = (int)Math.Floor(xb);
        if (ia == ib)
        {
            cov[ia] += (xb - xa) * weight;
            return;
        }
        // A span from 1.25 to 3.5 adds 0.75 of the weight to pixel 1, all of it to pixel 2 and 0.5
        // to pixel 3.
        cov[ia] += (ia + 1 - xa) * weight;
        for (var i = ia + 1; i < ib; i++)
        {
            cov[i] += weight;
        }
        // A span ending exactly at the right border has ib equal to Size, which is no pixel.
        if (ib < Size)
        {
            cov[ib] += (xb - ib) * weight;
        }
    }

    /// <summary>Straight RGBA bytes, rows from the top; a fully clear pixel is all zeros.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Size * Size * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _px[i + 3];
            var a8 = (int)Math.Round(a * 255);
            if (a8 <= 0)
            {
                continue;
            }
            for (var c = 0; c < 3; c++)
            {
                // Dividing by alpha undoes the premultiplication: half-covered white is stored as
                // 0.5 and comes out as 255 with alpha 128.
                bytes[i + c] = (byte)Math.Clamp((int)Math.Round(_px[i + c] / a * 255), 0, 255);
            }
            bytes[i + 3] = (byte)Math.Min(255, a8);
        }
        return bytes;
    }
}
