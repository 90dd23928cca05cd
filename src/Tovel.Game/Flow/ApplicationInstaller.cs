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

    /// <summary>The walking speed of units the player's settings give, in world units per second (5 at start).</summary>
    public static float unitSpeed { get; private set; } = new SettingsSaveData().unitSpeed;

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
    /// they ask for it (free otherwise), and the walking speed of units.
    /// </summary>
    public static void ApplySettings(SettingsSaveData settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Cursor.lockState = settings.confineMouseToWindow ? CursorLockMode.Confined : CursorLockMode.None;
        unitSpeed = settings.unitSpeed;
    }

    /// <summary>Back to the state of process start.</summary>
    internal static void Reset() => unitSpeed = new SettingsSaveData().unitSpeed;
}
