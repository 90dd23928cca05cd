using Tovel.Engine.Input;
using Tovel.Rules.Saves;

namespace Tovel.Flow;

/// <summary>
/// What the application fixes once, when it starts, before the first scene loads: the frame
/// pacing and the screen's sleep, and the two settings the platform itself must know from the
/// first frame on (the pointer held in the window, and how fast units walk).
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
    /// Applies what the platform needs of the settings: the pointer confined to the window when
    /// they ask for it (free otherwise), and the walking speed of the units' bodies.
    /// </summary>
    public static void ApplySettings(SettingsSaveData settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Cursor.lockState = settings.confineMouseToWindow ? CursorLockMode.Confined : CursorLockMode.None;
        Tovel.Pupils.UnitSystem.unitSpeed = settings.unitSpeed;
    }
}
