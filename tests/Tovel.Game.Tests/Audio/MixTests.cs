using Tovel.Effects;
using Tovel.Engine.Audio;
using Tovel.Engine.Loop;
using Tovel.World;

namespace Tovel.Game.Tests.Audio;

/// <summary>The start-up fade of the ambiances and the mix's snapshots.</summary>
public sealed class MixTests : AudioFixture
{
    private static float Db(string name) => AudioManager.mixer.GetFloat(name, out var db) ? db : float.NaN;

    private static float WindowSound() => AudioManager.mixer.FindParameter("WindowSound")!.Value;

    [Theory]
    // From -80 dB with StartFade 2, frames of 0.02 s: the first write is in the root's first frame.
    [InlineData(1, -39.96f)]
    [InlineData(50, -6.06f)]
    [InlineData(100, -0.0435f)]
    [InlineData(140, -0.0435f)]
    public void The_ambiances_fade_in_linearly_in_gain_to_just_under_full(int frames, float db)
    {
        Assert.Equal(-80f, Db(AudioManager.AmbVolume));
        Root(new SoundBank(), 0.02f);
        EngineLoop.RunFrames(frames - 1, 0.02f);
        Assert.Equal(db, Db(AudioManager.AmbVolume), 2);
    }

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(2f, -0.0435f)]
    [InlineData(0.5f, -6.0206f)]
    public void A_fade_target_is_held_between_minus_80_dB_and_0995(float target, float db)
    {
        var mixer = new AudioMixer();
        mixer.AddVolumeParameter("p", mixer.Master, 0f);
        var steps = StartAmbiance.FadeMixerGroup(mixer, "p", 0.1f, target);
        // Stepped by hand after a frame of 0.05 s: each step counts that frame's duration.
        EngineLoop.RunFrame(0.05f);
        while (steps.MoveNext())
        {
        }
        mixer.GetFloat("p", out var value);
        Assert.Equal(db, value, 2);
    }

    [Fact]
    public void The_map_camera_off_moves_the_mix_to_the_window_snapshot_and_back_within_a_second_ends_normal()
    {
        Root(new SoundBank());
        // The first update's 2 s move to the normal mix, played out.
        AudioManager.mixer.Read(new float[48000 * 2 * 2]);
        Assert.Equal(0f, WindowSound());

        CameraControlsScript.onToggle(false);
        AudioManager.mixer.Read(new float[48000]);
        Assert.Equal(-4.5f, WindowSound(), 1);
        AudioManager.mixer.Read(new float[48000]);
        Assert.Equal(-9f, WindowSound(), 2);

        CameraControlsScript.onToggle(true);
        AudioManager.mixer.Read(new float[48000]);
        CameraControlsScript.onToggle(false);
        AudioManager.mixer.Read(new float[48000]);
        CameraControlsScript.onToggle(true);
        // From where the second move had got to, back to the normal mix one second after.
        AudioManager.mixer.Read(new float[48000 * 2]);
        Assert.Equal(0f, WindowSound(), 3);
    }
}
