namespace Tovel.Effects;

/// <summary>
/// Plays the interface sounds. Every interface sound goes through <see cref="PlaySound"/>, so the
/// audio work only fills it in; until then a play is announced and nothing sounds.
/// </summary>
[StandIn("Audio and visual effects")]
public static class UI_SoundPlayer
{
    /// <summary>Raised for every sound asked for (tests listen here).</summary>
    public static Action<UISound> onPlay = static _ => { };

    public static void PlaySound(UISound sound) => onPlay(sound);

    internal static void Reset() => onPlay = static _ => { };
}
