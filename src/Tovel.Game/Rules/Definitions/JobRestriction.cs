namespace Tovel.Rules;

/// <summary>
/// What a unit needs to gather a resource or, when the resource is none, to analyse points of
/// interest of a type: a level in a job and a job bonus.
/// </summary>
[Serializable]
public struct JobRestriction
{
    /// <summary>The resource; none for a point-of-interest analysis.</summary>
    public ResourceType resource;

    /// <summary>The point-of-interest type, when the resource is none.</summary>
    public PoIType poiAnalysis;

    /// <summary>The job needed (none: no job needed).</summary>
    public Job job;

    /// <summary>The level needed in that job.</summary>
    public int level;

    /// <summary>Full id of the job bonus needed (0: none).</summary>
    public int bonusid;
}
