namespace Tovel.Sounds.Synth;

/// <summary>The building blocks of the recipes: oscillators, envelopes, a plucked string, mixing and shaping of mono buffers at 48 kHz.</summary>
public static class Dsp
{
    public const int Rate = 48000;

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Buffer(double seconds) => new float[Frames(seconds)];

    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    public static float Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A saw softened by a few harmonics only, so it never aliases at the pitches used.</summary>
    public static float SoftSaw(double phase, int harmonics = 6)
    {
        // sin(k x) by the recurrence sin(k x) = 2 cos(x) sin((k-1) x) - sin((k-2) x): one sine and one cosine per sample.
        var x = 2 * Math.PI * phase;
        var c = 2 * Math.Cos(x);
        var prev = 0.0;
        var cur = Math.Sin(x);
        var s = cur;
        for (var k = 2; k <= harmonics; k++)
        {
            var next = c * cur - prev;
            prev = cur;
            cur = next;
            s += cur / k;
        }
        return (float)(s * 0.55);
    }

    /// <summary>Frequency of a note, 69 = A at 440 Hz.</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>An exponential decay to -60 dB over the given seconds, with a short attack against clicks.</summary>
    public static float Decay(int frame, double seconds, double attack = 0.002)
    {
        var t = frame / (double)Rate;
        var a = attack <= 0 ? 1.0 : Math.Min(1.0, t / attack);
        return (float)(a * Math.Exp(-6.9 * t / seconds));
    }

    /// <summary>Attack, hold, release in seconds, linear ramps.</summary>
    public static float Ahr(int frame, double attack, double hold, double release)
    {
        var t = frame / (double)Rate;
        if (t < attack)
        {
            return (float)(t / attack);
        }
        t -= attack;
        if (t < hold)
        {
            return 1f;
        }
        t -= hold;
        return t < release ? (float)(1 - t / release) : 0f;
    }

    /// <summary>A sine tone with a pitch glide and an exponential decay: knocks, thuds, drums.</summary>
    public static float[] Tone(double seconds, double fromHz, double toHz, double decay, Func<double, float>? wave = null, double attack = 0.002)
    {
        var buffer = Buffer(seconds);
        wave ??= Sine;
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var k = Math.Min(1.0, i / (decay * Rate));
            var f = fromHz * Math.Pow(toHz / fromHz, k);
            phase += f / Rate;
            buffer[i] = wave(phase) * Decay(i, decay, attack);
        }
        return buffer;
    }

    /// <summary>Wood: a few inharmonic modes that die fast (a struck bar or block).</summary>
    public static float[] Wood(double hz, double decay, double brightness = 1.0, double seconds = 0)
    {
        var length = seconds > 0 ? seconds : decay * 1.2;
        var buffer = Buffer(length);
        double[] ratios = [1.0, 2.76, 5.4, 8.93];
        double[] gains = [1.0, 0.45 * brightness, 0.2 * brightness, 0.08 * brightness];
        for (var m = 0; m < ratios.Length; m++)
        {
            var f = hz * ratios[m];
            if (f > 16000)
            {
                continue;
            }
            var d = decay / (1 + m * 1.6);
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] += (float)(gains[m] * Math.Sin(2 * Math.PI * f * i / Rate)) * Decay(i, d, 0.0008);
            }
        }
        return Normalize(buffer, 0.9f);
    }

    /// <summary>A plucked string (Karplus-Strong, our own so it draws from the recipe's noise).</summary>
    public static float[] Pluck(Noise noise, double hz, double seconds, double damping = 0.996, double brightness = 0.5)
    {
        var buffer = Buffer(seconds);
        // The loop's delay is the line, half a sample of the averaging filter, and a fraction that an
        // all-pass adds: without the fraction high notes go flat by a quarter of a semitone.
        var delay = Rate / hz - 0.5;
        var period = Math.Max(2, (int)Math.Floor(delay));
        var frac = delay - period;
        if (frac < 0.1 && period > 2)
        {
            period--;
            frac += 1;
        }
        var c = (float)((1 - frac) / (1 + frac));
        var line = new float[period];
        var lp = 0f;
        for (var i = 0; i < period; i++)
        {
            // A softened burst: brightness 0 is dull, 1 is sharp.
            lp += (float)((noise.White() - lp) * (0.2 + 0.8 * brightness));
            line[i] = lp;
        }
        var at = 0;
        float last = 0f, apIn = 0f, apOut = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var v = line[at];
            var averaged = (float)(damping * 0.5 * (v + last));
            last = v;
            apOut = c * averaged + apIn - c * apOut;
            apIn = averaged;
            line[at] = apOut;
            at = (at + 1) % period;
            buffer[i] = v;
        }
        FadeEdges(buffer, 0.001, 0.02);
        return buffer;
    }

    /// <summary>Adds a buffer into another at a frame, scaled.</summary>
    public static void Add(float[] into, float[] what, int at, float gain = 1f)
    {
        for (var i = 0; i < what.Length; i++)
        {
            var j = at + i;
            if (j >= 0 && j < into.Length)
            {
                into[j] += what[i] * gain;
            }
        }
    }

    public static void Add(float[] into, float[] what, double atSeconds, float gain = 1f) => Add(into, what, Frames(atSeconds), gain);

    public static float[] Scale(float[] buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
        return buffer;
    }

    /// <summary>Scales so the loudest sample reaches the peak given.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        return max <= 0f ? buffer : Scale(buffer, peak / max);
    }

    /// <summary>Short linear fades in and out, so no clip starts or ends on a step.</summary>
    public static float[] FadeEdges(float[] buffer, double fadeIn, double fadeOut)
    {
        var a = Math.Min(buffer.Length, Frames(fadeIn));
        for (var i = 0; i < a; i++)
        {
            buffer[i] *= i / (float)a;
        }
        var b = Math.Min(buffer.Length, Frames(fadeOut));
        for (var i = 0; i < b; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)b;
        }
        return buffer;
    }

    /// <summary>Cuts the tail once it stays below a fraction of the peak: reverb tails end in silence that only costs bytes.</summary>
    public static float[] TrimTail(float[] buffer, float fraction = 0.003f)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        var last = buffer.Length - 1;
        while (last > 0 && Math.Abs(buffer[last]) < max * fraction)
        {
            last--;
        }
        var keep = Math.Min(buffer.Length, last + 1 + Frames(0.02));
        return keep == buffer.Length ? buffer : buffer[..keep];
    }

    /// <summary>A gentle saturation that rounds peaks instead of clipping them.</summary>
    public static float[] Soften(float[] buffer, float drive = 1.5f)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive) / norm;
        }
        return buffer;
    }

    /// <summary>
    /// Makes a buffer loop without a seam: its last part is faded into its first, and the result is
    /// that much shorter.
    /// </summary>
    public static float[] MakeLoop(float[] buffer, double crossfadeSeconds)
    {
        var x = Frames(crossfadeSeconds);
        var length = buffer.Length - x;
        var loop = new float[length];
        Array.Copy(buffer, loop, length);
        for (var i = 0; i < x; i++)
        {
            var k = i / (float)x;
            // Equal-power crossfade: the noise beds keep their loudness through the seam.
            loop[i] = buffer[length + i] * MathF.Cos(k * MathF.PI / 2) + buffer[i] * MathF.Sin(k * MathF.PI / 2);
        }
        return loop;
    }
}
