namespace Tovel.Effects;

/// <summary>Where the rules find the running scene's audio system.</summary>
public static class AudioManager
{
    /// <summary>The audio system of the running scene; null outside a game.</summary>
    public static AudioSystem? system;
}
