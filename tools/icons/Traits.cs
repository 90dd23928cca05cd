/*
 * Pairs trait ids with a kind sign and a motif word, and turns a kind and motif into a badge
 * picture. Draw lays down the ring colour, then a paper disc, then hands the motif word to Motif,
 * which maps it to one drawing call. The table in All and the switch in Motif are tied together by
 * plain strings, so a new word needs an entry in both. Several ids share a motif, and the ring
 * colour is what tells a gift from a flaw, as with health for ids 10 and 11.
 */
using static Tovel.Tools.Icons.Motifs;
using static Tovel.Tools.Icons.Palette;

namespace Tovel.Tools.Icons;

/// <summary>
/// The traits' pictures: a round badge in the colour of the trait's kind (green a gift, red a
/// flaw, amber a mixed blessing) around a motif of what the trait changes. Named "trait_" and the
/// trait's id in three digits, as the traits' designer data names its icon.
/// </summary>
internal static class Traits
{
    /// <summary>Every trait: its id, its kind and the motif of what it changes.</summary>
    public static readonly (int Id, char Kind, string Motif)[] All =
    [
        (1, '+', "strong"), (2, '+', "quick"), (9, '-', "slow"), (10, '+', "health"), (11, '-', "health"),
        (12, '+', "food"), (39, '-', "food"), (42, '+', "xp"), (50, '-', "xp"), (51, '+', "expert"),
        (52, '-', "gather"), (54, '+', "gather"), (69, '+', "knowledge"), (71, '-', "sickness"), (72, '+', "sickness"),
        (75, '~', "alone"), (76, '-', "locked"), (80, '+', "heal"), (88, '~', "knowledge"),
        (3, '+', "path"), (4, '+', "fire"), (5, '+', "meeting"), (6, '+', "meeting"), (7, '+', "time"),
        (13, '+', "regrowth"), (14, '+', "potion"), (16, '+', "knowledge"), (17, '+', "karma"), (19, '+', "market"),
        (20, '+', "shelter"), (24, '+', "shelter"), (26, '+', "chance"), (27, '+', "knowledge"), (29, '+', "gift"),
        (30, '~', "rest"), (33, '~', "house"), (35, '~', "storm"), (36, '~', "single"),
        (40, '-', "contagion"), (43, '-', "contagion"), (45, '-', "stubborn"), (46, '-', "meeting"), (47, '-', "leave"),
        (48, '-', "omen"), (49, '-', "gather"), (53, '-', "build"), (55, '-', "health"), (56, '+', "newcomer"),
        (57, '+', "newcomer"), (58, '+', "shelter"),
        (59, '+', "path"), (60, '+', "fire"), (61, '+', "meeting"), (62, '+', "meeting"), (63, '+', "time"),
        (64, '+', "regrowth"), (65, '+', "potion"), (66, '+', "knowledge"), (67, '+', "karma"), (68, '+', "market"),
        (73, '+', "shelter"), (74, '+', "shelter"), (77, '+', "chance"), (78, '+', "knowledge"), (79, '+', "gift"),
        (81, '~', "rest"), (85, '~', "house"), (86, '~', "storm"), (87, '~', "single"),
        (89, '-', "contagion"), (90, '-', "contagion"), (91, '-', "stubborn"), (92, '-', "meeting"), (93, '-', "leave"),
        (94, '-', "omen"), (95, '-', "gather"), (96, '-', "build"), (97, '-', "health"), (98, '+', "newcomer"),
        (99, '+', "newcomer"), (100, '+', "shelter"),
    ];

    /// <summary>A trait's icon name.</summary>
    public static string Name(int id) => "trait_" + id.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Paints from back to front, as each layer covers part of the one before: badge, disc, motif.
    /// The id plays no part, so two traits with the same kind and motif get the same picture, as 5
    /// and 6 do.
    /// </summary>
    public static void Draw(Painter p, char kind, string motif)
    {
        // A kind other than '+' or '-' takes the darkened gold, so '~' needs no case of its own
        // and a mistyped sign would raise no error.
        var ring = kind switch { '+' => Green, '-' => Red, _ => Gold.Shade(-0.15) };
        Badge(p, ring);
        // The disc has radius 21 around (32, 32), so it is 42 across and gives the motif a pale
        // ground whatever the ring colour.
        p.Fill(p.Circle(32, 32, 21), Paper);
        // The scaling holds only inside this block. At 0.58 a motif 64 units wide would span about
        // 37, which is less than the disc's 42.
        using (p.Centered(32, 32, 0.58))
        {
            Motif(p, motif);
        }
    }

    /// <summary>
    /// Chooses the drawing for a motif word. Words with the same shape stay separate, such as
    /// strong and build, which both draw a hammer, so that one can get its own picture later
    /// without touching the table.
    /// </summary>
    private static void Motif(Painter p, string motif)
    {
        switch (motif)
        {
            case "strong": Hammer(p); break;
            case "quick": Arrow(p, 0, Gold.Shade(-0.2)); break;
            case "slow": Chevron(p, 180, StoneDark); break;
            case "health": Heart(p, Red); break;
            // Bread, Book and Fire are also colour names in Palette; the call form makes the
            // compiler pick the method.
            case "food": Bread(p); break;
            case "xp": Icons.Generic(p, "xp"); break;
            case "expert": Staff(p); break;
            case "gather": Basket(p); break;
            case "knowledge": Book(p); break;
            case "sickness": Flask(p, Poison, false); break;
            case "alone": Pupil(p, Cloth); break;
            case "locked": Padlock(p, false); break;
            case "heal": Cross(p, Green); break;
            case "path": Compass(p); break;
            case "fire": Fire(p); break;
            case "meeting": Flag(p, Copper); break;
            case "time": Moon(p); break;
            case "regrowth": Sprout(p); break;
            case "potion": Flask(p, Palette.Potion, false); break;
            case "karma": Swirl(p, Aura); break;
            case "market": Gear(p, Palette.Stone); break;
            case "shelter": Shield(p, Blue); break;
            case "chance": Question(p, Purple); break;
            case "gift": Plus(p, Green); break;
            case "rest": Eye(p, false); break;
            case "house": House(p, Roof); break;
            case "storm": Cloud(p, StoneDark); break;
            case "single": Exclamation(p, Copper); break;
            case "contagion": Amanita(p); break;
            case "stubborn": XMark(p, Red); break;
            // The same arrow as for quick, given 180 instead of 0, and red instead of dark gold.
            case "leave": Arrow(p, 180, Red); break;
            case "omen": Exclamation(p, Red); break;
            case "build": Hammer(p); break;
            case "newcomer": Pupil(p, Green); break;
            // A word in the table without a case stops the run here instead of giving an empty
            // badge.
            default: throw new ArgumentException("no trait motif " + motif, nameof(motif));
        }
    }
}
