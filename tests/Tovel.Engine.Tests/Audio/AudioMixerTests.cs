/*
 * Checks the mixer's volume parameters, group gains and snapshots, and the WAV form of its output.
 * Most tests set decibel parameters by name, then render through the null output and compare
 * samples or read the parameters back. Rendering is also what moves a snapshot transition forward,
 * so RenderSeconds stands for the passing of time.
 */
using Tovel.Engine.Audio;

namespace Tovel.Engine.Tests.Audio;

public sealed class AudioMixerTests : AudioTestBase
{
    /// <summary>
    /// Gain is 10^(dB/20), so -6.0206 dB halves the signal, with -80 dB and below counted as
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    public void Exposed_volumes_are_decibels_from_silence_at_minus_80_to_unity_at_0(float db, float gain)
    {
        var source = NewSource(Constant(0.5f), Group("Music"));
        source.Play();
        Assert.True(Mixer.SetFloat("Music", db));
        Assert.True(Mixer.GetFloat("Music", out var read));
        // The value reads back as it was set: -100 is not raised to -80.
        Assert.Equal(db, read);
        AllNear(0.5f * gain, Left(Output.Render(64)), 1e-4f);
    }

    [Fact]
    public void Group_volumes_multiply_down_to_master()
    {
        var source = NewSource(Constant(1f), Group("Ambient"));
        source.Play();
        Mixer.SetFloat("Master", -6.0206f);
        Mixer.SetFloat("Ambient", -6.0206f);
        // "Ambient" and "AmbVolume" act on the same group, so with Master three halvings apply:
        // 0.5 * 0.5 * 0.5 = 0.125. Music has only Master's 0.5.
        Mixer.SetFloat("AmbVolume", -6.0206f);
        AllNear(0.125f, Left(Output.Render(64)), 1e-4f);
        Assert.Equal(0.125f, Mixer.GetGroupGain(Group("Ambient")), 4);
        Assert.Equal(0.5f, Mixer.GetGroupGain(Group("Music")), 4);

        Assert.False(Mixer.SetFloat("Nothing", 0f));
        Assert.False(Mixer.GetFloat("Nothing", out _));
    }

    [Fact]
    public void A_snapshot_transition_blends_over_its_seconds_and_spares_what_game_code_set()
    {
        var normal = Mixer.AddSnapshot("normal");
        var muffled = Mixer.AddSnapshot("muffled").Set("Music", -20f).Set("Sound", -30f);
        // A value set by code holds the parameter, so the snapshot's -30 for Sound has no effect
        // until ClearFloat releases it.
        Mixer.SetFloat("Sound", -3f);

        muffled.TransitionTo(2f);
        Output.RenderSeconds(1);
        Assert.True(Mixer.GetFloat("Music", out var half));
        // One of two seconds is rendered, so Music is halfway from 0 to -20.
        Assert.Equal(-10f, half, 3);
        Mixer.GetFloat("Sound", out var sound);
        Assert.Equal(-3f, sound);

        // A new transition starts from where the running one had got to.
        Mixer.TransitionTo(normal, 1f);
        Output.RenderSeconds(0.5);
        Mixer.GetFloat("Music", out var back);
        // Halfway from -10 to 0. A start from the muffled target of -20 would give -10 here.
        Assert.Equal(-5f, back, 3);
        Output.RenderSeconds(0.5);
        Mixer.GetFloat("Music", out var end);
        Assert.Equal(0f, end, 3);

        // A transition of zero seconds applies at once, without any rendering.
        muffled.TransitionTo(0f);
        Mixer.GetFloat("Music", out var atOnce);
        Assert.Equal(-20f, atOnce);
        Assert.True(Mixer.ClearFloat("Sound"));
        Mixer.GetFloat("Sound", out sound);
        Assert.Equal(-30f, sound);
    }

    [Fact]
    public void The_null_output_writes_a_wav_that_decodes_back_to_the_mix()
    {
        var source = NewSource(Clip(0.5f, -0.25f, 0.75f, 0f));
        // Full right pan leaves the left channel silent, so swapped channels would be noticed in
        // the file.
        source.PanStereo = 1f;
        source.Play();
        var path = Path.Combine(Path.GetTempPath(), $"tovel-mix-{Guid.NewGuid():N}.wav");
        try
        {
            Output.WriteWav(path, 4);
            var clip = AudioClip.FromWav("mix", File.ReadAllBytes(path));
            Assert.Equal((2, Rate, 4), (clip.Channels, clip.Frequency, clip.FrameCount));
            float[] expected = [0.5f, -0.25f, 0.75f, 0f];
            for (var i = 0; i < 4; i++)
            {
                Assert.Equal(0f, clip.GetSample(i, 0));
                // Three decimals leave room for the rounding to 16-bit steps.
                Assert.Equal(expected[i], clip.GetSample(i, 1), 3);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_wav_that_is_not_16_bit_pcm_is_refused()
    {
        var wav = Wav.Encode([0f, 0.5f], 1, Rate);
        Assert.Equal(2, AudioClip.FromWav("ok", wav).FrameCount);
        wav[34] = 8; // bits per sample
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("8-bit", wav));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("junk", "RIFF...."u8.ToArray()));
    }
}
