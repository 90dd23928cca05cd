namespace Tovel.Hud;

/// <summary>The unit window. So far it only remembers its set-up and the unit it shows.</summary>
[StandIn("In-game windows and HUD")]
public class UnitWindowScript : Behaviour
{
    /// <summary>How many times the window was set up for a game.</summary>
    public int inits;

    /// <summary>The unit shown.</summary>
    public UnitData? shown;

    /// <summary>Subscribes the window to the selection and the phase changes.</summary>
    public void Init() => inits++;

    /// <summary>Shows the unit in the window.</summary>
    public void DisplayUnitInfo(UnitData? u) => shown = u;
}
