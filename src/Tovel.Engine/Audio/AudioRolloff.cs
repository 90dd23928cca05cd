namespace Tovel.Engine.Audio;

/// <summary>How a source fades with its distance to the listener, beyond its minimum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Gain = min distance / distance, no further fade past the maximum distance.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at the minimum distance to 0 at the maximum distance.</summary>
    Linear,
}
