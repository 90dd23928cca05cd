using Tovel.Engine.Audio;

namespace Tovel.Effects;

/// <summary>
/// Fades the ambiances' mixer volume in when it starts, so they come in softly: a ramp linear in
/// gain from whatever the parameter holds, ending just under full gain (0.995).
/// </summary>
public class StartAmbiance : Behaviour
{
    /// <summary>The mixer holding the parameter.</summary>
    public AudioMixer? audioMixer;

    /// <summary>Length of the start-up fade, 0.1 to 10 s.</summary>
    public float StartFade = 2f;

    /// <inheritdoc/>
    protected override void OnStart() => StartAmbVolume(AudioManager.AmbVolume, StartFade, 1f);

    /// <summary>Fades the named parameter to the linear gain <paramref name="targetVolume"/> over <paramref name="duration"/> seconds.</summary>
    public Routine StartAmbVolume(string exposedParam, float duration, float targetVolume)
        => StartRoutine(FadeMixerGroup(audioMixer ?? AudioManager.mixer, exposedParam, duration, targetVolume));

    /// <summary>The same fade, step for step.</summary>
    public Routine SetAmbVolume(string exposedParam, float duration, float targetVolume)
        => StartAmbVolume(exposedParam, duration, targetVolume);

    /// <summary>
    /// The fade's steps: the first write comes in the frame it starts, with that frame's duration
    /// counted; the end is the first step at which the duration is used up.
    /// </summary>
    public static IEnumerator<object?> FadeMixerGroup(AudioMixer mixer, string exposedParam, float duration, float targetVolume)
    {
        var elapsed = 0f;
        mixer.GetFloat(exposedParam, out var db);
        var start = MathF.Pow(10f, db / 20f);
        var target = Math.Clamp(targetVolume, 0.0001f, 0.995f);
        while (elapsed < duration)
        {
            elapsed += Time.Delta;
            var gain = start + Math.Clamp(elapsed / duration, 0f, 1f) * (target - start);
            mixer.SetFloat(exposedParam, 20f * MathF.Log10(gain));
            yield return null;
        }
    }
}
