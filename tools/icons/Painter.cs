namespace Tovel.Tools.Icons;

/// <summary>
/// Draws on a canvas in a 64-unit design box, through a stack of placements (offset and scale), so
/// a motif drawn once can be reused smaller or elsewhere. Every outlined element gets the same dark
/// outline, which is what makes the set read as one family.
/// </summary>
internal sealed class Painter(Canvas canvas)
{
    public static readonly Rgba Ink = Rgba.Hex(0x2A1E16);
    private const double OutlineWidth = 2.4;

    private readonly Stack<(double Ox, double Oy, double S)> _stack = new();
    private double _ox;
    private double _oy;
    private double _s = canvas.Size / 64.0;

    public Canvas Canvas => canvas;

    /// <summary>Places what follows: design point p goes to offset + scale x p in the current placement.</summary>
    public Scope At(double ox, double oy, double scale)
    {
        _stack.Push((_ox, _oy, _s));
        _ox += _s * ox;
        _oy += _s * oy;
        _s *= scale;
        return new Scope(this);
    }

    /// <summary>Places what follows so the design box's centre lands on (cx, cy), scaled.</summary>
    public Scope Centered(double cx, double cy, double scale) => At(cx - 32 * scale, cy - 32 * scale, scale);

    private void Pop() => (_ox, _oy, _s) = _stack.Pop();

    /// <summary>Ends a placement.</summary>
    public readonly struct Scope(Painter p) : IDisposable
    {
        public void Dispose() => p.Pop();
    }

    private double Outline => OutlineWidth * Math.Sqrt(_s);

    // Trigonometry differs in the last bit between maths libraries; snapping keeps the pixels equal.
    private static double Snap(double v) => Math.Round(v * 4096) / 4096;

    private Vec T(double x, double y) => new(Snap(_ox + _s * x), Snap(_oy + _s * y));

    private int Segments(double r) => Math.Clamp((int)Math.Ceiling(r * _s * 1.5), 12, 72);

    public Shape Poly(params double[] xy)
    {
        var pts = new Vec[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = T(xy[2 * i], xy[2 * i + 1]);
        }
        return Shape.Of(pts);
    }

    public Shape Rect(double x, double y, double w, double h) => Poly(x, y, x + w, y, x + w, y + h, x, y + h);

    public Shape Ellipse(double cx, double cy, double rx, double ry, double deg = 0)
    {
        var n = Segments(Math.Max(rx, ry));
        var pts = new Vec[n];
        var rot = deg * Math.PI / 180;
        for (var i = 0; i < n; i++)
        {
            var a = 2 * Math.PI * i / n;
            var (ex, ey) = (rx * Math.Cos(a), ry * Math.Sin(a));
            pts[i] = T(cx + ex * Math.Cos(rot) - ey * Math.Sin(rot), cy + ex * Math.Sin(rot) + ey * Math.Cos(rot));
        }
        return Shape.Of(pts);
    }

    public Shape Circle(double cx, double cy, double r) => Ellipse(cx, cy, r, r);

    /// <summary>A pie slice from deg0 to deg1 (degrees, clockwise from +x on screen).</summary>
    public Shape Pie(double cx, double cy, double r, double deg0, double deg1)
    {
        var n = Math.Max(3, (int)Math.Ceiling(Segments(r) * Math.Abs(deg1 - deg0) / 360));
        var pts = new Vec[n + 2];
        pts[0] = T(cx, cy);
        for (var i = 0; i <= n; i++)
        {
            var a = (deg0 + (deg1 - deg0) * i / n) * Math.PI / 180;
            pts[i + 1] = T(cx + r * Math.Cos(a), cy + r * Math.Sin(a));
        }
        return Shape.Of(pts);
    }

    public Shape RoundRect(double x, double y, double w, double h, double r)
    {
        r = Math.Min(r, Math.Min(w, h) / 2);
        var list = new List<Vec>();
        void Corner(double cx, double cy, double deg0)
        {
            const int n = 6;
            for (var i = 0; i <= n; i++)
            {
                var a = (deg0 + 90.0 * i / n) * Math.PI / 180;
                list.Add(T(cx + r * Math.Cos(a), cy + r * Math.Sin(a)));
            }
        }
        Corner(x + w - r, y + r, -90);
        Corner(x + w - r, y + h - r, 0);
        Corner(x + r, y + h - r, 90);
        Corner(x + r, y + r, 180);
        return Shape.Of([.. list]);
    }

    public Shape Star(double cx, double cy, double ro, double ri, int points, double deg = -90)
    {
        var pts = new Vec[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (deg + 180.0 * i / points) * Math.PI / 180;
            var r = i % 2 == 0 ? ro : ri;
            pts[i] = T(cx + r * Math.Cos(a), cy + r * Math.Sin(a));
        }
        return Shape.Of(pts);
    }

    /// <summary>A regular polygon (a hexagon for terrain tiles).</summary>
    public Shape Regular(double cx, double cy, double r, int sides, double deg = -90)
    {
        var xy = new double[sides * 2];
        for (var i = 0; i < sides; i++)
        {
            var a = (deg + 360.0 * i / sides) * Math.PI / 180;
            xy[2 * i] = cx + r * Math.Cos(a);
            xy[2 * i + 1] = cy + r * Math.Sin(a);
        }
        return Poly(xy);
    }

    /// <summary>A stroke of width w along a polyline, with round joins and caps.</summary>
    public Shape Lines(double w, params double[] xy)
    {
        var pts = new Vec[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = T(xy[2 * i], xy[2 * i + 1]);
        }
        return StrokeCanvas(pts, w * _s, false);
    }

    public Shape Line(double x0, double y0, double x1, double y1, double w) => Lines(w, x0, y0, x1, y1);

    /// <summary>An arc stroke from deg0 to deg1.</summary>
    public Shape Arc(double cx, double cy, double r, double deg0, double deg1, double w)
    {
        var n = Math.Max(2, (int)Math.Ceiling(Segments(r) * Math.Abs(deg1 - deg0) / 360));
        var xy = new double[(n + 1) * 2];
        for (var i = 0; i <= n; i++)
        {
            var a = (deg0 + (deg1 - deg0) * i / n) * Math.PI / 180;
            xy[2 * i] = cx + r * Math.Cos(a);
            xy[2 * i + 1] = cy + r * Math.Sin(a);
        }
        return Lines(w, xy);
    }

    private static Shape StrokeCanvas(Vec[] pts, double w, bool closed)
    {
        var s = new Shape();
        var h = w / 2;
        var count = closed ? pts.Length : pts.Length - 1;
        for (var i = 0; i < count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var (dx, dy) = (b.X - a.X, b.Y - a.Y);
            var len = Math.Sqrt(dx * dx + dy * dy);
            if (len < 1e-9)
            {
                continue;
            }
            var (nx, ny) = (Snap(-dy / len * h), Snap(dx / len * h));
            s.Contours.Add(Shape.Of([new(a.X + nx, a.Y + ny), new(b.X + nx, b.Y + ny), new(b.X - nx, b.Y - ny), new(a.X - nx, a.Y - ny)]).Contours[0]);
        }
        var joints = Math.Clamp((int)Math.Ceiling(h * 4), 8, 24);
        for (var i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var inner = closed || (i > 0 && i < pts.Length - 1);
            if (inner)
            {
                // A gentle bend only needs its small gap closed; corners and caps are rounded.
                var a = pts[(i - 1 + pts.Length) % pts.Length];
                var b = pts[(i + 1) % pts.Length];
                var (ux, uy, vx, vy) = (p.X - a.X, p.Y - a.Y, b.X - p.X, b.Y - p.Y);
                var (lu, lv) = (Math.Sqrt(ux * ux + uy * uy), Math.Sqrt(vx * vx + vy * vy));
                if (lu > 1e-9 && lv > 1e-9 && (ux * vx + uy * vy) / (lu * lv) > 0.9)
                {
                    var (n1x, n1y) = (Snap(-uy / lu * h), Snap(ux / lu * h));
                    var (n2x, n2y) = (Snap(-vy / lv * h), Snap(vx / lv * h));
                    s.Contours.Add(Bevel(p, new(p.X + n1x, p.Y + n1y), new(p.X + n2x, p.Y + n2y)));
                    s.Contours.Add(Bevel(p, new(p.X - n1x, p.Y - n1y), new(p.X - n2x, p.Y - n2y)));
                    continue;
                }
            }
            var ring = new Vec[joints];
            for (var k = 0; k < joints; k++)
            {
                var t = 2 * Math.PI * k / joints;
                ring[k] = new Vec(Snap(p.X + h * Math.Cos(t)), Snap(p.Y + h * Math.Sin(t)));
            }
            s.Contours.Add(Shape.Of(ring).Contours[0]);
        }
        return s;
    }

    private static Vec[] Bevel(Vec p, Vec a, Vec b) => Shape.Of([p, a, b]).Contours[0];

    /// <summary>Fills without outline.</summary>
    public void Fill(Shape shape, Rgba color) => canvas.Fill(shape, color);

    /// <summary>Fills with the common dark outline around the whole shape.</summary>
    public void Draw(Shape shape, Rgba color)
    {
        var halo = new Shape();
        halo.Contours.AddRange(shape.Contours);
        foreach (var c in shape.Contours)
        {
            halo.Contours.AddRange(StrokeCanvas(c, Outline * 2, true).Contours);
        }
        canvas.Fill(halo, Ink);
        canvas.Fill(shape, color);
    }

    /// <summary>Fills with a lighter band along the top, the set's one touch of volume.</summary>
    public void Draw(Shape shape, Rgba color, Shape highlight)
    {
        Draw(shape, color);
        canvas.Fill(highlight, color.Shade(0.28));
    }
}
