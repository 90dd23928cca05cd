namespace Tovel.Rules;

/// <summary>
/// A one-off reward or penalty, offered by remains, temples, encounters and the start of a game.
/// </summary>
public class InstantBonusSO : Definition
{
    /// <summary>Negative (a penalty, a curse) or positive (a reward, a blessing).</summary>
    public InstantBonusType type;

    /// <summary>Index within its type.</summary>
    public int id;

    /// <summary>0 for a top-level bonus; other values mark sub-effects.</summary>
    public int subId;

    /// <summary>Its number (scaled in texts by a multiplier when it gives resources).</summary>
    public float value;

    /// <summary>Its kind.</summary>
    public InstantEffectType specialType;

    /// <summary>The resource it concerns.</summary>
    public ResourceType resource;

    /// <summary>The building type it concerns.</summary>
    public BuildingType building;

    /// <summary>The job it concerns.</summary>
    public Job job;

    /// <summary>The trait it gives or takes.</summary>
    public TraitSO? trait;

    /// <summary>Resources given (positive) or taken (negative).</summary>
    public List<ResourceQuantity> resources = [];

    /// <summary>When not empty, the bonus stands for one of these, drawn at random.</summary>
    public List<InstantBonusSO> subEffects = [];

    /// <summary>The registry key: type × 1000000 + subId × 1000 + id.</summary>
    public int GetFullId => ((int)type * 1000000) + (subId * 1000) + id;

    /// <summary>The id with at least two digits, then "B" for a penalty: "07B", "07", "123".</summary>
    public string suffix =>
        id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + (type == InstantBonusType.negative ? "B" : string.Empty);

    /// <summary>Language key of its title.</summary>
    public string nameKey => Constants.remainsTitleAffix + suffix;

    /// <summary>Language key of its analysis text.</summary>
    public string analyseKey => Constants.remainsAnalAffix + suffix;

    /// <summary>Language key of its exploration text.</summary>
    public string exploreKey => Constants.remainsExploAffix + suffix;

    /// <summary>Language key of its effect text.</summary>
    public string effectKey => Constants.remainsEffectAffix + suffix;
}
