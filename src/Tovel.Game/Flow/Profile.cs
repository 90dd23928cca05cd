namespace Tovel.Flow;

/// <summary>The player profile. Only the unlocks the rule registries read are here so far.</summary>
[StandIn("Game flow and turn engine")]
public class Profile
{
    /// <summary>Tribe ids the player may choose.</summary>
    public List<int> unlockedTribes = [.. Constants.baseTribes];

    /// <summary>Trait ids unlocked.</summary>
    public List<int> unlockedTraits = [.. Constants.baseTraits];

    /// <summary>Halts travelled in the current run.</summary>
    public int currentGameTravelCount;
}
