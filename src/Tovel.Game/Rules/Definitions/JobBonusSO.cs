namespace Tovel.Rules;

/// <summary>
/// One bonus of a job at a level; also the carrier of the effects of traits, guilds, knowledge and
/// the caravan. Every number is a change that the unit rules add to the unit's own value.
/// </summary>
public class JobBonusSO : Definition
{
    /// <summary>The job whose bonus this is.</summary>
    public Job job = Job.none;

    /// <summary>The job level that grants it (0 = the job's starting bonus).</summary>
    public int level;

    /// <summary>Index of the bonus within its job and level.</summary>
    public int id;

    /// <summary>Icon sprite name in the job-bonus tree.</summary>
    public string? icon;

    /// <summary>Applies whatever job the unit has now; otherwise only while the unit's job is `job` or a specialisation of it, or `job` is `length`.</summary>
    public bool permanent;

    /// <summary>Its description is `speDescKey` instead of the composed key.</summary>
    public bool special;

    /// <summary>Language key of a special description.</summary>
    public string speDescKey = string.Empty;

    /// <summary>Movement points.</summary>
    public int MP;

    /// <summary>Maximum health.</summary>
    public int maxHealth;

    /// <summary>Health regained per day.</summary>
    public int healthRegen;

    /// <summary>Distance at which cells are revealed.</summary>
    public int viewDistance;

    /// <summary>Movement change while carrying resources.</summary>
    public int MPModIfTransporting;

    /// <summary>Build time of permanent buildings.</summary>
    public int permaBuildTimeMod;

    /// <summary>Build time of mobile buildings.</summary>
    public int mobileBuildTimeMod;

    /// <summary>Deploy time of mobile buildings.</summary>
    public int unpackTimeMod;

    /// <summary>Multiplier of all build costs (added).</summary>
    public float buildCostMultiplier;

    /// <summary>Multiplier of all repair costs (added).</summary>
    public float repairCostMultiplier;

    /// <summary>Building health repaired per day.</summary>
    public int repairEfficiency;

    /// <summary>Multiplier of the daily food consumption (added).</summary>
    public float foodConsumptionMultiplier;

    /// <summary>Proportion of a gathered amount removed from the cell (base 1, lower is better; added).</summary>
    public float resourceEfficiencyMultiplier;

    /// <summary>Multiplier of experience gained (added).</summary>
    public float xpMultiplier;

    /// <summary>Knowledge points per day.</summary>
    public int KPPerTurn;

    /// <summary>Knowledge points per work cycle.</summary>
    public int KPPerCycle;

    /// <summary>Gather time.</summary>
    public int workTimeMod;

    /// <summary>Taming time.</summary>
    public int tamingTimeMod;

    /// <summary>Time to analyse remains.</summary>
    public int remainsAnalysisTime;

    /// <summary>Time to analyse a sacred site.</summary>
    public int sacredSiteAnalysisTime;

    /// <summary>Time to calm an aura.</summary>
    public int auraCalmTime;

    /// <summary>Time that an aura calmed by this unit stays calm.</summary>
    public int auraCalmedTime;

    /// <summary>Multiplier of resources from points of interest (added).</summary>
    public float poiResourceMultiplier;

    /// <summary>The unit can turn remains into their positive counterpart.</summary>
    public bool canTransformRemains;

    /// <summary>Cleared: the unit needs no housing.</summary>
    public bool needsRoof = true;

    /// <summary>Cleared: the unit is immune to sickness.</summary>
    public bool canBeSick = true;

    /// <summary>The unit can build and deploy even while an event forbids it.</summary>
    public bool canAlwaysBuildAndDeploy;

    /// <summary>The unit can shave beasts, which gives wool and makes the caravan's inventory bigger.</summary>
    public bool canShaveBeasts;

    /// <summary>The unit gathers at a distance equal to its view distance.</summary>
    public bool canGatherAtSightRange;

    /// <summary>Days before a major event is shown on the turn bar.</summary>
    public int majorAleaPredictionMod;

    /// <summary>Days before a minor event is shown on the turn bar.</summary>
    public int minorAleaPredictionMod;

    /// <summary>Multiplier of the healing of all potions.</summary>
    public float globalHealMultiplier;

    /// <summary>Sickness duration.</summary>
    public int sicknessDurationMod;

    /// <summary>Multiplier of the resources that recipes yield (added).</summary>
    public float recipeResultMultiplier;

    /// <summary>Multiplier of the resources gathered.</summary>
    public float gatherMultiplier;

    /// <summary>Resources gained when the unit passes over cells of the listed types.</summary>
    public List<ResourceQuantityPerCelltype> resourceGainOnCelltype = [];

    /// <summary>Building bonuses given to buildings that this unit builds.</summary>
    public List<BuildingBonusSO> bonusToBuildingBuilt = [];

    /// <summary>Changes of the movement cost per cell type.</summary>
    public List<MovementMod> movementModifiers = [];

    /// <summary>Changes of the carry capacity per resource.</summary>
    public List<ResourceQuantity> transportModifiers = [];

    /// <summary>Resources gained each day.</summary>
    public List<ResourceQuantity> resourceGainPerTurn = [];

    /// <summary>Resources gained each work cycle.</summary>
    public List<ResourceQuantity> resourceGainPerCycle = [];

    /// <summary>Recipes that the unit can make.</summary>
    public List<Recipe> recipes = [];

    /// <summary>An inventory grid that the bonus adds to the caravan (none when its shape's size is (0, 0)).</summary>
    public InventoryInfo newInventory = new();

    /// <summary>Cell transformations the unit can do.</summary>
    public List<CellMorphing> enabledMorphing = [];

    /// <summary>Resources for which the unit can set a trap.</summary>
    public List<ResourceType> enabledTraps = [];

    /// <summary>Chances that a cell changes type when this unit empties its resources.</summary>
    public List<TransformChance> transfomationsOnResourceDepleted = [];

    // Conditions: the unit rules apply the bonus only while every set condition holds.
    /// <summary>Condition: applies only to the caravan unit.</summary>
    public bool caravanOnly;

    /// <summary>Condition: applies only to pupils.</summary>
    public bool pupilOnly;

    /// <summary>Condition: applies only while the unit's workplace is under construction.</summary>
    public bool whenBuilding;

    /// <summary>Condition: applies only while the unit's current recipe key is "repair".</summary>
    public bool whenRepairing;

    /// <summary>The registry key: job × 1000 + level × 100 + id.</summary>
    public int GetFullId => ((int)job * 1000) + (level * 100) + id;
}
