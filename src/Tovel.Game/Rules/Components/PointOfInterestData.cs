using Tovel.Campaign;
using Tovel.Effects;
using Tovel.Engine.UI;

#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// A point of interest on a cell: remains, an aura or a temple. It stores what the world-event
/// rules need (offers, analysis time, an aura's area), its visual parts and what has been done to it.
/// </summary>
/// <remarks>
/// Fields marked [NotCopied] are run-time state: a point of interest made from a template starts
/// them at their initial value whatever the template holds.
/// </remarks>
public class PointOfInterestData : Behaviour
{
    /// <summary>Id, unique among the live points of interest.</summary>
    [NotCopied] public int id;

    // Stats.

    /// <summary>Remains, aura or temple.</summary>
    public PoIType type = PoIType.none;

    /// <summary>The cell type it was made for; its template is chosen by type and cell type.</summary>
    public CellType cellType = CellType.none;

    /// <summary>Look variation of its template, 0 to 99.</summary>
    public int variation;

    /// <summary>Days needed to analyse it.</summary>
    public int analyzeTime = 5;

    /// <summary>Shape of an aura's area.</summary>
    public AuraShape shape = AuraShape.line;

    /// <summary>Reach of an aura's area in cells.</summary>
    public int range;

    /// <summary>Modifiers on it.</summary>
    [NotCopied] public List<ModifierData> activeMods = [];

    /// <summary>Full ids of the instant bonuses it offers.</summary>
    public List<int> effectIdList = [];

    /// <summary>A temple's prayer and plunder offers.</summary>
    public SacredSiteData? sacredSiteEffect;

    // Graphic.

    /// <summary>Its icon.</summary>
    public Sprite? Icon;

    /// <summary>Shown while an aura is calmed.</summary>
    public GameObject? auraCalmed;

    /// <summary>An aura's icon while calmed.</summary>
    public Sprite? calmedIcon;

    /// <summary>Shown while an aura is protective (not calmed).</summary>
    public GameObject? auraProtective;

    /// <summary>Switches an aura's material: index 1 while calmed, 0 otherwise.</summary>
    public MaterialSwapperScript? pulse;

    // Current status.

    /// <summary>Days an aura stays calmed; 0 = protective.</summary>
    public int calmed;

    /// <summary>It has been explored.</summary>
    public bool explored;

    /// <summary>It has been analysed.</summary>
    public bool analyzed;

    /// <summary>Name of the unit that analysed it, shown later.</summary>
    public string analystName = string.Empty;

    /// <summary>The unit analysing it.</summary>
    public UnitData? analyzer;

    /// <summary>The unit exploring it.</summary>
    public UnitData? explorer;

    /// <summary>The unit calming (converting) an aura.</summary>
    public UnitData? converter;

    /// <summary>Its cell.</summary>
    [NotCopied] public CellInfo? currentCell;

    /// <summary>Placed by a campaign chapter; its effects come from <see cref="scripted_data"/>.</summary>
    public bool isScripted;

    /// <summary>The chapter's data for this point of interest.</summary>
    public CampaignPoi? scripted_data;

    /// <summary>The calmed icon of a calmed aura, else the icon.</summary>
    public Sprite? CurrentIcon => type == PoIType.aura && calmed != 0 ? calmedIcon : Icon;
}
