namespace Tovel.Flow;

/// <summary>The player profile. Only the unlocks, the travel counts and the win streaks are here so far.</summary>
[StandIn("Game flow and turn engine")]
public class Profile
{
    /// <summary>Tribe ids the player may choose.</summary>
    public List<int> unlockedTribes = [.. Constants.baseTribes];

    /// <summary>Trait ids unlocked.</summary>
    public List<int> unlockedTraits = [.. Constants.baseTraits];

    /// <summary>Halts travelled in the current run.</summary>
    public int currentGameTravelCount;

    /// <summary>Halts travelled in the last run that was lost; above 0, the next run is offered a start bonus.</summary>
    public int lastGameTravelCount;

    /// <summary>Wins in a row over every tribe.</summary>
    public int winStreak;

    /// <summary>The statistics of each predefined tribe, by tribe id.</summary>
    public List<TribeStats> statsByTribeId = [];
}
