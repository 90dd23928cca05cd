using Tovel.Engine.Audio;

namespace Tovel.Effects;

/// <summary>Where the game finds its audio root and its mix.</summary>
public static class AudioManager
{
    /// <summary>The audio root (<see cref="AudioSystem.Ensure"/> makes it); null only before the first is made and after a reset.</summary>
    public static AudioSystem? system;

    /// <summary>The names of the exposed volumes the settings set, in decibels (0 until they do); declared before the mix, which reads it.</summary>
    public static readonly string[] volumeParameters = ["Master", "Music", "Sound", "UI", "Ambient"];

    /// <summary>The exposed volume the start-up fade raises, on the ambiances, beside the player's "Ambient".</summary>
    public const string AmbVolume = "AmbVolume";

    /// <summary>Where the start-up fade starts from: silence.</summary>
    public const float AmbVolumeAtStart = -80f;

    // While a window holds the map camera off, the world recedes: the map's sounds and ambiances
    // drop, the music a little, the interface stays where it is.
    private static readonly (string Group, string Name, float WindowDb)[] _windowMix =
    [
        ("Music", "WindowMusic", -4f),
        ("Sound", "WindowSound", -9f),
        ("Ambient", "WindowAmbient", -12f),
    ];

    /// <summary>
    /// The mix every sound of the game goes through, made once for the process; the window's audio
    /// output (or, headless, the silent pump) pulls it. The settings set its exposed volumes by name.
    /// Snapshot 0 is the normal mix, snapshot 1 the mix while the map camera is off.
    /// </summary>
    public static AudioMixer mixer { get; } = BuildMixer();

    /// <summary>The mix's snapshots by index: 0 normal, 1 while the map camera is off.</summary>
    public static IReadOnlyList<AudioMixerSnapshot> snapshots => mixer.Snapshots;

    /// <summary>The group of a name ("Music", "Sound", "UI", "Ambient").</summary>
    public static AudioMixerGroup Group(string name) => mixer.FindGroup(name) ?? mixer.Master;

    private static AudioMixer BuildMixer()
    {
        var mix = new AudioMixer("Master");
        mix.AddVolumeParameter("Master", mix.Master);
        foreach (var name in volumeParameters.AsSpan(1))
        {
            mix.AddVolumeParameter(name, mix.AddGroup(name, mix.Master));
        }
        mix.AddVolumeParameter(AmbVolume, mix.FindGroup("Ambient")!, AmbVolumeAtStart);
        foreach (var (group, name, _) in _windowMix)
        {
            mix.AddVolumeParameter(name, mix.FindGroup(group)!, 0f, exposed: false);
        }
        mix.AddSnapshot("Normal");
        var window = mix.AddSnapshot("Window");
        foreach (var (_, name, db) in _windowMix)
        {
            window.Set(name, db);
        }
        return mix;
    }

    /// <summary>The mix as at process start (every exposed volume handed back, the normal snapshot at once), and no root.</summary>
    internal static void Reset()
    {
        system = null;
        foreach (var name in volumeParameters)
        {
            mixer.ClearFloat(name);
        }
        // The normal snapshot holds every parameter's default, the start-up silence of the ambiances included.
        mixer.ClearFloat(AmbVolume);
        mixer.TransitionTo(snapshots[0], 0f);
    }
}
