namespace Tovel.Sounds.Synth;

/// <summary>The game's few instruments, each a note by MIDI number: earthy, soft attacks, no bright leads.</summary>
public static class Instruments
{
    /// <summary>A wooden bar: a marimba-like note.</summary>
    public static float[] Marimba(double note, double decay = 0.5) => Dsp.Wood(Dsp.Midi(note), decay, 0.6);

    /// <summary>A plucked gut string, dulled.</summary>
    public static float[] Pluck(Noise noise, double note, double seconds = 1.6, double brightness = 0.35)
        => Filters.LowPass(Dsp.Pluck(noise, Dsp.Midi(note), seconds, 0.997, brightness), 3500);

    /// <summary>A thumb piano: a sine with a quiet, quickly dying overtone.</summary>
    public static float[] Kalimba(double note, double decay = 1.2)
    {
        var f = Dsp.Midi(note);
        var b = Dsp.Buffer(decay * 1.1);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            b[i] = (float)(Math.Sin(2 * Math.PI * f * t) * Dsp.Decay(i, decay, 0.001)
                + 0.25 * Math.Sin(2 * Math.PI * f * 5.95 * t) * Dsp.Decay(i, decay * 0.12, 0.001));
        }
        return b;
    }

    /// <summary>A breathy flute: a sine with a touch of the octave, vibrato and filtered breath noise.</summary>
    public static float[] Flute(Noise noise, double note, double seconds)
    {
        var f = Dsp.Midi(note);
        var b = Dsp.Buffer(seconds);
        var breath = new float[b.Length];
        for (var i = 0; i < breath.Length; i++)
        {
            breath[i] = noise.White();
        }
        Filters.BandPass(breath, f * 2, 2.5);
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var vib = 1 + 0.006 * Math.Sin(2 * Math.PI * 5.0 * t) * Math.Min(1, t / 0.4);
            phase += f * vib / Dsp.Rate;
            var env = Dsp.Ahr(i, 0.12, Math.Max(0, seconds - 0.5), 0.38);
            b[i] = env * (0.8f * Dsp.Sine(phase) + 0.12f * Dsp.Sine(phase * 2) + 0.35f * breath[i]);
        }
        return b;
    }

    /// <summary>A slow pad: detuned soft saws under a low-pass, swelling in and out.</summary>
    public static float[] Pad(double[] notes, double seconds, double cutoff = 1200, double attack = 1.5, double release = 2.0)
    {
        var b = Dsp.Buffer(seconds);
        foreach (var note in notes)
        {
            foreach (var detune in new[] { -0.08, 0.0, 0.07 })
            {
                var f = Dsp.Midi(note + detune);
                // Sine stacks are cheaper than filtered saws and just as round at these cutoffs.
                var harmonics = Math.Max(1, Math.Min(5, (int)(cutoff / f)));
                var phase = (note * 0.137 + detune) % 1.0;
                for (var i = 0; i < b.Length; i++)
                {
                    phase += f / Dsp.Rate;
                    b[i] += Dsp.SoftSaw(phase, harmonics) * 0.25f;
                }
            }
        }
        for (var i = 0; i < b.Length; i++)
        {
            b[i] *= Dsp.Ahr(i, attack, Math.Max(0, seconds - attack - release), release) / notes.Length;
        }
        return Filters.LowPass(b, cutoff);
    }

    /// <summary>A frame drum: a low pitched thud with a skin of filtered noise.</summary>
    public static float[] Drum(Noise noise, double hz = 90, double decay = 0.35)
    {
        var body = Dsp.Tone(decay * 1.3, hz * 1.6, hz, decay);
        var skin = Dsp.Buffer(0.08);
        for (var i = 0; i < skin.Length; i++)
        {
            skin[i] = noise.White() * Dsp.Decay(i, 0.04, 0.0005);
        }
        Filters.LowPass(skin, 1800);
        Dsp.Add(body, skin, 0, 0.35f);
        return body;
    }

    /// <summary>A seed shaker: a short burst of high noise.</summary>
    public static float[] Shaker(Noise noise, double seconds = 0.09)
    {
        var b = Dsp.Buffer(seconds);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = noise.White() * Dsp.Ahr(i, seconds * 0.3, 0, seconds * 0.7);
        }
        return Filters.BandPass(b, 6500, 1.2);
    }

    /// <summary>A soft click of the stick on a rim.</summary>
    public static float[] Stick(double hz = 1800) => Dsp.Wood(hz, 0.05, 0.4);
}
