/*
 * Builds the mixer, its null output and the sample helpers that the audio tests share. The
 * constructor adds the groups first, since each volume parameter needs its group to exist, and
 * tests then create sources, render and split the stereo result.
 */
using Tovel.Engine.Audio;
using Tovel.Engine.Core;
using Tovel.Engine.Tests.Core;

namespace Tovel.Engine.Tests.Audio;

/// <summary>An empty engine, no sound playing, and the game's mixer layout at 48 kHz.</summary>
public abstract class AudioTestBase : EngineTestBase
{
    protected const int Rate = 48000;

    protected AudioTestBase()
    {
        Mixer = new AudioMixer("Game", Rate);
        foreach (var name in new[] { "Music", "Sound", "UI", "Ambient" })
        {
            Mixer.AddGroup(name);
        }
        // Groups includes Master as well as the four added above, which is why tests can set
        // "Master" by name.
        foreach (var group in Mixer.Groups)
        {
            Mixer.AddVolumeParameter(group.Name, group);
        }
        // A second parameter on the same group: its gain multiplies with that of "Ambient".
        Mixer.AddVolumeParameter("AmbVolume", Group("Ambient"));
        Output = new NullAudioOutput(Mixer);
    }

    protected AudioMixer Mixer { get; }

    protected NullAudioOutput Output { get; }

    protected AudioMixerGroup Group(string name) => Mixer.FindGroup(name)!;

    protected static AudioClip Constant(float value, int frames = 4800) => new("constant", Enumerable.Repeat(value, frames).ToArray(), 1, Rate);

    protected static AudioClip Clip(params float[] samples) => new("clip", samples, 1, Rate);

    protected static AudioSource NewSource(AudioClip? clip = null, AudioMixerGroup? group = null)
    {
        var source = new GameObject("source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputAudioMixerGroup = group;
        return source;
    }

    /// <summary>
    /// Rendered samples are interleaved, left at even indexes and right at odd ones.
    /// </summary>
    protected static float[] Left(float[] stereo) => [.. stereo.Where((_, i) => i % 2 == 0)];

    protected static float[] Right(float[] stereo) => [.. stereo.Where((_, i) => i % 2 == 1)];

    protected static void AllNear(float expected, float[] samples, float tolerance = 1e-6f)
        => Assert.All(samples, s => Assert.InRange(s, expected - tolerance, expected + tolerance));
}
