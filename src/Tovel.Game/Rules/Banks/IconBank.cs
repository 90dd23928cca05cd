using Tovel.Engine.UI;

namespace Tovel.Rules;

/// <summary>
/// Fills <see cref="SIconBank"/> when it wakes in the "Preload" scene, then removes itself. The
/// designer data names each sprite; the data loader finds it in the sprite atlases.
/// </summary>
public class IconBank : Behaviour
{
    /// <summary>A generic interface icon.</summary>
    public struct GenericIcon
    {
        /// <summary>Key.</summary>
        public IconType type;

        /// <summary>The picture.</summary>
        public Sprite icon;
    }

    /// <summary>A resource icon.</summary>
    public struct ResourceIcon
    {
        /// <summary>Key.</summary>
        public ResourceType type;

        /// <summary>The picture.</summary>
        public Sprite icon;
    }

    /// <summary>A building icon.</summary>
    public struct BuildingIcon
    {
        /// <summary>Key.</summary>
        public BuildingType type;

        /// <summary>The picture.</summary>
        public Sprite icon;
    }

    /// <summary>A terrain icon.</summary>
    public struct TerrainIcon
    {
        /// <summary>Key.</summary>
        public CellType type;

        /// <summary>The picture.</summary>
        public Sprite icon;
    }

    /// <summary>A gathering-action icon.</summary>
    public struct GatherIcon
    {
        /// <summary>Key.</summary>
        public ResourceType type;

        /// <summary>The picture.</summary>
        public Sprite icon;
    }

    /// <summary>A job's icons and colour.</summary>
    public struct JobIcon
    {
        /// <summary>Key.</summary>
        public Job job;

        /// <summary>The icon.</summary>
        public Sprite icon;

        /// <summary>The small icon.</summary>
        public Sprite smallIcon;

        /// <summary>The background, tinted with the job's colour.</summary>
        public Sprite bg;

        /// <summary>The decoration, tinted with the job's colour.</summary>
        public Sprite deco;

        /// <summary>The job's colour.</summary>
        public Color color;
    }

    /// <summary>A small icon a text shows inline.</summary>
    public struct InTextIcon
    {
        /// <summary>Key part.</summary>
        public InTextIconName name;

        /// <summary>Tooltip key; empty (or unset) means the name itself.</summary>
        public string tooltipKey;

        /// <summary>The picture.</summary>
        public Sprite icon;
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
