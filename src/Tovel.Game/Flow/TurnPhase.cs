namespace Tovel.Flow;

/// <summary>The three phases of a day; there is no value 0.</summary>
public enum TurnPhase
{
    planning = 1,
    action = 2,
    cleanup = 3,
    length = 4,
}
