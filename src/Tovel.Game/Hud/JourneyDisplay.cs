namespace Tovel.Hud;

/// <summary>
/// The journey map window. So far it only counts the rebuilds and refreshes the journey asks for;
/// its markers come with the in-game windows.
/// </summary>
// TODO: the halt markers, known halts and focus come with the in-game windows.
[StandIn("In-game windows and HUD")]
public class JourneyDisplay : Behaviour
{
    /// <summary>How many times the markers were rebuilt from the grid.</summary>
    public int rebuilds;

    /// <summary>How many times the known halts and tooltips were refreshed.</summary>
    public int refreshes;

    /// <summary>How many times the current halt's marker received the focus.</summary>
    public int selections;

    /// <summary>How many times the window was closed.</summary>
    public int closes;

    /// <summary>Closes the journey map window.</summary>
    public void Close() => closes++;

    /// <summary>Rebuilds the halt markers from the journey grid.</summary>
    public void RefreshData() => rebuilds++;

    /// <summary>Marks the known halts and refreshes the markers' tooltips and icons.</summary>
    public void Refresh() => refreshes++;

    /// <summary>Gives the keyboard and gamepad focus to the current halt's marker.</summary>
    public void SelectHalt() => selections++;
}
