/*
 * Synthesises the clips for a burning and a mosquito-infested cell. All pairs each clip's name
 * with a delegate that renders it from noise of the same name. The fire clips share the bed made
 * by Fire and add their own envelope or extra layer, while the mosquito clips come from Swarm,
 * where Shape decides between fading in, looping and fading out. Loops are rendered a second
 * longer and passed through MakeLoop; the others get faded edges. The level is set last in each
 * case.
 */
using Tovel.Sounds.Synth;
using static Tovel.Sounds.Synth.Dsp;

namespace Tovel.Sounds.Recipes;

/// <summary>A burning and an infested cell: an intro, two loops that differ, and a closing clip each.</summary>
public static class CellRecipes
{
    /// <summary>
    /// Length of a loop after joining. FireLoop and Swarm both render one second more, matching the
    /// 1.0 they pass to MakeLoop, so those two numbers must change together.
    /// </summary>
    private const double LoopSeconds = 9.0;

    public static IEnumerable<(string Name, Func<Sound> Make)> All()
    {
        yield return ("cell/fire_intro", () => new Sound("cell/fire_intro", FireIntro(Noise.For("cell/fire_intro"))));
        yield return ("cell/fire_loop_1", () => new Sound("cell/fire_loop_1", FireLoop(Noise.For("cell/fire_loop_1"), 1.0), opus: true));
        yield return ("cell/fire_loop_2", () => new Sound("cell/fire_loop_2", FireLoop(Noise.For("cell/fire_loop_2"), 1.4), opus: true));
        yield return ("cell/fire_close", () => new Sound("cell/fire_close", FireClose(Noise.For("cell/fire_close"))));
        yield return ("cell/mosquito_intro", () => new Sound("cell/mosquito_intro", Swarm(Noise.For("cell/mosquito_intro"), 1.5, Shape.In)));
        yield return ("cell/mosquito_loop_1", () => new Sound("cell/mosquito_loop_1", Swarm(Noise.For("cell/mosquito_loop_1"), LoopSeconds, Shape.Loop), opus: true));
        yield return ("cell/mosquito_loop_2", () => new Sound("cell/mosquito_loop_2", Swarm(Noise.For("cell/mosquito_loop_2"), LoopSeconds, Shape.Loop, 1.15), opus: true));
        yield return ("cell/mosquito_close", () => new Sound("cell/mosquito_close", Swarm(Noise.For("cell/mosquito_close"), 1.5, Shape.Out)));
    }

    private enum Shape
    {
        In,
        Loop,
        Out,
    }

    /// <summary>The bed of a fire: a low roar of filtered noise with crackles, popping more often for a higher density.</summary>
    private static float[] Fire(Noise noise, double seconds, double density)
    {
        var b = Buffer(seconds);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = noise.White();
        }
        // Two passes cut the highs more steeply than one and take much of the level with them,
        // which the scaling by 2.2 brings back. The crackles are added afterwards and so stay
        // bright.
        Filters.LowPass(b, 350, 0.6);
        Filters.LowPass(b, 500, 0.6);
        Scale(b, 2.2f);
        // Crackles per second times length, cut to a whole number: a loop of 10 s at density 1.0
        // gets 140, and the 1.8 s intro at 1.2 gets 30 from 30.24.
        var pops = (int)(seconds * 14 * density);
        for (var k = 0; k < pops; k++)
        {
            var pop = Buffer(0.012);
            var decay = noise.Range(0.001f, 0.005f);
            for (var i = 0; i < pop.Length; i++)
            {
                pop[i] = noise.White() * Decay(i, decay, 0.0001);
            }
            Filters.BandPass(pop, noise.Range(1500, 6000), 1.5);
            // About one crackle in ten is boosted, reaching a gain of up to 2.0, while the rest
            // stay at or below 0.8.
            Add(b, pop, noise.Range(0, (float)seconds), noise.Range(0.15f, 1.0f) * (noise.Chance(0.1f) ? 2f : 0.8f));
        }
        return b;
    }

    private static float[] FireLoop(Noise noise, double density)
    {
        var loop = MakeLoop(Fire(noise, LoopSeconds + 1, density), 1.0);
        return Normalize(loop, 0.5f);
    }

    private static float[] FireIntro(Noise noise)
    {
        var b = Fire(noise, 1.8, 1.2);
        var whoosh = Buffer(1.0);
        for (var i = 0; i < whoosh.Length; i++)
        {
            whoosh[i] = noise.White() * Ahr(i, 0.5, 0.1, 0.4);
        }
        // Opens the filter from 200 at the start to 1600 at t = 1, so the flare brightens as it
        // swells.
        Filters.Sweep(whoosh, t => 200 + 1400 * t, 0.9, Filters.Mode.Low);
        Add(b, whoosh, 0, 1.2f);
        for (var i = 0; i < b.Length; i++)
        {
            // A straight rise over 0.8 s, half way at 0.4 s, then held at 1. It comes after the
            // whoosh is mixed in, so both layers grow together.
            b[i] *= Math.Min(1f, i / (float)Frames(0.8));
        }
        return Normalize(FadeEdges(b, 0.01, 0.2), 0.5f);
    }

    private static float[] FireClose(Noise noise)
    {
        var b = Fire(noise, 1.8, 0.6);
        for (var i = 0; i < b.Length; i++)
        {
            // Only the bed dies away here; the hiss is added later with a decay of its own and so
            // is not faded twice.
            b[i] *= Decay(i, 1.5, 0.01);
        }
        var hiss = Buffer(1.5);
        for (var i = 0; i < hiss.Length; i++)
        {
            hiss[i] = noise.White() * Decay(i, 1.2, 0.05);
        }
        Add(b, Filters.HighPass(hiss, 3000), 0, 0.35f);
        return Normalize(FadeEdges(b, 0.01, 0.2), 0.5f);
    }

    /// <summary>A few mosquitoes: soft saws near 600 Hz with their own wander in pitch and loudness, as they fly about.</summary>
    private static float[] Swarm(Noise noise, double seconds, Shape shape, double pitch = 1.0)
    {
        // Loops alone need spare material for the join.
        var extra = shape == Shape.Loop ? 1.0 : 0.0;
        var b = Buffer(seconds + extra);
        for (var m = 0; m < 4; m++)
        {
            var baseHz = noise.Range(520, 680) * pitch;
            var wobbleHz = noise.Range(0.3f, 0.9f);
            var wobblePhase = noise.Unit();
            var flightHz = noise.Range(0.1f, 0.35f);
            var flightPhase = noise.Unit();
            var phase = 0.0;
            for (var i = 0; i < b.Length; i++)
            {
                var t = i / (double)Rate;
                // The pitch strays by up to 4 percent: a 600 Hz voice moves between 576 and 624
                // Hz.
                var f = baseHz * (1 + 0.04 * Math.Sin(2 * Math.PI * (wobbleHz * t + wobblePhase)));
                // Adding up the phase sample by sample keeps the wave continuous while f changes;
                // computing it as f * t would distort the pitch as time goes on.
                phase += f / Rate;
                // Runs from 0.35 to 1.0. Squaring keeps a mosquito faint for longer and makes its
                // approach brief: the middle of the sine gives 0.51, not 0.68.
                var near = 0.35 + 0.65 * Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * (flightHz * t + flightPhase)), 2);
                b[i] += SoftSaw(phase, 8) * (float)near * 0.3f;
            }
        }
        // The lowest voice is 520 * 0.96, about 499 Hz, so this cut removes rumble below the buzz.
        Filters.HighPass(b, 300);
        if (shape == Shape.Loop)
        {
            // Returns before the ramps and edge fades, which would be heard as a dip at each
            // repeat.
            return Normalize(MakeLoop(b, 1.0), 0.35f);
        }
        for (var i = 0; i < b.Length; i++)
        {
            var k = i / (float)b.Length;
            // Rises from 0 to almost 1 for In, and mirrors that for Out.
            b[i] *= shape == Shape.In ? k : 1 - k;
        }
        return Normalize(FadeEdges(b, 0.01, 0.05), 0.35f);
    }
}
