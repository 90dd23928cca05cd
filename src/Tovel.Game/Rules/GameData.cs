namespace Tovel.Rules;

/// <summary>
/// The running game at the root of the "Game" scene. Only the run state the registries read is
/// here so far: the run's seeded generator and the tribe.
/// </summary>
public class GameData : Behaviour
{
    /// <summary>The run's seeded random generator, saved with the game.</summary>
    public CustomRandom rng = new(0);

    /// <summary>The tribe of the run; a negative id marks a tribe built at run time.</summary>
    public TribeSO? tribe;
}
