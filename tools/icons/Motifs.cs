/*
 * Draws small pictures as layers of flat shapes in a box 64 units square, with y growing downward
 * and angles running clockwise from the right. The class holds no state: a method changes only the
 * canvas and placement of the painter it is given, so a motif can be shrunk or moved by opening a
 * placement first. Calls run from back to front, since later shapes cover earlier ones. Draw puts
 * an ink outline round a shape and Fill adds none, so parts joined with + share one outline while
 * separate Draw calls leave an ink line between them. Resource chooses a picture by name, and
 * Corner hands its caller a placement that is still open.
 */
using static Tovel.Tools.Icons.Palette;

namespace Tovel.Tools.Icons;

/// <summary>The pictures of things (resources, tools, figures), each in the 64-unit box.</summary>
internal static class Motifs
{
    public static void Fruits(Painter p)
    {
        // Palette.Wood needs its qualifier because the plain name Wood means this class's own
        // method here; the same goes for Stone, Fish, Fire and the other colours that share a name
        // with a motif.
        p.Draw(p.Line(33, 22, 38, 10, 3.5), Palette.Wood);
        p.Draw(p.Ellipse(44, 14, 9, 4.5, -25), Leaf);
        p.Draw(p.Circle(24, 38, 13), Red);
        // The fruits' centres are about 18 apart and their radii add up to 25, so they overlap.
        // Drawing this one separately, and darker, gives it an ink edge against the first.
        p.Draw(p.Circle(42, 40, 12), Red.Shade(-0.12));
        p.Fill(p.Circle(20, 33, 3.5), Red.Shade(0.45));
        p.Fill(p.Circle(38, 35, 3), Red.Shade(0.35));
    }

    public static void Wood(Painter p)
    {
        // The top log comes last so that its outline lies over the two below: its centre is about
        // 22 from each of theirs, less than the 23 of two radii.
        foreach (var (x, y) in new[] { (21.0, 43.0), (43.0, 43.0), (32.0, 24.0) })
        {
            p.Draw(p.Circle(x, y, 11.5), WoodLight);
            p.Fill(p.Arc(x, y, 6.5, 0, 360, 2), Palette.Wood);
            p.Fill(p.Circle(x, y, 2), Palette.Wood);
        }
    }

    public static void Venison(Painter p)
    {
        p.Draw(p.Line(40, 40, 52, 52, 6), Bone);
        p.Draw(p.Circle(54, 49, 4.5) + p.Circle(49, 55, 4.5), Bone);
        // Drawn after the bone, so the meat covers the bone's inner end at (40, 40).
        p.Draw(p.Ellipse(28, 28, 17, 13, 40), Meat);
        p.Fill(p.Ellipse(23, 23, 7, 4, 40), Meat.Shade(0.35));
    }

    public static void BigGame(Painter p)
    {
        // A stag's head: two branching antlers above a long face.
        foreach (var s in new[] { -1.0, 1.0 })
        {
            // s mirrors the antler about x = 32: the base sits at 24 or 40, and the beam's tip at
            // 12 or 52.
            var x = 32 + s * 8;
            p.Draw(p.Lines(4, x, 26, x + s * 10, 14, x + s * 12, 5) + p.Line(x + s * 10, 14, x + s * 18, 11, 4)
                + p.Line(x + s * 6, 20, x + s * 2, 10, 4), WoodLight);
        }
        p.Draw(p.Ellipse(18, 30, 6, 3.5, -30) + p.Ellipse(46, 30, 6, 3.5, 30), Palette.Beast.Shade(0.1));
        // The head comes after the antlers and ears so that it covers their roots along its top
        // edge at y = 26.
        p.Draw(p.Poly(22, 26, 42, 26, 44, 36, 38, 56, 26, 56, 20, 36), Palette.Beast.Shade(0.15));
        p.Fill(p.Ellipse(32, 52, 6, 4), Dark);
        p.Fill(p.Circle(27, 35, 2.2) + p.Circle(37, 35, 2.2), Dark);
    }

    public static void Fish(Painter p) => FishShape(p, Palette.Fish, 1, false);

    public static void BigFish(Painter p) => FishShape(p, Rgba.Hex(0x3D7E8C), 1.15, true);

    /// <summary>
    /// Shared by both fish. k scales the drawing about the centre of the box: at 1.15 the tail's
    /// tip moves from x = 58 to about 61.9, still inside 64. The big flag adds fins and stripes and
    /// deepens the body from 11 to 13.
    /// </summary>
    private static void FishShape(Painter p, Rgba c, double k, bool big)
    {
        // The placement lasts until the method returns, so every shape below is scaled and the
        // caller's placement is then restored.
        using var _ = p.Centered(32, 32, k);
        if (big)
        {
            p.Draw(p.Poly(24, 24, 34, 12, 40, 24), c.Shade(-0.15));
            p.Draw(p.Poly(26, 40, 32, 50, 38, 40), c.Shade(-0.15));
        }
        // Tail and fins are drawn before the body, which hides their inner edges.
        p.Draw(p.Poly(44, 32, 58, 20, 56, 32, 58, 44), c.Shade(-0.1));
        p.Draw(p.Ellipse(28, 32, 21, big ? 13 : 11), c);
        p.Fill(p.Ellipse(26, 27, 13, 3.5), c.Shade(0.35));
        if (big)
        {
            p.Fill(p.Line(30, 24, 28, 40, 2.5) + p.Line(38, 25, 36, 39, 2.5), c.Shade(-0.3));
        }
        p.Fill(p.Circle(15, 30, 3), White);
        p.Fill(p.Circle(15, 30, 1.6), Dark);
    }

    public static void Stone(Painter p)
    {
        p.Draw(p.Poly(8, 50, 12, 34, 24, 28, 34, 34, 36, 50), Palette.Stone);
        p.Draw(p.Poly(28, 50, 32, 26, 44, 18, 56, 28, 58, 50), StoneDark.Shade(0.2));
        p.Fill(p.Poly(36, 28, 44, 22, 50, 26, 42, 30), Palette.Stone.Shade(0.4));
        p.Fill(p.Poly(14, 38, 22, 32, 26, 34, 18, 40), Palette.Stone.Shade(0.4));
    }

    public static void Ore(Painter p)
    {
        p.Draw(p.Poly(8, 50, 14, 28, 30, 16, 48, 20, 58, 36, 54, 52), StoneDark);
        foreach (var (x, y, r) in new[] { (24.0, 34.0, 7.0), (40.0, 30.0, 6.0), (38.0, 44.0, 5.0) })
        {
            // A diamond r tall and 0.8 r wide each way from its centre: the first spans x 18.4 to
            // 29.6 and y 27 to 41.
            p.Draw(p.Poly(x, y - r, x + r * 0.8, y, x, y + r, x - r * 0.8, y), Copper);
            p.Fill(p.Poly(x, y - r * 0.6, x + r * 0.35, y, x, y, x - r * 0.35, y - r * 0.1), Copper.Shade(0.5));
        }
    }

    public static void Spice(Painter p)
    {
        p.Draw(p.Poly(14, 20, 22, 16, 34, 24, 46, 38, 54, 54, 40, 48, 26, 38, 16, 28), Palette.Spice);
        p.Fill(p.Poly(20, 22, 26, 20, 36, 28, 30, 30), Palette.Spice.Shade(0.4));
        p.Draw(p.Ellipse(16, 17, 6, 4, -35) + p.Line(14, 15, 8, 8, 3), Leaf);
    }

    public static void Aloe(Painter p)
    {
        // Angles are negative because y grows downward, so -90 points straight up. The leaves run
        // from the outermost to the middle one, which therefore lies on top.
        foreach (var (deg, len) in new[] { (-150.0, 20.0), (-30.0, 20.0), (-120.0, 26.0), (-60.0, 26.0), (-90.0, 30.0) })
        {
            var a = deg * Math.PI / 180;
            var (tx, ty) = (32 + len * Math.Cos(a), 50 + len * Math.Sin(a));
            // A vector 5 long at right angles to the leaf, giving a base 10 wide. For -90 it is
            // (5, 0), so the base runs from x = 37 to 27 and the tip is at (32, 20).
            var (nx, ny) = (-Math.Sin(a) * 5, Math.Cos(a) * 5);
            p.Draw(p.Poly(32 + nx, 50 + ny, tx, ty, 32 - nx, 50 - ny), deg == -90 ? Palette.Aloe.Shade(0.15) : Palette.Aloe);
        }
        // The pot is last so that it covers the place where the leaves meet at (32, 50).
        p.Draw(p.RoundRect(20, 48, 24, 10, 3), Roof);
    }

    public static void Amanita(Painter p)
    {
        p.Draw(p.Poly(26, 34, 38, 34, 40, 56, 24, 56), Bone);
        // From 180 to 360 the slice passes through 270, which is up, so this is the upper half
        // disc. Its flat edge at y = 36 covers the top 2 units of the stem.
        p.Draw(p.Pie(32, 36, 24, 180, 360), Red);
        foreach (var (x, y, r) in new[] { (20.0, 28.0, 3.5), (32.0, 20.0, 4.0), (43.0, 28.0, 3.0), (27.0, 31.0, 2.2) })
        {
            p.Fill(p.Circle(x, y, r), White);
        }
    }

    public static void Cereals(Painter p)
    {
        foreach (var (x, tilt) in new[] { (22.0, -10.0), (42.0, 10.0), (32.0, 0.0) })
        {
            // Shifts the stalk sideways by x - 32 without scaling. The placement ends with each
            // pass of the loop, so the shifts do not add up.
            using var _ = p.Centered(x, 32, 1);
            var t = tilt / 10;
            p.Draw(p.Line(0 + 32, 58, 32 + t * 8, 14, 3), Grain.Shade(-0.2));
            for (var i = 0; i < 4; i++)
            {
                var y = 20 + i * 8;
                // Follows the leaning stem, which moves t * 8 sideways over its 44 units of
                // height. At y = 20 with t = 1 this gives about 38.9, so the grains stay centred
                // on the stem.
                var cx = 32 + t * 8 * (58 - y) / 44;
                p.Draw(p.Ellipse(cx - 4, y, 4.5, 2.5, -40), Grain);
                p.Draw(p.Ellipse(cx + 4, y, 4.5, 2.5, 40), Grain);
            }
            p.Draw(p.Ellipse(32 + t * 8, 13, 2.5, 4.5), Grain);
        }
    }

    public static void Wool(Painter p)
    {
        p.Draw(p.Lines(3, 44, 48, 54, 54, 58, 48), Palette.Wool.Shade(-0.1));
        p.Draw(p.Circle(30, 32, 20), Palette.Wool);
        // Arc runs straight from its first angle to its second without wrapping, so 400 is needed
        // to pass through 0 and stop at 40. Writing 40 would sweep back the other way through 240
        // degrees.
        p.Fill(p.Arc(30, 32, 14, 200, 330, 2.5) + p.Arc(30, 40, 16, 210, 320, 2.5) + p.Arc(24, 32, 16, 280, 400, 2.5), Palette.Wool.Shade(-0.3));
    }

    public static void Beast(Painter p)
    {
        // A pack ox's head.
        p.Draw(p.Arc(32, 30, 22, 190, 240, 5) + p.Arc(32, 30, 22, 300, 350, 5), Bone);
        p.Draw(p.Ellipse(13, 28, 6, 3.5, -20) + p.Ellipse(51, 28, 6, 3.5, 20), Palette.Beast.Shade(-0.1));
        p.Draw(p.RoundRect(18, 18, 28, 34, 12), Palette.Beast);
        p.Draw(p.Ellipse(32, 48, 12, 8), Palette.Beast.Shade(0.35));
        p.Fill(p.Circle(28, 48, 2) + p.Circle(36, 48, 2), Dark);
        p.Fill(p.Circle(25, 31, 2.4) + p.Circle(39, 31, 2.4), Dark);
    }

    public static void Flask(Painter p, Rgba liquid, bool skull)
    {
        p.Draw(p.RoundRect(26, 8, 12, 6, 2), WoodLight);
        p.Draw(p.Rect(27, 13, 10, 12) + p.Circle(32, 40, 17), Paper.Shade(-0.05));
        // The sweep from -10 to 190 goes through 90, which is down, so the lower part is filled.
        // The radius of 14.5 inside the glass's 17 leaves a rim 2.5 wide.
        p.Fill(p.Pie(32, 40, 14.5, -10, 190), liquid);
        p.Fill(p.Ellipse(25, 34, 3, 5, 30), White.WithAlpha(200));
        if (skull)
        {
            p.Fill(p.Circle(32, 44, 6.5) + p.RoundRect(28, 46, 8, 6, 2), Paper);
            p.Fill(p.Circle(29.5, 43.5, 1.8) + p.Circle(34.5, 43.5, 1.8), Dark);
        }
        else
        {
            p.Fill(p.Circle(36, 46, 2.5) + p.Circle(29, 50, 1.8), liquid.Shade(0.45));
        }
    }

    public static void Ration(Painter p)
    {
        p.Draw(p.Poly(10, 28, 32, 18, 54, 28, 54, 48, 32, 58, 10, 48), Palette.Bread);
        // The top face is only filled, so its front edges show as a change of shade and not as an
        // ink line.
        p.Fill(p.Poly(10, 28, 32, 38, 54, 28, 32, 18), Palette.Bread.Shade(0.3));
        // Each string starts at the middle of a back edge, crosses the top to the middle of a
        // front edge, then drops to the bottom edge: (21, 23), (43, 33), (43, 53), and its mirror
        // image.
        p.Draw(p.Lines(3, 21, 23, 43, 33, 43, 53) + p.Lines(3, 43, 23, 21, 33, 21, 53), Red.Shade(-0.1));
        p.Draw(p.Line(32, 38, 32, 58, 2), Palette.Bread.Shade(-0.25));
    }

    public static void Book(Painter p)
    {
        p.Draw(p.Poly(6, 18, 32, 22, 58, 18, 58, 50, 32, 54, 6, 50), Palette.Book);
        p.Draw(p.Poly(10, 14, 31, 18, 31, 49, 10, 45), Paper);
        p.Draw(p.Poly(54, 14, 33, 18, 33, 49, 54, 45), Paper);
        p.Fill(p.Line(15, 24, 27, 26, 2) + p.Line(15, 30, 27, 32, 2) + p.Line(15, 36, 27, 38, 2)
            + p.Line(37, 26, 49, 24, 2) + p.Line(37, 32, 49, 30, 2) + p.Line(37, 38, 49, 36, 2), Palette.Book.Shade(0.3));
    }

    public static void Empty(Painter p)
    {
        for (var i = 0; i < 8; i++)
        {
            // Eight dashes of 24 degrees, one every 45. The round caps lengthen each dash, so the
            // visible gaps are narrower than the remaining 21 degrees.
            p.Fill(p.Arc(32, 32, 20, i * 45 + 8, i * 45 + 32, 4), Grey);
        }
    }

    public static void Resource(Painter p, string name)
    {
        // The match is exact and case-sensitive. A name with no case, null included, draws the
        // dashed ring from Empty instead of throwing, so a misspelt name shows up only in the
        // picture.
        switch (name)
        {
            case "fruits": Fruits(p); break;
            case "wood": Wood(p); break;
            case "venison": Venison(p); break;
            case "fish": Fish(p); break;
            case "stone": Stone(p); break;
            case "ore": Ore(p); break;
            case "spice": Spice(p); break;
            // The key and the method differ here: "mush" draws the aloe.
            case "mush": Aloe(p); break;
            case "amanita": Amanita(p); break;
            case "cereals": Cereals(p); break;
            case "wool": Wool(p); break;
            case "beast": Beast(p); break;
            case "potion": Flask(p, Potion, false); break;
            case "poison": Flask(p, Poison, true); break;
            case "ration": Ration(p); break;
            case "venison2": BigGame(p); break;
            case "fish2": BigFish(p); break;
            case "knowledge": Book(p); break;
            default: Empty(p); break;
        }
    }

    public static void Pupil(Painter p, Rgba cloth)
    {
        p.Draw(p.Pie(32, 60, 20, 180, 360) + p.Rect(12, 58, 40, 2), cloth);
        p.Draw(p.Circle(32, 26, 12), Skin);
        // The hair's top at y = 11.5 is above the head's own top at 14, and it is filled without
        // an outline, so it paints over the head's ink line at the crown.
        p.Fill(p.Pie(32, 24, 12.5, 180, 360), Dark.Shade(0.1));
    }

    public static void Hammer(Painter p)
    {
        p.Draw(p.Line(22, 50, 40, 24, 6), Palette.Wood);
        p.Draw(p.Poly(30, 16, 46, 8, 56, 22, 40, 30), StoneDark);
        p.Fill(p.Poly(32, 17, 45, 11, 47, 14, 34, 20), Palette.Stone.Shade(0.4));
    }

    public static void Axe(Painter p)
    {
        p.Draw(p.Line(20, 54, 42, 14, 5), Palette.Wood);
        p.Draw(p.Poly(34, 16, 52, 10, 56, 28, 40, 30), Palette.Stone);
        p.Fill(p.Line(52, 12, 55, 26, 2), White);
    }

    public static void Pickaxe(Painter p)
    {
        p.Draw(p.Line(18, 54, 40, 20, 5), Palette.Wood);
        p.Draw(p.Arc(40, 40, 26, 235, 335, 6), StoneDark.Shade(0.15));
    }

    public static void Gear(Painter p, Rgba c)
    {
        var teeth = new Shape();
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45 * Math.PI / 180;
            var (x, y) = (32 + 20 * Math.Cos(a), 32 + 20 * Math.Sin(a));
            // The discs sit 20 from the centre with radius 5.5, so they overlap the body of radius
            // 18 and stick out to 25.5.
            teeth += p.Circle(x, y, 5.5);
        }
        // Teeth, body and hole go into one Draw so that no ink line separates a tooth from the
        // body. Draw strokes each contour, so the hole gets an outline too.
        p.Draw(teeth + p.Circle(32, 32, 18) + p.Circle(32, 32, 7).Hole(), c);
    }

    public static void Basket(Painter p)
    {
        p.Draw(p.Arc(32, 32, 16, 180, 360, 4), Palette.Wood);
        p.Draw(p.Poly(10, 32, 54, 32, 48, 56, 16, 56), WoodLight);
        p.Fill(p.Line(14, 40, 50, 40, 2) + p.Line(15, 48, 49, 48, 2) + p.Line(24, 33, 25, 55, 2) + p.Line(40, 33, 39, 55, 2), Palette.Wood);
    }

    public static void Snare(Painter p)
    {
        // A toothed trap, jaws open.
        p.Draw(p.Line(32, 44, 32, 58, 3) + p.Circle(32, 58, 3), StoneDark);
        var jaws = p.Arc(32, 36, 18, 200, 340, 4);
        var teeth = new Shape();
        for (var i = 0; i < 5; i++)
        {
            // The five teeth stand at 205, 237.5, 270, 302.5 and 335 degrees, inside the upper
            // jaw's arc from 200 to 340. Changing the count or the step can push a tooth past the
            // end of the jaw.
            var a = (205 + i * 32.5) * Math.PI / 180;
            var (x, y) = (32 + 18 * Math.Cos(a), 36 + 18 * Math.Sin(a));
            // The base is 6 wide on the jaw at radius 18 and the tip is at radius 12, pointing to
            // the centre. The middle tooth runs from y = 18 down to 24.
            teeth += p.Poly(x - 3, y, x + 3, y, 32 + 12 * Math.Cos(a), 36 + 12 * Math.Sin(a));
        }
        p.Draw(jaws + teeth + p.Arc(32, 36, 18, 20, 160, 4), Palette.Stone);
        p.Draw(p.Ellipse(32, 44, 8, 3.5), Palette.Copper);
    }

    public static void Hook(Painter p)
    {
        p.Draw(p.Line(36, 6, 36, 38, 3), Bone);
        // The sweep from 0 to 180 is the lower half circle. With centre 28 and radius 8 it joins
        // the shank at x = 36 to the point at x = 20.
        p.Draw(p.Arc(28, 38, 8, 0, 180, 4) + p.Line(20, 38, 20, 32, 4), Palette.Stone);
        p.Draw(p.Poly(17, 30, 23, 30, 20, 24), Palette.Stone);
        p.Draw(p.Circle(36, 16, 4), Red);
    }

    public static void Bow(Painter p)
    {
        p.Draw(p.Arc(18, 32, 26, -62, 62, 4.5), Palette.Wood);
        // The bow's arc ends near (30.2, 9) and (30.2, 55), so the string must move with it if its
        // radius or angles change.
        p.Fill(p.Line(30, 9, 30, 55, 1.5), Bone);
        p.Draw(p.Line(8, 32, 52, 32, 3), WoodLight);
        p.Draw(p.Poly(50, 26, 60, 32, 50, 38), Palette.Stone);
        p.Draw(p.Poly(8, 32, 4, 26, 14, 26, 16, 32, 14, 38, 4, 38), Red);
    }

    public static void Sprig(Painter p)
    {
        p.Draw(p.Lines(3, 32, 58, 32, 34, 34, 10), LeafDark);
        foreach (var (y, s) in new[] { (44.0, -1.0), (36.0, 1.0), (28.0, -1.0), (20.0, 1.0) })
        {
            // s sets both the side and the tilt, so the outer end of a leaf lifts on either side
            // of the stem.
            p.Draw(p.Ellipse(32 + s * 9, y, 9, 4.5, s * -25), Leaf);
        }
        p.Draw(p.Ellipse(34, 10, 4, 6), Leaf);
    }

    public static void Staff(Painter p)
    {
        p.Draw(p.Lines(4.5, 24, 58, 34, 20, 30, 12), Palette.Wood);
        p.Draw(p.Ellipse(40, 12, 7, 3.5, -30) + p.Ellipse(24, 14, 7, 3.5, 30), Leaf);
        p.Draw(p.Circle(33, 12, 6), Aura);
        p.Fill(p.Circle(31, 10, 2), White);
    }

    public static void Heart(Painter p, Rgba c)
    {
        // The triangle's upper corners at x = 11 and 53 lie almost on the circles' edges at y = 29
        // (about 11.1 and 52.9), so the outline runs on without a step.
        p.Draw(p.Circle(22, 24, 12) + p.Circle(42, 24, 12) + p.Poly(11, 29, 53, 29, 32, 54), c);
        p.Fill(p.Ellipse(18, 20, 4, 2.5, -35), c.Shade(0.45));
    }

    public static void Cross(Painter p, Rgba c)
    {
        p.Draw(p.RoundRect(25, 10, 14, 44, 3) + p.RoundRect(10, 25, 44, 14, 3), c);
    }

    public static void Pot(Painter p)
    {
        p.Fill(p.Lines(3, 24, 14, 20, 8, 24, 2) + p.Lines(3, 36, 14, 40, 8, 36, 2), Grey.WithAlpha(200));
        p.Draw(p.Rect(8, 22, 48, 5), Dark.Shade(0.2));
        p.Draw(p.Poly(12, 26, 52, 26, 48, 54, 16, 54), Dark.Shade(0.3));
        p.Fill(p.Rect(14, 30, 36, 3), Dark.Shade(0.5));
        p.Draw(p.Circle(11, 34, 3).Hole() + p.Circle(11, 34, 6), Dark.Shade(0.2));
    }

    public static void Bread(Painter p)
    {
        p.Draw(p.Ellipse(32, 38, 26, 15), Palette.Bread);
        p.Fill(p.Ellipse(32, 34, 20, 8), Palette.Bread.Shade(0.3));
        foreach (var x in new[] { 20.0, 31.0, 42.0 })
        {
            p.Fill(p.Line(x, 30, x + 6, 40, 3), Palette.Bread.Shade(-0.3));
        }
    }

    public static void ChefHat(Painter p)
    {
        p.Draw(p.Circle(20, 26, 11) + p.Circle(32, 20, 13) + p.Circle(44, 26, 11) + p.Rect(18, 26, 28, 16), White);
        p.Draw(p.RoundRect(17, 42, 30, 10, 2), White.Shade(-0.08));
        p.Fill(p.Line(26, 32, 26, 42, 2) + p.Line(38, 32, 38, 42, 2), Grey);
    }

    public static void Hoe(Painter p)
    {
        p.Draw(p.Line(16, 58, 44, 10, 4.5), Palette.Wood);
        p.Draw(p.Poly(40, 10, 56, 16, 54, 26, 44, 20), StoneDark.Shade(0.2));
        p.Draw(p.Lines(3, 8, 52, 16, 46) + p.Lines(3, 14, 58, 24, 52), Grain.Shade(-0.2));
    }

    public static void Crook(Painter p)
    {
        // The arc begins at (30, 22), where the shaft ends, goes over the top, and runs 20 degrees
        // past the right to 380 to form the hook's lip.
        p.Draw(p.Line(30, 58, 30, 22, 5) + p.Arc(40, 22, 10, 180, 380, 5), Palette.Wood);
    }

    public static void Sprout(Painter p)
    {
        p.Draw(p.Ellipse(32, 52, 22, 8), Palette.Wood);
        p.Draw(p.Lines(3.5, 32, 50, 32, 26), LeafDark);
        p.Draw(p.Ellipse(22, 24, 11, 6, -25), Leaf);
        p.Draw(p.Ellipse(42, 20, 12, 6, 25), Leaf);
    }

    public static void Compass(Painter p)
    {
        p.Draw(p.Line(32, 14, 16, 56, 4) + p.Line(32, 14, 48, 56, 4), Palette.Stone);
        // Centred on the hinge, the arc spans 30 degrees either side of straight down. The legs
        // lie about 21 degrees either side, so it reaches a little past both.
        p.Draw(p.Arc(32, 14, 30, 60, 120, 3), Gold);
        p.Draw(p.Circle(32, 14, 6), Gold);
    }

    public static void Chisel(Painter p)
    {
        p.Draw(p.RoundRect(8, 36, 36, 20, 2), Palette.Stone);
        p.Fill(p.Line(8, 46, 44, 46, 2) + p.Line(26, 36, 26, 46, 2), StoneDark);
        p.Draw(p.Line(40, 32, 54, 8, 5), Palette.Wood);
        p.Draw(p.Poly(36, 34, 42, 36, 40, 42), StoneDark);
    }

    public static void Fire(Painter p)
    {
        p.Draw(p.Poly(32, 6, 44, 22, 50, 36, 46, 50, 32, 58, 18, 50, 14, 36, 22, 26, 26, 34, 28, 20), Palette.Fire);
        p.Fill(p.Poly(32, 28, 40, 40, 38, 50, 32, 54, 26, 50, 24, 42), Flame);
    }

    public static void House(Painter p, Rgba roof)
    {
        p.Draw(p.Rect(14, 30, 36, 26), Wall);
        p.Draw(p.Poly(6, 32, 32, 10, 58, 32), roof);
        p.Draw(p.Rect(27, 40, 10, 16), Palette.Wood);
    }

    public static void Wagon(Painter p)
    {
        // The cover's flat edge at y = 34 is hidden by the wagon's box, which is drawn next and
        // starts at 32.
        p.Draw(p.Pie(32, 34, 22, 180, 360), Paper);
        p.Fill(p.Line(24, 14, 22, 34, 2) + p.Line(40, 14, 42, 34, 2), Paper.Shade(-0.2));
        p.Draw(p.Rect(8, 32, 48, 10), Palette.Wood);
        p.Draw(p.Line(56, 38, 62, 44, 3), Palette.Wood);
        foreach (var x in new[] { 18.0, 46.0 })
        {
            p.Draw(p.Circle(x, 46, 8) + p.Circle(x, 46, 3).Hole(), Dark.Shade(0.2));
        }
    }

    public static void Cloud(Painter p, Rgba c)
    {
        // The bar's bottom at y = 44 levels the underside, and the single joined shape keeps ink
        // lines out of the cloud.
        p.Draw(p.Circle(20, 34, 10) + p.Circle(32, 26, 13) + p.Circle(45, 32, 11) + p.RoundRect(12, 32, 42, 12, 6), c);
    }

    public static void Magnifier(Painter p)
    {
        p.Draw(p.Line(38, 38, 54, 54, 7), Palette.Wood);
        p.Draw(p.Circle(28, 28, 17) + p.Circle(28, 28, 12).Hole(), StoneDark);
        // The glass has the same radius as the hole in the rim, so change both together. It is
        // translucent, so whatever was drawn beneath shows through.
        p.Fill(p.Circle(28, 28, 12), WaterLight.WithAlpha(150));
    }

    public static void Eye(Painter p, bool open)
    {
        p.Draw(p.Poly(4, 32, 18, 20, 32, 16, 46, 20, 60, 32, 46, 44, 32, 48, 18, 44), White);
        // The open flag changes only the iris colour; the eye's shape is the same in both states.
        p.Draw(p.Circle(32, 32, 11), open ? Palette.Water : Grey);
        p.Fill(p.Circle(32, 32, 5), Dark);
        p.Fill(p.Circle(29, 29, 2.5), White);
    }

    public static void Padlock(Painter p, bool open)
    {
        // Closed, both legs run down to y = 32, behind the body's top at 30. Open, the shackle is
        // smaller and moved left, so its one leg at x = 12 hangs outside the body, which starts at
        // 16. The body must be drawn afterwards to cover the closed legs.
        p.Draw(open ? p.Arc(22, 26, 10, 180, 360, 5) + p.Line(12, 26, 12, 30, 5) : p.Arc(32, 28, 12, 180, 360, 5) + p.Line(20, 28, 20, 32, 5) + p.Line(44, 28, 44, 32, 5), Palette.Stone);
        p.Draw(p.RoundRect(16, 30, 32, 26, 4), Gold);
        p.Fill(p.Circle(32, 40, 3.5) + p.Rect(30.5, 40, 3, 9), Dark);
    }

    public static void Arrow(Painter p, double deg, Rgba c)
    {
        // Drawn pointing right, then turned: the set's arrows all share this shape.
        var a = deg * Math.PI / 180;
        // The outline as x, y pairs; the rotation below turns them about the centre (32, 32).
        var pts = new[] { 8.0, 26, 34, 26, 34, 14, 56, 32, 34, 50, 34, 38, 8, 38 };
        var xy = new double[pts.Length];
        for (var i = 0; i < pts.Length; i += 2)
        {
            var (x, y) = (pts[i] - 32, pts[i + 1] - 32);
            // With y downward a positive angle turns clockwise: at 90 the tip (56, 32) goes to
            // (32, 56), pointing down, and at -90 it points up.
            xy[i] = 32 + x * Math.Cos(a) - y * Math.Sin(a);
            xy[i + 1] = 32 + x * Math.Sin(a) + y * Math.Cos(a);
        }
        p.Draw(p.Poly(xy), c);
    }

    public static void Chevron(Painter p, double deg, Rgba c)
    {
        // Turns like Arrow, but the points form an open line that is stroked 9 wide, not a filled
        // outline. At 180 the tip moves from (44, 32) to (20, 32) and points left.
        var a = deg * Math.PI / 180;
        var pts = new[] { 22.0, 14, 44, 32, 22, 50 };
        var xy = new double[pts.Length];
        for (var i = 0; i < pts.Length; i += 2)
        {
            var (x, y) = (pts[i] - 32, pts[i + 1] - 32);
            xy[i] = 32 + x * Math.Cos(a) - y * Math.Sin(a);
            xy[i + 1] = 32 + x * Math.Sin(a) + y * Math.Cos(a);
        }
        p.Draw(p.Lines(9, xy), c);
    }

    public static void Check(Painter p, Rgba c) => p.Draw(p.Lines(8, 14, 34, 26, 46, 50, 18), c);

    public static void XMark(Painter p, Rgba c) => p.Draw(p.Line(16, 16, 48, 48, 8) + p.Line(48, 16, 16, 48, 8), c);

    public static void Plus(Painter p, Rgba c) => p.Draw(p.Line(32, 14, 32, 50, 8) + p.Line(14, 32, 50, 32, 8), c);

    public static void Minus(Painter p, Rgba c) => p.Draw(p.Line(14, 32, 50, 32, 8), c);

    public static void Question(Painter p, Rgba c)
    {
        // The arc goes over the top to 405, which is 45 degrees past the right, and ends near (39,
        // 29), where the line to the stem takes over.
        p.Draw(p.Arc(32, 22, 10, 180, 405, 7) + p.Lines(7, 39, 29, 32, 36, 32, 40) + p.Circle(32, 52, 5), c);
    }

    public static void Exclamation(Painter p, Rgba c) => p.Draw(p.Line(32, 12, 32, 38, 8) + p.Circle(32, 51, 5), c);

    public static void Badge(Painter p, Rgba c) => p.Draw(p.Circle(32, 32, 26), c);

    /// <summary>A small round badge in the lower right, for the overlays that qualify a picture.</summary>
    public static Painter.Scope Corner(Painter p, Rgba c)
    {
        // The disc is drawn at once in the caller's placement, so the overlay that follows lies on
        // top of it.
        p.Draw(p.Circle(47, 47, 13), c);
        // The caller must dispose this scope; until then whatever it draws lands in the badge. The
        // 64-unit box shrinks to about 21.8 units, from 36.1 to 57.9, so marks in its far corners
        // fall outside the disc of radius 13.
        return p.Centered(47, 47, 0.34);
    }

    public static void Sun(Painter p)
    {
        // Twelve rays between radius 18 and 28. The disc of radius 15 drawn next stays inside the
        // inner radius, leaving a ring of the ray colour.
        p.Draw(p.Star(32, 32, 28, 18, 12), Palette.Fire);
        p.Draw(p.Circle(32, 32, 15), Flame);
    }

    public static void Moon(Painter p)
    {
        p.Draw(p.Circle(30, 32, 22) + p.Circle(42, 24, 18).Hole(), Rgba.Hex(0xE8E4C9));
        p.Fill(p.Star(46, 44, 6, 2.5, 4), Flame);
    }

    /// <summary>
    /// Starting at -90 puts a corner at the top, (32, 4), so the left and right sides are vertical.
    /// </summary>
    public static void Hex(Painter p, Rgba c) => p.Draw(p.Regular(32, 32, 28, 6, -90), c);

    public static void Shield(Painter p, Rgba c)
    {
        p.Draw(p.Poly(32, 6, 54, 14, 52, 36, 32, 58, 12, 36, 10, 14), c);
        // The inset, lighter face leaves a rim of the base colour, widest at the foot: its tip is
        // at y = 50 and the shield's is at 58.
        p.Fill(p.Poly(32, 12, 48, 18, 46, 34, 32, 50), c.Shade(0.3));
    }

    public static void Swirl(Painter p, Rgba c)
    {
        // The middle arc ends at 450, not 90, so that it goes from the left over the top and down
        // to the bottom.
        p.Draw(p.Arc(32, 32, 20, 0, 270, 5) + p.Arc(36, 32, 12, 180, 450, 5) + p.Arc(32, 32, 5, 0, 180, 4), c);
    }

    public static void Flag(Painter p, Rgba c)
    {
        p.Draw(p.Line(16, 8, 16, 58, 4), Palette.Wood);
        p.Draw(p.Poly(18, 10, 54, 18, 18, 34), c);
    }

    public static void Mouse(Painter p, int button, bool held)
    {
        p.Draw(p.RoundRect(14, 6, 36, 52, 18), White);
        // Index 0 is the left button, 1 the wheel and 2 the right; another value throws at the
        // lookup below, after the body has been drawn. The quarter slices share the centre (32,
        // 24) of the body's rounded top, and their radius of 16 against 18 leaves a margin of 2.
        var shapes = new[] { p.Pie(32, 24, 16, 180, 270), p.RoundRect(29, 13, 6, 13, 3), p.Pie(32, 24, 16, 270, 360) };
        p.Fill(p.Line(32, 8, 32, 24, 1.5) + p.Line(16, 26, 48, 26, 1.5), Grey.Shade(-0.3));
        p.Fill(shapes[button], held ? Palette.Fire : Palette.Water);
        if (held)
        {
            // Arcs either side of the body, at radius 30, mark a held button in addition to the
            // change of colour.
            p.Fill(p.Arc(32, 32, 30, -30, 30, 3) + p.Arc(32, 32, 30, 150, 210, 3), Palette.Fire);
        }
    }
}
