using Tovel.Effects;
using Tovel.Engine.Audio;
using Tovel.Engine.Input;
using Tovel.Pupils;
using Tovel.Rules.Saves;
using Tovel.Shell;

namespace Tovel.Flow;

/// <summary>
/// What the application fixes once, when it starts, before the first scene loads: the frame
/// pacing and the screen's sleep, and the player's settings from the first frame on.
/// </summary>
public static class ApplicationInstaller
{
    /// <summary>The frames per second a player's build aims at.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>
    /// The start-up settings: outside a developer's build 60 frames per second with the vertical
    /// sync off (a developer's build keeps the pacing it was given); in every build the screen
    /// never dims or sleeps; then the settings file is read for the cursor and the walking speed.
    /// </summary>
    public static void Boot()
    {
        if (!Application.isDevelopment)
        {
            Screen.TargetFrameRate = TargetFrameRate;
            Screen.VSync = false;
        }
        Screen.SleepTimeout = Screen.NeverSleep;
        Screen.AllowSleep = false;
        ApplySettings(SettingsFile.Load().Settings);
    }

    /// <summary>
    /// Pushes every setting into the game, in this order: the five volumes into the mix (through
    /// <see cref="SettingsScript.PercentToDb"/>), the language (loaded only when it differs), the
    /// tutorial level, the pointer confined to the window when asked for (free otherwise), and the
    /// units' activation interval in seconds and walking speed.
    /// </summary>
    public static void ApplySettings(SettingsSaveData settings, AudioMixer? mixer = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        mixer ??= AudioManager.mixer;
        float[] volumes = [settings.master, settings.music, settings.sound, settings.ui, settings.ambient];
        for (var i = 0; i < volumes.Length; i++)
        {
            mixer.SetFloat(AudioManager.volumeParameters[i], SettingsScript.PercentToDb(volumes[i]));
        }
        Lang.Current = settings.language;
        InGameHelpManager.SetLevel(settings.tutoLevel);
        Cursor.lockState = settings.confineMouseToWindow ? CursorLockMode.Confined : CursorLockMode.None;
        UnitSystem.interval = settings.activationDelay / 1000f;
        UnitSystem.unitSpeed = settings.unitSpeed;
    }
}
