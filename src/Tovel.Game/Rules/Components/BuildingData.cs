#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// A building of the tribe, including the caravan and the small one-cell work spots. It stores the
/// building's identity, its own share of each statistic, its visual parts and its state; the
/// building rules change all of it.
/// </summary>
/// <remarks>
/// Fields marked [NotCopied] are run-time state: a building made from a template starts them at
/// their initial value whatever the template holds.
/// </remarks>
public class BuildingData : Behaviour
{
    // Stats: the building's own share of each statistic; a sub-building uses its top parent's.

    /// <summary>Building id, unique among the live buildings, given by the building registry.</summary>
    [NotCopied] public int id;

    /// <summary>Kind of building.</summary>
    public BuildingType type = BuildingType.none;

    /// <summary>Modifiers on the building (building bonuses, event effects, proximity).</summary>
    [NotCopied] public List<ModifierData> activeMods = [];

    /// <summary>Resources paid to build it (negative quantities).</summary>
    public List<ResourceQuantity> cost = [];

    /// <summary>Resources the building uses up per day.</summary>
    public List<ResourceQuantity> consumptionPerTurn = [];

    /// <summary>Maximum health.</summary>
    public int maxHealth = 100;

    /// <summary>Distance in cells within which the building reveals cells.</summary>
    public int viewDistance = 1;

    /// <summary>Pupils it can house.</summary>
    public int maxHousing;

    /// <summary>Knowledge points earned per day.</summary>
    public int KPPerTurn;

    /// <summary>Knowledge points earned per completed work cycle.</summary>
    public int KPPerCycle;

    /// <summary>Change of the work time of its workers.</summary>
    public int workTimeMod;

    /// <summary>Flat change of the resources gained per cycle.</summary>
    public int resourceGainedMod;

    /// <summary>Multiplier of the resources gained.</summary>
    public float resourceGainedMultiplier = 1f;

    /// <summary>Multiplier of its consumption.</summary>
    public float resourceConsumptionMultiplier = 1f;

    /// <summary>Multiplier of the proportion of a gathered amount removed from the cell.</summary>
    public float efficiencyMultiplier = 1f;

    /// <summary>The bonus its neighbourhood gives it, per neighbouring building.</summary>
    public float proximityBonus = 0.05f;

    /// <summary>Number of workers it takes.</summary>
    public int maxWorkers = 1;

    /// <summary>Distance in cells within which it may exploit a cell.</summary>
    public int exploitRange = 99;

    /// <summary>Extra resources gained per completed work cycle.</summary>
    public List<ResourceQuantity> bonusResourcePerCycle = [];

    // Graphic and modifiers graphic: references to parts of the building's object.

    /// <summary>Fence shown while a finished building stands on a neighbouring cell.</summary>
    public GameObject? proximityFence;

    /// <summary>The look of each tier of a permanent building; entry i is shown for tier i + 1 and below.</summary>
    public GameObject?[] staticTierRoots = [];

    /// <summary>The look of each tier of a mobile building.</summary>
    public GameObject?[] mobileTierRoots = [];

    /// <summary>Shown while the building is under construction.</summary>
    public GameObject? foundations;

    /// <summary>The totem, shown once built.</summary>
    public GameObject? totem;

    /// <summary>Totem rings, one per worker slot: taken, free, or beyond the building's worker count.</summary>
    public Animator?[] totemCicles = [];

    /// <summary>Visuals of the resources stored or produced.</summary>
    public GameObject?[] resourceObjects = [];

    /// <summary>Building-site effect, shown while a unit builds.</summary>
    public GameObject? buildFX;

    /// <summary>Played while a unit repairs.</summary>
    public ParticleSystem? repairFx;

    /// <summary>Fire effects, shown while the building burns.</summary>
    public GameObject?[] fireFX = [];

    // Current status.

    /// <summary>Belongs to the player's tribe.</summary>
    public bool owned = true;

    /// <summary>Health lost; current health is the maximum health minus this.</summary>
    public int damage;

    /// <summary>Current tier (1 = first).</summary>
    public int tier = 1;

    /// <summary>Under construction.</summary>
    public bool constructing;

    /// <summary>Packed into the caravan's inventory.</summary>
    public bool packed;

    /// <summary>The player chose the exploited cell; the automatic search leaves it.</summary>
    public bool forcedExploitingCell;

    /// <summary>Units working here.</summary>
    public List<UnitData> workers = [];

    /// <summary>The building this one belongs to (a sub-building such as a work spot of the caravan).</summary>
    public BuildingData? parentBuilding;

    /// <summary>The sub-buildings of this building.</summary>
    public List<BuildingData> subBuildings = [];

    /// <summary>A permanent building; false for a mobile one that can be packed.</summary>
    public bool permanent = true;

    /// <summary>Built or deployed during the current halt.</summary>
    public bool deployedThisHalt = true;

    /// <summary>The cell it stands on.</summary>
    [NotCopied] public CellInfo? currentCell;

    /// <summary>The cell whose resources it gathers.</summary>
    [NotCopied] public CellInfo? exploitedCell;

    /// <summary>Days of fire left.</summary>
    [NotCopied] public int burning;

    /// <summary>Modifiers that stop the building, each with its duration.</summary>
    [NotCopied] public List<ModifierData> stopped = [];

    /// <summary>The building is on fire.</summary>
    public bool IsBurning => burning > 0;

    /// <summary>Produces and earns: the tribe's, finished, unpacked and not stopped.</summary>
    public bool IsWorking => owned && !constructing && !packed && stopped.Count == 0;

    /// <summary>Counts and can be hit by events: the tribe's, finished and unpacked.</summary>
    public bool IsActive => owned && !constructing && !packed;

    /// <summary>An appendix building (camp, workshop, market, council).</summary>
    public bool IsAppendix => Constants.appendixBuildings.Contains(type);

    /// <summary>A one-cell gathering spot or the remains.</summary>
    public bool IsVirtual => Constants.virtualBuildings.Contains(type);

    /// <summary>The caravan, or a direct sub-building of it (one level only).</summary>
    public bool IsCaravan => type == BuildingType.caravan
        || (parentBuilding != null && parentBuilding.type == BuildingType.caravan);

    /// <summary>Packed, and not under construction.</summary>
    public bool IsPacked => packed && !constructing;
}
