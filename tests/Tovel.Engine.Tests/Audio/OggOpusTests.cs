/*
 * Checks the Ogg Opus encoder and decoder, and the errors for files that cannot be opened. Sounds
 * are generated by Tone, encoded, parsed and decoded in memory, then compared by length, by
 * spectral peak and by difference from the input. The broken files are assembled packet by packet
 * with Ogg and written to disk, because opening takes a path.
 */
using Tovel.Engine.Audio;

namespace Tovel.Engine.Tests.Audio;

public sealed class OggOpusTests : AudioTestBase
{
    [Fact]
    public void The_page_checksum_is_the_unreflected_crc32_with_zero_start()
    {
        // The check value of this CRC over "123456789": a reflected or inverted CRC gives another.
        Assert.Equal(0x89A1897Fu, OggCrc.Compute("123456789"u8));
    }

    /// <summary>
    /// The lengths are not all round: 0.01 s is 480 frames, too short for the pitch check, and
    /// 3.3337 s is cut to 160017 frames, which must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0, 440.0)]
    [InlineData(2, 0.5, 1000.0)]
    [InlineData(1, 0.01, 440.0)]
    [InlineData(2, 3.3337, 220.0)]
    public void A_sound_comes_back_at_its_exact_length_and_pitch(int channels, double seconds, double hz)
    {
        var frames = (int)(seconds * Rate);
        var samples = Tone(frames, channels, hz);

        var data = OggOpus.Parse("tone", OggOpus.Encode(samples, channels, 64000));
        Assert.Equal(channels, data.Channels);
        Assert.Equal(frames, data.FrameCount);

        var decoded = new float[frames * channels];
        new OggOpusStream(data).Read(0, decoded);
        if (frames >= 4096)
        {
            // One bin of the transform is 48000 / 4096 = 11.7 Hz.
            Assert.InRange(PeakHz(decoded, channels), hz - 11.8, hz + 11.8);
        }
        // Lossy, but no delay: the decoded sound lines up with the input sample for sample.
        Assert.InRange(Rms(Diff(samples, decoded)), 0, 0.05 * Rms(samples) + 1e-3);
    }

    [Fact]
    public void The_same_samples_give_the_same_bytes()
    {
        var samples = Tone(Rate / 2, 2, 330);
        // Anything random or time-dependent in the output, such as a stream serial number drawn
        // anew, would break this.
        Assert.Equal(OggOpus.Encode(samples, 2, 56000), OggOpus.Encode(samples, 2, 56000));
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "an Ogg file of another codec", "not Opus" },
        { "three channels", "mono or stereo is needed" },
        { "no sound after the headers", "no Opus headers" },
        { "a WAV file", "no Ogg page at offset 0" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Opening_a_broken_file_throws_with_the_reason(string what, string reason)
    {
        // In the OpusHead packets the byte after the version is the channel count, 3 or 1, and
        // 0x80, 0xBB is 48000 in little-endian order. The case without sound stops after that
        // first packet, and the WAV file is the default arm.
        byte[] bytes = what switch
        {
            "an Ogg file of another codec" => Ogg([.. "\u0001vorbis"u8.ToArray(), .. new byte[22]], [1, 2, 3]),
            "three channels" => Ogg([.. "OpusHead"u8.ToArray(), 1, 3, 0, 0, 0x80, 0xBB, 0, 0, 0, 0, 0], "OpusTags"u8.ToArray(), [1, 2]),
            "no sound after the headers" => Ogg([.. "OpusHead"u8.ToArray(), 1, 1, 0, 0, 0x80, 0xBB, 0, 0, 0, 0, 0]),
            _ => Wav.Encode(new float[100], 1, Rate),
        };
        var path = Path.Combine(Directory.CreateTempSubdirectory("tovel-ogg").FullName, "broken.opus");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.OpenOggOpus("broken", path));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("a missing file")]
    [InlineData("a folder")]
    public void Opening_what_is_not_a_readable_file_is_an_io_error(string what)
    {
        var folder = Directory.CreateTempSubdirectory("tovel-ogg").FullName;
        var path = what == "a folder" ? folder : Path.Combine(folder, "gone.opus");

        // ThrowsAny also accepts types derived from IOException, such as FileNotFoundException.
        var e = Assert.ThrowsAny<IOException>(() => AudioClip.OpenOggOpus("gone", path));
        Assert.Contains(what == "a folder" ? "cannot be read" : "gone.opus", e.Message);
    }

    internal static float[] Tone(int frames, int channels, double hz)
    {
        var s = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                // The right side a fifth up, so a swapped or mono-summed decode fails.
                s[i * channels + c] = 0.4f * MathF.Sin((float)(2 * Math.PI * hz * (c == 0 ? 1 : 1.5) * i / Rate));
            }
        }
        return s;
    }

    private static byte[] Ogg(params byte[][] packets)
    {
        using var file = new MemoryStream();
        var writer = new OggPageWriter(file, 1);
        foreach (var p in packets)
        {
            writer.WritePacket(p, 960);
            // Flushing after each packet ends the page, so no two packets share one.
            writer.Flush();
        }
        writer.Finish();
        return file.ToArray();
    }

    private static double PeakHz(float[] interleaved, int channels)
    {
        var window = new double[4096];
        for (var i = 0; i < window.Length; i++)
        {
            // Takes the left channel only, from frame 1000 on, past the onset of the sound.
            window[i] = interleaved[(i + 1000) * channels];
        }
        var power = FftSharp.FFT.Power(FftSharp.FFT.Forward(new FftSharp.Windows.Hanning().Apply(window)));
        // The bin number times 48000 / 4096 gives the frequency. A tone of 1000 Hz falls at 85.3
        // bins, so bin 85 is the peak and the result is about 996 Hz, within the one-bin
        // tolerance.
        return Array.IndexOf(power, power.Max()) * (double)Rate / window.Length;
    }

    private static float[] Diff(float[] a, float[] b) => [.. a.Zip(b, (x, y) => x - y)];

    /// <summary>
    /// Dividing by at least 1 makes an empty array give 0 instead of NaN.
    /// </summary>
    private static double Rms(float[] s) => Math.Sqrt(s.Sum(x => (double)x * x) / Math.Max(1, s.Length));
}
