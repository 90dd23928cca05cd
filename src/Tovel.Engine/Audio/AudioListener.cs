using Tovel.Engine.Core;

namespace Tovel.Engine.Audio;

/// <summary>The ears of the scene: sources with distance attenuation are heard from its position. The last one enabled is in effect.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The listener in effect, or none (then distance attenuation is off).</summary>
    public static AudioListener? Active { get; private set; }

    protected override void OnEnable() => Active = this;

    /// <summary>Forgets the listener in effect, as at process start.</summary>
    internal static void Reset() => Active = null;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Active, this))
        {
            Active = null;
        }
    }
}
