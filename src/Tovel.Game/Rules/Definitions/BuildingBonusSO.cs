namespace Tovel.Rules;

/// <summary>
/// A bonus of a building type at a tier; id 0 of each tier is the bonus a building receives on
/// reaching it. Numbers are added by the building rules to the building's own values.
/// </summary>
public class BuildingBonusSO : Definition
{
    /// <summary>The building type whose bonus this is.</summary>
    public BuildingType building;

    /// <summary>The tier at which it applies.</summary>
    public int level;

    /// <summary>Index within the tier.</summary>
    public int id;

    /// <summary>Picture sprite name.</summary>
    public string? icon;

    /// <summary>Applies to every building of the tribe once a building of this type has reached level.</summary>
    public bool global;

    /// <summary>Maximum health.</summary>
    public int maxHealth;

    /// <summary>View distance.</summary>
    public int viewDistance;

    /// <summary>Multiplier of the resources gained.</summary>
    public float resourceGainedMultiplier;

    /// <summary>Multiplier of the consumption.</summary>
    public float resourceConsumptionMultiplier;

    /// <summary>Multiplier of the proportion removed from a cell.</summary>
    public float efficiencyMultiplier;

    /// <summary>Flat change of the resources gained.</summary>
    public int resourceGainedMod;

    /// <summary>Knowledge points per day.</summary>
    public int KPPerTurn;

    /// <summary>Knowledge points per work cycle.</summary>
    public int KPPerCycle;

    /// <summary>Change of the work time.</summary>
    public int workTimeMod;

    /// <summary>Change of the proximity bonus; non-zero makes the building rules recompute every proximity bonus.</summary>
    public float proximityBonus;

    /// <summary>More workers.</summary>
    public int maxWorkers;

    /// <summary>More housing.</summary>
    public int maxHousing;

    /// <summary>Change of the range in which cells are exploited.</summary>
    public int exploitRange;

    /// <summary>Multiplier of the healing that the building gives.</summary>
    public float healMultiplier;

    /// <summary>Added to the factor of the building's upgrade costs (base 1).</summary>
    public float upgradeCostMultiplier;

    /// <summary>Gathering for this building ignores events that forbid gathering.</summary>
    public bool canAlwaysGatherResources;

    /// <summary>Read by the work routine when a worker comes back from a cell other than the building's own.</summary>
    public bool moveResourcesOnFirstCycle;

    /// <summary>When packed, the building takes its small inventory footprint.</summary>
    public bool smallerPacked;

    /// <summary>Random events that do not affect the building.</summary>
    public List<AleaSO> immuneToAleas = [];

    /// <summary>Resources per day for adjacent cells of the listed types.</summary>
    public List<ResourceQuantityPerCelltype> bonusResourcePerTurnPerAdjacentCelltype = [];

    /// <summary>Percentage added to the resources of each work cycle, per resource.</summary>
    public List<ResourceQuantity> bonusResourcePercentPerCycle = [];

    /// <summary>Extra resources per work cycle.</summary>
    public List<ResourceQuantity> bonusResourcePerCycle = [];

    /// <summary>Resources added to the building's own cell when the bonus is added.</summary>
    public List<ResourceQuantity> bonusResourceOnCell = [];

    /// <summary>Change of the daily consumption per resource.</summary>
    public List<ResourceQuantity> resourceConsumptionMod = [];

    /// <summary>Job bonuses given to the building's workers while the bonus applies.</summary>
    public List<JobBonusSO> workerBonus = [];

    // Conditions: the rules apply it only while every set condition holds.
    /// <summary>Condition on the number of workers.</summary>
    public bool withTwoWorkers;

    /// <summary>Condition, when not empty: a neighbouring cell has one of these types.</summary>
    public List<CellType> whileNearCelltype = [];

    /// <summary>Condition: no neighbouring cell has one of these types.</summary>
    public List<CellType> whileNotNearCelltype = [];

    /// <summary>Condition: for each entry, the tribe's highest current tier of that type is at least the entry's tier.</summary>
    public List<BuildingTier> whileBuildingPresent = [];

    /// <summary>The registry key: building × 1000 + level × 100 + id.</summary>
    public int GetFullId => ((int)building * 1000) + (level * 100) + id;
}
