namespace Tovel.Rules;

/// <summary>The payload of one side notification.</summary>
public class SideNotifData
{
    /// <summary>Kind of notification.</summary>
    public SideNotifType type;

    /// <summary>Ids of the units concerned.</summary>
    public List<int>? units;

    /// <summary>Ids of the buildings concerned.</summary>
    public List<int>? buildings;

    /// <summary>Coordinates of the cells concerned.</summary>
    public List<Vector2Int>? cells;

    /// <summary>Ids of the points of interest concerned.</summary>
    public List<int>? pois;

    /// <summary>Jobs concerned.</summary>
    public List<Job>? jobs;

    /// <summary>Resources concerned.</summary>
    public List<ResourceType>? resources;

    /// <summary>Ids of the random events concerned.</summary>
    public List<int>? aleas;

    /// <summary>Free description text.</summary>
    public string? desc;

    /// <summary>Every field null; whoever fills it creates the lists it needs.</summary>
    public SideNotifData()
    {
    }

    /// <summary>All nine fields, in order.</summary>
    public SideNotifData(SideNotifType type, List<int>? units, List<int>? buildings, List<Vector2Int>? cells, List<int>? pois,
        List<Job>? jobs, List<ResourceType>? resources, List<int>? aleas, string? desc)
    {
        this.type = type;
        this.units = units;
        this.buildings = buildings;
        this.cells = cells;
        this.pois = pois;
        this.jobs = jobs;
        this.resources = resources;
        this.aleas = aleas;
        this.desc = desc;
    }
}
