/*
 * Synthesizes the interface sounds as mono sample buffers at 48 kHz and offers each as a named
 * recipe that runs only when called. A recipe seeds a noise from its name, picks the builder for
 * its sound, and sends the builder's buffer through Finish, which adds the room and sets the
 * level. The builders mix instrument notes, given as MIDI numbers, or knocks and sweeps, given in
 * hertz, into a fresh buffer. They share no state but the noise passed in, whose draws follow call
 * order, so reordering or adding draws changes the samples that come after.
 */
using Tovel.Effects;
using Tovel.Sounds.Synth;
using static Tovel.Sounds.Synth.Dsp;

namespace Tovel.Sounds.Recipes;

/// <summary>The interface sounds: one recipe per <see cref="UISound"/> value, its variants drawn from its own noise.</summary>
public static class UiRecipes
{
    /// <summary>How many variants a set has; every other set has one.</summary>
    public static int Variants(UISound sound) => sound switch
    {
        UISound.click => 3,
        UISound.buildStart or UISound.cellSelected or UISound.radialOpen or UISound.notif => 2,
        _ => 1,
    };

    /// <summary>
    /// Lazy: enumerating only yields names and delegates, such as ui/click_1 to ui/click_3, and no
    /// audio is made until a delegate is invoked.
    /// </summary>
    public static IEnumerable<(string Name, Func<Sound> Make)> All()
    {
        // Walks the whole enum, so a new value is listed at once, but its recipe throws when run
        // until Make has an arm for it.
        foreach (var sound in Enum.GetValues<UISound>())
        {
            for (var n = 1; n <= Variants(sound); n++)
            {
                var name = $"ui/{sound}_{n}";
                // The delegates would all capture the one loop variable n; run after the loop,
                // each click would see 4 instead of its own 1, 2 or 3. The copy pins the value.
                var variant = n;
                yield return (name, () => Make(name, sound, variant));
            }
        }
    }

    private static Sound Make(string name, UISound sound, int v)
    {
        // The name includes the variant number, so variants draw different noise, and renaming a
        // sound changes its samples.
        var noise = Noise.For(name);
        // Variants differ by v where an arm uses it: click gets 2160, 2420 and 2680 Hz, radialOpen
        // starts at 1100 or 1300 Hz.
        var mono = sound switch
        {
            UISound.click => Click(noise, 1900 + v * 260),
            UISound.pause => Knocks([720, 540], 0.09),
            UISound.unpause => Knocks([540, 720], 0.09),
            UISound.buildStart => Hammer(noise, v),
            UISound.buildLvl1 => Arpeggio(noise, [60, 64, 67], 0.09, 1.2),
            UISound.buildLvl2 => Arpeggio(noise, [60, 64, 67, 72], 0.09, 1.4),
            UISound.buildLvl3 => Arpeggio(noise, [60, 64, 67, 72, 76], 0.08, 1.8),
            UISound.mapOpen => Swish(noise, 0.45, 500, 3500),
            UISound.mapClose => Swish(noise, 0.4, 3200, 450),
            UISound.turn => Turn(noise),
            UISound.lightning => Thunder(noise),
            UISound.wave => Wave(noise),
            UISound.jobOpen => Marimbas([67, 74], 0.08),
            UISound.jobClose => Marimbas([74, 67], 0.08),
            UISound.windowIn => Swish(noise, 0.25, 700, 2600),
            UISound.windowOut => Swish(noise, 0.22, 2400, 650),
            UISound.notif => Marimbas(v == 1 ? [76, 83] : [79, 84], 0.11),
            UISound.caravanInstall => Caravan(noise, rising: true),
            UISound.caravanLeave => Caravan(noise, rising: false),
            UISound.buildingDestroyed => Collapse(noise),
            UISound.goodAura => Shimmer(noise, [72, 76, 79, 84], 1.6),
            UISound.badAura => Drone(noise, [40, 41, 47], 1.6),
            UISound.remains => FluteCall(noise, [57, 55, 52], 0.45),
            UISound.sacredSite => Choir([60, 67, 72, 76], 2.2),
            UISound.radialOpen => Swish(noise, 0.16, 900 + v * 200, 3000),
            UISound.auraBecomeGood => Arpeggio(noise, [64, 67, 71, 76], 0.12, 1.6),
            UISound.auraBecomeBad => Arpeggio(noise, [64, 63, 58, 51], 0.14, 1.6),
            UISound.pathSelected => Knocks([1150, 1500], 0.06),
            UISound.cellSelected => Click(noise, v == 1 ? 1300 : 1550),
            UISound.caravanMet => CaravanMet(noise),
            UISound.negativeWindow => Arpeggio(noise, [57, 60, 56], 0.12, 1.2),
            UISound.positiveWindow => Arpeggio(noise, [60, 64, 69], 0.1, 1.2),
            UISound.victory => Victory(noise),
            UISound.defeat => Defeat(noise),
            _ => throw new InvalidOperationException($"No recipe for the interface sound {sound}."),
        };
        return Finish(name, mono, sound is UISound.click or UISound.cellSelected or UISound.pathSelected ? 0.08f : 0.18f);
    }

    /// <summary>The room and level every interface sound shares: a touch of reverb, peak at -6 dB, edges faded.</summary>
    internal static Sound Finish(string name, float[] mono, float wet, float peak = 0.5f)
    {
        // Works in place on the builder's array, and comes before the reverb so that a note cut
        // off by the buffer's end does not send a step into the room.
        FadeEdges(mono, 0.001, 0.01);
        // The tail is 40% of the dry length within limits: a 0.06 s click is raised to 0.05 s, a 1
        // s sound gets 0.4 s, and the 3.6 s victory is held to 0.8 s.
        var tail = Math.Clamp(mono.Length / (double)Rate * 0.4, 0.05, 0.8);
        var (l, r) = Reverb.Room(mono, wet * 3f, 0.5, 0.5, tail);
        // Mono files: the left and right of a small room differ little, and a mono file is half the size.
        var sum = new float[l.Length];
        for (var i = 0; i < sum.Length; i++)
        {
            sum[i] = (l[i] + r[i]) * 0.5f;
        }
        // Trimming moves the end of the buffer, so the closing fade has to follow it, and
        // normalizing comes last so that the peak is exact.
        sum = TrimTail(sum);
        FadeEdges(sum, 0.0005, Math.Min(0.05, tail));
        return new Sound(name, Normalize(sum, peak));
    }

    private static float[] Click(Noise noise, double hz)
    {
        var b = Buffer(0.06);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = noise.White() * Decay(i, 0.012, 0.0003);
        }
        // Filters in place, and before the wood is added, so only the noise burst is narrowed to
        // the band.
        Filters.BandPass(b, hz * 1.8, 1.5);
        // The type of the position picks the overload of Add: an int is a frame, a double is
        // seconds. Zero means the same in both, but a literal 2 would be frame 2, not two seconds.
        Add(b, Wood(hz, 0.03, 0.3, 0.06), 0, 0.8f);
        return b;
    }

    /// <summary>
    /// Each knock is 15% of full gain quieter than the one before, which stays positive for up to
    /// seven pitches.
    /// </summary>
    private static float[] Knocks(double[] hz, double gap)
    {
        var b = Buffer(gap * hz.Length + 0.15);
        for (var i = 0; i < hz.Length; i++)
        {
            Add(b, Wood(hz[i], 0.09, 0.5), gap * i, 1f - 0.15f * i);
        }
        return b;
    }

    private static float[] Marimbas(double[] notes, double gap)
    {
        var b = Buffer(gap * notes.Length + 0.6);
        for (var i = 0; i < notes.Length; i++)
        {
            Add(b, Instruments.Marimba(notes[i], 0.45), gap * i);
        }
        return b;
    }

    /// <summary>
    /// The last note starts one gap before the ring allowance, so it always fits: three notes at
    /// 0.09 s with a 1.2 s ring give 1.47 s, and the last pluck ends at 1.38 s.
    /// </summary>
    private static float[] Arpeggio(Noise noise, double[] notes, double gap, double ring)
    {
        var b = Buffer(gap * notes.Length + ring);
        for (var i = 0; i < notes.Length; i++)
        {
            Add(b, Instruments.Pluck(noise, notes[i], ring), gap * i, 0.8f);
            Add(b, Instruments.Kalimba(notes[i] + 12, ring * 0.6), gap * i, 0.25f);
        }
        return b;
    }

    private static float[] Swish(Noise noise, double seconds, double fromHz, double toHz)
    {
        var b = Buffer(seconds);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)b.Length;
            // The power of 0.7 moves the loudest point forward to about 37% of the length, while
            // both ends stay near zero.
            b[i] = noise.White() * (float)Math.Sin(Math.PI * Math.Pow(t, 0.7));
        }
        // Glides by equal ratios, so both frequencies must be above zero; 500 to 3500 Hz passes
        // about 1323 Hz halfway.
        return Filters.Sweep(b, t => fromHz * Math.Pow(toHz / fromHz, t), 1.8, Filters.Mode.Band);
    }

    private static float[] Hammer(Noise noise, int variant)
    {
        var b = Buffer(0.6);
        var hz = variant == 1 ? 420.0 : 380.0;
        for (var i = 0; i < 3; i++)
        {
            // Pitch is drawn before delay for each knock. The blows vary by up to 4% in pitch and
            // 15 ms in time, so they do not sound mechanical.
            var knock = Wood(hz * (1 + noise.Range(-0.04f, 0.04f)), 0.07, 0.8);
            Add(b, knock, 0.14 * i + noise.Range(0, 0.015f), 1f - 0.12f * i);
        }
        return b;
    }

    private static float[] Turn(Noise noise)
    {
        var b = Buffer(1.8);
        Add(b, Instruments.Drum(noise, 85, 0.5), 0, 0.9f);
        foreach (var (n, at) in new[] { (55.0, 0.0), (62.0, 0.05), (67.0, 0.1) })
        {
            Add(b, Instruments.Pluck(noise, n, 1.6), at, 0.5f);
        }
        return b;
    }

    private static float[] Thunder(Noise noise)
    {
        // A short dull crack, then a long low rumble that rolls in slow swells.
        var crack = Buffer(0.2);
        for (var i = 0; i < crack.Length; i++)
        {
            crack[i] = noise.White() * Decay(i, 0.07, 0.0005);
        }
        Filters.LowPass(crack, 1800);
        var rumble = Buffer(2.5);
        for (var i = 0; i < rumble.Length; i++)
        {
            var t = i / (double)Rate;
            // The slow sine moves the gain between 0.2 and 1 at 1.7 Hz, and the envelope ends at
            // 2.48 s, just inside the buffer.
            rumble[i] = noise.White() * Ahr(i, 0.08, 0.4, 2.0) * (0.6f + 0.4f * Sine(t * 1.7));
        }
        Filters.LowPass(Filters.LowPass(rumble, 220), 300);
        // Low-passing takes away most of the noise's level, so the rumble is brought back to full
        // scale before the crack joins it; otherwise the crack's 0.5 would dominate.
        Normalize(rumble, 1f);
        Add(rumble, crack, 0, 0.5f);
        return rumble;
    }

    private static float[] Wave(Noise noise)
    {
        var b = Buffer(2.4);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = noise.White() * Ahr(i, 0.9, 0.3, 1.2);
        }
        // The cutoff climbs from 300 Hz to 2100 Hz at 1.2 s, where the envelope's hold ends, and
        // falls back as the wave fades.
        return Filters.Sweep(b, t => 300 + 1800 * Math.Sin(Math.PI * t), 0.9, Filters.Mode.Low);
    }

    private static float[] Caravan(Noise noise, bool rising)
    {
        double[] notes = rising ? [62, 66, 69] : [69, 66, 62];
        var b = Buffer(1.4);
        Add(b, Instruments.Drum(noise, 110, 0.3), 0, 0.7f);
        Add(b, Instruments.Drum(noise, 95, 0.3), 0.2, 0.6f);
        for (var i = 0; i < notes.Length; i++)
        {
            Add(b, Instruments.Kalimba(notes[i] + 12, 0.8), 0.1 + 0.12 * i, 0.5f);
        }
        return b;
    }

    private static float[] Collapse(Noise noise)
    {
        var b = Buffer(1.6);
        // The decay time also sets the glide: the pitch falls from 120 to 45 Hz in 0.6 s, then
        // stays there.
        Add(b, Tone(1.0, 120, 45, 0.6), 0, 1f);
        for (var k = 0; k < 14; k++)
        {
            // Arguments are evaluated left to right, so pitch, time and gain are drawn in that
            // order. The dust draws afterwards, so changing the count of 14 alters it too.
            Add(b, Wood(noise.Range(250, 900), 0.05, 0.9), noise.Range(0, 0.7f), noise.Range(0.2f, 0.6f));
        }
        var dust = Buffer(1.4);
        for (var i = 0; i < dust.Length; i++)
        {
            dust[i] = noise.White() * Decay(i, 1.0, 0.01);
        }
        Add(b, Filters.LowPass(dust, 900), 0, 0.5f);
        return b;
    }

    private static float[] Shimmer(Noise noise, double[] notes, double seconds)
    {
        var b = Buffer(seconds);
        // The pad's attack and release take 1.3 s together; a shorter length would cut the release
        // off.
        Add(b, Instruments.Pad(notes, seconds, 2400, 0.3, 1.0), 0, 0.6f);
        for (var i = 0; i < notes.Length; i++)
        {
            Add(b, Instruments.Kalimba(notes[i] + 12, 0.9), 0.08 * i + noise.Range(0, 0.02f), 0.35f);
        }
        return b;
    }

    private static float[] Drone(Noise noise, double[] notes, double seconds)
    {
        // The pad's own buffer is the mix target. Notes 40 and 41 lie about 5 Hz apart, which
        // makes the chord beat uneasily.
        var b = Instruments.Pad(notes, seconds, 500, 0.3, 1.0);
        Add(b, Instruments.Drum(noise, 60, 0.8), 0, 0.5f);
        return b;
    }

    private static float[] FluteCall(Noise noise, double[] notes, double each)
    {
        var b = Buffer(each * notes.Length + 0.3);
        for (var i = 0; i < notes.Length; i++)
        {
            // Each note runs 0.15 s into the next. The flute needs 0.5 s for its attack and
            // release, so a spacing under 0.35 s would clip the note's end.
            Add(b, Instruments.Flute(noise, notes[i], each + 0.15), each * i, 0.7f);
        }
        return b;
    }

    private static float[] Choir(double[] notes, double seconds)
    {
        var b = Instruments.Pad(notes, seconds, 1500, 0.6, 1.2);
        // A vowel-like bump gives the pad a sung colour.
        return Filters.Peak(b, 700, 1.2, 6);
    }

    private static float[] CaravanMet(Noise noise)
    {
        var b = Buffer(2.0);
        Add(b, Instruments.Drum(noise, 100, 0.3), 0, 0.6f);
        Add(b, Instruments.Drum(noise, 100, 0.3), 0.18, 0.5f);
        Add(b, FluteCall(noise, [69, 72, 74], 0.35), 0.3, 0.8f);
        return b;
    }

    private static float[] Victory(Noise noise)
    {
        var b = Buffer(3.6);
        double[] melody = [60, 64, 67, 72, 71, 72, 76];
        for (var i = 0; i < melody.Length; i++)
        {
            Add(b, Instruments.Pluck(noise, melody[i], 1.6), 0.22 * i, 0.7f);
            Add(b, Instruments.Marimba(melody[i] + 12, 0.4), 0.22 * i, 0.25f);
        }
        for (var k = 0; k < 6; k++)
        {
            // One beat spans two melody notes, 0.44 s against 0.22 s.
            Add(b, Instruments.Drum(noise, 95, 0.35), 0.44 * k, 0.5f);
        }
        // Enters after the last melody note starts at 1.32 s and ends at 3.5 s, inside the buffer.
        Add(b, Instruments.Pad([60, 64, 67, 72], 2.0, 1600, 0.4, 1.2), 1.5, 0.5f);
        return b;
    }

    private static float[] Defeat(Noise noise)
    {
        var b = Buffer(3.6);
        double[] melody = [64, 62, 60, 59, 57];
        for (var i = 0; i < melody.Length; i++)
        {
            // Plays an octave below the written melody. The fifth note starts at 1.6 s and fills
            // the buffer exactly; Add would silently cut any later one.
            Add(b, Instruments.Pluck(noise, melody[i] - 12, 2.0, 0.25), 0.4 * i, 0.7f);
        }
        Add(b, Instruments.Pad([45, 52, 57], 3.4, 600, 0.8, 1.6), 0, 0.6f);
        Add(b, Instruments.Drum(noise, 60, 0.9), 0, 0.7f);
        Add(b, Instruments.Drum(noise, 55, 0.9), 1.6, 0.6f);
        return b;
    }
}
