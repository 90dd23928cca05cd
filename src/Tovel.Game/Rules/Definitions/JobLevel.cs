namespace Tovel.Rules;

/// <summary>A job at a level (levels 0 to 3).</summary>
[Serializable]
public struct JobLevel
{
    /// <summary>The job.</summary>
    public Job job;

    /// <summary>The level, 0 to 3.</summary>
    public int level;

    /// <summary>A job at a level.</summary>
    public JobLevel(Job job, int level)
    {
        this.job = job;
        this.level = level;
    }
}
