using Tovel.World;

namespace Tovel.Hud;

/// <summary>
/// The travel goal panel. So far it only remembers the goal it shows and clears the journey's goal;
/// the panel's look comes with the in-game windows.
/// </summary>
[StandIn("In-game windows and HUD")]
public class GoalDisplay : Behaviour
{
    /// <summary>The halt shown as the goal; null is the end of the journey, or no goal when <see cref="HasGoal"/> is false.</summary>
    public HaltData? shown;

    /// <summary>A goal is shown.</summary>
    public bool HasGoal;

    /// <summary>Shows <paramref name="data"/> (null = the end of the journey) as the goal on the running game's panel.</summary>
    public static void NewGoal(HaltData? data)
    {
        var panel = GameManagerPanel();
        if (panel is null || (panel.HasGoal && panel.shown == data))
        {
            return;
        }
        panel.shown = data;
        panel.HasGoal = true;
    }

    /// <summary>Clears the goal shown and the journey's goal road, and tells the goal's listeners.</summary>
    public void Unset()
    {
        shown = null;
        HasGoal = false;
        JourneyManager.currentGoal = -1;
        JourneyManager.onGoalSet(null);
    }

    private static GoalDisplay? GameManagerPanel() => Flow.GameManager.currentGame?.gameUI?.goalDisplay;
}
