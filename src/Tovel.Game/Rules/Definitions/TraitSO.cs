namespace Tovel.Rules;

/// <summary>
/// A trait of a pupil. Ids of 1000 and more are never drawn at random and share the texts of
/// trait number id / 1000.
/// </summary>
public class TraitSO : Definition
{
    /// <summary>Trait id.</summary>
    public int id;

    /// <summary>Icon sprite name.</summary>
    public string? icon;

    /// <summary>Neutral, positive or negative.</summary>
    public TraitType type;

    /// <summary>Ids of traits that a pupil with this trait cannot also get.</summary>
    public int[] excludeTraits = [];

    /// <summary>The value shown in the trait's texts at "[0]"; also the icon tag of the name when disabledResources is set.</summary>
    public string value = string.Empty;

    /// <summary>Bonuses that the trait applies.</summary>
    public JobBonusSO[] effects = [];

    /// <summary>Resources the pupil cannot work with.</summary>
    public List<ResourceType> disabledResources = [];

    /// <summary>The job in which the pupil is an expert.</summary>
    public Job expertJob;

    /// <summary>Jobs the pupil cannot take.</summary>
    public Job[] restrictedJobs = [];

    /// <summary>Change of maximum health.</summary>
    public int maxHealth;

    /// <summary>Change of the housing the pupil uses.</summary>
    public int housingUsage;

    /// <summary>Knowledge points per day.</summary>
    public int KPPerTurn;

    /// <summary>Health regained per day.</summary>
    public int regeneration;

    /// <summary>Health change per work cycle.</summary>
    public int lifeModOnCycle;

    /// <summary>Further positive traits drawn when this trait is given.</summary>
    public int additionalPositiveTraits;

    /// <summary>Further negative traits drawn when this trait is given.</summary>
    public int additionalNegativeTraits;

    /// <summary>Karma given to the tribe.</summary>
    public int karma;

    /// <summary>Market tiers gained.</summary>
    public int marketTierIncrease;

    /// <summary>Health given per day to the pupils on the same cell.</summary>
    public int healPupilsOnCell;

    /// <summary>Multiplier of the amount gathered.</summary>
    public float gatherMult = 1f;

    /// <summary>Multiplier of knowledge points.</summary>
    public float KPMult = 1f;

    /// <summary>Multiplier of experience.</summary>
    public float xpMult = 1f;

    /// <summary>Multiplier of potion healing.</summary>
    public float potionHealMult = 1f;

    /// <summary>Multiplier of food consumption.</summary>
    public float foodConsumptionMult = 1f;

    /// <summary>Multiplier of the damage taken from sickness.</summary>
    public float sickDamageMult = 1f;

    /// <summary>Multiplier of the damage taken from fire.</summary>
    public float fireDamageMult = 1f;

    /// <summary>Multiplier of the costs of encounter offers.</summary>
    public float encounterCostMult = 1f;

    /// <summary>Multiplier of the gains of encounter offers.</summary>
    public float encounterGainMult = 1f;

    /// <summary>Multiplier of a halt's turn limit.</summary>
    public float haltTimeMult = 1f;

    /// <summary>Share of gained experience also given to a random job.</summary>
    public float xpAsBonusInRandomJob;

    /// <summary>Share of gained experience also given as knowledge points.</summary>
    public float xpAsBonusKP;

    /// <summary>Daily chance that the pupil causes an extra minor event.</summary>
    public float fakeAleaChance;

    /// <summary>The job that the experience rules treat by this trait's half-experience rule, named in its texts.</summary>
    public Job halfXpGainedFor;

    /// <summary>Plundering a temple has no drawback.</summary>
    public bool noPlunderConsequence;

    /// <summary>The pupil's workplace ignores events.</summary>
    public bool workplaceAleaImmune;

    /// <summary>The tribe cannot pray at or plunder temples.</summary>
    public bool preventSacredActs;

    /// <summary>The pupil leaves the tribe when a temple is plundered.</summary>
    public bool leaveIfPlundering;

    /// <summary>The pupil cannot build.</summary>
    public bool cannotBuild;

    /// <summary>The pupil cannot work.</summary>
    public bool cannotWork;

    /// <summary>The pupil cannot share a workplace.</summary>
    public bool cannotWorkWithOthers;

    /// <summary>The pupil takes no move orders.</summary>
    public bool cannotMoveOrder;

    /// <summary>The pupil does not die.</summary>
    public bool cannotDie;

    /// <summary>The pupil cannot meet encounters.</summary>
    public bool cannotMeetEncounter;

    /// <summary>The pupil cannot work in the caravan.</summary>
    public bool cannotGatherFromCaravan;

    /// <summary>The pupil falls sick when another pupil does.</summary>
    public bool becomeSickWhenOtherSick;

    /// <summary>The pupil makes others sick.</summary>
    public bool makeOthersSick;

    /// <summary>The pupil is immune to sickness from cells.</summary>
    public bool cellSicknessImmune;

    /// <summary>The pupil attracts lightning.</summary>
    public bool attractLightning;

    /// <summary>Recruiting from encounters costs nothing.</summary>
    public bool freeRecruitement;

    /// <summary>A new pupil takes this pupil's place when it dies.</summary>
    public bool newPupilOnDeath;

    /// <summary>The pupil fulfils any job requirement of a path.</summary>
    public bool fillPathJobRequirement;

    /// <summary>The pupil can hold only one specialised job.</summary>
    public bool canOnlyHaveOneSpe;

    /// <summary>Resources given when the trait is added.</summary>
    public ResourceQuantity[] bonusResources = [];

    /// <summary>Traits given together with this one.</summary>
    public TraitSO[] subTraits = [];

    // Conditions: the rules apply it only while every set condition holds.
    /// <summary>Condition: applies only while the pupil is sick.</summary>
    public bool sick;

    /// <summary>Condition: applies only while the pupil is not sick.</summary>
    public bool notSick;

    /// <summary>Condition: applies only while the pupil has a job.</summary>
    public bool working;

    /// <summary>Condition: applies only while the pupil has no job.</summary>
    public bool notWorking;

    /// <summary>Condition: applies only while the pupil is idle.</summary>
    public bool sleeping;

    /// <summary>Condition: applies only while the pupil works at a point of interest with work time left.</summary>
    public bool workingInPoi;

    /// <summary>Condition: applies only while the pupil's workplace has more than one worker.</summary>
    public bool workingWithOther;

    /// <summary>Condition: applies only while a major event runs.</summary>
    public bool duringMajorAlea;

    /// <summary>Condition (0 = none): applies only while more than this many pupils are within range.</summary>
    public int pupilInRangeGreater;

    /// <summary>Condition (0 = none): applies only while fewer than this many pupils are within range.</summary>
    public int pupilInRangeLesser;

    /// <summary>Condition (0 = none): applies only while exactly this many pupils are within range.</summary>
    public int pupilInRangeEqual;

    /// <summary>Distance in cells for the three pupil-count conditions.</summary>
    public int range;
}
