using Tovel.Flow;

namespace Tovel.Hud;

/// <summary>The in-game UI root: windows, next-day button, displays. So far only the windows the journey and the end of a run talk to.</summary>
[StandIn("In-game windows and HUD")]
public class GameUIScript : Behaviour
{
    /// <summary>The journey map window.</summary>
    public JourneyDisplay? journeyDisplay;

    /// <summary>The travel goal panel.</summary>
    public GoalDisplay? goalDisplay;

    /// <summary>The packing screen shown when the caravan leaves a halt.</summary>
    public CaravanInventoryManager? caravanInventoryManager;

    /// <summary>The window that ends a won run.</summary>
    public VictoryDisplay? victoryDisplay;

    /// <summary>The unit window.</summary>
    public UnitWindowScript? unitWindowScript;

    /// <summary>The encounter window, which also offers the start bonuses.</summary>
    public EncounterWindow? encounterWindow;

    /// <summary>The next-day button.</summary>
    public NextTurnButton? nextTurnButton;

    /// <summary>Whether the in-game menu is open.</summary>
    public bool menuOpen;

    /// <summary>Closes the in-game menu.</summary>
    public void CloseMenu() => menuOpen = false;
}
