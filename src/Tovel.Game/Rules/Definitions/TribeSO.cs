namespace Tovel.Rules;

/// <summary>
/// A tribe to start a run with.
/// </summary>
public class TribeSO : Definition
{
    /// <summary>Tribe id; a negative id marks a tribe built at run time instead of taken from the tribe registry.</summary>
    public int id;

    /// <summary>Look set chosen on the custom-game screen; saved with the game.</summary>
    public int setId;

    /// <summary>Icon sprite name.</summary>
    public string? icon;

    /// <summary>Sprite name of the picture of the tribe's story.</summary>
    public string? loreIcon;

    /// <summary>Language key of the name.</summary>
    public string? nameKey;

    /// <summary>Language key of the story.</summary>
    public string? loreKey;

    /// <summary>Pupils at the start.</summary>
    public int numberOfPupil = 3;

    /// <summary>Traits every starting pupil gets.</summary>
    public List<TraitSO> traitsOnEach = [];

    /// <summary>Traits that the new game deals out to the starting pupils.</summary>
    public List<TraitSO> forcedTraits = [];

    /// <summary>Random positive traits per pupil.</summary>
    public int addPositiveTraitsOnEach;

    /// <summary>Random negative traits per pupil.</summary>
    public int addNegativeTraitsOnEach;

    /// <summary>Random positive traits, each given to a starting pupil chosen at random.</summary>
    public int addPositiveTraitsTotal;

    /// <summary>Random negative traits, each given to a starting pupil chosen at random.</summary>
    public int addNegativeTraitsTotal;

    /// <summary>Random traits of any kind per pupil.</summary>
    public int addRandomTraitsOnEach;

    /// <summary>Random traits of any kind, each given to a starting pupil chosen at random.</summary>
    public int addRandomTraitsTotal;

    /// <summary>Multiplier of every halt's turn limit.</summary>
    public float haltTimeMult = 1f;

    /// <summary>Multiplier of the buildings' consumption.</summary>
    public float buildingConsumptionMult = 1f;

    /// <summary>Length of the journey, 1 to 9.</summary>
    public int journeyLength = 6;

    /// <summary>Jobs and levels given to the starting pupils.</summary>
    public List<JobLevel> forcedJobs = [];

    /// <summary>Levels of random base jobs given to each starting pupil.</summary>
    public List<int> randomBaseJobLevelOnEach = [];

    /// <summary>The starting stock.</summary>
    public List<ResourceQuantity> startingResources = [];

    /// <summary>Packed buildings at the start.</summary>
    public List<BuildingType> startingMobileBuilding = [];

    /// <summary>Extra daily consumption per pupil.</summary>
    public List<ResourceQuantity> addTurnConsumptionPerPupil = [];

    /// <summary>Karma at the start.</summary>
    public int startingKarma;

    /// <summary>The tribe needs no food (set by the game setup, not by designers).</summary>
    public bool noFood;

    /// <summary>No random events (set by the game setup, not by designers).</summary>
    public bool noAlea;

    /// <summary>Seed of the run's random generator when fixed (set by the game setup, not by designers).</summary>
    public int seed;

    /// <summary>A run-time copy of this tribe with a fixed seed, for the run that starts with it; the definition itself stays as loaded.</summary>
    public TribeSO WithSeed(int runSeed)
    {
        var copy = (TribeSO)MemberwiseClone();
        copy.seed = runSeed;
        return copy;
    }

    /// <summary>A run-time copy of this tribe with another number of pupils (developer commands and tests); the definition itself stays as loaded.</summary>
    public TribeSO WithPupilCount(int count)
    {
        var copy = (TribeSO)MemberwiseClone();
        copy.numberOfPupil = count;
        return copy;
    }
}
