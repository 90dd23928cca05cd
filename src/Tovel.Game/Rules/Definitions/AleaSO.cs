namespace Tovel.Rules;

/// <summary>
/// A random event. Ids below 100 are major events, 100 to 9999 minor ones; larger ids are only
/// sub-effects or scripted events.
/// </summary>
public class AleaSO : Definition
{
    /// <summary>Id; below 100 a major event, 100 to 9999 a minor one.</summary>
    public int id;

    /// <summary>Language key of the name.</summary>
    public string nameKey = string.Empty;

    /// <summary>Picture sprite name.</summary>
    public string? icon;

    /// <summary>Resources targeted.</summary>
    public List<ResourceType> targetResources = [];

    /// <summary>Cell types targeted.</summary>
    public List<CellType> targetTerrains = [];

    /// <summary>Unexplored cells are not targets.</summary>
    public bool excludeNonExplored;

    /// <summary>Explored cells whose neighbours are all explored and not border cells are not targets.</summary>
    public bool excludeExploredWithinExplored;

    /// <summary>Plains holding a point of interest or a building are not targets.</summary>
    public bool excludeNonEmptyPlains;

    /// <summary>Cells next to a lake or a bog are not targets.</summary>
    public bool excludeHydrated;

    /// <summary>Cells not next to a lake or a bog are not targets.</summary>
    public bool excludeNonHydrated;

    /// <summary>Point-of-interest types targeted.</summary>
    public List<PoIType> targetPois = [];

    /// <summary>Jobs of the pupils targeted.</summary>
    public List<Job> targetWorkers = [];

    /// <summary>Pupils on the same cell as a building are not targets.</summary>
    public bool excludeIndoor;

    /// <summary>Pupils whose job is a specialisation of a targeted job are targets too.</summary>
    public bool includeChildJobs;

    /// <summary>Building types targeted.</summary>
    public List<BuildingType> targetBuildings = [];

    /// <summary>Permanent buildings are not targets.</summary>
    public bool excludePerma;

    /// <summary>Mobile buildings are not targets.</summary>
    public bool excludeMobile;

    /// <summary>Appendix buildings are not targets.</summary>
    public bool excludeAppend;

    /// <summary>How many targets are chosen (0, or no target list: the event has no targets).</summary>
    public int targetCount;

    /// <summary>Radius in cells around a target.</summary>
    public int cellRadius;

    /// <summary>Duration in days of the effects that last.</summary>
    public int duration;

    /// <summary>The effect is applied again every day of the duration.</summary>
    public bool applyEachTurn;

    /// <summary>A minor event drawn at random stands for one of its sub-effects, drawn at random.</summary>
    public bool selectOneAtRandom;

    /// <summary>Sub-events.</summary>
    public List<AleaSO> subEffects = [];

    /// <summary>Knowledge points lost (lasting, no targets).</summary>
    public int KPLoss;

    /// <summary>Percentage added to the cost of the next travel (lasting, no targets).</summary>
    public float increaseNextTravelCost;

    /// <summary>Days taken from the time left before the halt floods (lasting, no targets).</summary>
    public int reducedHaltTime;

    /// <summary>Fame lost until the next offering at a temple (no targets).</summary>
    public int fameModUntilOffering;

    /// <summary>No construction for the duration (no targets).</summary>
    public bool disableConstruction;

    /// <summary>Auras return to their protective state, other points of interest lose their reward (lasting, targeted).</summary>
    public bool clearPoI;

    /// <summary>Targeted pupils leave the tribe.</summary>
    public bool leaveTribe;

    /// <summary>Targeted resources are removed from the stock when no silo protects them.</summary>
    public bool removeIfUnprotected;

    /// <summary>Targeted cells become jungle.</summary>
    public bool turnIntoJungle;

    /// <summary>Targeted bogs become lakes, other targeted cells bogs.</summary>
    public bool waterSpread;

    /// <summary>Damage dealt to targeted buildings and pupils.</summary>
    public int damage;

    /// <summary>Targeted cells become unexplored.</summary>
    public bool unexplore;

    /// <summary>Targeted resources cannot be gathered for the duration.</summary>
    public bool disableResourceGathering;

    /// <summary>For the duration: targeted pupils, buildings and cells stop working.</summary>
    public bool stopWorking;

    /// <summary>Targeted buildings lose their workers and cannot be worked until repaired.</summary>
    public bool stopWorkingUntilRepair;

    /// <summary>Targeted pupils are sick for this many days.</summary>
    public int becomeSick;

    /// <summary>Protective auras reach this much farther for the duration.</summary>
    public int biggerProtectiveArea;

    /// <summary>No knowledge points are earned for the duration.</summary>
    public bool disableKPGains;

    /// <summary>For the duration, pupils entering a targeted cell fall sick for this many days.</summary>
    public int makeSickWhenTraversed;

    /// <summary>Targeted buildings, forests and jungles catch fire for the duration.</summary>
    public bool startBurning;

    /// <summary>Targeted pupils cannot change job for the duration.</summary>
    public bool cantChangeJob;

    /// <summary>Flat reduction of carry capacity and gains for the duration, or of a targeted cell's resources.</summary>
    public int reducedResource;

    /// <summary>The same as a proportion.</summary>
    public float reducedResourcePercent;

    /// <summary>Pupils' maximum movement points lowered for the duration.</summary>
    public int MPLoss;

    /// <summary>Buildings' wood consumption raised for the duration.</summary>
    public float increaseTurnUpkeep;

    /// <summary>Water cells freeze for the duration.</summary>
    public bool freezeWater;

    /// <summary>View distance lowered for the duration.</summary>
    public int reduceVision;

    /// <summary>A number used by several effects.</summary>
    public float value;

    /// <summary>Chance that the effect applies (0 = always).</summary>
    public float chance;

    /// <summary>The weather or global effect shown.</summary>
    public Tovel.Effects.GlobalEffects graphicEffectId;

    /// <summary>The effect is shown on each target instead of over the whole map.</summary>
    public bool targetedEffect;

    /// <summary>True for a major event (id below 100).</summary>
    public bool IsMajor => id < 100;
}
