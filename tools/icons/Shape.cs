namespace Tovel.Tools.Icons;

/// <summary>A point on the canvas, in pixels from the top left.</summary>
internal readonly record struct Vec(double X, double Y);

/// <summary>
/// Closed contours filled with the nonzero rule. Every primitive is wound the same way, so adding
/// shapes is a union; <see cref="Hole"/> winds a shape the other way to cut it out of another.
/// </summary>
internal sealed class Shape
{
    public List<Vec[]> Contours { get; } = [];

    public static Shape Of(Vec[] contour)
    {
        var s = new Shape();
        s.Contours.Add(Positive(contour));
        return s;
    }

    public static Shape operator +(Shape a, Shape b)
    {
        var s = new Shape();
        s.Contours.AddRange(a.Contours);
        s.Contours.AddRange(b.Contours);
        return s;
    }

    public Shape Hole()
    {
        var s = new Shape();
        foreach (var c in Contours)
        {
            var r = (Vec[])c.Clone();
            Array.Reverse(r);
            s.Contours.Add(r);
        }
        return s;
    }

    private static Vec[] Positive(Vec[] contour)
    {
        var area = 0.0;
        for (var i = 0; i < contour.Length; i++)
        {
            var a = contour[i];
            var b = contour[(i + 1) % contour.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0)
        {
            var r = (Vec[])contour.Clone();
            Array.Reverse(r);
            return r;
        }
        return contour;
    }
}
