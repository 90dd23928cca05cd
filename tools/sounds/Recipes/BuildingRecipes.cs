/*
 * Builds one selection sound per building type. All names the sounds and defers the work; Make
 * then mixes three layers into one buffer: a strike chosen by MaterialOf, a kalimba note and a
 * plucked note. The two pitches come from the type's numeric value, while the noise comes from the
 * sound's name, so renumbering or renaming a building type changes how it sounds.
 */
using Tovel.Rules;
using Tovel.Sounds.Synth;
using static Tovel.Sounds.Synth.Dsp;

namespace Tovel.Sounds.Recipes;

/// <summary>The sound of selecting a building: its material struck, then a short plucked motif on a pitch of its own.</summary>
public static class BuildingRecipes
{
    private enum Material
    {
        Wood,
        Stone,
        Water,
        Earth,
        Cloth,
    }

    /// <summary>
    /// Runs lazily, and each delegate captures the name and type of its own pass, so nothing is
    /// synthesised until Make is called.
    /// </summary>
    public static IEnumerable<(string Name, Func<Sound> Make)> All()
    {
        foreach (var type in Enum.GetValues<BuildingType>())
        {
            if (type == BuildingType.none)
            {
                continue;
            }
            var name = $"building/{type}";
            yield return (name, () => Make(name, type));
        }
    }

    /// <summary>
    /// Types not listed count as wood, so a new building gets a wooden knock until it is added
    /// here.
    /// </summary>
    private static Material MaterialOf(BuildingType type) => type switch
    {
        BuildingType.quarry or BuildingType.mine or BuildingType.smallMineOre or BuildingType.smallQuarryStone or BuildingType.remains or BuildingType.silo => Material.Stone,
        BuildingType.fishery or BuildingType.smallFisherFish or BuildingType.smallFisherFish2 => Material.Water,
        BuildingType.farm or BuildingType.pasture or BuildingType.smallFarmCereals or BuildingType.smallPastureWool or BuildingType.smallDispensaryAloe or BuildingType.smallDispensarySpice => Material.Earth,
        BuildingType.caravan or BuildingType.smallCaravanBeast or BuildingType.market or BuildingType.camp => Material.Cloth,
        _ => Material.Wood,
    };

    /// <summary>
    /// One noise source serves the strike first and the pluck after it, so a strike that draws more
    /// or fewer values also alters the pluck.
    /// </summary>
    private static Sound Make(string name, BuildingType type)
    {
        var noise = Noise.For(name);
        // The later note starts at 0.16 s and lasts 0.55 s, ending at 0.71 s, which the 0.75 s
        // buffer still holds.
        var b = Buffer(0.75);
        var strike = MaterialOf(type) switch
        {
            Material.Stone => Stone(noise),
            Material.Water => Splash(noise),
            Material.Earth => Thump(noise),
            Material.Cloth => Flap(noise),
            _ => Wood(noise.Range(380, 620), 0.1, 0.7),
        };
        Add(b, strike, 0, 0.8f);
        // Pentatonic degrees keep any two buildings' motifs in tune with each other and the music.
        int[] scale = [0, 2, 4, 7, 9, 12, 14, 16];
        var index = (int)type;
        // The remainder by 5 picks the first note and the quotient picks the interval above it.
        // Index 13 gives scale[3], so root 67; 13 / 5 % 4 is 2, so scale[3] again and a second
        // note of 74. The pairs repeat after 20 indexes.
        var root = 60 + scale[index % 5];
        var second = root + scale[1 + index / 5 % 4] - scale[0];
        Add(b, Instruments.Kalimba(root, 0.6), 0.06, 0.45f);
        Add(b, Instruments.Pluck(noise, second, 0.55, 0.3), 0.16, 0.4f);
        return UiRecipes.Finish(name, b, 0.12f, 0.45f);
    }

    /// <summary>
    /// Two clicks 0.07 s apart, the second at 0.7 of the first's level.
    /// </summary>
    private static float[] Stone(Noise noise)
    {
        var b = Buffer(0.25);
        for (var k = 0; k < 2; k++)
        {
            var click = Buffer(0.05);
            for (var i = 0; i < click.Length; i++)
            {
                click[i] = noise.White() * Decay(i, 0.02, 0.0002);
            }
            // Filters the click in place before the wooden knock is mixed in, so the knock keeps
            // its full tone.
            Filters.BandPass(click, noise.Range(1800, 2600), 3);
            Add(click, Wood(noise.Range(900, 1300), 0.03, 1.0, 0.05), 0, 0.6f);
            Add(b, click, 0.07 * k, 1f - 0.3f * k);
        }
        return b;
    }

    private static float[] Splash(Noise noise)
    {
        var b = Buffer(0.35);
        for (var i = 0; i < b.Length; i++)
        {
            // The three envelope times add up to 0.33 s, so the noise has died away before the
            // 0.35 s buffer ends.
            b[i] = noise.White() * Ahr(i, 0.02, 0.03, 0.28);
        }
        // The band falls as t grows, from 2500 at 0 to 1600 at 0.5, while the short tone below
        // rises from 500 to 1400.
        Filters.Sweep(b, t => 2500 - 1800 * t, 1.2, Filters.Mode.Band);
        Add(b, Tone(0.12, 500, 1400, 0.08), 0.02, 0.25f);
        return b;
    }

    private static float[] Thump(Noise noise)
    {
        // The falling tone is the longest layer, so it serves as the mixing buffer and the 0.12 s
        // of dirt goes on top.
        var b = Tone(0.3, 140, 70, 0.15);
        var dirt = Buffer(0.12);
        for (var i = 0; i < dirt.Length; i++)
        {
            dirt[i] = noise.White() * Decay(i, 0.06, 0.001);
        }
        Add(b, Filters.LowPass(dirt, 1500), 0, 0.5f);
        return b;
    }

    private static float[] Flap(Noise noise)
    {
        var b = Buffer(0.3);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Rate;
            // The sine moves the gain between 0.2 and 1.0, so the noise flutters without ever
            // cutting out.
            b[i] = noise.White() * Ahr(i, 0.01, 0.05, 0.2) * (0.6f + 0.4f * Sine(t * 22));
        }
        return Filters.BandPass(b, 1100, 0.9);
    }
}
