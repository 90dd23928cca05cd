/*
 * Composes and mixes each piece from a row of the Pieces table. Make places notes on a sequencer
 * in three passes: pad chords, then bass and percussion, then a melody that wanders through the
 * scale. It renders them to two channels, adds reverb, fades the ends and sets the level. Pitches
 * are semitone numbers built on the piece's Root, and positions are steps, 16 to a bar. One noise
 * object feeds both the melody's choices and the noisy instruments, so an extra draw changes what
 * follows it.
 */
using Tovel.Sounds.Synth;
using static Tovel.Sounds.Synth.Dsp;

namespace Tovel.Sounds.Recipes;

/// <summary>
/// The music: each piece a few instruments on the step sequencer, with its own tempo, key, scale,
/// chords and patterns; the melody walks the scale from the piece's own noise. Pads are chords
/// only, with a sparse sparkle on top.
/// </summary>
public static class MusicRecipes
{
    private enum Lead
    {
        Kalimba,
        Marimba,
        Flute,
        Pluck,
    }

    /// <summary>
    /// Scale and Chords hold semitones relative to Root. The first entry of a chord also sets the
    /// bass note. Each character in Drum and Shaker is one step of a 16-step bar, so a seventeenth
    /// would sound in the next bar.
    /// </summary>
    private sealed record Piece(
        string Name,
        double Bpm,
        double Seconds,
        int Root,
        int[] Scale,
        int[][] Chords,
        Lead Lead,
        string Drum,
        string Shaker,
        double PadCutoff,
        bool PadOnly = false);

    private static readonly int[] MinorPenta = [0, 3, 5, 7, 10];
    private static readonly int[] MajorPenta = [0, 2, 4, 7, 9];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    private static readonly int[] Phrygian = [0, 1, 3, 5, 7, 8, 10];

    // Chords as scale-free semitone offsets from the root, one per bar, repeating.
    private static readonly Piece[] Pieces =
    [
        new("music/menu_1", 72, 76, 50, MajorPenta, [[0, 7, 16], [-3, 4, 12], [5, 12, 16], [7, 14, 19]], Lead.Kalimba, "x.......x.......", "....x.......x...", 1400),
        new("music/menu_2", 66, 84, 45, Dorian, [[0, 7, 15], [5, 12, 17], [3, 10, 15], [-2, 5, 14]], Lead.Flute, "x.........x.....", "........x.......", 1100),
        new("music/normal_1", 88, 80, 52, MajorPenta, [[0, 7, 16], [5, 12, 16], [-3, 7, 12], [7, 14, 17]], Lead.Marimba, "x...x.....x.x...", "..x...x...x...x.", 1600),
        new("music/normal_2", 96, 72, 47, MinorPenta, [[0, 7, 15], [-4, 3, 12], [-2, 5, 14], [0, 7, 15]], Lead.Pluck, "x..x..x...x..x..", "x.x.x.x.x.x.x.x.", 1500),
        new("music/normal_3", 80, 84, 55, Dorian, [[0, 7, 15], [-2, 5, 14], [5, 12, 15], [3, 10, 15]], Lead.Kalimba, "x.......x..x....", "....x..x....x...", 1300),
        new("music/normal_4", 104, 70, 50, MajorPenta, [[0, 7, 16], [7, 14, 19], [9, 16, 21], [5, 12, 17]], Lead.Marimba, "x..x....x..x.x..", "..x...x...x...xx", 1800),
        new("music/alea_1", 116, 68, 45, Phrygian, [[0, 7, 15], [1, 8, 13], [0, 7, 15], [-2, 5, 10]], Lead.Pluck, "x.x...x.x.x...x.", "xxx.xxx.xxx.xxx.", 900),
        new("music/alea_2", 108, 72, 43, MinorPenta, [[0, 6, 15], [0, 7, 15], [-1, 6, 14], [-4, 3, 12]], Lead.Flute, "x..x..x.x..x..x.", "x.x.x.x.x.x.x.xx", 800),
        new("music/pad_1", 60, 90, 48, MajorPenta, [[0, 7, 16, 19], [5, 12, 16, 21]], Lead.Kalimba, "", "", 1000, PadOnly: true),
        new("music/pad_2", 56, 96, 45, Dorian, [[0, 7, 15, 19], [-2, 5, 14, 17], [3, 10, 15, 19]], Lead.Kalimba, "", "", 800, PadOnly: true),
        new("music/pad_3", 52, 100, 41, MinorPenta, [[0, 7, 12, 15], [3, 10, 15, 19], [-4, 3, 12, 15]], Lead.Marimba, "", "", 700, PadOnly: true),
    ];

    /// <summary>Music at 56 kbit/s stereo: enough for soft acoustic sounds, and it keeps the bank small.</summary>
    public const int Bitrate = 56000;

    /// <summary>
    /// Lists names without rendering; a piece is composed only when its delegate is called.
    /// </summary>
    public static IEnumerable<(string Name, Func<Sound> Make)> All() => Pieces.Select(p => (p.Name, (Func<Sound>)(() => Make(p))));

    private static Sound Make(Piece p)
    {
        var noise = Noise.For(p.Name);
        var seq = new Sequencer(p.Bpm, p.Seconds);
        var barSteps = 16;
        // Whole bars only: steps left over after the last full bar get no notes.
        var bars = seq.Steps / barSteps;
        var barSeconds = seq.StepSeconds * barSteps;
        // Pad pieces hold each chord for two bars, so the loop advances by two and the chord index
        // is divided to match.
        var padBars = p.PadOnly ? 2 : 1;

        for (var bar = 0; bar < bars; bar += padBars)
        {
            // With Root 50, the second chord of menu_1, [-3, 4, 12], becomes 47, 54 and 62.
            var chord = p.Chords[bar / padBars % p.Chords.Length].Select(c => (double)(p.Root + c)).ToArray();
            // Two seconds beyond the chord's slot let it ring into the next one, so there is no
            // gap at the change.
            var length = barSeconds * padBars + 2.0;
            var cutoff = p.PadCutoff;
            var pan = p.PadOnly ? 0f : -0.2f;
            seq.Note(bar * barSteps, () => Instruments.Pad(chord, length, cutoff, p.PadOnly ? 3.0 : 1.2, 2.5), p.PadOnly ? 0.9f : 0.45f, pan);
        }

        // Sections by bar: the first bars and the last bar carry the pad alone, drums join after the opening.
        var opening = p.PadOnly ? bars : 2;
        var last = bars - 1;
        var drumHits = Pattern(p.Drum);
        var shakerHits = Pattern(p.Shaker);
        for (var bar = opening; bar < last; bar++)
        {
            var chordRoot = p.Root + p.Chords[bar % p.Chords.Length][0];
            // An octave under the chord's first note: chord [5, 12, 16] over Root 50 gives 55, so
            // the bass plays 43.
            var bassNote = chordRoot - 12;
            seq.Note(bar * barSteps, () => Instruments.Pluck(noise, bassNote, 1.8, 0.2), 0.55f, 0.05f);
            // Every other bar answers with the note a fifth higher, at step 10.
            if (bar % 2 == 1)
            {
                seq.Note(bar * barSteps + 10, () => Instruments.Pluck(noise, bassNote + 7, 1.2, 0.2), 0.35f, 0.05f);
            }
            foreach (var s in drumHits)
            {
                // The hit on the bar's first step is lower and louder: pitch 80 at gain 0.5,
                // against 105 at 0.35.
                var accent = s == 0 ? 1f : 0.7f;
                seq.Note(bar * barSteps + s, () => Instruments.Drum(noise, s == 0 ? 80 : 105, 0.3), 0.5f * accent, 0.1f);
            }
            foreach (var s in shakerHits)
            {
                seq.Note(bar * barSteps + s, () => Instruments.Shaker(noise), 0.12f, 0.45f);
            }
        }

        // The melody: phrases of two bars, a rest every fourth phrase, notes walking the scale.
        var degree = 0;
        for (var bar = p.PadOnly ? 1 : opening; bar < last; bar += 2)
        {
            var phrase = bar / 2;
            // Bars 6 and 7 form phrase 3 and stay silent, then 14 and 15; pad pieces take no
            // rests.
            if (!p.PadOnly && phrase % 4 == 3)
            {
                continue;
            }
            var count = p.PadOnly ? 3 : 4 + noise.Int(4);
            var step = noise.Int(4);
            // Stops at the note count or at the end of the two bars, whichever comes first.
            for (var n = 0; n < count && step < 2 * barSteps; n++)
            {
                // Moves by a few scale degrees at most and stays within range: a five-note scale
                // allows -2 to 8. The lower limit must not go below minus the scale's length, as
                // the next line knows only one octave below zero.
                degree = Math.Clamp(degree + noise.Int(5) - 2, -2, p.Scale.Length + 3);
                var octave = degree < 0 ? -1 : degree / p.Scale.Length;
                // C# keeps the sign in a remainder, so the length is added to get a valid index.
                // In MajorPenta, degree -2 gives index 3 and octave -1, so Root + 7; degree 8
                // gives index 3 and octave 1, so Root + 31.
                var inScale = ((degree % p.Scale.Length) + p.Scale.Length) % p.Scale.Length;
                var note = p.Root + 12 + 12 * octave + p.Scale[inScale];
                // Two or more steps, four times longer in pad pieces; of the leads below, only the
                // flute takes this length.
                var hold = (2 + noise.Int(3)) * seq.StepSeconds * (p.PadOnly ? 4 : 1);
                var pan = noise.Range(-0.3f, 0.3f);
                var at = bar * barSteps + step;
                Func<float[]> play = p.Lead switch
                {
                    Lead.Kalimba => () => Instruments.Kalimba(note + (p.PadOnly ? 12 : 0), 1.4),
                    Lead.Marimba => () => Instruments.Marimba(note, 0.6),
                    Lead.Flute => () => Instruments.Flute(noise, note, hold + 0.25),
                    _ => () => Instruments.Pluck(noise, note, 1.4, 0.4),
                };
                seq.Note(at, play, p.PadOnly ? 0.18f : 0.4f, pan);
                // Notes start at least 2 steps apart, or 8 in pad pieces, which keeps their
                // sparkle thin.
                step += (p.PadOnly ? 8 : 2) + noise.Int(p.PadOnly ? 8 : 3);
            }
        }

        var (left, right) = seq.Render(swing: p.PadOnly ? 0 : 0.12);
        // The reverb is fed the average of both sides, and its two outputs are then mixed into the
        // dry channels.
        var sum = new float[left.Length];
        for (var i = 0; i < sum.Length; i++)
        {
            sum[i] = (left[i] + right[i]) * 0.5f;
        }
        var (wl, wr) = Reverb.Wet(sum, 0.85, 0.45, 0);
        for (var i = 0; i < left.Length; i++)
        {
            left[i] += wl[i] * 2.5f;
            right[i] += wr[i] * 2.5f;
        }
        foreach (var side in new[] { left, right })
        {
            // Comes after the reverb, so its tail fades out as well.
            FadeEdges(side, 2.0, 5.0);
            Soften(side, 1.2f);
        }
        // Measured after softening, which alters the peak, and shared by both sides: scaling each
        // by its own peak would shift the stereo balance. The louder side ends at 0.7.
        var peak = Math.Max(left.Max(Math.Abs), right.Max(Math.Abs));
        Scale(left, 0.7f / peak);
        Scale(right, 0.7f / peak);
        return new Sound(p.Name, left, right, opus: true);
    }

    /// <summary>
    /// Gives the positions of the x characters: "x.......x......." becomes 0 and 8, and an empty
    /// string gives no hits.
    /// </summary>
    private static int[] Pattern(string steps) => [.. steps.Select((c, i) => (c, i)).Where(x => x.c == 'x').Select(x => x.i)];
}
