using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>Which way a line's or trail's ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>Towards the camera, so it reads as a line from any view.</summary>
    View,
    /// <summary>Lying flat, facing up (paths drawn on the ground).</summary>
    Flat,
}

/// <summary>A point of a ribbon: where it is and how far along the whole line (0 at the start, 1 at the end).</summary>
public readonly record struct RibbonPoint(Vector3 Position, float Along, bool StartsPiece);

/// <summary>A vertex of a ribbon's triangles.</summary>
public readonly record struct RibbonVertex(Vector3 Position, Color Color);

/// <summary>
/// Geometry shared by lines and trails: cutting a polyline into dashes by length, and turning
/// pieces of polyline into flat triangles of a width and colour that vary along the line.
/// </summary>
public static class Ribbon
{
    /// <summary>The total length of a polyline.</summary>
    public static float Length(ReadOnlySpan<Vector3> points)
    {
        var total = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
        }
        return total;
    }

    /// <summary>
    /// The pieces of a polyline to draw: the whole line when <paramref name="dash"/> or
    /// <paramref name="gap"/> is 0, else dashes of length <paramref name="dash"/> separated by gaps,
    /// the pattern shifted by <paramref name="offset"/> along the line (a growing offset makes the dashes march).
    /// </summary>
    public static void Pieces(ReadOnlySpan<Vector3> points, float dash, float gap, float offset, List<RibbonPoint> output)
    {
        output.Clear();
        if (points.Length < 2)
        {
            return;
        }
        var total = Length(points);
        if (total <= 0f)
        {
            return;
        }
        if (dash <= 0f || gap <= 0f)
        {
            var run = 0f;
            for (var i = 0; i < points.Length; i++)
            {
                if (i > 0)
                {
                    run += Vector3.Distance(points[i - 1], points[i]);
                }
                output.Add(new RibbonPoint(points[i], run / total, i == 0));
            }
            return;
        }
        var period = dash + gap;
        // Where the pattern stands at the line's start: in [0, period), below dash = inside a dash.
        var phase = ((-offset % period) + period) % period;
        var walked = 0f;
        var inDash = phase < dash;
        if (inDash)
        {
            output.Add(new RibbonPoint(points[0], 0f, true));
        }
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var segment = Vector3.Distance(a, b);
            var done = 0f;
            while (done < segment)
            {
                // Distance to the next change between dash and gap.
                var toChange = inDash ? dash - phase : period - phase;
                if (done + toChange >= segment)
                {
                    phase += segment - done;
                    done = segment;
                    break;
                }
                done += toChange;
                var at = Vector3.Lerp(a, b, done / segment);
                var along = (walked + done) / total;
                if (inDash)
                {
                    output.Add(new RibbonPoint(at, along, false));
                    phase = dash;
                }
                else
                {
                    output.Add(new RibbonPoint(at, along, true));
                    phase = 0f;
                }
                inDash = !inDash;
            }
            walked += segment;
            if (inDash)
            {
                output.Add(new RibbonPoint(b, walked / total, false));
            }
        }
        // A dash that starts exactly at the line's end has no length.
        if (output.Count > 0 && output[^1].StartsPiece)
        {
            output.RemoveAt(output.Count - 1);
        }
    }

    /// <summary>
    /// Appends two triangles per step of each piece to <paramref name="triangles"/> (three vertices
    /// each; drawn from both sides). Width and colour are read at each point's place along the line.
    /// </summary>
    public static void Triangles(List<RibbonPoint> pieces, LineAlignment alignment, Vector3 viewForward, Func<float, float> width, Func<float, Color> color, List<RibbonVertex> triangles)
    {
        for (var i = 1; i < pieces.Count; i++)
        {
            var a = pieces[i - 1];
            var b = pieces[i];
            if (b.StartsPiece)
            {
                continue;
            }
            var dir = b.Position - a.Position;
            if (dir.LengthSquared() < 1e-12f)
            {
                continue;
            }
            var normal = alignment == LineAlignment.Flat ? Vector3.UnitY : -viewForward;
            var side = Vector3.Cross(normal, dir);
            if (side.LengthSquared() < 1e-12f)
            {
                side = Vector3.Cross(Vector3.UnitZ, dir);
            }
            side = Vector3.Normalize(side);
            var sa = side * (width(a.Along) * 0.5f);
            var sb = side * (width(b.Along) * 0.5f);
            var ca = color(a.Along);
            var cb = color(b.Along);
            var a0 = new RibbonVertex(a.Position - sa, ca);
            var a1 = new RibbonVertex(a.Position + sa, ca);
            var b0 = new RibbonVertex(b.Position - sb, cb);
            var b1 = new RibbonVertex(b.Position + sb, cb);
            triangles.Add(a0); triangles.Add(b0); triangles.Add(b1);
            triangles.Add(a0); triangles.Add(b1); triangles.Add(a1);
        }
    }
}
