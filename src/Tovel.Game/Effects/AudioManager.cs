using Tovel.Engine.Audio;

namespace Tovel.Effects;

/// <summary>Where the rules find the running scene's audio system and the game's mix.</summary>
public static class AudioManager
{
    /// <summary>The audio system of the running scene; null outside a game.</summary>
    public static AudioSystem? system;

    /// <summary>The names of the exposed volumes the settings set, in decibels (0 until they do); declared before the mix, which reads it.</summary>
    public static readonly string[] volumeParameters = ["Master", "Music", "Sound", "UI", "Ambient"];

    /// <summary>
    /// The mix every sound of the game goes through, made once for the process; the window's audio
    /// output (or, headless, the silent pump) pulls it. The settings set its exposed volumes by name.
    /// </summary>
    public static AudioMixer mixer { get; } = BuildMixer();

    private static AudioMixer BuildMixer()
    {
        var mix = new AudioMixer("Master");
        mix.AddVolumeParameter("Master", mix.Master);
        foreach (var name in volumeParameters.AsSpan(1))
        {
            mix.AddVolumeParameter(name, mix.AddGroup(name, mix.Master));
        }
        return mix;
    }
}
