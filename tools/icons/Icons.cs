/*
 * Draws the icons as layered vector shapes in a 64-unit box, choosing the picture by a key's name.
 * The public methods are the drawing actions of the sprite list; they combine shared motifs with
 * private helpers such as huts, tents and blueprints. Layers are painted in the order of the
 * calls, so a background or badge comes before what lies on it. Scaled parts are drawn inside a
 * using scope of the painter, which has to close before anything is drawn at the former scale.
 * Nothing is remembered between calls; the painter carries the only state.
 */
using static Tovel.Tools.Icons.Motifs;
using static Tovel.Tools.Icons.Palette;

namespace Tovel.Tools.Icons;

/// <summary>The pictures of the icon set, by family: interface, buildings, terrains, jobs, in-text.</summary>
internal static class Icons
{
    /// <summary>
    /// Draws an interface icon. The cases answer to the names in IconSheet.IconTypes, and an
    /// unknown name throws, so a missing picture stops the atlas build and does not leave an empty
    /// sprite.
    /// </summary>
    public static void Generic(Painter p, string type)
    {
        switch (type)
        {
            case "pupil": Pupil(p, Cloth); break;
            case "mp":
                // Movement points: two footprints.
                foreach (var (x, y, d) in new[] { (22.0, 36.0, -12.0), (42.0, 24.0, 12.0) })
                {
                    // The third number tilts the foot in degrees and also moves the heel sideways
                    // by a sixth of it: the left heel lands at x 20, the right one at 44.
                    p.Draw(p.Ellipse(x, y, 8, 12, d) + p.Ellipse(x + d / 6, y + 18, 6, 5, d), Palette.Wood);
                }
                break;
            case "xp": p.Draw(p.Star(32, 33, 27, 12, 5), Gold); p.Fill(p.Star(28, 28, 8, 3.5, 5), Gold.Shade(0.5)); break;
            // Two keys share this picture, so changing it changes both sprites.
            case "lvlup":
            case "levelUp":
                Badge(p, Green);
                // Inside the scope the arrow is still drawn for the full box; the scope shrinks it
                // to 0.7 so that the badge shows round it.
                using (p.Centered(32, 32, 0.7))
                {
                    Arrow(p, -90, Gold);
                }
                break;
            // Angles are in degrees with y pointing down: 0 points right, 90 down, 180 left and
            // -90 up.
            case "next": Chevron(p, 0, Gold); break;
            case "previous": Chevron(p, 180, Gold); break;
            case "up": Chevron(p, -90, Gold); break;
            case "down": Chevron(p, 90, Gold); break;
            case "close": XMark(p, Grey.Shade(0.3)); break;
            case "validate": Badge(p, Green); using (p.Centered(32, 33, 0.7)) { Check(p, White); } break;
            case "refuse": Badge(p, Red); using (p.Centered(32, 32, 0.62)) { XMark(p, White); } break;
            case "build": Hammer(p); break;
            // Corner opens a scope like Centered does, so the sign is written at full size and
            // comes out as a small corner badge. The figure must be drawn first or it would cover
            // the badge.
            case "pupilPlus": Pupil(p, Cloth); using (Corner(p, Green)) { Plus(p, White); } break;
            case "pupilMinus": Pupil(p, Cloth); using (Corner(p, Red)) { Minus(p, White); } break;
            case "checkmark": Check(p, Green); break;
            case "downarrow": Arrow(p, 90, Gold); break;
            case "unknown": Question(p, Gold); break;
            case "resourceDepleted":
                Basket(p);
                // The stroke comes after the basket so that it crosses it out.
                p.Draw(p.Line(12, 12, 52, 52, 6), Red);
                break;
            case "caravan": Wagon(p); break;
            case "destroy":
                // The house is shrunk and moved up and to the left, leaving room for the badge.
                using (p.Centered(28, 30, 0.85))
                {
                    House(p, Roof);
                }
                using (Corner(p, Red))
                {
                    XMark(p, White);
                }
                break;
            case "buildings":
                // The smaller house is drawn first and so stands behind the larger one.
                using (p.Centered(40, 28, 0.6))
                {
                    House(p, Thatch);
                }
                using (p.Centered(24, 38, 0.8))
                {
                    House(p, Roof);
                }
                break;
            case "phasePlanning": Sun(p); break;
            case "phaseMovement": Moon(p); break;
            case "poi":
                // The disc and the point are joined into one shape. The small circle is a hole:
                // its winding cancels the disc's, and the background shows through it.
                p.Draw(p.Circle(32, 24, 17) + p.Poly(17, 30, 47, 30, 32, 58) + p.Circle(32, 24, 7).Hole(), Red);
                break;
            case "cleanseAura":
                Swirl(p, Aura);
                p.Draw(p.Star(48, 16, 11, 4, 4), White);
                break;
            case "analyzed": Magnifier(p); using (Corner(p, Green)) { Check(p, White); } break;
            // Differs from "analyzed" only in its badge, so the two read as states of one thing.
            case "notAnalyzed": Magnifier(p); using (Corner(p, Grey.Shade(-0.3))) { Question(p, White); } break;
            case "explored": Eye(p, true); break;
            case "notExplored":
                Eye(p, false);
                // The stroke through the eye comes last, over the one drawn with false.
                p.Draw(p.Line(12, 52, 52, 12, 5), Grey.Shade(-0.3));
                break;
            case "turn":
                p.Draw(p.Rect(14, 8, 36, 5) + p.Rect(14, 51, 36, 5), Palette.Wood);
                // The glass narrows to four units at y 32, between x 30 and 34, and is slightly
                // transparent with an alpha of 235.
                p.Draw(p.Poly(18, 13, 46, 13, 34, 32, 46, 51, 18, 51, 30, 32), Paper.WithAlpha(235));
                // The sand is a separate layer over the glass: a triangle pointing down above the
                // waist, and a pile below it.
                p.Fill(p.Poly(24, 20, 40, 20, 32, 30) + p.Poly(32, 38, 44, 50, 20, 50), Grain);
                break;
            case "unknownAlea":
                Cloud(p, Grey);
                // The question mark is set two units below the middle and under half size, to sit
                // within the cloud.
                using (p.Centered(32, 34, 0.45))
                {
                    Question(p, Dark);
                }
                break;
            case "friendlyCaravan":
                Wagon(p);
                using (Corner(p, Green))
                {
                    Heart(p, White);
                }
                break;
            case "met":
                using (p.Centered(22, 34, 0.7)) { Pupil(p, Cloth); }
                // The second figure overlaps the first, as their centres are only 20 units apart.
                // "notMet" keeps the same layout in greys.
                using (p.Centered(42, 34, 0.7)) { Pupil(p, Roof); }
                using (Corner(p, Green)) { Check(p, White); }
                break;
            case "notMet":
                using (p.Centered(22, 34, 0.7)) { Pupil(p, Grey); }
                using (p.Centered(42, 34, 0.7)) { Pupil(p, Grey.Shade(-0.2)); }
                using (Corner(p, Grey.Shade(-0.3))) { Question(p, White); }
                break;
            case "resourceGainBonus":
                using (p.Centered(28, 34, 0.8)) { Basket(p); }
                using (Corner(p, Green)) { Arrow(p, -90, White); }
                break;
            case "locked": Padlock(p, false); break;
            case "unlocked": Padlock(p, true); break;
            case "sick":
                p.Draw(p.Circle(32, 32, 24), Rgba.Hex(0xA9D16B));
                // With y pointing down, 270 degrees is the top of a circle, so arcs from 200 to
                // 340 bulge upwards.
                p.Fill(p.Arc(24, 28, 5, 200, 340, 3) + p.Arc(40, 28, 5, 200, 340, 3), Dark);
                // The mouth is the top of a circle centred below it, at y 50, which makes it a
                // frown.
                p.Fill(p.Arc(32, 50, 9, 220, 320, 3), Dark);
                p.Draw(p.Circle(50, 20, 5) + p.Poly(46, 18, 54, 18, 50, 9), WaterLight);
                break;
            case "fire": Motifs.Fire(p); break;
            case "seism":
                p.Draw(p.Poly(4, 40, 60, 40, 60, 58, 4, 58), Palette.Wood);
                p.Draw(p.Lines(4, 32, 40, 28, 48, 36, 52, 30, 58), Dark);
                p.Draw(p.Lines(4, 10, 24, 18, 20, 26, 28) + p.Lines(4, 38, 28, 46, 20, 54, 26), Palette.Fire);
                break;
            case "wind":
                // The curl starts where the line ends: at 90 degrees, a circle of radius 7 round
                // (40, 15) passes through (40, 22).
                p.Draw(p.Lines(5, 6, 22, 40, 22) + p.Arc(40, 15, 7, 90, -150, 5), WaterLight);
                p.Draw(p.Lines(5, 10, 34, 50, 34) + p.Arc(50, 27, 7, 90, -150, 5), WaterLight);
                // This curl turns downwards, so its centre lies below the line and it starts at
                // -90 degrees, which is (36, 46).
                p.Draw(p.Lines(5, 14, 46, 36, 46) + p.Arc(36, 53, 7, -90, 150, 5), WaterLight);
                break;
            case "perma":
                // The two rings overlap between x 31 and 33. Each hole ends before the other ring
                // begins, so it cuts only its own disc.
                p.Draw(p.Circle(20, 32, 13) + p.Circle(20, 32, 7).Hole() + p.Circle(44, 32, 13) + p.Circle(44, 32, 7).Hole(), Purple);
                break;
            case "mobile":
                // One outline makes both arrowheads and the shaft, so no seam shows where they
                // meet.
                p.Draw(p.Poly(4, 32, 18, 18, 18, 26, 46, 26, 46, 18, 60, 32, 46, 46, 46, 38, 18, 38, 18, 46), Purple);
                break;
            case "beast":
                // A paw print.
                p.Draw(p.Ellipse(32, 42, 13, 11), Dark.Shade(0.2));
                // The four toes are placed symmetrically about x 32, the outer two lower than the
                // inner two.
                foreach (var (x, y) in new[] { (15.0, 28.0), (25.0, 17.0), (39.0, 17.0), (49.0, 28.0) })
                {
                    p.Draw(p.Ellipse(x, y, 5.5, 7), Dark.Shade(0.2));
                }
                break;
            case "appendix":
                Book(p);
                p.Draw(p.Poly(40, 10, 48, 10, 48, 30, 44, 26, 40, 30), Red);
                break;
            case "skills":
                // The ribbons come first, so the disc drawn next hides their upper ends.
                p.Draw(p.Poly(20, 36, 14, 58, 24, 54, 28, 62, 32, 40) + p.Poly(44, 36, 50, 58, 40, 54, 36, 62, 32, 40), Red);
                p.Draw(p.Circle(32, 28, 20), Gold);
                p.Draw(p.Star(32, 28, 12, 5.5, 5), White);
                break;
            case "calm":
                p.Draw(p.Circle(32, 32, 26), WaterLight);
                // An arc from 0 to 360 degrees is a full ring, here three units wide.
                p.Fill(p.Arc(32, 32, 17, 0, 360, 3) + p.Arc(32, 32, 8, 0, 360, 3), Palette.Water);
                break;
            case "protective": Shield(p, Palette.Water); break;
            case "newPupil":
                Pupil(p, Cloth);
                p.Draw(p.Star(50, 14, 11, 4.5, 4), Gold);
                break;
            case "newCaravan": Wagon(p); using (Corner(p, Green)) { Plus(p, White); } break;
            // The minor one is a smaller, grey cloud; the major one below is full size, darker and
            // has a bolt.
            case "newMinorAlea": using (p.Centered(32, 34, 0.85)) { Cloud(p, Grey); } break;
            case "newMajorAlea":
                Cloud(p, StoneDark);
                p.Draw(p.Poly(34, 36, 26, 50, 32, 50, 28, 62, 42, 46, 35, 46, 40, 36), Flame);
                break;
            case "buildingDestroyed":
                using (p.Centered(30, 34, 0.85)) { House(p, Roof); }
                // The fire is drawn after the house, at its lower right, so the flames stand in
                // front.
                using (p.Centered(46, 40, 0.5)) { Motifs.Fire(p); }
                break;
            case "pupilDeath":
                p.Draw(p.Rect(6, 52, 52, 6), Grass.Shade(-0.2));
                // The half disc from 180 to 360 degrees is the upper half. Its radius of 16
                // matches the slab's width of 32, so the stone gets a rounded top without a step.
                p.Draw(p.Pie(32, 26, 16, 180, 360) + p.Rect(16, 26, 32, 28), Palette.Stone);
                p.Fill(p.Line(32, 20, 32, 40, 3) + p.Line(25, 27, 39, 27, 3), StoneDark);
                break;
            case "objectiveDone": Flag(p, Green); using (Corner(p, Gold)) { Check(p, Dark); } break;
            case "repack":
                p.Draw(p.Poly(14, 26, 50, 26, 50, 54, 14, 54), WoodLight);
                p.Draw(p.Poly(10, 18, 54, 18, 50, 26, 14, 26), Palette.Wood);
                p.Draw(p.Arc(32, 22, 16, 200, 330, 4) + p.Poly(44, 8, 50, 16, 40, 18), Green);
                break;
            case "setExploited":
                Hex(p, Grass);
                // The same pin as "poi", made smaller so that the hexagon stays visible round it.
                p.Draw(p.Circle(32, 26, 10) + p.Poly(24, 30, 40, 30, 32, 44) + p.Circle(32, 26, 4).Hole(), Red);
                break;
            case "heal": Heart(p, Red); using (Corner(p, Green)) { Plus(p, White); } break;
            case "wave":
                p.Draw(p.Poly(4, 58, 4, 40, 14, 24, 28, 14, 44, 14, 56, 22, 48, 24, 40, 32, 44, 42, 60, 44, 60, 58), Palette.Water);
                p.Fill(p.Arc(36, 30, 12, 180, 300, 4), White);
                break;
            case "repair":
                p.Draw(p.Line(16, 48, 40, 24, 7), StoneDark.Shade(0.2));
                p.Draw(p.Circle(44, 20, 12) + p.Poly(44, 20, 60, 10, 54, 4).Hole() + p.Circle(16, 48, 7), StoneDark.Shade(0.2));
                break;
            case "broken":
                p.Draw(p.Poly(10, 14, 26, 10, 30, 28, 22, 36, 18, 26), Palette.Stone);
                p.Draw(p.Poly(34, 30, 44, 26, 54, 50, 44, 54, 38, 42), Palette.Stone);
                p.Draw(p.Lines(3, 28, 28, 33, 34, 30, 38), Red);
                break;
            case "convertRemains":
                // Heights differ but every block ends at y 56, so they stand on one line.
                p.Draw(p.Rect(10, 40, 14, 16) + p.Rect(26, 34, 10, 22) + p.Rect(38, 46, 16, 10), Dark.Shade(0.25));
                p.Draw(p.Arc(32, 30, 20, 180, 320, 5) + p.Poly(48, 10, 54, 22, 42, 22), Green);
                break;
            case "encounter":
                // Each bubble joins its tail in one shape; the tails point down to opposite sides,
                // one for each speaker.
                p.Draw(p.RoundRect(6, 8, 36, 26, 8) + p.Poly(12, 30, 20, 30, 10, 42), White);
                p.Draw(p.RoundRect(26, 26, 32, 24, 8) + p.Poly(48, 46, 54, 46, 56, 58), Gold);
                using (p.Centered(24, 21, 0.35)) { Exclamation(p, Dark); }
                break;
            default: throw new ArgumentException("no picture for the interface icon " + type);
        }
    }

    /// <summary>
    /// Draws a building's icon. The large buildings have drawings of their own, while the small
    /// variants pass through SmallWith and differ only in the resource they show. A name without a
    /// case throws.
    /// </summary>
    public static void Building(Painter p, string type)
    {
        switch (type)
        {
            case "gathererHut": RoundHut(p, Thatch, "fruits"); break;
            case "sawmill":
                Shed(p, Roof);
                // A star of 14 points whose inner radius, 10, is close to its outer one, 13, looks
                // like a toothed saw blade.
                p.Draw(p.Star(44, 40, 13, 10, 14), Palette.Stone);
                p.Fill(p.Circle(44, 40, 3), Dark);
                break;
            case "hunterLodge": Lodge(p, "venison"); break;
            case "fishery":
                p.Draw(p.Rect(4, 46, 56, 14), Palette.Water);
                // The posts run from behind the house down into the water, so they are drawn
                // between the two.
                p.Draw(p.Line(18, 34, 18, 56, 3) + p.Line(46, 34, 46, 56, 3), Palette.Wood);
                using (p.Centered(32, 28, 0.75)) { House(p, Thatch); }
                using (p.Centered(48, 46, 0.35)) { Motifs.Fish(p); }
                break;
            case "quarry":
                p.Draw(p.Poly(4, 58, 4, 30, 18, 30, 18, 20, 36, 20, 36, 12, 60, 12, 60, 58), Palette.Stone);
                // The darker triangles shade the steps and share their corners with the rock's
                // outline; moving a step means changing both shapes.
                p.Fill(p.Poly(18, 30, 36, 30, 36, 20) + p.Poly(36, 20, 60, 20, 60, 12), StoneDark);
                using (p.Centered(30, 44, 0.5)) { Pickaxe(p); }
                break;
            case "mine":
                p.Draw(p.Poly(2, 58, 16, 20, 32, 8, 48, 18, 62, 58), StoneDark.Shade(0.15));
                p.Draw(p.Pie(32, 44, 14, 180, 360) + p.Rect(18, 44, 28, 14), Dark);
                // The timber frame is drawn after the opening, so it covers the edges of the dark
                // arch.
                p.Draw(p.Rect(16, 28, 32, 5) + p.Rect(16, 30, 5, 28) + p.Rect(43, 30, 5, 28), Palette.Wood);
                break;
            case "farm":
                p.Draw(p.Poly(2, 58, 14, 38, 62, 38, 62, 58), Grain.Shade(-0.1));
                // The furrows are a darker shade of the grain colour and must follow the field
                // they are drawn on.
                p.Fill(p.Line(10, 52, 60, 52, 2) + p.Line(14, 45, 60, 45, 2), Grain.Shade(-0.35));
                using (p.Centered(24, 24, 0.6)) { House(p, Roof); }
                using (p.Centered(48, 26, 0.45)) { Cereals(p); }
                break;
            case "pasture":
                p.Draw(p.Rect(4, 44, 56, 14), Grass);
                p.Draw(p.Rect(6, 30, 4, 26) + p.Rect(30, 30, 4, 26) + p.Rect(54, 30, 4, 26) + p.Rect(6, 34, 52, 4) + p.Rect(6, 44, 52, 4), Palette.Wood);
                using (p.Centered(32, 22, 0.55)) { Motifs.Wool(p); }
                break;
            // No sign is passed, because the cross is drawn here over the door.
            case "dispensary": RoundHut(p, Leaf, null); using (p.Centered(32, 46, 0.32)) { Cross(p, White); } break;
            case "bakery":
                House(p, Roof);
                p.Draw(p.Rect(40, 8, 8, 16), StoneDark);
                using (p.Centered(46, 48, 0.4)) { Motifs.Bread(p); }
                break;
            case "cookhouse":
                House(p, Thatch);
                p.Fill(p.Lines(3, 44, 10, 48, 4) + p.Lines(3, 50, 12, 54, 6), Grey);
                using (p.Centered(46, 48, 0.42)) { Pot(p); }
                break;
            case "caravan": Wagon(p); break;
            // Both virtual buildings use the blueprint sheet and differ in the tool on it.
            case "virtualArchitect": Blueprint(p); using (p.Centered(32, 32, 0.55)) { Compass(p); } break;
            case "virtualEngineer": Blueprint(p); using (p.Centered(32, 32, 0.5)) { Gear(p, White); } break;
            case "camp":
                Tent(p, Cloth);
                // The two logs cross at the point where their lines meet, x 49, which is also the
                // centre of the fire above them.
                p.Draw(p.Line(40, 56, 58, 50, 4) + p.Line(40, 50, 58, 56, 4), Palette.Wood);
                using (p.Centered(49, 44, 0.35)) { Motifs.Fire(p); }
                break;
            case "workshop": Shed(p, Rgba.Hex(0x6E7F8F)); using (p.Centered(44, 42, 0.45)) { Gear(p, Gold); } break;
            case "market":
                p.Draw(p.Rect(12, 30, 4, 26) + p.Rect(48, 30, 4, 26), Palette.Wood);
                p.Draw(p.Rect(8, 42, 48, 14), WoodLight);
                p.Draw(p.Poly(6, 30, 14, 12, 50, 12, 58, 30), Red);
                // The white stripes lie over the red awning and widen downwards with its slanting
                // sides.
                p.Fill(p.Poly(17, 12, 24, 12, 22, 30, 12, 30) + p.Poly(36, 12, 42, 12, 46, 30, 37, 30), White);
                p.Draw(p.Circle(22, 40, 4) + p.Circle(30, 40, 4), Palette.Red);
                p.Draw(p.Circle(42, 40, 4), Grain);
                break;
            case "council":
                p.Draw(p.Rect(8, 50, 48, 6), Palette.Stone);
                // The layers stack without gaps: base from y 50, walls from 30 to 50, roof with
                // its foot at 30.
                p.Draw(p.Rect(12, 30, 40, 20), Wall);
                p.Fill(p.Rect(17, 32, 4, 18) + p.Rect(30, 32, 4, 18) + p.Rect(43, 32, 4, 18), Wall.Shade(-0.2));
                p.Draw(p.Poly(6, 30, 32, 10, 58, 30), Roof);
                p.Draw(p.Line(32, 10, 32, 2, 2.5), Palette.Wood);
                p.Draw(p.Poly(33, 2, 44, 5, 33, 8), Gold);
                break;
            case "remains":
                p.Draw(p.Poly(4, 58, 10, 48, 24, 46, 34, 50, 50, 44, 60, 58), Dark.Shade(0.15));
                p.Draw(p.Line(14, 50, 30, 22, 4.5) + p.Line(36, 50, 50, 28, 4.5), Dark.Shade(0.3));
                p.Fill(p.Circle(26, 52, 2) + p.Circle(44, 50, 2), Palette.Fire);
                break;
            case "silo":
                p.Draw(p.Rect(18, 22, 28, 34), Wall);
                p.Fill(p.Line(18, 32, 46, 32, 2) + p.Line(18, 42, 46, 42, 2), Wall.Shade(-0.25));
                p.Draw(p.Pie(32, 24, 15, 180, 360), Roof);
                p.Draw(p.Rect(28, 44, 8, 12), Palette.Wood);
                break;
            // The second argument is a resource name for Motifs.Resource and need not match the
            // building's: the aloe dispensary, for one, shows "mush".
            case "smallHut": SmallWith(p, "fruits"); break;
            case "smallSawmill": SmallWith(p, "wood"); break;
            case "smallDispensarySpice": SmallWith(p, "spice"); break;
            case "smallDispensaryAloe": SmallWith(p, "mush"); break;
            case "smallDispensaryPotion": SmallWith(p, "potion"); break;
            case "smallHunterVenison": SmallWith(p, "venison"); break;
            case "smallHunterVenison2": SmallWith(p, "venison2"); break;
            case "smallFisherFish": SmallWith(p, "fish"); break;
            case "smallFisherFish2": SmallWith(p, "fish2"); break;
            case "smallCaravanBeast": SmallWith(p, "beast"); break;
            case "smallFarmCereals": SmallWith(p, "cereals"); break;
            case "smallPastureWool": SmallWith(p, "wool"); break;
            case "smallMineOre": SmallWith(p, "ore"); break;
            case "smallQuarryStone": SmallWith(p, "stone"); break;
            case "none": Empty(p); break;
            default: throw new ArgumentException("no picture for the building " + type);
        }
    }

    /// <summary>
    /// Draws a hut whose roof colour and sign vary. With a null sign the lower right stays free for
    /// the caller to draw on.
    /// </summary>
    private static void RoundHut(Painter p, Rgba roof, string? sign)
    {
        p.Draw(p.Rect(14, 32, 36, 24), Wall);
        p.Draw(p.Poly(6, 36, 32, 6, 58, 36), roof);
        p.Fill(p.Line(18, 30, 32, 14, 2) + p.Line(46, 30, 32, 14, 2), roof.Shade(-0.2));
        // The door's half disc has a radius of 7 and sits on a 14-wide rectangle, so the arch runs
        // straight into the jambs.
        p.Draw(p.Pie(32, 48, 7, 180, 360) + p.Rect(25, 48, 14, 8), Palette.Wood);
        if (sign is not null)
        {
            using (p.Centered(48, 48, 0.38))
            {
                Motifs.Resource(p, sign);
            }
        }
    }

    private static void Shed(Painter p, Rgba roof)
    {
        p.Draw(p.Rect(8, 28, 48, 28), WoodLight);
        p.Fill(p.Line(8, 38, 56, 38, 2) + p.Line(8, 47, 56, 47, 2), Palette.Wood);
        // The roof comes last and reaches two units below the top of the wall, which hides the
        // joint.
        p.Draw(p.Poly(4, 30, 14, 12, 50, 12, 60, 30), roof);
    }

    /// <summary>
    /// The sides slope down to the ground with no separate wall, so the sign hangs in the gable,
    /// above the entrance.
    /// </summary>
    private static void Lodge(Painter p, string sign)
    {
        p.Draw(p.Poly(4, 56, 32, 8, 60, 56), Palette.Wood);
        p.Fill(p.Line(14, 48, 32, 18, 2) + p.Line(50, 48, 32, 18, 2), Palette.Wood.Shade(-0.25));
        p.Draw(p.Poly(24, 56, 32, 38, 40, 56), Dark);
        using (p.Centered(32, 26, 0.35))
        {
            Motifs.Resource(p, sign);
        }
    }

    private static void Tent(Painter p, Rgba c)
    {
        p.Draw(p.Poly(4, 56, 26, 14, 48, 56), c);
        p.Draw(p.Poly(20, 56, 26, 36, 32, 56), Dark);
        // Both poles start at the tent's tip and spread upwards. The tent sits left of the box's
        // centre, leaving the right side for its callers.
        p.Draw(p.Line(26, 14, 22, 6, 3) + p.Line(26, 14, 30, 6, 3), Palette.Wood);
    }

    /// <summary>
    /// Draws a tent with a round label showing the resource.
    /// </summary>
    private static void SmallWith(Painter p, string resource)
    {
        using (p.Centered(24, 36, 0.8))
        {
            Tent(p, Thatch);
        }
        p.Draw(p.Circle(44, 22, 17), Paper);
        // At 0.46 the 64-unit motif is about 29 units wide, which fits the label's diameter of 34.
        using (p.Centered(44, 22, 0.46))
        {
            Motifs.Resource(p, resource);
        }
    }

    private static void Blueprint(Painter p)
    {
        p.Draw(p.RoundRect(6, 8, 52, 48, 4), Palette.Book.Shade(0.1));
        for (var i = 1; i < 4; i++)
        {
            // Three lines each way cut the sheet into four by four fields: 52 / 4 = 13 across and
            // 48 / 4 = 12 down. A sheet of another size needs other steps.
            p.Fill(p.Line(6, 8 + i * 12, 58, 8 + i * 12, 1) + p.Line(6 + i * 13, 8, 6 + i * 13, 56, 1), Palette.Book.Shade(0.35));
        }
    }

    /// <summary>
    /// Draws a hexagon in the terrain's ground colour, then its details. The two switches are
    /// separate, and neither throws: a name missing from the first turns grey, one missing from the
    /// second stays bare.
    /// </summary>
    public static void Terrain(Painter p, string type)
    {
        Rgba ground = type switch
        {
            "plain" => Grass,
            "hill" => Grass.Shade(-0.1),
            "mountain" => Palette.Stone,
            "forest" => LeafDark.Shade(0.15),
            "jungle" => Rgba.Hex(0x2F8F4E),
            "bog" => Rgba.Hex(0x7C8A4A),
            "lake" => Palette.Water,
            "frozenLake" => Ice,
            "obstacle" => Palette.Stone.Shade(0.2),
            "remains" => Rgba.Hex(0x8A7A66),
            "temple" => Wall.Shade(-0.1),
            "aura" => Rgba.Hex(0x7C5AA8),
            "special" => Rgba.Hex(0xC9A552),
            _ => Grey.Shade(-0.4),
        };
        Hex(p, ground);
        switch (type)
        {
            case "plain":
                foreach (var (x, y) in new[] { (20.0, 26.0), (40.0, 22.0), (30.0, 42.0), (46.0, 40.0) })
                {
                    // Each tuft is placed relative to its own point, a V with an upright blade
                    // through it.
                    p.Fill(p.Lines(2.5, x - 4, y - 5, x, y + 2, x + 4, y - 5) + p.Line(x, y - 7, x, y + 2, 2.5), Grass.Shade(-0.3));
                }
                break;
            case "hill":
                p.Draw(p.Pie(24, 42, 16, 180, 360), Grass.Shade(0.15));
                p.Draw(p.Pie(42, 44, 12, 180, 360), Grass.Shade(0.05));
                break;
            case "mountain":
                p.Draw(p.Poly(10, 46, 28, 14, 46, 46), StoneDark);
                // The snow cap uses the peak's own point, (28, 14), and has to follow the peak if
                // that moves.
                p.Fill(p.Poly(22, 24, 28, 14, 34, 24, 28, 22), White);
                // The second peak is drawn after the snow and so stands in front of the first.
                p.Draw(p.Poly(30, 46, 42, 24, 54, 46), StoneDark.Shade(0.2));
                break;
            case "forest":
                // Ordered from back to front: the last tree is the lowest and largest, and
                // overlaps the others.
                foreach (var (x, y, s) in new[] { (22.0, 28.0, 0.45), (42.0, 26.0, 0.5), (32.0, 40.0, 0.55) })
                {
                    using (p.Centered(x, y, s))
                    {
                        Tree(p);
                    }
                }
                break;
            case "jungle":
                foreach (var (x, y) in new[] { (24.0, 30.0), (40.0, 36.0) })
                {
                    p.Draw(p.Lines(3, x, y + 14, x + 2, y), Palette.Wood);
                    for (var i = 0; i < 5; i++)
                    {
                        // Five leaves fan out from 200 to 340 degrees in steps of 35. The same
                        // angle sets a leaf's place and its tilt, so it points away from the
                        // trunk; the third, at 270, stands straight up.
                        p.Draw(p.Ellipse(x + 2 + 7 * Math.Cos((200 + i * 35) * Math.PI / 180), y + 7 * Math.Sin((200 + i * 35) * Math.PI / 180), 7, 3, 200 + i * 35), Leaf.Shade(0.1));
                    }
                }
                break;
            case "bog":
                p.Draw(p.Ellipse(32, 40, 16, 7), Rgba.Hex(0x556B5A));
                foreach (var x in new[] { 18.0, 24.0, 42.0, 47.0 })
                {
                    p.Draw(p.Line(x, 38, x + 1, 20, 2.5) + p.Ellipse(x + 1, 22, 2.5, 5), Palette.Wood);
                }
                break;
            case "lake":
            case "frozenLake":
                // Both lakes share the wave pattern; only the line colour and the star added below
                // tell the frozen one apart.
                var line = type == "lake" ? WaterLight : White;
                foreach (var y in new[] { 24.0, 34.0, 44.0 })
                {
                    p.Fill(p.Arc(24, y + 6, 7, 220, 320, 2.5) + p.Arc(36, y + 6, 7, 220, 320, 2.5), line);
                }
                if (type == "frozenLake")
                {
                    p.Fill(p.Star(44, 24, 8, 2, 6), White);
                }
                break;
            case "obstacle":
                p.Draw(p.Poly(14, 46, 18, 28, 30, 18, 44, 22, 50, 34, 48, 46), StoneDark);
                p.Fill(p.Poly(22, 30, 30, 22, 38, 24, 28, 30), Palette.Stone.Shade(0.4));
                break;
            case "remains":
                // The broken walls have different heights but all end at y 46, just above the dark
                // line.
                p.Draw(p.Rect(16, 30, 8, 16) + p.Rect(28, 24, 8, 22) + p.Rect(40, 34, 8, 12), Wall.Shade(-0.3));
                p.Draw(p.Line(14, 48, 50, 48, 3), Dark);
                break;
            case "temple":
                p.Draw(p.Rect(14, 44, 36, 5), Palette.Stone);
                // The columns run from y 28 to 44, exactly between the gable and the base.
                p.Draw(p.Rect(18, 28, 5, 16) + p.Rect(29.5, 28, 5, 16) + p.Rect(41, 28, 5, 16), Wall);
                p.Draw(p.Poly(12, 28, 32, 14, 52, 28), Palette.Stone);
                break;
            case "aura":
                using (p.Centered(32, 32, 0.6)) { Swirl(p, Aura.Shade(0.4)); }
                break;
            case "special":
                p.Draw(p.Star(32, 32, 16, 7, 5), Gold);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Draws the tree for the full box; the forest shrinks it with its own scopes.
    /// </summary>
    public static void Tree(Painter p)
    {
        p.Draw(p.Rect(28, 40, 8, 18), Palette.Wood);
        p.Draw(p.Poly(32, 4, 52, 30, 42, 30, 56, 46, 8, 46, 22, 30, 12, 30), Leaf);
    }

    /// <summary>A gathering action: the resource, with a basket badge.</summary>
    public static void Gather(Painter p, string resource)
    {
        // The resource is shifted up and to the left to make room for the badge. Trap uses the
        // same place and scale, so the two families line up.
        using (p.Centered(28, 28, 0.82))
        {
            Motifs.Resource(p, resource);
        }
        using (Corner(p, Green.Shade(0.2)))
        {
            Basket(p);
        }
    }

    /// <summary>A trap: the resource, with a snare badge.</summary>
    public static void Trap(Painter p, string resource)
    {
        using (p.Centered(28, 28, 0.82))
        {
            Motifs.Resource(p, resource);
        }
        using (Corner(p, Palette.Copper.Shade(0.2)))
        {
            Snare(p);
        }
    }

    /// <summary>
    /// Draws a job's tool without a background. It serves both the small sprite and the badge made
    /// by Job, so a change here shows in both. An unknown job throws.
    /// </summary>
    public static void JobTool(Painter p, string job)
    {
        switch (job)
        {
            case "none": Pupil(p, Grey); break;
            case "gatherer": Basket(p); break;
            case "fruitGatherer": Basket(p); using (p.Centered(32, 26, 0.55)) { Fruits(p); } break;
            case "lumberjack": Axe(p); break;
            case "builder": Hammer(p); break;
            case "architect": Compass(p); break;
            case "engineer": Gear(p, StoneDark.Shade(0.2)); break;
            case "stoneGatherer": Motifs.Stone(p); break;
            case "stoneMiner": Chisel(p); break;
            // The pickaxe comes second, lying over the ore, and the two are shifted apart along
            // the diagonal.
            case "ironMiner": using (p.Centered(36, 36, 0.7)) { Motifs.Ore(p); } using (p.Centered(26, 26, 0.75)) { Pickaxe(p); } break;
            case "trapper": Snare(p); break;
            case "fisherman": Hook(p); break;
            case "hunter": Bow(p); break;
            case "herbalist": Sprig(p); break;
            case "druid": Staff(p); break;
            case "healer": Heart(p, Red); using (p.Centered(32, 30, 0.4)) { Cross(p, White); } break;
            case "cook": Pot(p); break;
            case "baker": Motifs.Bread(p); break;
            case "chef": ChefHat(p); break;
            case "farmer": Hoe(p); break;
            case "shepherd": Crook(p); using (p.Centered(46, 46, 0.4)) { Motifs.Wool(p); } break;
            case "grower": Sprout(p); break;
            default: throw new ArgumentException("no picture for the job " + job);
        }
    }

    /// <summary>A job's icon: its tool on a badge of its colour.</summary>
    public static void Job(Painter p, string job, Rgba color)
    {
        Badge(p, color);
        // The tool is shrunk to 0.72 so that the badge's colour stays visible round it.
        using (p.Centered(32, 32, 0.72))
        {
            JobTool(p, job);
        }
    }

    /// <summary>The white job backgrounds and frames, tinted by the job's colour when drawn.</summary>
    public static void JobBackground(Painter p, bool special)
    {
        if (special)
        {
            p.Draw(p.Star(32, 32, 30, 25, 12), White);
        }
        else
        {
            p.Draw(p.Circle(32, 32, 28), White);
        }
        // The slightly darker middle survives tinting, as it is darkened relative to the rim and
        // not given a colour of its own.
        p.Fill(p.Circle(32, 32, 22), White.Shade(-0.12));
    }

    /// <summary>
    /// Draws a wreath of seven leaves on each side, built as mirror images, with a star at the top
    /// for special jobs.
    /// </summary>
    public static void JobFrame(Painter p, bool special)
    {
        for (var i = 0; i < 7; i++)
        {
            foreach (var s in new[] { -1.0, 1.0 })
            {
                // The leaves climb from the bottom, which is 90 degrees: the first pair lies at 60
                // and 120, the last at -60 and 240. That leaves a gap of 60 degrees at the bottom
                // and another at the top, where the star goes.
                var a = (90 + s * (30 + i * 20)) * Math.PI / 180;
                var (x, y) = (32 + 26 * Math.Cos(a), 32 + 26 * Math.Sin(a));
                // Adding 90 turns the leaf along the circle; the further 30 degrees change sign
                // with the side, which keeps both halves symmetrical.
                p.Draw(p.Ellipse(x, y, 5, 2.5, (90 + s * (30 + i * 20)) + 90 + s * 30), White);
            }
        }
        if (special)
        {
            p.Draw(p.Star(32, 8, 8, 3.5, 5), White);
        }
    }

    /// <summary>The white ring around a job bonus, shown once the pupil has begun the level.</summary>
    public static void BonusFrame(Painter p)
    {
        // A 60-unit square with a 50-unit hole leaves a ring five units wide.
        p.Fill(p.RoundRect(2, 2, 60, 60, 10) + p.RoundRect(7, 7, 50, 50, 7).Hole(), White);
    }

    /// <summary>The white plate whose filled part shows a job bonus's progress, tinted when drawn.</summary>
    public static void BonusFill(Painter p)
    {
        // The plate fills the whole box, so a part of it can stand for the same part of the
        // progress.
        p.Fill(p.RoundRect(0, 0, 64, 64, 8), White);
    }

    /// <summary>
    /// Draws the icons shown inside text, at half the size of the others, so most are single
    /// motifs. The names of plain resources have no case here and take the default.
    /// </summary>
    public static void InText(Painter p, string name)
    {
        switch (name)
        {
            case "assign": Pupil(p, Cloth); using (Corner(p, Gold)) { Arrow(p, 0, Dark); } break;
            case "move": Arrow(p, 0, Gold); break;
            case "build": Hammer(p); break;
            case "nextday": Sun(p); using (Corner(p, Palette.Water)) { Chevron(p, 0, White); } break;
            case "pupil": Pupil(p, Cloth); break;
            case "kp": Badge(p, Palette.Book); p.Draw(p.Star(32, 33, 18, 8, 5), Gold); break;
            case "knowledge": Book(p); break;
            // The number picks the mouse button, 0 for left, 1 for middle and 2 for right; the
            // names ending in "d" pass true.
            case "lmb": Mouse(p, 0, false); break;
            case "mmb": Mouse(p, 1, false); break;
            case "rmb": Mouse(p, 2, false); break;
            case "lmbd": Mouse(p, 0, true); break;
            case "mmbd": Mouse(p, 1, true); break;
            case "rmbd": Mouse(p, 2, true); break;
            case "map":
                p.Draw(p.Poly(6, 14, 22, 8, 42, 14, 58, 8, 58, 50, 42, 56, 22, 50, 6, 56), Paper);
                // The darker middle panel shares the sheet's fold points at x 22 and 42, which
                // makes the map look folded.
                p.Fill(p.Poly(22, 8, 42, 14, 42, 56, 22, 50), Paper.Shade(-0.12));
                p.Fill(p.Lines(3, 12, 44, 24, 30, 36, 38, 50, 20), Red);
                break;
            case "dpad":
                p.Draw(p.RoundRect(24, 6, 16, 52, 3) + p.RoundRect(6, 24, 52, 16, 3), Dark.Shade(0.3));
                // One triangle for each direction, all joined in a single shape over the cross.
                p.Fill(p.Poly(32, 10, 37, 17, 27, 17) + p.Poly(32, 54, 37, 47, 27, 47) + p.Poly(10, 32, 17, 27, 17, 37) + p.Poly(54, 32, 47, 27, 47, 37), White);
                break;
            // Everything else is taken for a resource name, so a misspelt name is not caught here
            // but handed on to Motifs.Resource.
            default: Motifs.Resource(p, name); break;
        }
    }
}
