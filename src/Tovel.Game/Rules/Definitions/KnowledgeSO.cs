namespace Tovel.Rules;

/// <summary>
/// A knowledge the tribe can buy, from the council or the caravan.
/// </summary>
public class KnowledgeSO : Definition
{
    /// <summary>Council or caravan knowledge.</summary>
    public KnowledgeType type;

    /// <summary>Its category.</summary>
    public KnowledgeCategory category;

    /// <summary>Its level within the category.</summary>
    public int level;

    /// <summary>Index within the level.</summary>
    public int id;

    /// <summary>Picture sprite name.</summary>
    public string? icon;

    /// <summary>Language key of the name.</summary>
    public string nameKey = string.Empty;

    /// <summary>Language key of the description (placeholders "[0]" to "[9]").</summary>
    public string descKey = string.Empty;

    /// <summary>Shown as not yet available.</summary>
    public bool comingSoon;

    /// <summary>Can be bought more than once.</summary>
    public bool repeatable;

    /// <summary>How often it can be bought.</summary>
    public int repeatLimit;

    /// <summary>The limit is the number of pupils instead.</summary>
    public bool repeatLimitIsPupilCount;

    /// <summary>Price (negative quantities).</summary>
    public List<ResourceQuantity> cost = [];

    /// <summary>Knowledge listed as prerequisites of this one.</summary>
    public List<KnowledgeSO> dependencies = [];

    /// <summary>Knowledge applied together with this one.</summary>
    public List<KnowledgeSO> subs = [];

    /// <summary>An extra inventory grid (none when its shape's size is (0, 0)).</summary>
    public InventoryInfo newInventory = new();

    /// <summary>A cell type on which the caravan may settle.</summary>
    public CellType addSettelable;

    /// <summary>A cell type on which buildings may be deployed.</summary>
    public CellType addDeployable;

    /// <summary>Growth of the caravan's inventory.</summary>
    public Vector2Int addCaravanInventorySpace;

    /// <summary>A resource whose stack size the caravan packing raises.</summary>
    public ResourceType increaseStackQuantity;

    /// <summary>A resource whose stacks the caravan packing makes smaller.</summary>
    public ResourceType reducedStackSize;

    /// <summary>A resource that can be gathered from the caravan.</summary>
    public ResourceType allowGatherFromCaravan;

    /// <summary>A resource revealed on the map.</summary>
    public ResourceType revealedResource;

    /// <summary>Resources received at the start of every halt.</summary>
    public List<ResourceQuantity> haltStartBonus = [];

    /// <summary>Movement cost changes of the caravan.</summary>
    public List<MovementMod> caravanMovementMods = [];

    /// <summary>Movement cost changes of the pupils.</summary>
    public List<MovementMod> pupilsMovementMods = [];

    /// <summary>A bonus for the caravan's workers.</summary>
    public JobBonusSO? caravanWorkerMod;

    /// <summary>Settling calms nearby auras.</summary>
    public bool convertAuraOnSettle;

    /// <summary>Settling tames nearby beasts.</summary>
    public bool convertBeastOnSettle;

    /// <summary>The next minor event is removed.</summary>
    public bool removeNextMinorAlea;

    /// <summary>The traits of a pupil are drawn again.</summary>
    public bool rerollPupilTraits;

    /// <summary>View distance of the caravan.</summary>
    public int caravanVisionMod;

    /// <summary>Housing of the caravan.</summary>
    public int caravanHousingMod;

    /// <summary>Added to the factor of temple gains.</summary>
    public float sacredSiteGainMult;

    /// <summary>Reduction of temple costs.</summary>
    public float sacredSiteCostReduc;

    /// <summary>Reduction of food consumption.</summary>
    public int foodReduction;

    /// <summary>Halts added to the journey.</summary>
    public int haltCountMod;

    /// <summary>View range of halts on the journey map.</summary>
    public int haltRangeMod;

    /// <summary>View range of paths on the journey map.</summary>
    public int pathRangeMod;

    /// <summary>Change of the sickness duration caused by events.</summary>
    public int aleaSicknessMod;

    /// <summary>Added to the factor of event damage.</summary>
    public float aleaDamageMult;

    /// <summary>Days earlier that minor events are forecast.</summary>
    public int minorAleaViewMod;

    /// <summary>Days by which the next major event is postponed.</summary>
    public int majorAleaLater;

    /// <summary>Change of the taming time.</summary>
    public int tamingTimeMod;

    /// <summary>Range change of calmed auras.</summary>
    public int calmedAuraRangeMod;

    /// <summary>Range change of auras.</summary>
    public int auraRangeMod;

    /// <summary>Added to the factor of aura bonuses.</summary>
    public float auraBonusMult;

    /// <summary>Added to the factor of aura penalties.</summary>
    public float auraMalusMult;

    /// <summary>Change of the time to calm an aura.</summary>
    public int auraCalmTimeMod;

    /// <summary>Added to the factor of the buildings' consumption.</summary>
    public float buildingConsumptionMult;

    /// <summary>Positive traits given to new pupils.</summary>
    public int addPositiveTraitOnNewPupils;

    /// <summary>Experience given when a minor event happens.</summary>
    public int bonusXpOnMinorAlea;

    /// <summary>The knowledge's number, shown in its description at "[0]".</summary>
    public float value;

    /// <summary>The registry key: type × 1000000 + category × 1000 + level × 100 + id.</summary>
    public int GetFullId => ((int)type * 1000000) + ((int)category * 1000) + (level * 100) + id;
}
