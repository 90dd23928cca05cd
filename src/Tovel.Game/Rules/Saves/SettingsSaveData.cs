namespace Tovel.Rules.Saves;

/// <summary>
/// The player's settings, kept as the JSON settings file (<see cref="SettingsFile"/>). A new
/// record holds the defaults of a first start.
/// </summary>
[Serializable]
public class SettingsSaveData
{
    /// <summary>Master volume, percent.</summary>
    public float master = 50f;

    /// <summary>Music volume, percent.</summary>
    public float music = 100f;

    /// <summary>Sound effects volume, percent.</summary>
    public float sound = 100f;

    /// <summary>Interface sound volume, percent.</summary>
    public float ui = 100f;

    /// <summary>Ambient sound volume, percent.</summary>
    public float ambient = 100f;

    /// <summary>Language index; 1 is English.</summary>
    public int language = 1;

    /// <summary>Tutorial level: 0 runs the tutorial, any other level means none.</summary>
    public int tutoLevel;

    /// <summary>Keep the mouse cursor inside the window.</summary>
    public bool confineMouseToWindow = true;

    /// <summary>Stored option; nothing in the game reads it.</summary>
    public bool selectInactiveOnAssign = true;

    /// <summary>Stored option; nothing in the game reads it.</summary>
    public bool simultAutoMove = true;

    /// <summary>Stored option with a toggle on the settings screen; no rule reads it.</summary>
    public bool focusOnActivate;

    /// <summary>Interval of the unit activation step, milliseconds.</summary>
    public float activationDelay = 500f;

    /// <summary>Walking speed of units, world units per second.</summary>
    public float unitSpeed = 5f;
}
