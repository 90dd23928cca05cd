/*
 * Defines the sprite set and turns it into an atlas picture, a JSON index and the icon bank's
 * data. The name lists drive everything: Entries pairs each name with a size and a deferred
 * drawing action, BuildAtlas places and draws those entries, and BankData writes the keys with the
 * sprite names they use. Entries and BankData build the sprite names separately from the same
 * prefixes, so a prefix changed in one must be changed in the other. Nothing is kept between
 * calls; each call builds its result anew from the static lists.
 */
using System.Globalization;
using System.Text;

namespace Tovel.Tools.Icons;

/// <summary>
/// The whole icon set: which sprites exist, how each is drawn, where it sits in the atlas, and the
/// icon bank's designer data that names the sprite of every key. The key lists follow the game's
/// enumerations in order; the game's tests check that every key the game can ask for has a sprite.
/// </summary>
internal static class IconSheet
{
    /// <summary>
    /// The width is fixed at sixteen cells, and BuildAtlas lets the height grow with the number of
    /// sprites.
    /// </summary>
    public const int AtlasWidth = 1024;
    public const int Cell = 64;

    /// <summary>
    /// Each name is also a case in Icons.Generic, which throws for one it does not know, so a new
    /// name needs its picture there.
    /// </summary>
    public static readonly string[] IconTypes =
    [
        "pupil", "mp", "xp", "lvlup", "next", "previous", "up", "down", "close", "validate", "refuse", "build", "pupilPlus",
        "pupilMinus", "checkmark", "downarrow", "unknown", "resourceDepleted", "caravan", "destroy", "buildings", "phasePlanning",
        "phaseMovement", "poi", "cleanseAura", "analyzed", "explored", "turn", "unknownAlea", "friendlyCaravan", "met", "notMet",
        "resourceGainBonus", "notAnalyzed", "locked", "unlocked", "sick", "fire", "seism", "wind", "perma", "mobile", "beast",
        "appendix", "skills", "notExplored", "calm", "protective", "newPupil", "levelUp", "newCaravan", "newMinorAlea",
        "newMajorAlea", "buildingDestroyed", "pupilDeath", "objectiveDone", "repack", "setExploited", "heal", "wave", "repair",
        "broken", "convertRemains", "encounter",
    ];

    /// <summary>
    /// "none" must stay first: the gathering and trap sprites leave it out by skipping one entry,
    /// not by comparing names.
    /// </summary>
    public static readonly string[] Resources =
    [
        "none", "fruits", "wood", "venison", "fish", "stone", "ore", "spice", "mush", "amanita", "cereals", "wool", "beast",
        "potion", "poison", "ration", "venison2", "fish2", "knowledge",
    ];

    /// <summary>
    /// Each name needs a case in Icons.Building, "none" included, or building the atlas throws.
    /// </summary>
    public static readonly string[] Buildings =
    [
        "none", "gathererHut", "sawmill", "hunterLodge", "fishery", "quarry", "mine", "farm", "pasture", "dispensary", "bakery",
        "cookhouse", "smallSawmill", "smallHut", "caravan", "smallDispensarySpice", "smallDispensaryAloe", "virtualArchitect",
        "virtualEngineer", "camp", "workshop", "market", "council", "smallHunterVenison", "smallHunterVenison2", "smallFisherFish",
        "smallFisherFish2", "smallCaravanBeast", "smallDispensaryPotion", "smallFarmCereals", "smallPastureWool", "smallMineOre",
        "smallQuarryStone", "remains", "silo",
    ];

    /// <summary>
    /// A name without a case in Icons.Terrain does not fail; it comes out as a bare grey hexagon.
    /// </summary>
    public static readonly string[] CellTypes =
    [
        "none", "plain", "hill", "mountain", "forest", "jungle", "bog", "lake", "obstacle", "remains", "temple", "aura", "special",
        "frozenLake",
    ];

    /// <summary>Every job with its colour; the specialised jobs get the starred background and frame.</summary>
    public static readonly (string Job, uint Color, bool Special)[] Jobs =
    [
        ("none", 0x9E9E9E, false), ("gatherer", 0x7CB342, false), ("fruitGatherer", 0xE0574B, true), ("lumberjack", 0x8D6E63, true),
        ("builder", 0xF0A030, false), ("architect", 0x4E8FD8, true), ("engineer", 0x7A6BC9, true), ("stoneGatherer", 0x9AA0A6, false),
        ("stoneMiner", 0x78909C, true), ("ironMiner", 0xC77C48, true), ("trapper", 0xA1887F, false), ("fisherman", 0x3E9BD6, true),
        ("hunter", 0xB5533C, true), ("herbalist", 0x4CAF7A, false), ("druid", 0x2E8B57, true), ("healer", 0xE57399, false),
        ("cook", 0xE6A23C, false), ("baker", 0xD4A35A, true), ("chef", 0xF06A3C, true), ("farmer", 0xD9B43F, false),
        ("shepherd", 0xBFA58A, true), ("grower", 0x8BC34A, true),
    ];

    /// <summary>The in-text icon names, in order; the enumeration's end marker has no picture.</summary>
    public static readonly string[] InText =
    [
        "fruits", "wood", "venison", "fish", "stone", "ore", "spice", "mush", "cereals", "wool", "beast", "potion", "ration",
        "assign", "move", "build", "nextday", "pupil", "venison2", "fish2", "kp", "knowledge", "rmb", "mmb", "lmb", "rmbd", "mmbd",
        "lmbd", "map", "dpad",
    ];

    /// <summary>One sprite: its name, its size in pixels and how it is drawn.</summary>
    public sealed record Entry(string Name, int Size, Action<Painter> Draw);

    /// <summary>
    /// Lists the sprites without drawing them; each lambda captures its own name and runs when
    /// BuildAtlas calls it. The order here decides the places in the atlas, so inserting an entry
    /// moves the later ones of its size, and the picture and index must be regenerated together.
    /// </summary>
    public static List<Entry> Entries()
    {
        var list = new List<Entry>();
        foreach (var t in IconTypes)
        {
            list.Add(new("icon_" + t, 64, p => Icons.Generic(p, t)));
        }
        foreach (var r in Resources)
        {
            list.Add(new("res_" + r, 64, p => Motifs.Resource(p, r)));
        }
        // Skips "none", whose key BankData points at "res_none" instead.
        foreach (var r in Resources.Skip(1))
        {
            list.Add(new("gather_" + r, 64, p => Icons.Gather(p, r)));
        }
        foreach (var r in Resources.Skip(1))
        {
            list.Add(new("trap_" + r, 64, p => Icons.Trap(p, r)));
        }
        foreach (var b in Buildings)
        {
            list.Add(new("bld_" + b, 64, p => Icons.Building(p, b)));
        }
        foreach (var c in CellTypes)
        {
            list.Add(new("cell_" + c, 64, p => Icons.Terrain(p, c)));
        }
        foreach (var (job, color, _) in Jobs)
        {
            list.Add(new("job_" + job, 64, p => Icons.Job(p, job, Rgba.Hex(color))));
        }
        // BankData names the first four of these as literals when it chooses a job's background
        // and frame, so they must be spelled alike in both places.
        list.Add(new("job_bg", 64, p => Icons.JobBackground(p, false)));
        list.Add(new("job_bg_special", 64, p => Icons.JobBackground(p, true)));
        list.Add(new("job_deco", 64, p => Icons.JobFrame(p, false)));
        list.Add(new("job_deco_special", 64, p => Icons.JobFrame(p, true)));
        list.Add(new("job_bonus_frame", 64, p => Icons.BonusFrame(p)));
        list.Add(new("job_bonus_fill", 64, p => Icons.BonusFill(p)));
        foreach (var (job, _, _) in Jobs)
        {
            // The small sprite is the bare tool, without the coloured badge of the full-size one.
            list.Add(new("job_" + job + "_small", 32, p => Icons.JobTool(p, job)));
        }
        foreach (var (id, kind, motif) in Traits.All)
        {
            list.Add(new(Traits.Name(id), 64, p => Traits.Draw(p, kind, motif)));
        }
        foreach (var n in InText)
        {
            list.Add(new("txt_" + n, 32, p => Icons.InText(p, n)));
        }
        return list;
    }

    /// <summary>The atlas: its PNG bytes and its JSON index (name to [x, y, width, height], from the top left).</summary>
    public static (byte[] Png, string Index) BuildAtlas()
    {
        // Works in two passes, full cells first and half-size sprites after them. An entry must be
        // 64 or 32 pixels, as any other size is picked up by neither pass.
        var entries = Entries();
        var places = new List<(Entry Entry, int X, int Y)>();
        var perRow = AtlasWidth / Cell;
        var cell = 0;
        foreach (var e in entries.Where(e => e.Size == Cell))
        {
            // Cells fill from left to right, then down: cell 18 lies in column 2 of row 1, at x
            // 128, y 64.
            places.Add((e, cell % perRow * Cell, cell / perRow * Cell));
            cell++;
        }
        // Half-size sprites share cells, four to a cell.
        var quarter = 0;
        foreach (var e in entries.Where(e => e.Size == Cell / 2))
        {
            // The sprite numbered 6 goes to the second shared cell, in quarter 2, which is the
            // lower left one.
            var c = cell + quarter / 4;
            var q = quarter % 4;
            places.Add((e, c % perRow * Cell + q % 2 * 32, c / perRow * Cell + q / 2 * 32));
            quarter++;
        }
        // Rounds up, so five half-size sprites take two cells.
        cell += (quarter + 3) / 4;
        // Rounds up to whole rows: 17 cells need two rows, a height of 128.
        var height = (cell + perRow - 1) / perRow * Cell;
        var atlas = new byte[AtlasWidth * height * 4];
        foreach (var (e, x, y) in places)
        {
            // Each sprite gets its own canvas, so art that runs over its edge is cut there and
            // cannot spill into the next cell.
            var canvas = new Canvas(e.Size);
            var painter = new Painter(canvas);
            // A clear rim round every sprite, so filtering never pulls in a neighbour.
            using (painter.Centered(32, 32, 0.9))
            {
                e.Draw(painter);
            }
            var px = canvas.ToRgba();
            for (var row = 0; row < e.Size; row++)
            {
                // Copied row by row, because a row of the atlas is longer than a row of the
                // sprite.
                Array.Copy(px, row * e.Size * 4, atlas, ((y + row) * AtlasWidth + x) * 4, e.Size * 4);
            }
        }
        var index = new StringBuilder();
        index.Append("{\n  \"image\": \"icons.png\",\n");
        index.Append(CultureInfo.InvariantCulture, $"  \"width\": {AtlasWidth},\n  \"height\": {height},\n  \"sprites\": {{\n");
        for (var i = 0; i < places.Count; i++)
        {
            var (e, x, y) = places[i];
            // The last entry takes no comma, which JSON forbids there.
            index.Append(CultureInfo.InvariantCulture, $"    \"{e.Name}\": [{x}, {y}, {e.Size}, {e.Size}]{(i < places.Count - 1 ? "," : "")}\n");
        }
        index.Append("  }\n}\n");
        return (PngWriter.Encode(AtlasWidth, height, atlas), index.ToString());
    }

    /// <summary>The icon bank's designer data: the sprite of every key, list by list.</summary>
    public static string BankData()
    {
        var b = new StringBuilder();
        // The text opens with a comment line, so whatever reads it must accept comments in JSON.
        b.Append("// The sprite of every icon key. Written by tools/icons with the atlas; change the art there.\n{\n");
        // Appends one named array. The items are finished JSON objects and are written as they
        // stand, without quoting or escaping. The list written last must pass last, or a comma is
        // left before the closing brace.
        void List(string field, IEnumerable<string> items, bool last = false)
        {
            var all = items.ToList();
            b.Append("  \"").Append(field).Append("\": [\n");
            for (var i = 0; i < all.Count; i++)
            {
                b.Append("    ").Append(all[i]).Append(i < all.Count - 1 ? ",\n" : "\n");
            }
            b.Append(last ? "  ]\n" : "  ],\n");
        }
        // Pair("type", "wood", "res_wood") gives { "type": "wood", "icon": "res_wood" }.
        static string Pair(string key, string value, string sprite) => $"{{ \"{key}\": \"{value}\", \"icon\": \"{sprite}\" }}";
        List("genericIcons", IconTypes.Select(t => Pair("type", t, "icon_" + t)));
        List("resourceIcons", Resources.Select(r => Pair("type", r, "res_" + r)));
        List("buildingIcons", Buildings.Select(x => Pair("type", x, "bld_" + x)));
        List("terrainIcons", CellTypes.Select(c => Pair("type", c, "cell_" + c)));
        // Nothing is gathered or trapped for "none": it shows the empty picture.
        List("gatherIcons", Resources.Select(r => Pair("type", r, r == "none" ? "res_none" : "gather_" + r)));
        // X6 pads the colour to six hex digits, so the gatherer's is written as #7CB342.
        List("jobIcons", Jobs.Select(j => string.Create(CultureInfo.InvariantCulture,
            $"{{ \"job\": \"{j.Job}\", \"icon\": \"job_{j.Job}\", \"smallIcon\": \"job_{j.Job}_small\", \"bg\": \"{(j.Special ? "job_bg_special" : "job_bg")}\", \"deco\": \"{(j.Special ? "job_deco_special" : "job_deco")}\", \"color\": \"#{j.Color:X6}\" }}")));
        List("inTextIcons", InText.Select(n => Pair("name", n, "txt_" + n)));
        List("trapIcons", Resources.Select(r => Pair("type", r, r == "none" ? "res_none" : "trap_" + r)), last: true);
        b.Append("}\n");
        return b.ToString();
    }
}
