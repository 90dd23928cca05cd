/*
 * Checks what an audio source adds to the mix: volume, pan, pitch, looping, one-shots, pausing,
 * distance and priority. Each test sets up a source on a clip of known samples, plays it and
 * compares the frames rendered through the null output. Playback advances only by the frames
 * rendered, so sample positions and Time can be compared with exact numbers.
 */
using System.Numerics;
using Tovel.Engine.Audio;
using Tovel.Engine.Core;

namespace Tovel.Engine.Tests.Audio;

public sealed class AudioSourceTests : AudioTestBase
{
    /// <summary>
    /// Pan lowers only the side it moves away from. With volume 0.8 and pan -0.25, the left keeps
    /// 0.5 * 0.8 = 0.4 and the right gets 0.4 * 0.75 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.125f, 0.25f)]
    [InlineData(1f, -1f, 0.5f, 0f)]
    [InlineData(0.8f, -0.25f, 0.4f, 0.3f)]
    public void A_clip_mixes_at_the_source_volume_and_pan(float volume, float pan, float left, float right)
    {
        var source = NewSource(Constant(0.5f), Group("Sound"));
        source.Volume = volume;
        source.PanStereo = pan;
        source.Play();

        var mix = Output.Render(600);
        AllNear(left, Left(mix));
        AllNear(right, Right(mix));
    }

    [Fact]
    public void One_shots_layer_on_the_playing_clip_at_their_volume_scale_and_end_on_their_own()
    {
        var source = NewSource(Constant(0.1f), Group("UI"));
        source.Loop = true;
        source.Play();
        // The click lasts 10 of the 20 rendered frames, so the second half must hold the looping
        // clip alone.
        var click = Constant(0.2f, frames: 10);
        source.PlayOneShot(click);
        source.PlayOneShot(click, volumeScale: 0.5f);
        Assert.Equal(2, source.OneShotCount);

        var mix = Left(Output.Render(20));
        AllNear(0.1f + 0.2f + 0.1f, mix[..10]);
        AllNear(0.1f, mix[10..]);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Pause_freezes_the_clip_and_resume_goes_on_from_there()
    {
        // Each sample is its frame number divided by 1000, so a rendered value tells which frame
        // was read.
        var ramp = Clip([.. Enumerable.Range(0, 100).Select(i => i / 1000f)]);
        var source = NewSource(ramp);
        source.Play();
        var first = Left(Output.Render(10));
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        var paused = Left(Output.Render(10));
        source.UnPause();
        var resumed = Left(Output.Render(10));

        Assert.Equal(0.009f, first[^1], 6);
        AllNear(0f, paused);
        Assert.Equal([.. Enumerable.Range(10, 10).Select(i => i / 1000f)], resumed);
        // Ten frames before the pause and ten after it; the ten rendered while paused do not
        // count.
        Assert.Equal(20f / Rate, source.Time, 7);

        // Pitch 2 reads every second frame.
        source.Pitch = 2f;
        Assert.Equal([0.020f, 0.022f, 0.024f], Left(Output.Render(3)));
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_plain_one_ends()
    {
        var looped = NewSource(Clip(0.1f, 0.2f, 0.3f, 0.4f));
        looped.Loop = true;
        looped.Play();
        // Ten frames of a four-frame clip: two full rounds and the first two samples of a third.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f], Left(Output.Render(10)));
        looped.Stop();

        var once = NewSource(Clip(0.1f, 0.2f, 0.3f, 0.4f));
        once.Play();
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0f, 0f], Left(Output.Render(6)));
        Assert.False(once.IsPlaying);
        // Reaching the end puts the position back to the start.
        Assert.Equal(0f, once.Time);
    }

    [Fact]
    public void Distance_to_the_listener_fades_a_spatial_source()
    {
        var source = NewSource(Constant(1f));
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloff.Linear;
        source.MinDistance = 1f;
        source.MaxDistance = 11f;
        // At distance 6, between 1 and 11, the linear fade gives (11 - 6) / (11 - 1) = 0.5.
        source.Transform.Position = new Vector3(0, 0, 6);

        // Without a listener nothing is faded.
        source.Play();
        AllNear(1f, Left(Output.Render(8)));

        new GameObject("ears").AddComponent<AudioListener>();
        source.Play();
        AllNear(0.5f, Left(Output.Render(8)));

        // Logarithmic gain is the minimum distance over the distance: 2 / 8 = 0.25.
        Assert.Equal(0.25f, AudioSource.DistanceGain(8f, 2f, 100f, AudioRolloff.Logarithmic));
        // Distance counts only up to the maximum, so this is 2 / 100 and not 2 / 500.
        Assert.Equal(0.02f, AudioSource.DistanceGain(500f, 2f, 100f, AudioRolloff.Logarithmic));
    }

    [Fact]
    public void Past_the_voice_limit_the_lowest_priority_is_not_heard()
    {
        Mixer.MaxVoices = 1;
        var low = NewSource(Constant(0.25f));
        low.Priority = 200;
        low.Play();
        var high = NewSource(Constant(0.5f));
        // A lower number ranks higher, so 0 takes the single voice from 200 although it started
        // later.
        high.Priority = 0;
        high.Play();
        AllNear(0.5f, Left(Output.Render(8)));
        // The source that lost its voice still counts as playing; it is only left out of the mix,
        // which would otherwise be 0.75.
        Assert.True(low.IsPlaying);
    }

    [Fact]
    public void A_copy_of_a_template_source_shares_the_clip_and_group_and_plays_on_its_own()
    {
        var template = GameObject.CreateTemplate("fire loop");
        var ts = template.AddComponent<AudioSource>();
        ts.Clip = Constant(0.5f);
        ts.OutputAudioMixerGroup = Group("Ambient");
        ts.Loop = true;
        ts.Volume = 0.5f;

        var copy = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.Same(ts.Clip, copy.Clip);
        Assert.Same(ts.OutputAudioMixerGroup, copy.OutputAudioMixerGroup);
        // Play on awake: the copy starts as it wakes, the template never plays.
        Assert.True(copy.IsPlaying);
        Assert.False(ts.IsPlaying);
        // Clip 0.5 at the copied volume 0.5. Had the template played too, the mix would be 0.5.
        AllNear(0.25f, Left(Output.Render(8)));

        // Destroying the object must silence its source by the next render.
        EngineObject.DestroyImmediate(copy.GameObject);
        AllNear(0f, Left(Output.Render(8)));
    }
}
