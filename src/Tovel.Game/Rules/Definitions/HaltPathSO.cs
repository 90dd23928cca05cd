namespace Tovel.Rules;

/// <summary>
/// A kind of road between halts.
/// </summary>
public class HaltPathSO : Definition
{
    /// <summary>Id of the path kind; the registry overwrites it with the index in its list.</summary>
    public int id;

    /// <summary>Language key of its name.</summary>
    public string nameKey = string.Empty;

    /// <summary>Designer flag for the path kinds of the campaign's chapters, without effect on the rules.</summary>
    public bool isCampaignPath;

    /// <summary>Resources added to the travel cost along such a path.</summary>
    public List<ResourceQuantity> additionalCosts = [];

    /// <summary>Jobs at a level that the tribe needs to take such a path.</summary>
    public List<JobLevel> requiredJobs = [];
}
