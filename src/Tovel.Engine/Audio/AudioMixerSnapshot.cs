using Tovel.Engine.Core;

namespace Tovel.Engine.Audio;

/// <summary>A stored set of parameter values that a mixer moves to, at once or over time.</summary>
public sealed class AudioMixerSnapshot : ISharedAsset
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public string Name { get; }

    public AudioMixer Mixer { get; }

    internal IReadOnlyDictionary<string, float> Values => _values;

    /// <summary>Sets the value (dB) that a parameter takes in this snapshot.</summary>
    public AudioMixerSnapshot Set(string parameter, float db)
    {
        if (Mixer.FindParameter(parameter) is null)
        {
            throw new ArgumentException($"The mixer '{Mixer.Name}' has no parameter '{parameter}'.", nameof(parameter));
        }
        lock (AudioGraph.Gate)
        {
            _values[parameter] = db;
        }
        return this;
    }

    public bool TryGetValue(string parameter, out float db) => _values.TryGetValue(parameter, out db);

    /// <summary>Moves the mixer to this snapshot over the given seconds.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => Name;
}
