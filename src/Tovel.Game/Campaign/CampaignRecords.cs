namespace Tovel.Campaign;

/// <summary>The campaign: the run seed every chapter plays with and the chapters in order.</summary>
public class CampaignSO
{
    /// <summary>Seed of the run's generator for every chapter.</summary>
    public int seed;

    /// <summary>The chapters, in order; a chapter is addressed by its index here.</summary>
    public List<Chapter> chapters = [];
}

/// <summary>One hand-made chapter: its tribe, its journey of hand-drawn halts, its units, buildings, stock, restrictions and goal chains.</summary>
public class Chapter : Definition
{
    /// <summary>Not read: the title is composed from the chapter's index.</summary>
    public string keyTitle = string.Empty;

    /// <summary>Not read: the description is composed from the chapter's index.</summary>
    public string keyDesc = string.Empty;

    /// <summary>Tribe of the chapter; its id selects the terrain sets of the hand-drawn maps.</summary>
    public TribeSO? tribe;

    /// <summary>Every halt of the chapter's journey.</summary>
    public List<CampaignHalt> halts = [];

    /// <summary>The journey's roads.</summary>
    public List<CampaignPath> paths = [];

    /// <summary>Grid position of the halt where the chapter starts.</summary>
    public Vector2Int startHaltIndex;

    /// <summary>Not read.</summary>
    public bool keepPreviousUnits;

    /// <summary>The chapter's named units: pupils and the caravan.</summary>
    public List<CampaignUnit> units = [];

    /// <summary>Buildings placed or packed at the start.</summary>
    public List<CampaignBuilding> buildingsAtStart = [];

    /// <summary>Amount of each resource added to the emptied stock at the start, indexed by resource value; absent: none.</summary>
    [IndexedByResource]
    public int[]? startResources;

    /// <summary>Not read.</summary>
    public bool keepPreviousResources;

    /// <summary>Interface restrictions applied at the start.</summary>
    public List<CampaignRestriction> startUiRestrictions = [];

    /// <summary>The main goal chain (chain 0).</summary>
    public List<CampaignGoal> goals = [];

    /// <summary>The bonus chains; chain i ≥ 1 is entry i − 1.</summary>
    public List<CampaignBonusGoal> bonusGoals = [];
}

/// <summary>A bonus goal chain.</summary>
public class CampaignBonusGoal
{
    /// <summary>The chain's goals, in order.</summary>
    public List<CampaignGoal> goals = [];
}

/// <summary>A named unit of a chapter.</summary>
public class CampaignUnit
{
    /// <summary>Pupil or caravan; other kinds are not placed.</summary>
    public UnitType type;

    /// <summary>Object name of the unit; goals, encounters and sites find it by this name.</summary>
    public string name = string.Empty;

    /// <summary>Owned by the player at the start.</summary>
    public bool controlledAtStart;

    /// <summary>Caravan only: placed as the settled caravan building.</summary>
    public bool deployedAtStart;

    /// <summary>False: the pupil may not open the build menu.</summary>
    public bool canBuild;

    /// <summary>Cell index where the unit stands at the start; negative: not placed.</summary>
    public int startingCellIndex;

    /// <summary>Jobs the pupil has experience in.</summary>
    public List<Job> jobs = [];

    /// <summary>Experience for the job at the same position in <see cref="jobs"/>.</summary>
    public List<int> jobXp = [];

    /// <summary>Job bonuses granted when the unit is made.</summary>
    public List<JobBonusSO> jobBonus = [];
}

/// <summary>A building of a chapter's start.</summary>
public class CampaignBuilding
{
    /// <summary>The building.</summary>
    public BuildingType type;

    /// <summary>Cell index where it stands; negative: packed in the caravan.</summary>
    public int startingCellIndex;

    /// <summary>Permanent or mobile; packed buildings are always mobile.</summary>
    public bool permanent;

    /// <summary>Owned by the player.</summary>
    public bool owned;

    /// <summary>Tier of a packed building; a placed one starts at tier 1.</summary>
    public int tier;

    /// <summary>Damage it starts with.</summary>
    public int damage;
}

/// <summary>A halt of a chapter's journey with its hand-drawn map.</summary>
public class CampaignHalt
{
    /// <summary>Place on the journey grid.</summary>
    public Vector2Int xy;

    /// <summary>Kind of halt; absent: drawn at launch and kept.</summary>
    public HaltTypeSO? type;

    /// <summary>Size of the halt; its vector is the map's width and height.</summary>
    public HaltSizeSO? size;

    /// <summary>Days before the flood; the start halt counts only with a value above 0.</summary>
    public int turnLimit;

    /// <summary>Not read.</summary>
    public bool mapGenerated;

    /// <summary>Cell index where the caravan arrives when the chapter travels here.</summary>
    public int startingCellIndex;

    /// <summary>One entry per map cell, in index order.</summary>
    public CampaignCell[] cells = [];

    /// <summary>The halt's random-event schedule.</summary>
    public List<CampaignAlea> aleas = [];

    /// <summary>The halt's scheduled foreign caravans; may be absent.</summary>
    public List<CampaignEncounter>? encounters;
}

/// <summary>A road of a chapter's journey.</summary>
public class CampaignPath
{
    /// <summary>Origin halt.</summary>
    public Vector2Int startCoord;

    /// <summary>Destination halt; a column above 8 is the end of the journey.</summary>
    public Vector2Int destCoord;

    /// <summary>Kind of road; absent: drawn for the connection.</summary>
    public HaltPathSO? pathSO;
}

/// <summary>One cell of a hand-drawn map.</summary>
public class CampaignCell
{
    /// <summary>Terrain; none is an empty slot.</summary>
    public CellType type;

    /// <summary>Explored once the map is built.</summary>
    public bool explored;

    /// <summary>Not read: the terrain variation follows from the quantities.</summary>
    public ResourceCombinaison resourceCombination;

    /// <summary>Amount of each resource on the cell, indexed by resource value; above 0 puts it there.</summary>
    [IndexedByResource]
    public int[] resourcesQuantities = [];

    /// <summary>Template address of a scripted point of interest on a remains, temple or aura cell; empty: a generated one.</summary>
    public string poiPrefab = string.Empty;

    /// <summary>Data of the scripted point of interest.</summary>
    public CampaignPoi? poiInfos;
}

/// <summary>A scheduled random event of a halt.</summary>
public class CampaignAlea
{
    /// <summary>The event.</summary>
    public AleaSO? so;

    /// <summary>Day of the halt on which it strikes.</summary>
    public int happenOnTurn;
}

/// <summary>A scheduled foreign caravan of a halt.</summary>
public class CampaignEncounter
{
    /// <summary>The offers, one per choice slot.</summary>
    public EncounterEffectSO[] encounterEffects = [];

    /// <summary>Day of the halt on which it arrives.</summary>
    public int happenOnTurn;

    /// <summary>Cell index where it arrives.</summary>
    public int startCellIndex;

    /// <summary>Cell index it walks to.</summary>
    public int destCellIndex;
}

/// <summary>A goal of a chain.</summary>
public class CampaignGoal
{
    /// <summary>Designer name; shown when the pop-up key is no text key, and in log lines.</summary>
    public string title = string.Empty;

    /// <summary>Goal-panel line removed when the goal starts; empty: none.</summary>
    public string objectiveKeyToHide = string.Empty;

    /// <summary>Goal-panel line added when the goal starts; empty: none.</summary>
    public string objectiveKeyToShow = string.Empty;

    /// <summary>Restrictions switched on when the goal starts.</summary>
    public List<CampaignRestriction> restrictionsToAdd = [];

    /// <summary>Restrictions switched off when the goal starts.</summary>
    public List<CampaignRestriction> restrictionsToRemove = [];

    /// <summary>The goal's pop-up.</summary>
    public CGoalPopUp? popUp;

    /// <summary>What the goal points at.</summary>
    public CGoalTarget? target;

    /// <summary>Camera focus when the goal starts: 0 or less none, 2 close, other positive values wide.</summary>
    public int camFocus;

    /// <summary>Show a pointer arrow on the target.</summary>
    public bool showArrow;

    /// <summary>The interface arrow is animated.</summary>
    public bool animateArrow;

    /// <summary>Rotation of the interface arrow in degrees.</summary>
    public float arrowZRotation;

    /// <summary>Actions run when the goal starts.</summary>
    public List<CGoalEvent> events = [];

    /// <summary>All must be achieved to finish the goal.</summary>
    public List<CGoalCondition> conditions = [];

    /// <summary>Set when the goal is finished; reset when it starts.</summary>
    public bool done;
}

/// <summary>Restricted interface elements under one key.</summary>
public class CampaignRestriction
{
    /// <summary>The restriction key.</summary>
    public string typeName = string.Empty;

    /// <summary>The element indices under that key; may be absent.</summary>
    public List<int>? restrictions;
}

/// <summary>A goal's pop-up.</summary>
public class CGoalPopUp
{
    /// <summary>No pop-up panel.</summary>
    public bool hide;

    /// <summary>Text key of the pop-up.</summary>
    public string popUpKey = string.Empty;

    /// <summary>2 shows the next button, any other value the close button.</summary>
    public int buttonType;
}

/// <summary>What a goal, an event or a condition works on.</summary>
public class CGoalTarget
{
    /// <summary>Kind of object.</summary>
    public CampaignObjectType type;

    /// <summary>Unit targets: the unit's name, or "_any".</summary>
    public string unitName = string.Empty;

    /// <summary>Cell targets: the cell index; interface targets: the element index.</summary>
    public int intValue;

    /// <summary>Building targets: the building type.</summary>
    public BuildingType buildingType;

    /// <summary>Resource targets: the resource.</summary>
    public ResourceType resourceType;

    /// <summary>Event targets: the random event.</summary>
    public AleaSO? aleaSO;

    /// <summary>Interface targets: the element key.</summary>
    public string uiType = string.Empty;

    /// <summary>The goal window moves to the screen's middle left.</summary>
    public bool changeAnchorToMiddleLeft;

    /// <summary>The window's position from that anchor, x then y.</summary>
    public float[] offsetFromMidLeft = [];
}

/// <summary>An action run when a goal starts.</summary>
public class CGoalEvent
{
    /// <summary>What the action works on.</summary>
    public CGoalTarget? target;

    /// <summary>The action, per target type.</summary>
    public int typeIndex;

    /// <summary>First parameter.</summary>
    public int intValue;

    /// <summary>Second parameter.</summary>
    public int secondIntValue;

    /// <summary>Event targets: cells that override the event's own targeting.</summary>
    public List<CGoalTarget> targetsOverride = [];

    /// <summary>Encounter targets: the offers of the scripted caravan.</summary>
    public EncounterEffectSO[] encounterEffects = [];
}

/// <summary>A condition of a goal.</summary>
public class CGoalCondition
{
    private static readonly Action<int> _none = static _ => { };

    /// <summary>What is tested; None takes the goal's target type.</summary>
    public CGoalTarget? target;

    /// <summary>A value of the test enumeration of the target type.</summary>
    public int typeIndex;

    /// <summary>First parameter.</summary>
    public int intValue;

    /// <summary>Second parameter; also a run-time counter for turn counting.</summary>
    public int secondIntValue;

    /// <summary>Halt tests: the grid position.</summary>
    public Vector2Int xy;

    /// <summary>Set at run time: the chain of the goal.</summary>
    public int goalChainIndex;

    /// <summary>Achieved; run-time.</summary>
    public bool ach;

    /// <summary>Raised with the chain index when the condition completes its goal.</summary>
    public Action<int> onGoalComplete = _none;
}

/// <summary>Kinds of campaign object.</summary>
public enum CampaignObjectType { None = 0, Unit = 1, Building = 2, Resource = 3, Cell = 4, Ui = 5, Alea = 6, Encounter = 7, Progression = 8 }

/// <summary>Tests on a unit.</summary>
public enum CampaignTestOnUnit { selected, onCellIndex, onResourceGathered, hasJob, moveOrderOnCell, onXpGained, onJobBonusChosen, onEncounterOrder, sick, healed, die, onCellType }

/// <summary>Tests on a cell.</summary>
public enum CampaignTestOnCell { selected, rightClic, revealed, emptied, poiExplored, addResources, poiSetAnalyzer, poiAnalyzed, auraSoothed, auraSoothBegins }

/// <summary>Tests on a building.</summary>
public enum CampaignTestOnBuilding { selected, buildPerma, packed, owned, exploitedCell, buildMobile, build }

/// <summary>Tests on a resource.</summary>
public enum CampaignTestOnResource { equals, lower, greater, lowerOrEquals, greaterOrEquals }

/// <summary>Tests on a random event.</summary>
public enum CampaignTestOnAlea { add, happen, end }

/// <summary>Tests on the chapter's progress.</summary>
public enum CampaignTestOnProgression { currentTurn, currentHalt }

/// <summary>Tests on an encounter.</summary>
public enum CampaignTestOnEncounter { meet, selectExchange }

/// <summary>Tests on the interface.</summary>
public enum CampaignTestOnUi { CloseCampaignWdw, OpenJourneyScreen, SelectHaltGoal, CloseJourneyScreen, NextTurn, CaravanInventory, BuildMenu, infoWindow, jobPanel, encounterWindow }

/// <summary>Actions on a unit.</summary>
public enum CampaignEventOnUnit { SetAsOwnedByPlayer, SetCarriedResource, Select, CanBuild, SetSick, CancelMoveOrder }
