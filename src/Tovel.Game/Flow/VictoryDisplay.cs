namespace Tovel.Flow;

/// <summary>
/// The window that ends a won run. So far it only opens; the score, the profile update and the
/// unlocks come with the victory screen.
/// </summary>
// TODO: the score, the unlocks and moving the run's statistics into the profile.
[StandIn("Game flow and turn engine")]
public class VictoryDisplay : Behaviour
{
    /// <summary>The window was opened.</summary>
    public bool opened;

    /// <summary>Moves the run's counters into the profile. Nothing yet.</summary>
    public static void saveStateIntoProfile(bool isVictory, int nb)
    {
        _ = isVictory;
        _ = nb;
    }

    /// <summary>Opens the victory window.</summary>
    public void Open() => opened = true;
}
