using NWaves.Filters.BiQuad;

namespace Tovel.Sounds.Synth;

/// <summary>Filters over whole buffers: fixed biquads from the DSP library, and our own state-variable filter where the cutoff moves.</summary>
public static class Filters
{
    public static float[] LowPass(float[] buffer, double hz, double q = 0.707) => Run(new LowPassFilter(hz / Dsp.Rate, q), buffer);

    public static float[] HighPass(float[] buffer, double hz, double q = 0.707) => Run(new HighPassFilter(hz / Dsp.Rate, q), buffer);

    public static float[] BandPass(float[] buffer, double hz, double q) => Run(new BandPassFilter(hz / Dsp.Rate, q), buffer);

    public static float[] Peak(float[] buffer, double hz, double q, double gainDb) => Run(new PeakFilter(hz / Dsp.Rate, q, gainDb), buffer);

    private static float[] Run(BiQuadFilter filter, float[] buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = filter.Process(buffer[i]);
        }
        return buffer;
    }

    /// <summary>Kind of output of the state-variable filter.</summary>
    public enum Mode
    {
        Low,
        Band,
        High,
    }

    /// <summary>A state-variable filter (trapezoidal) whose cutoff follows a curve over the buffer, 0 to 1 of its length.</summary>
    public static float[] Sweep(float[] buffer, Func<double, double> cutoffHz, double q, Mode mode)
    {
        double ic1 = 0, ic2 = 0;
        var k = 1 / q;
        for (var i = 0; i < buffer.Length; i++)
        {
            var fc = Math.Clamp(cutoffHz(i / (double)buffer.Length), 20, Dsp.Rate * 0.45);
            var g = Math.Tan(Math.PI * fc / Dsp.Rate);
            var a1 = 1 / (1 + g * (g + k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v0 = buffer[i];
            var v3 = v0 - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            buffer[i] = (float)(mode switch
            {
                Mode.Low => v2,
                Mode.Band => v1,
                _ => v0 - k * v1 - v2,
            });
        }
        return buffer;
    }
}
