namespace Tovel.Rules;

/// <summary>One random event scheduled on the current map.</summary>
public class InGameEventData
{
    /// <summary>The event.</summary>
    public AleaSO? alea;

    /// <summary>The map's day count on which it strikes.</summary>
    public int turn;

    /// <summary>Its forecast has been revealed to the player.</summary>
    public bool known;

    /// <summary>Targets imposed by a campaign chapter instead of the event's own choice.</summary>
    public List<Tovel.Campaign.CGoalTarget>? overrideTargets;
}
