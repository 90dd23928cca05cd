using Tovel.Engine.UI;

namespace Tovel.Rules;

/// <summary>Sprites by key for the whole process: resources, buildings, terrains, jobs, generic and in-text icons.</summary>
public static class SIconBank
{
    /// <summary>Resource icons.</summary>
    public static readonly Dictionary<ResourceType, Sprite> resourceIconByType = [];

    /// <summary>Building icons.</summary>
    public static readonly Dictionary<BuildingType, Sprite> buildingIconByType = [];

    /// <summary>Terrain icons.</summary>
    public static readonly Dictionary<CellType, Sprite> terrainIconByType = [];

    /// <summary>Gathering-action icons by resource.</summary>
    public static readonly Dictionary<ResourceType, Sprite> gatherIconByType = [];

    /// <summary>Trap icons by resource.</summary>
    public static readonly Dictionary<ResourceType, Sprite> trapIconByResource = [];

    /// <summary>Generic interface icons.</summary>
    public static readonly Dictionary<IconType, Sprite> genericIconByType = [];

    /// <summary>Job icons, pictures and colours.</summary>
    public static readonly Dictionary<Job, IconBank.JobIcon> jobIconByJob = [];

    /// <summary>In-text icons by glyph code (name value + U+E000).</summary>
    public static readonly Dictionary<int, IconBank.InTextIcon> inTextIconByCode = [];

    /// <summary>Empties every map. The game never calls it; tests do.</summary>
    internal static void Reset()
    {
        resourceIconByType.Clear();
        buildingIconByType.Clear();
        terrainIconByType.Clear();
        gatherIconByType.Clear();
        trapIconByResource.Clear();
        genericIconByType.Clear();
        jobIconByJob.Clear();
        inTextIconByCode.Clear();
    }
}
