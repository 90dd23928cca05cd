using System.Globalization;
using System.Text;

namespace Tovel.Tools.Icons;

/// <summary>
/// The main menu's and the quick game window's pictures, in an atlas of their own beside the icon
/// atlas: the game's emblem, the four tribes' emblems, their regions, the campaign chapters' pictures,
/// the two journey lengths and the menu's landscape. Drawn with the icon set's painter, outline and palette, larger.
/// </summary>
internal static class MenuSheet
{
    public const int AtlasWidth = 1024;

    public static List<IconSheet.Entry> Entries()
    {
        var list = new List<IconSheet.Entry>
        {
            new("menu_logo", 256, MenuArt.Logo),
            new("menu_background", 256, MenuArt.Landscape),
        };
        for (var t = 0; t < 4; t++)
        {
            var tribe = t;
            list.Add(new("menu_region_" + t, 256, p => MenuArt.Region(p, tribe)));
        }
        for (var t = 0; t < 4; t++)
        {
            var tribe = t;
            list.Add(new("menu_tribe_" + t, 128, p => MenuArt.Emblem(p, tribe)));
        }
        for (var c = 0; c < 5; c++)
        {
            var chapter = c;
            list.Add(new("menu_chapter_" + c, 256, p => ChapterArt.Chapter(p, chapter)));
        }
        list.Add(new("menu_path_short", 128, p => MenuArt.Path(p, false)));
        list.Add(new("menu_path_long", 128, p => MenuArt.Path(p, true)));
        return list;
    }

    /// <summary>The atlas's PNG bytes and JSON index: rows of equal-sized pictures, largest first, from the top left.</summary>
    public static (byte[] Png, string Index) BuildAtlas()
    {
        var entries = Entries();
        var places = new List<(IconSheet.Entry Entry, int X, int Y)>();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var e in entries)
        {
            if (x + e.Size > AtlasWidth)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            places.Add((e, x, y));
            x += e.Size;
            rowHeight = Math.Max(rowHeight, e.Size);
        }
        var height = y + rowHeight;
        var atlas = new byte[AtlasWidth * height * 4];
        foreach (var (e, px0, py0) in places)
        {
            var canvas = new Canvas(e.Size);
            var painter = new Painter(canvas);
            using (painter.Centered(32, 32, 0.94))
            {
                e.Draw(painter);
            }
            var px = canvas.ToRgba();
            for (var row = 0; row < e.Size; row++)
            {
                Array.Copy(px, row * e.Size * 4, atlas, ((py0 + row) * AtlasWidth + px0) * 4, e.Size * 4);
            }
        }
        var index = new StringBuilder();
        index.Append("{\n  \"image\": \"menu.png\",\n");
        index.Append(CultureInfo.InvariantCulture, $"  \"width\": {AtlasWidth},\n  \"height\": {height},\n  \"sprites\": {{\n");
        for (var i = 0; i < places.Count; i++)
        {
            var (e, px0, py0) = places[i];
            index.Append(CultureInfo.InvariantCulture, $"    \"{e.Name}\": [{px0}, {py0}, {e.Size}, {e.Size}]{(i < places.Count - 1 ? "," : "")}\n");
        }
        index.Append("  }\n}\n");
        return (PngWriter.Encode(AtlasWidth, height, atlas), index.ToString());
    }
}
