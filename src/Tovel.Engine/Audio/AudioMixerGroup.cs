using Tovel.Engine.Core;

namespace Tovel.Engine.Audio;

/// <summary>A bus of a mixer: sources send to it, it sends to its parent, Master to the output.</summary>
public sealed class AudioMixerGroup : ISharedAsset
{
    private readonly List<AudioMixerGroup> _children = [];

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        parent?._children.Add(this);
    }

    public string Name { get; }

    public AudioMixer Mixer { get; }

    /// <summary>The group this one sends to; none for Master.</summary>
    public AudioMixerGroup? Parent { get; }

    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>The volume parameters applied on this group (their gains multiply).</summary>
    internal List<AudioMixerParameter> Parameters { get; } = [];

    public override string ToString() => Name;
}
