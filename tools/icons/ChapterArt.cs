/*
 * Paints a small landscape for a campaign chapter through the painter it is given. A first switch
 * picks the sky and ground colours, the shared backdrop is laid down, and a second switch adds the
 * chapter's own scenery over it. Both switches must be extended together, since a number outside 0
 * to 3 falls to the night scene in each.
 */
using static Tovel.Tools.Icons.Palette;

namespace Tovel.Tools.Icons;

/// <summary>The campaign chapters' pictures, one landscape per chapter, in the menu's 64-unit design box.</summary>
internal static class ChapterArt
{
    private static readonly Rgba Sky = Rgba.Hex(0x6FA9D6);
    private static readonly Rgba Dusk = Rgba.Hex(0xE7A35E);
    private static readonly Rgba Night = Rgba.Hex(0x34406E);

    public static void Chapter(Painter p, int chapter)
    {
        var (sky, ground) = chapter switch
        {
            0 => (Sky, Leaf),
            1 => (Sky.Shade(0.15), LeafDark.Shade(-0.1)),
            2 => (Rgba.Hex(0x7A6FA8), Rgba.Hex(0x7C8A4A)),
            3 => (Dusk, Stone),
            _ => (Night, Rgba.Hex(0x5E7A4A)),
        };
        p.Draw(p.RoundRect(2, 2, 60, 60, 6), sky);
        // The ground starts at y 36, the horizon on which the scenery below stands, and stays two
        // units inside the sky's box.
        p.Fill(p.Rect(4, 36, 56, 24), ground);
        switch (chapter)
        {
            case 0:
                // The valley floods behind the tribe's road.
                p.Fill(p.Circle(48, 14, 6), Gold);
                p.Fill(p.Rect(4, 48, 22, 12), Water);
                p.Fill(p.Lines(3, 30, 58, 36, 46, 46, 40), Bone.Shade(-0.1));
                p.Draw(p.Poly(36, 40, 44, 32, 52, 40), Wood);
                break;
            case 1:
                foreach (var x in new[] { 10.0, 22.0, 34.0, 46.0 })
                {
                    // Crowns are 18 wide but stand 12 apart, so each overlaps the one before it.
                    p.Draw(p.Poly(x, 12, x + 9, 36, x - 9, 36), LeafDark);
                    p.Fill(p.Rect(x - 1.5, 36, 3, 8), Wood);
                }
                break;
            case 2:
                p.Fill(p.Ellipse(32, 48, 22, 7), Water.Shade(-0.2));
                p.Draw(p.Poly(24, 36, 32, 16, 40, 36), StoneDark);
                p.Fill(p.Circle(32, 26, 3), Potion);
                break;
            case 3:
                p.Draw(p.Poly(4, 36, 16, 10, 26, 36), StoneDark);
                p.Draw(p.Poly(38, 36, 50, 8, 60, 36), Stone.Shade(0.1));
                p.Fill(p.Lines(3, 32, 60, 32, 36), Bone.Shade(-0.2));
                break;
            default:
                foreach (var x in new[] { 8.0, 16.0, 26.0, 40.0, 52.0 })
                {
                    // Each stalk leans two units to the right as it rises from 52 to 38.
                    p.Fill(p.Lines(2, x, 52, x + 2, 38), Aloe);
                }
                p.Fill(p.Circle(46, 14, 5), Paper);
                break;
        }
    }
}
