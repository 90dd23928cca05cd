using static Tovel.Tools.Icons.Motifs;
using static Tovel.Tools.Icons.Palette;

namespace Tovel.Tools.Icons;

/// <summary>The menu's pictures, composed from the icon set's motifs in the 64-unit design box.</summary>
internal static class MenuArt
{
    private static readonly Rgba Sky = Rgba.Hex(0x6FA9D6);
    private static readonly Rgba Dusk = Rgba.Hex(0xE7A35E);
    private static readonly Rgba Flood = Rgba.Hex(0x2F6FA8);

    /// <summary>The caravan on a hex, the flood rising behind it.</summary>
    public static void Logo(Painter p)
    {
        Hex(p, Rgba.Hex(0x2C3A4A));
        p.Fill(p.Regular(32, 32, 23, 6, -90), Grass.Shade(-0.15));
        p.Fill(p.Poly(12, 40, 20, 34, 28, 40, 36, 34, 44, 40, 52, 34, 52, 46, 12, 46), Flood);
        using (p.Centered(32, 29, 0.55))
        {
            Wagon(p);
        }
    }

    /// <summary>Sky, hills and a road with a caravan: the menu's landscape.</summary>
    public static void Landscape(Painter p)
    {
        p.Fill(p.Rect(0, 0, 64, 64), Dusk);
        p.Fill(p.Rect(0, 0, 64, 26), Sky.Shade(-0.1));
        p.Fill(p.Circle(46, 26, 9), Flame);
        // The hills stop at the picture's edges: an ellipse drawn whole would stick out past its frame.
        Hill(p, 16, 44, 30, 14, Grass.Shade(-0.1));
        Hill(p, 52, 48, 26, 12, Grass.Shade(0.05));
        p.Fill(p.Rect(0, 50, 64, 14), Flood);
        p.Fill(p.Lines(3, 4, 58, 20, 50, 34, 46, 60, 42), Bone.Shade(-0.1));
        using (p.Centered(34, 40, 0.3))
        {
            Wagon(p);
        }
    }

    // The top of an ellipse between the picture's left and right edges, down to the water's line,
    // with the outline along its crest only.
    private static void Hill(Painter p, double cx, double cy, double rx, double ry, Rgba color)
    {
        const int steps = 24;
        var x0 = Math.Max(0, cx - rx);
        var x1 = Math.Min(64, cx + rx);
        var crest = new double[2 * (steps + 1)];
        for (var i = 0; i <= steps; i++)
        {
            var x = x0 + ((x1 - x0) * i / steps);
            var u = (x - cx) / rx;
            crest[2 * i] = x;
            crest[(2 * i) + 1] = cy - (ry * Math.Sqrt(Math.Max(0, 1 - (u * u))));
        }
        // The crest's line ends half its width inside the edges, so its round ends stay inside too.
        var line = (double[])crest.Clone();
        line[0] = Math.Max(line[0], 1.2);
        line[^2] = Math.Min(line[^2], 62.8);
        p.Fill(p.Lines(2.4, line), Painter.Ink);
        var body = new double[crest.Length + 4];
        crest.CopyTo(body, 0);
        body[crest.Length] = x1;
        body[crest.Length + 1] = 52;
        body[crest.Length + 2] = x0;
        body[crest.Length + 3] = 52;
        p.Fill(p.Poly(body), color);
    }

    /// <summary>Each tribe's land: open plains, a forest with its herds, a misty bog, stony hills.</summary>
    public static void Region(Painter p, int tribe)
    {
        var (sky, ground) = tribe switch
        {
            0 => (Sky, Grass),
            1 => (Sky.Shade(0.1), LeafDark.Shade(0.2)),
            2 => (Rgba.Hex(0x7A6FA8), Rgba.Hex(0x7C8A4A)),
            _ => (Dusk, Palette.Stone),
        };
        p.Draw(p.RoundRect(2, 2, 60, 60, 6), sky);
        p.Fill(p.Rect(4, 34, 56, 26), ground);
        switch (tribe)
        {
            case 0:
                p.Fill(p.Circle(46, 16, 7), Flame);
                p.Fill(p.Lines(3, 8, 58, 24, 46, 40, 42, 56, 36), Bone.Shade(-0.1));
                using (p.Centered(22, 40, 0.35))
                {
                    Wagon(p);
                }
                break;
            case 1:
                foreach (var (x, y) in new[] { (14.0, 30.0), (26.0, 26.0), (50.0, 30.0) })
                {
                    p.Draw(p.Poly(x, y - 16, x + 8, y + 4, x - 8, y + 4), LeafDark);
                    p.Fill(p.Rect(x - 1.5, y + 4, 3, 6), Palette.Wood);
                }
                using (p.Centered(38, 46, 0.35))
                {
                    BigGame(p);
                }
                break;
            case 2:
                p.Fill(p.Ellipse(32, 46, 20, 6), Palette.Water.Shade(-0.2));
                using (p.Centered(32, 22, 0.4))
                {
                    Swirl(p, Aura);
                }
                using (p.Centered(14, 44, 0.3))
                {
                    Sprig(p);
                }
                break;
            default:
                p.Draw(p.Poly(6, 36, 20, 18, 34, 36), Palette.StoneDark);
                p.Draw(p.Poly(26, 36, 42, 14, 58, 36), Palette.Stone.Shade(0.1));
                using (p.Centered(32, 46, 0.35))
                {
                    House(p, Roof);
                }
                break;
        }
    }

    /// <summary>A tribe's shield with its sign: the walker's staff, the hunter's bow, the mystic's eye, the builder's hammer.</summary>
    public static void Emblem(Painter p, int tribe)
    {
        var colour = tribe switch { 0 => Cloth, 1 => Meat, 2 => Purple, _ => Copper };
        Shield(p, colour);
        using (p.Centered(32, 30, 0.55))
        {
            switch (tribe)
            {
                case 0: Staff(p); break;
                case 1: Bow(p); break;
                case 2: Eye(p, true); break;
                default: Hammer(p); break;
            }
        }
    }

    /// <summary>A journey on the map: three halts for the short one, six winding ones for the long one.</summary>
    public static void Path(Painter p, bool longJourney)
    {
        double[] pts = longJourney ? [8, 50, 18, 30, 30, 44, 40, 22, 50, 38, 58, 14] : [10, 46, 32, 24, 54, 40];
        p.Draw(p.Lines(3, pts), Bone.Shade(-0.15));
        for (var i = 0; i < pts.Length; i += 2)
        {
            var last = i == pts.Length - 2;
            p.Draw(p.Circle(pts[i], pts[i + 1], last ? 6 : 4.5), last ? Gold : Paper);
        }
    }
}
