using System.Globalization;
using Tovel.Buildings;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Campaign;

/// <summary>
/// The campaign's scene component: it turns a freshly loaded game scene into a chapter (tribe,
/// generator, managers, stock, journey, the start halt's hand-drawn map, units and buildings),
/// starts the game flow and the goal chains, loads the hand-drawn map of each halt the caravan
/// travels to, turns a death into a defeat, and at the chapter's end releases everything.
/// </summary>
public partial class CampaignSystem : Behaviour
{
    /// <summary>The wide camera zoom of a goal's camera focus.</summary>
    public const float MaxCampaignAutoZoomIn = 0.6f;

    /// <summary>The close camera zoom of a goal's camera focus.</summary>
    public const float MinCampaignAutoZoomIn = 0.2f;

    /// <summary>
    /// The named campaign unit of every chapter: it starts wounded with more health than the
    /// others, and its death does not lose the chapter.
    /// </summary>
    public const string CampaignUnitName = "Maro";

    /// <summary>The day limit of a chapter whose start halt gives none.</summary>
    public const int DefaultTurnLimit = 500;

    /// <summary>The campaign the component plays; the data's campaign when not set.</summary>
    public CampaignSO? campaign;

    /// <summary>The pointer arrow of the 3D world; hidden when the campaign unregisters.</summary>
    public GameObject? arrowInWorld;

    /// <summary>The unit window to clear at launch; the UI root's when not set.</summary>
    public UnitWindowScript? _unitWindow;

    /// <summary>The load balloons goal events show on units.</summary>
    public Dictionary<UnitData, GameObject> fakeBallonByUnit = [];

    /// <summary>The campaign asset played.</summary>
    public CampaignSO Campaign => campaign ?? SCampaignBank.campaign;

    /// <summary>What the last launch did, one line per step, in order; the developer command prints it.</summary>
    public List<string> launchLog = [];

    private bool _registered;

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        CampaignManager.system = this;
        CampaignManager.onEndChapter = (CampaignManager.onEndChapter - OnEndChapter) + OnEndChapter;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        CampaignManager.onEndChapter = (CampaignManager.onEndChapter - OnEndChapter) ?? (static () => { });
        if (_registered)
        {
            Unregister();
        }
    }

    /// <summary>
    /// Launches chapter <paramref name="stepIndex"/>: true once it is playable. A chapter without
    /// data is refused (false); a launch that fails on its way is logged, the campaign state is
    /// released and the half-built map taken away, and the result is false, so the loading screen
    /// takes the player back to the menu.
    /// </summary>
    public async Task<bool> LaunchTutorial(int stepIndex)
    {
        launchLog.Clear();
        if (stepIndex < 0 || stepIndex >= Campaign.chapters.Count)
        {
            Log.Warning("[CAMPAIGN] Chapter " + (stepIndex + 1).ToString(CultureInfo.InvariantCulture) + " has no data yet and cannot be launched.");
            return false;
        }
        try
        {
            await Launch(stepIndex);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e, "[CAMPAIGN] The launch of chapter " + (stepIndex + 1).ToString(CultureInfo.InvariantCulture) + " failed");
            Unregister();
            GameManager.AbandonMap();
            return false;
        }
    }

    /// <summary>Marks the running game as a campaign game; halt changes load chapter halts and deaths can lose the chapter.</summary>
    public void Register()
    {
        CampaignManager.currentGameIsCampaign = true;
        _registered = true;
        GameManager.onNextHaltStart = (GameManager.onNextHaltStart - LoadNextHalt) + LoadNextHalt;
        UnitManager.onUnitDeath = (UnitManager.onUnitDeath - DefeatCampaign) + DefeatCampaign;
    }

    /// <summary>
    /// Ends the campaign state: the goal chains' current goals unregistered (a failure is logged
    /// and the rest still done), the flag cleared, the restrictions released, the campaign's
    /// interface state emptied in the game scene, and the subscriptions taken off.
    /// </summary>
    public void Unregister()
    {
        try
        {
            UnregisterGoal(0);
            for (var i = 1; i <= CampaignManager.currentBonusGoals.Count; i++)
            {
                UnregisterGoal(i);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Campaign: failed unregistering goal " + e.Message);
        }
        CampaignManager.currentGameIsCampaign = false;
        _registered = false;
        ReleaseAllRestrictions();
        if (SceneManager.ActiveScene?.Name == LoadingCanvas.GameScene)
        {
            arrowInWorld?.SetActive(false);
            ChoiceWheelScript.blockedActions = null;
            InfoWindowScript.showBuildButtonByPupill.Clear();
        }
        GameManager.onNextHaltStart = (GameManager.onNextHaltStart - LoadNextHalt) ?? (static () => { });
        UnitManager.onUnitDeath = (UnitManager.onUnitDeath - DefeatCampaign) ?? (static (_, _) => { });
    }

    /// <summary>The death of any unit but the named campaign unit loses the chapter, once.</summary>
    public void DefeatCampaign(UnitData unit, string reason)
    {
        _ = reason;
        if (GameManager.defeat || unit.GameObject.Name == CampaignUnitName)
        {
            return;
        }
        GameManager.Defeat(LangKeys.CAMPAIGN_DEFEAT);
    }

    /// <summary>The victory window was closed: the campaign state ends and the menu loads.</summary>
    public void OnEndChapter()
    {
        Unregister();
        LoadingCanvas.instance?.LoadScene(LoadingCanvas.MainScene);
    }

    /// <summary>
    /// The halt the caravan travels to: its hand-drawn map is loaded. The load is armed again for
    /// the next change of halt first, since the game flow empties its one-shot slot each time. A
    /// load that fails is logged, the campaign state released and the player taken back to the menu.
    /// </summary>
    public void LoadNextHalt()
    {
        if (!_registered)
        {
            return;
        }
        // Re-armed on the one-shot slot, never on onHaltStart: the load raises that one itself.
        GameManager.onNextHaltStart = (GameManager.onNextHaltStart - LoadNextHalt) + LoadNextHalt;
        WatchHaltLoad().Forget("the load of a campaign halt");
    }

    /// <summary>The running load of a halt, for tests and the bench that wait on it; none before the first change of halt.</summary>
    public Task? haltLoad { get; private set; }

    private async Task WatchHaltLoad()
    {
        var load = LoadHalt();
        haltLoad = load;
        try
        {
            await load;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e, "[CAMPAIGN] The halt of chapter " + (CampaignManager.currentChapter + 1).ToString(CultureInfo.InvariantCulture) + " could not be loaded");
            Unregister();
            GameManager.AbandonMap();
            LoadingCanvas.instance?.ReturnToMenuAfterFailure("the campaign halt could not be loaded");
        }
    }

    private async Task LoadHalt()
    {
        var game = GameManager.currentGame ?? throw new InvalidOperationException("A campaign halt needs a running game root.");
        var chapter = Campaign.chapters[CampaignManager.currentChapter];
        var position = JourneyManager.currentGoalData?.xy ?? game.journey?.currentPos
            ?? throw new InvalidOperationException("The journey has no goal halt.");
        var haltIndex = chapter.halts.FindLastIndex(h => h.xy == position);
        if (haltIndex < 0)
        {
            throw new InvalidOperationException("The chapter has no halt at " + position + ".");
        }
        var halt = chapter.halts[haltIndex];
        NewMapRoot(game);
        TurnManager.Reset(halt.turnLimit);
        InGameEventManager.GenerateCampaignEvents(halt.aleas);
        EncounterManager.GenerateCampaignEncounters(GetHaltEncounters(CampaignManager.currentChapter, haltIndex));
        PointOfInterestManager.Init(null);
        game.map = await MapManager.GenerateHandCraftedMap(chapter.tribe?.id ?? 0, halt);
        var cell = CellAt(game.map, halt.startingCellIndex);
        var caravan = UnitManager.NewUnit(UnitTemplate(UnitType.caravan), cell);
        if (chapter.units.LastOrDefault(static u => u.type == UnitType.caravan) is { } record)
        {
            caravan.GameObject.Name = record.name;
        }
        cell.units.Add(caravan);
        // The tribe rides in the caravan: its pupils arrive on the caravan's cell, hidden until it settles.
        UnitManager.CallOnAllUnits(u =>
        {
            if (u != caravan && u.owned && u.type == UnitType.pupil && u.currentCell == null)
            {
                cell.units.Add(u);
                u.currentCell = cell;
            }
        });
        game.cam?.FocusOnPos(cell.Transform.Position, true);
        GameManager.RefreshCurrentMap(true);
        GameManager.onHaltStart();
    }

    /// <summary>The unit of that name, brought into play from the chapter data when there is none.</summary>
    public UnitData? GetCampaignUnit(string name)
    {
        if (UnitManager.GetFirstUnitMatching(u => u.GameObject.Name == name) is { } unit)
        {
            return unit;
        }
        Log.Warning("Trying to set a goal on non-existing unit");
        var chapter = Campaign.chapters[CampaignManager.currentChapter];
        if (chapter.units.FirstOrDefault(u => u.name == name) is not { } record)
        {
            Log.Error("Campaign: can't find nor instantiate unit " + name);
            return null;
        }
        return record.startingCellIndex >= 0 ? InstantiateCampaignUnit(record) : null;
    }

    /// <summary>
    /// A chapter unit made on its start cell: named after its record, 120 health (the named unit
    /// 120 of 150), its experience in every job, its job bonuses, on the first free place of the
    /// cell. A failure after the unit was made is logged and the unit returned as it is.
    /// </summary>
    public static UnitData? InstantiateCampaignUnit(CampaignUnit data)
    {
        UnitData? unit = null;
        try
        {
            var map = GameManager.currentGame?.map ?? throw new InvalidOperationException("no map");
            var cell = CellAt(map, data.startingCellIndex);
            unit = UnitManager.NewUnit(UnitTemplate(data.type), cell);
            unit.owned = data.controlledAtStart;
            unit.GameObject.Name = data.name;
            unit.maxHealth = 120;
            if (data.name == CampaignUnitName)
            {
                unit.maxHealth = 150;
                UnitManager.ModHealth(unit, -30, string.Empty);
            }
            if (!data.canBuild)
            {
                InfoWindowScript.showBuildButtonByPupill[data.name] = false;
            }
            var xp = new Dictionary<Job, int>();
            for (var j = 1; j <= 21; j++)
            {
                var job = (Job)j;
                var at = data.jobs.IndexOf(job);
                xp[job] = at >= 0 && at < data.jobXp.Count ? data.jobXp[at] : 0;
            }
            unit.xpByJob = xp;
            foreach (var bonus in data.jobBonus)
            {
                if (bonus != null)
                {
                    UnitManager.AddJobBonus(unit, bonus);
                }
            }
            var slot = cell.FirstFreePlace;
            if (slot < 0)
            {
                throw new InvalidOperationException("the cell has no free place");
            }
            while (cell.units.Count <= slot)
            {
                cell.units.Add(null);
            }
            cell.units[slot] = unit;
            unit.Transform.Position = slot < TerrainAssetBank.WAYPOINT_COUNTS
                ? TerrainAssetBank.GetWayPointPos(cell.Transform, slot)
                : cell.Transform.Position;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Campaign: error instancing unit " + data.name + " on cell index "
                + data.startingCellIndex.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
        }
        return unit;
    }

    /// <summary>The scheduled encounters of a chapter halt, coordinates (chapter, −1, halt, encounter); a failure is logged and those built so far returned.</summary>
    public List<EncounterData> GetHaltEncounters(int chapIndex, int haltIndex)
    {
        var result = new List<EncounterData>();
        try
        {
            var encounters = Campaign.chapters[chapIndex].halts[haltIndex].encounters;
            if (encounters is null)
            {
                return result;
            }
            for (var i = 0; i < encounters.Count; i++)
            {
                var e = encounters[i];
                var data = new GameObject("Encounter").AddComponent<EncounterData>();
                data.met = false;
                data.scripted = true;
                data.spawnTurn = e.happenOnTurn;
                data.scripted_campaignCoord = new System.Numerics.Vector4(chapIndex, -1, haltIndex, i);
                data.scripted_cells = new Vector2Int(e.startCellIndex, e.destCellIndex);
                result.Add(data);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Campaign, fail instancing encounter on halt " + haltIndex.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
        }
        return result;
    }

    // The goal operations and the restrictions come with the goal chains.
    [StandIn("Campaign")]
    internal static void UnregisterGoal(int chain) => _ = chain;

    [StandIn("Campaign")]
    internal static void InitializeNewGoal(CampaignGoal goal, int chain) => _ = (goal, chain);

    [StandIn("Campaign")]
    internal static void InitializeNewConditions(CampaignGoal goal, int chain) => _ = (goal, chain);

    [StandIn("Campaign")]
    internal static void InitAllRestrictions(List<CampaignRestriction> restrictions) => _ = restrictions;

    [StandIn("Campaign")]
    internal static void ReleaseAllRestrictions()
    {
    }

    private static void NewMapRoot(GameData game)
    {
        if (game.mapRoot != null)
        {
            Destroy(game.mapRoot.GameObject);
        }
        var root = new GameObject("Map");
        root.Transform.SetParent(game.Transform, false);
        game.mapRoot = root.Transform;
    }

    private static CellInfo CellAt(MapData map, int index) =>
        index >= 0 && map.cells is { } cells && index < cells.Length && cells[index] is { } cell
            ? cell
            : throw new InvalidOperationException("no cell of index " + index.ToString(CultureInfo.InvariantCulture) + " on the map");

    private static UnitData UnitTemplate(UnitType type) =>
        GameplayPrefabBank.instance?.unitPrefabByType.GetValueOrDefault(type)
        ?? throw new InvalidOperationException("no unit template of type " + type);
}
