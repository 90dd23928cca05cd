/*
 * Judges sounds by numbers measured from their samples. Two theories decode the committed files
 * under assets/sounds beside the test build through Mono: one compares the spectral centre from
 * Centroid with a band in hertz, the other compares the step across a loop's seam with the steps
 * inside it. The remaining tests call the synthesis code directly, to check that recipes and noise
 * repeat exactly and that a plucked string is in tune.
 */
using Tovel.Engine.Audio;
using Tovel.Sounds;
using Tovel.Sounds.Synth;

namespace Tovel.Sounds.Tests;

/// <summary>What the recipes sound like, measured: where their energy lies, seamless loops, the same samples every time.</summary>
public sealed class SoundRecipeTests(ITestOutputHelper output)
{
    private static readonly string Committed = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");

    // Bands of the energy's centre (the spectral centroid) that the sound's character needs:
    // a click is bright, wood is mid, a mosquito hums near 600 Hz, a fire roars low under its crackle, a pad is warm.
    [Theory]
    [InlineData("ui/click_1.wav", 1500, 6000)]
    [InlineData("ui/pause_1.wav", 500, 2500)]
    [InlineData("ui/lightning_1.wav", 60, 900)]
    [InlineData("cell/mosquito_loop_1.opus", 500, 1600)]
    [InlineData("cell/fire_loop_1.opus", 100, 1500)]
    [InlineData("music/pad_1.opus", 100, 800)]
    [InlineData("building/quarry.wav", 400, 3000)]
    public void A_sound_has_its_energy_where_its_character_needs_it(string file, double lowHz, double highHz)
    {
        var centroid = Centroid(Mono(file));
        output.WriteLine($"{file}: centroid {centroid:0} Hz");
        Assert.InRange(centroid, lowHz, highHz);
    }

    [Theory]
    [InlineData("cell/fire_loop_1.opus")]
    [InlineData("cell/fire_loop_2.opus")]
    [InlineData("cell/mosquito_loop_1.opus")]
    [InlineData("cell/mosquito_loop_2.opus")]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(string file)
    {
        var s = Mono(file);
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).Order().ToArray();
        // The 99th percentile stands for a steep but ordinary step, so a few extreme clicks inside
        // the loop cannot raise the limit. With 100,000 steps it is the sorted entry at index
        // 99,000.
        var typical = steps[(int)(steps.Length * 0.99)];
        var seam = Math.Abs(s[0] - s[^1]);
        output.WriteLine($"{file}: seam {seam:0.0000}, 99th percentile step {typical:0.0000}");
        Assert.InRange(seam, 0, typical * 2);
    }

    [Fact]
    public void A_recipe_makes_the_same_samples_every_time_and_in_parallel()
    {
        var recipes = SoundBank.Recipes().Where(r => !r.Name.StartsWith("music/", StringComparison.Ordinal)).ToList();
        // Each recipe is made twice, first beside others on several threads and then alone. State
        // shared between recipes, such as one noise source, would change the hashes between the
        // passes.
        var first = recipes.AsParallel().Select(r => SoundBank.PcmHash(r.Make().Interleaved())).ToList();
        var second = recipes.Select(r => SoundBank.PcmHash(r.Make().Interleaved())).ToList();
        Assert.Equal(first, second);
        // Two sounds of one set must not be copies.
        Assert.Equal(first.Count, first.Distinct().Count());
    }

    // High notes are where a whole-sample string loop goes audibly flat; the pads and thumb piano are exact, so the string must be too.
    [Theory]
    [InlineData(45)]
    [InlineData(69)]
    [InlineData(81)]
    [InlineData(88)]
    public void A_plucked_string_sounds_at_its_note(int note)
    {
        var s = Dsp.Pluck(new Noise(5), Dsp.Midi(note), 1.0, 0.999, 0.3);
        var expected = Dsp.Midi(note);
        // The fundamental from the period that the autocorrelation finds, refined between samples.
        var best = 0;
        var bestValue = double.MinValue;
        // Lags run from half a period to one and a half, which keeps the peak at two periods out
        // of the search. At 48000 samples a second and 440 Hz the period is about 109 samples, so
        // lags 54 to 164 are tried.
        var corr = new double[(int)(Dsp.Rate / expected * 1.5) + 2];
        for (var lag = (int)(Dsp.Rate / expected * 0.5); lag < corr.Length; lag++)
        {
            // Skips the first 2000 samples, the attack, then correlates 16384. The string must
            // last at least 18383 + corr.Length samples for s[i + lag] to stay inside it.
            for (var i = 2000; i < 2000 + 16384; i++)
            {
                corr[lag] += s[i] * s[i + lag];
            }
            if (corr[lag] > bestValue)
            {
                bestValue = corr[lag];
                best = lag;
            }
        }
        // Fits a parabola through the peak and its two neighbours; its top lies up to half a
        // sample from best. Whole lags are too coarse for the 5 cent limit: near a period of 36
        // samples, one sample is about 48 cents.
        var shift = 0.5 * (corr[best - 1] - corr[best + 1]) / (corr[best - 1] - 2 * corr[best] + corr[best + 1]);
        var hz = Dsp.Rate / (best + shift);
        var cents = 1200 * Math.Log2(hz / expected);
        output.WriteLine($"note {note}: {hz:0.00} Hz for {expected:0.00} Hz ({cents:0.0} cents)");
        Assert.InRange(cents, -5, 5);
    }

    [Fact]
    public void Noise_draws_depend_on_the_name_only()
    {
        var a = Noise.For("ui/click_1");
        var b = Noise.For("ui/click_1");
        var c = Noise.For("ui/click_2");
        var drawsA = Enumerable.Range(0, 100).Select(_ => a.Next()).ToArray();
        Assert.Equal(drawsA, Enumerable.Range(0, 100).Select(_ => b.Next()));
        Assert.NotEqual(drawsA, Enumerable.Range(0, 100).Select(_ => c.Next()));
        Assert.All(Enumerable.Range(0, 10000).Select(_ => a.White()), x => Assert.InRange(x, -1f, 1f));
    }

    private static float[] Mono(string file)
    {
        var path = Path.Combine(Committed, file);
        var clip = file.EndsWith(".wav", StringComparison.Ordinal)
            ? AudioClip.FromWav(file, File.ReadAllBytes(path))
            : AudioClip.OpenOggOpus(file, path);
        // Reads at most 20 seconds, 960,000 frames. The seam test takes the last sample returned
        // as the loop's end, so its loops must fit within that.
        var frames = Math.Min(clip.FrameCount, 48000 * 20);
        var s = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            s[i] = clip.GetSample(i, 0);
        }
        return s;
    }

    private static double Centroid(float[] samples)
    {
        const int n = 4096;
        var sum = new double[n / 2 + 1];
        // Only whole windows count, and a shorter tail is dropped. A clip needs at least 4096
        // frames, about 85 ms, or no energy is summed and the final division has a zero total.
        for (var at = 0; at + n <= samples.Length; at += n)
        {
            var window = new FftSharp.Windows.Hanning().Apply([.. samples.Skip(at).Take(n).Select(x => (double)x)]);
            var magnitude = FftSharp.FFT.Magnitude(FftSharp.FFT.Forward(window));
            for (var k = 0; k < magnitude.Length; k++)
            {
                // Squaring gives power, so loud windows weigh more in the sum than quiet ones.
                sum[k] += magnitude[k] * magnitude[k];
            }
        }
        var binHz = 48000.0 / n;
        var total = sum.Sum();
        // The mean frequency weighted by power. Bins are about 11.72 Hz wide, so equal power in
        // bins 100 and 200 alone gives bin 150, about 1758 Hz.
        return sum.Select((p, k) => p * k * binHz).Sum() / total;
    }
}
