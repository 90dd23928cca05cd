namespace Tovel.Rules.Saves;

/// <summary>
/// The root of the save file: the whole running game. One record is made per save and every
/// manager fills its own members; a load reads the same members back. Maps of the running game
/// are kept as a <c>Key</c> array and a <c>Value</c> array of equal length; references between
/// entities are kept as ids. The member order is the file's layout: never reorder or rename.
/// </summary>
[Serializable]
public class GameSaveData
{
    /// <summary>Id of the run's tribe; negative for a custom tribe.</summary>
    public int tribeId;

    /// <summary>Custom tribe only: its graphic set.</summary>
    public int setId;

    /// <summary>Custom tribe only: pupils at the start.</summary>
    public int numberOfPupil;

    /// <summary>Custom tribe only: positive traits added to each pupil.</summary>
    public int addPositiveTraitsOnEach;

    /// <summary>Custom tribe only: negative traits added to each pupil.</summary>
    public int addNegativeTraitsOnEach;

    /// <summary>Custom tribe only: random traits added to each pupil.</summary>
    public int addRandomTraitsOnEach;

    /// <summary>Custom tribe only: the tribe needs no food.</summary>
    public bool noFood;

    /// <summary>Custom tribe only: no random events.</summary>
    public bool noAlea;

    /// <summary>The run's fixed seed, of any tribe (0: none); the later halts' maps are drawn from it.</summary>
    public int seed;

    /// <summary>The run's seeded generator with its current state.</summary>
    public CustomRandom? rng;

    /// <summary>Current turn phase (a turn phase value).</summary>
    public int currentPhase;

    /// <summary>Turn limit of the current halt.</summary>
    public int maxTurn;

    /// <summary>Days spent on the current map.</summary>
    public int currentMapTurnCount;

    /// <summary>Id counter of the unit registry.</summary>
    public int unitIndex;

    /// <summary>Modifiers that apply to every unit.</summary>
    public List<ModifierData> globalUnitMods = [];

    /// <summary>Modifiers of the tribe's food consumption.</summary>
    public List<ModifierData> foodConsumptionMods = [];

    /// <summary>Damage points the whole tribe still absorbs before units lose health.</summary>
    public int tribeShield;

    /// <summary>Damage points still counted twice for the whole tribe.</summary>
    public int tribeDoubleDamage;

    /// <summary>Name of the caravan unit.</summary>
    public string? caravanName;

    /// <summary>Id counter of the building registry.</summary>
    public int buildingIndex;

    /// <summary>Sources that forbid permanent buildings.</summary>
    public List<ModifierData> permaBuildPreventionSources = [];

    /// <summary>Sources that forbid mobile buildings.</summary>
    public List<ModifierData> mobileBuildPreventionSources = [];

    /// <summary>Sources that forbid appendix buildings.</summary>
    public List<ModifierData> appendBuildPreventionSources = [];

    /// <summary>Sources that disable resources.</summary>
    public List<ModifierData> disabledResourceTypes = [];

    /// <summary>Modifiers that apply to every building.</summary>
    public List<ModifierData> globalBuildingMods = [];

    /// <summary>Modifiers that change the cell types on which the caravan may settle.</summary>
    public List<ModifierData> settleableMods = [];

    /// <summary>Id counter of the points of interest.</summary>
    public int poiIndex;

    /// <summary>Modifiers that apply to every point of interest.</summary>
    public List<ModifierData> globalPoIMods = [];

    /// <summary>Map camera rotation about the vertical axis.</summary>
    public float camCenterY;

    /// <summary>Map camera zoom (orthographic size).</summary>
    public float camOrthoSize;

    /// <summary>Map camera position.</summary>
    public SavedVector3? camCenterPos;

    /// <summary>Resource stock: resource type values.</summary>
    public int[]? stockByResourceKey;

    /// <summary>Resource stock: amounts.</summary>
    public int[]? stockByResourceValue;

    /// <summary>Pending cost preview: resource type values.</summary>
    public int[]? costPreviewByResourceKey;

    /// <summary>Pending cost preview: amounts.</summary>
    public int[]? costPreviewByResourceValue;

    /// <summary>Resources held when the halt began: resource type values.</summary>
    public int[]? haltStartResourcesKey;

    /// <summary>Resources held when the halt began: amounts.</summary>
    public int[]? haltStartResourcesValue;

    /// <summary>Number of packed buildings carried by the caravan.</summary>
    public int packedBuildingCount;

    /// <summary>The packed buildings, one record each.</summary>
    public BuildingSaveData[]? packedBuildings;

    /// <summary>Journey grid slot of the current halt: column.</summary>
    public int indicesX;

    /// <summary>Journey grid slot of the current halt: row.</summary>
    public int indicesY;

    /// <summary>Number of columns of the journey grid.</summary>
    public int haltLenght;

    /// <summary>Number of slots of the grid's first column.</summary>
    public int firstHaltLenght;

    /// <summary>Every slot of the journey grid, column after column, each column in row order.</summary>
    public List<HaltSaveData> halts = [];

    /// <summary>The journey's current goal.</summary>
    public int currentGoal;

    /// <summary>Cost multiplier of the next travel.</summary>
    public float nextCostMult;

    /// <summary>Cost change of the next travel.</summary>
    public List<ResourceQuantity> nextCostMod = [];

    /// <summary>Permanent travel cost multiplier.</summary>
    public float permanentCostMult;

    /// <summary>Permanent travel cost change.</summary>
    public List<ResourceQuantity> permanentCostMod = [];

    /// <summary>Modifiers of the journey.</summary>
    public List<ModifierData> globalJourneyMods = [];

    /// <summary>Modifiers of the global weather effects.</summary>
    public List<ModifierData> effectMods = [];

    /// <summary>Full ids of the knowledge bought.</summary>
    public List<int> boughtKnowledge = [];

    /// <summary>Height of the current map in cells.</summary>
    public int mapHeight;

    /// <summary>Width of the current map in cells.</summary>
    public int mapWidth;

    /// <summary>One record per existing cell of the current map, in cell-index order.</summary>
    public List<CellSaveData> cells = [];

    /// <summary>Random events scheduled on this map: event ids, in schedule order.</summary>
    public int[]? eventAleaId;

    /// <summary>The day each scheduled event strikes.</summary>
    public int[]? eventTurn;

    /// <summary>Whether each scheduled event's forecast was revealed.</summary>
    public bool[]? eventKnown;

    /// <summary>Running multi-day events: event ids.</summary>
    public int[]? ongoingEventsId;

    /// <summary>Running multi-day events: their remaining applications.</summary>
    public int[]? ongoingEventsTurn;

    /// <summary>Modifiers of the event rules.</summary>
    public List<ModifierData> globalEventMods = [];

    /// <summary>Id of the major event in progress; 0 when none.</summary>
    public int currentMajorId;

    /// <summary>The day of that major event.</summary>
    public int currentMajorTurn;

    /// <summary>The encounters scheduled for the run.</summary>
    public EncounterSaveData[]? encounters;

    /// <summary>For each tutorial window: open or not.</summary>
    public bool[]? windowsActive;

    /// <summary>For each open tutorial window: its step id (0 for a closed one).</summary>
    public int[]? windowsId;

    /// <summary>Tutorial triggers still waiting: tutorial trigger values.</summary>
    public int[]? stepsByTriggerKey;

    /// <summary>For each waiting trigger, its step ids.</summary>
    public int[]?[]? stepsByTriggerValue;

    /// <summary>Tutorial steps waiting to be shown.</summary>
    public int[]? delayedSteps;

    /// <summary>Side notifications on screen.</summary>
    public List<NotifSaveData> notifSaveData = [];

    /// <summary>The caravan's inventory grids.</summary>
    public List<InventorySaveData> inventoryCells = [];

    /// <summary>Stack size per resource: resource type values.</summary>
    public int[]? stackSizeByResourceKey;

    /// <summary>Stack size per resource.</summary>
    public int[]? stackSizeByResourceValue;

    /// <summary>Stack length per resource: resource type values.</summary>
    public int[]? stackLengthByResourceKey;

    /// <summary>Stack length per resource.</summary>
    public int[]? stackLengthByResourceValue;

    /// <summary>Temporary stack multiplier per resource: resource type values.</summary>
    public int[]? tmpStackMultByResourceKey;

    /// <summary>Temporary stack multiplier per resource.</summary>
    public float[]? tmpStackMultByResourceValue;

    /// <summary>The caravan inventory's buildings switch, 0 or 1.</summary>
    public int canTakeBuildings;

    /// <summary>The running game's statistics object itself.</summary>
    public GameStats? stats;
}
