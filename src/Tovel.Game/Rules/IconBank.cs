namespace Tovel.Rules;

/// <summary>
/// Fills <see cref="SIconBank"/> when it wakes in the "Preload" scene, then removes itself. Sprites
/// are named; the sprite atlas resolves the names.
/// </summary>
public class IconBank : Behaviour
{
    /// <summary>A generic interface icon.</summary>
    public struct GenericIcon
    {
        /// <summary>Key.</summary>
        public IconType type;

        /// <summary>Sprite name.</summary>
        public string icon;
    }

    /// <summary>A resource icon.</summary>
    public struct ResourceIcon
    {
        /// <summary>Key.</summary>
        public ResourceType type;

        /// <summary>Sprite name.</summary>
        public string icon;
    }

    /// <summary>A building icon.</summary>
    public struct BuildingIcon
    {
        /// <summary>Key.</summary>
        public BuildingType type;

        /// <summary>Sprite name.</summary>
        public string icon;
    }

    /// <summary>A terrain icon.</summary>
    public struct TerrainIcon
    {
        /// <summary>Key.</summary>
        public CellType type;

        /// <summary>Sprite name.</summary>
        public string icon;
    }

    /// <summary>A gathering-action icon.</summary>
    public struct GatherIcon
    {
        /// <summary>Key.</summary>
        public ResourceType type;

        /// <summary>Sprite name.</summary>
        public string icon;
    }

    /// <summary>A job's icons and colour.</summary>
    public struct JobIcon
    {
        /// <summary>Key.</summary>
        public Job job;

        /// <summary>Icon sprite name.</summary>
        public string icon;

        /// <summary>Small icon sprite name.</summary>
        public string smallIcon;

        /// <summary>Background sprite name.</summary>
        public string bg;

        /// <summary>Decoration sprite name.</summary>
        public string deco;

        /// <summary>The job's colour.</summary>
        public Color color;
    }

    /// <summary>A small icon a text shows inline.</summary>
    public struct InTextIcon
    {
        /// <summary>Key part.</summary>
        public InTextIconName name;

        /// <summary>Tooltip key; empty means the name itself.</summary>
        public string tooltipKey;

        /// <summary>Sprite name.</summary>
        public string icon;
    }

    internal List<GenericIcon> genericIcons = [];
    internal List<ResourceIcon> resourceIcons = [];
    internal List<BuildingIcon> buildingIcons = [];
    internal List<TerrainIcon> terrainIcons = [];
    internal List<GatherIcon> gatherIcons = [];
    internal List<JobIcon> jobIcons = [];
    internal List<InTextIcon> inTextIcons = [];
    internal List<ResourceIcon> trapIcons = [];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        Register();
        Destroy(this);
    }

    /// <summary>Adds every list in order; a duplicate key raises, stops the filling and keeps the component.</summary>
    internal void Register()
    {
        foreach (var e in genericIcons)
        {
            SIconBank.genericIconByType.Add(e.type, e.icon);
        }
        foreach (var e in resourceIcons)
        {
            SIconBank.resourceIconByType.Add(e.type, e.icon);
        }
        foreach (var e in buildingIcons)
        {
            SIconBank.buildingIconByType.Add(e.type, e.icon);
        }
        foreach (var e in terrainIcons)
        {
            SIconBank.terrainIconByType.Add(e.type, e.icon);
        }
        foreach (var e in gatherIcons)
        {
            SIconBank.gatherIconByType.Add(e.type, e.icon);
        }
        foreach (var e in jobIcons)
        {
            SIconBank.jobIconByJob.Add(e.job, e);
        }
        foreach (var e in inTextIcons)
        {
            SIconBank.inTextIconByCode.Add((int)e.name + Constants.FIRST_UTF_CUSTOM_CODE, e);
        }
        foreach (var e in trapIcons)
        {
            SIconBank.trapIconByResource.Add(e.type, e.icon);
        }
    }
}
