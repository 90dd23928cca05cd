namespace Tovel.Rules;

/// <summary>
/// One offer of a foreign caravan.
/// </summary>
public class EncounterEffectSO : Definition
{
    /// <summary>Kind of offer.</summary>
    public EncounterType type;

    /// <summary>Index within its type.</summary>
    public int id;

    /// <summary>Language key of the offer; for a recruit, also the new pupil's name.</summary>
    public string nameKey = string.Empty;

    /// <summary>Language key of the offer's story.</summary>
    public string loreKey = string.Empty;

    /// <summary>Price, scaled by the encounter cost multiplier.</summary>
    public List<ResourceQuantity> cost = [];

    /// <summary>Resources received, scaled by the encounter gain multiplier.</summary>
    public List<ResourceQuantity> resources = [];

    /// <summary>Fame gained.</summary>
    public int fameGain;

    /// <summary>When non-zero, knowledge points are gained, by value and duration.</summary>
    public int kpGain;

    /// <summary>When non-zero, experience in job is gained.</summary>
    public int xpGain;

    /// <summary>A building is upgraded.</summary>
    public bool upgradeBuilding;

    /// <summary>A point of interest is analysed.</summary>
    public bool analysePOI;

    /// <summary>The next random event is revealed.</summary>
    public bool knowNextAlea;

    /// <summary>The travel cost is multiplied by value.</summary>
    public bool reduceTravelCost;

    /// <summary>The job concerned.</summary>
    public Job job;

    /// <summary>Duration in days.</summary>
    public int duration;

    /// <summary>The offer's number.</summary>
    public float value;

    /// <summary>Jobs and levels of a recruited pupil.</summary>
    public List<JobLevel> jobs = [];

    /// <summary>Traits of a recruited pupil.</summary>
    public List<TraitSO> forcedTraits = [];

    /// <summary>The registry key: type × 1000000 + id.</summary>
    public int GetFullId => ((int)type * 1000000) + id;
}
