namespace Tovel.Shell;

/// <summary>The settings screen. So far only the load the game scene asks for when it wakes, which reads nothing yet.</summary>
[StandIn("UI shell and player guidance")]
public class SettingsScript : Behaviour
{
    /// <summary>How many times the settings were loaded and applied.</summary>
    public int loads;

    /// <summary>Reads the settings file (writing the defaults when it is missing) and applies it.</summary>
    public void LoadSettings() => loads++;
}
