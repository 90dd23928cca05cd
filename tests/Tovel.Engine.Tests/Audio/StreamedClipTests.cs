/*
 * Compares a streamed Opus clip with a clip that holds the same decoded samples in memory, so a
 * difference in the mix comes from streaming and not from the lossy codec. Piece is encoded,
 * written to a temporary folder and decoded on first use, and the tests that need a long clip
 * share its path and samples. Play and the local Run put both clips through identical steps, and
 * the results must match exactly. The other tests bound the memory a stream holds and check that a
 * short file is not streamed.
 */
using Tovel.Engine.Audio;

namespace Tovel.Engine.Tests.Audio;

public sealed class StreamedClipTests : AudioTestBase
{
    // Long enough to stream (past the length decoded whole), stereo, and a chirp so every position sounds different.
    private static readonly Lazy<(string Path, float[] Decoded)> Piece = new(() =>
    {
        var seconds = AudioClip.DecodedWholeUpToSeconds + 1.5;
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)Rate;
            // The phase 200t + 10t² gives a frequency of 200 + 20t Hz, so the left channel is at
            // 200 Hz at the start and 400 Hz after 10 seconds. The right channel stays at 330 Hz,
            // which makes swapped channels audible in the comparison.
            samples[i * 2] = 0.3f * (float)Math.Sin(2 * Math.PI * (200 * t + 10 * t * t));
            samples[i * 2 + 1] = 0.3f * (float)Math.Sin(2 * Math.PI * 330 * t);
        }
        var bytes = OggOpus.Encode(samples, 2, 32000);
        var path = Path.Combine(Directory.CreateTempSubdirectory("tovel-stream").FullName, "piece.opus");
        File.WriteAllBytes(path, bytes);
        var decoded = new float[frames * 2];
        // The reference is the decoder's output and not the samples generated above, because Opus
        // does not give its input back exactly.
        new OggOpusStream(OggOpus.Parse("piece", bytes)).Read(0, decoded);
        return (path, decoded);
    });

    /// <summary>
    /// The starts are fixed seconds, while the piece's length follows DecodedWholeUpToSeconds.
    /// Changing that constant moves the end of the piece relative to the 21-second cases.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f, 0.5)]
    [InlineData(1f, false, 12.25f, 1.0)]
    [InlineData(0.5f, false, 3f, 0.5)]
    [InlineData(2f, true, 21.2f, 1.0)]
    [InlineData(3f, true, 21.4f, 0.5)]
    [InlineData(1f, true, 21.45f, 0.2)]
    [InlineData(1f, false, 21.45f, 0.2)]
    public void A_streamed_clip_plays_exactly_as_the_same_samples_held_whole(float pitch, bool loop, float start, double seconds)
    {
        var streamed = AudioClip.OpenOggOpus("piece", Piece.Value.Path);
        var whole = new AudioClip("whole", Piece.Value.Decoded, 2, Rate);
        Assert.True(streamed.IsStreamed);
        Assert.Equal(whole.FrameCount, streamed.FrameCount);
        Assert.Equal(whole.Length, streamed.Length);

        var expected = Play(whole, pitch, loop, start, seconds);
        var actual = Play(streamed, pitch, loop, start, seconds);

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Moving_back_and_two_voices_at_once_keep_their_own_place()
    {
        var streamed = AudioClip.OpenOggOpus("piece", Piece.Value.Path);
        var whole = new AudioClip("whole", Piece.Value.Decoded, 2, Rate);
        float[] Run(AudioClip clip)
        {
            var a = NewSource(clip, Group("Music"));
            var b = NewSource(clip, Group("Music"));
            a.Play();
            a.Time = 10f;
            Output.Render(4800);
            // The second voice begins at the start of the piece while the first is past 10
            // seconds, so one clip has to serve two distant positions in the same render.
            b.Play();
            var mix = Output.Render(9600).ToList();
            // Jumping back from beyond 10 seconds to 2 asks for samples that were passed over,
            // while the other voice plays on undisturbed.
            a.Time = 2f;
            mix.AddRange(Output.Render(4800));
            a.Stop();
            b.Stop();
            return [.. mix];
        }

        Assert.Equal(Run(whole), Run(streamed));
    }

    [Fact]
    public void A_stream_holds_its_packets_and_two_blocks_not_the_decoded_piece()
    {
        var streamed = AudioClip.OpenOggOpus("piece", Piece.Value.Path);
        var decodedBytes = Piece.Value.Decoded.Length * sizeof(float);
        Assert.InRange(streamed.HeldBytes, 1, decodedBytes / 20);
        // Staying between half and twice the file's size shows that the packets are held in
        // compressed form.
        Assert.InRange(streamed.HeldBytes, new FileInfo(Piece.Value.Path).Length / 2, new FileInfo(Piece.Value.Path).Length * 2);
    }

    [Fact]
    public void A_short_file_is_decoded_whole_when_opened()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("tovel-loop").FullName, "loop.opus");
        File.WriteAllBytes(path, OggOpus.Encode(OggOpusTests.Tone(Rate * 2, 1, 440), 1, 48000));

        var clip = AudioClip.OpenOggOpus("loop", path);

        Assert.False(clip.IsStreamed);
        Assert.Equal(Rate * 2, clip.FrameCount);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(Rate, clip.Frequency);
    }

    private float[] Play(AudioClip clip, float pitch, bool loop, float start, double seconds)
    {
        var source = NewSource(clip, Group("Music"));
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();
        source.Time = start;
        var mix = Output.RenderSeconds(seconds);
        // Both clips play through the same Output within a test, so a source left running would be
        // mixed into the next recording.
        source.Stop();
        return mix;
    }
}
