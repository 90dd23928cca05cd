namespace Tovel.Engine.Audio;

/// <summary>A named volume of a mixer group, in decibels.</summary>
public sealed class AudioMixerParameter
{
    internal AudioMixerParameter(string name, AudioMixerGroup group, float defaultDb, bool exposed)
    {
        Name = name;
        Group = group;
        DefaultValue = defaultDb;
        Value = defaultDb;
        Exposed = exposed;
    }

    public string Name { get; }

    public AudioMixerGroup Group { get; }

    public float DefaultValue { get; }

    /// <summary>Whether game code reaches it by name (<see cref="AudioMixer.SetFloat"/>).</summary>
    public bool Exposed { get; }

    /// <summary>The value in effect, in decibels.</summary>
    public float Value { get; internal set; }

    /// <summary>Set by game code: snapshots leave it alone until <see cref="AudioMixer.ClearFloat"/>.</summary>
    internal bool Overridden { get; set; }
}
