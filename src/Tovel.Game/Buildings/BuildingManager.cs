using System.Globalization;
using System.Numerics;
using Tovel.Effects;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.World;
using Tovel.Rules.Saves;

namespace Tovel.Buildings;

/// <summary>
/// Every building of the current halt: registered by id, created on a cell, packed in the caravan
/// or as a sub-building, built, raised in tier, made permanent and removed; the queries other rules
/// ask about buildings, and the knowledge and adjacency resources working buildings earn each day.
/// </summary>
/// <remarks>
/// Workers, exploited cells, sub-buildings and housing are in BuildingManager.Workers.cs; bonuses
/// and every statistic fold in BuildingManager.Bonuses.cs; placement and the neighbour records in
/// BuildingManager.Placement.cs; damage, fire, packing and the departure in BuildingManager.Damage.cs;
/// one building's save record in BuildingManager.Records.cs.
/// </remarks>
public static partial class BuildingManager
{
    /// <summary>The next id to give; ids start at 1 and are never given twice within a halt.</summary>
    public static int index = 1;

    /// <summary>
    /// The live buildings by id, in the order they were made (their ids), the order every walk over
    /// the buildings follows; sub-buildings and packed buildings included.
    /// </summary>
    public static OrderedDictionary<int, BuildingData> buildings = [];

    /// <summary>Buildings whose use cost was paid today; emptied at the start of every planning phase.</summary>
    public static List<BuildingData> paidBuildings = [];

    /// <summary>The burned ruins left by destroyed buildings.</summary>
    public static List<GameObject> destroyedBuildings = [];

    /// <summary>Event modifiers that forbid building permanent buildings.</summary>
    public static List<ModifierData> permaBuildPreventionSources = [];

    /// <summary>Event modifiers that forbid building mobile buildings.</summary>
    public static List<ModifierData> mobileBuildPreventionSources = [];

    /// <summary>Event modifiers that forbid building appendix buildings.</summary>
    public static List<ModifierData> appendBuildPreventionSources = [];

    /// <summary>Event modifiers that disable the gathering of their target resources.</summary>
    public static List<ModifierData> disabledResourceTypes = [];

    /// <summary>Bonuses for every building: the global tier bonuses of built buildings and knowledge effects.</summary>
    public static List<ModifierData> globalBuildingMods = [];

    /// <summary>Knowledge modifiers that add a settleable cell type.</summary>
    public static List<ModifierData> settleableMods = [];

    /// <summary>A building was completed.</summary>
    public static Action<BuildingData> onBuildingConstructed = static _ => { };

    /// <summary>A building left the registry.</summary>
    public static Action<BuildingData> onBuildingDestroyed = static _ => { };

    /// <summary>A building was packed back into the caravan.</summary>
    public static Action<BuildingData> onBuildingRepack = static _ => { };

    /// <summary>The player settled the caravan; the caravan building.</summary>
    public static Action<BuildingData> onCaravanSettled = static _ => { };

    /// <summary>A worker joined (+1) or left (-1) a building.</summary>
    public static Action<BuildingData, int> onWorkersChange = static (_, _) => { };

    /// <summary>A gathering worker found nothing to gather for the building.</summary>
    public static Action<BuildingData> onNoResourceAvailable = static _ => { };

    /// <summary>A building's exploited cell was set or released (none).</summary>
    public static Action<BuildingData, CellInfo?> onCellExploitedSet = static (_, _) => { };

    /// <summary>A building earned resources of its own during the day.</summary>
    public static Action<BuildingData, List<ResourceQuantity>> onOtherResourceGain = static (_, _) => { };

    /// <summary>A building gained a bonus.</summary>
    public static Action onBuildingImproved = static () => { };

    /// <summary>A placement preview started for a type, permanent or mobile.</summary>
    public static Action<BuildingType, bool> onBuildingPreview = static (_, _) => { };

    /// <summary>
    /// The start of a new game (no record), a load or a campaign chapter: the day's calls
    /// registered, what is still registered aged once, then forgotten and destroyed. A load takes
    /// the next id and the six modifier lists from the record; without one they keep their content.
    /// </summary>
    public static void Init(GameSaveData? save)
    {
        DaySchedule.Register(nameof(BuildingManager), ClearPaidBuildings, (Action)EarnTurnKnowledge);
        TicTempMods(false);
        paidBuildings.Clear();
        foreach (var ruin in destroyedBuildings)
        {
            if (ruin)
            {
                EngineObject.Destroy(ruin);
            }
        }
        destroyedBuildings.Clear();
        foreach (var b in buildings.Values)
        {
            if (b)
            {
                EngineObject.Destroy(b.GameObject);
            }
        }
        buildings.Clear();
        if (save == null)
        {
            index = 1;
            return;
        }
        index = save.buildingIndex;
        Loader.onBuildingsReady += RegisterLoadedInIdOrder;
        permaBuildPreventionSources = [.. save.permaBuildPreventionSources];
        mobileBuildPreventionSources = [.. save.mobileBuildPreventionSources];
        appendBuildPreventionSources = [.. save.appendBuildPreventionSources];
        disabledResourceTypes = [.. save.disabledResourceTypes];
        globalBuildingMods = [.. save.globalBuildingMods];
        settleableMods = [.. save.settleableMods];
    }

    // A load makes the buildings cell by cell; the registry goes back to the order of their
    // making (their ids), before anything else walks it.
    private static void RegisterLoadedInIdOrder(OrderedDictionary<int, BuildingData> loaded)
    {
        var ordered = loaded.OrderBy(static e => e.Key).ToList();
        loaded.Clear();
        foreach (var (id, b) in ordered)
        {
            loaded.Add(id, b);
        }
    }

    /// <summary>Registers the building under the next id and returns that id.</summary>
    public static int AddBuilding(BuildingData building)
    {
        var id = index;
        buildings[id] = building;
        index++;
        return id;
    }

    /// <summary>Registers a new building with no damage.</summary>
    public static void Initialize(BuildingData b)
    {
        b.id = AddBuilding(b);
        b.damage = 0;
    }

    /// <summary>A new building of the type on the cell.</summary>
    public static BuildingData NewBuilding(BuildingType type, CellInfo cell) => NewBuilding(type, cell, null, 0);

    /// <summary>
    /// A building of the type standing on the cell, all its looks hidden; restored from the record
    /// under its id, or registered as new. It is neither a site nor packed unless the caller makes it so.
    /// </summary>
    public static BuildingData NewBuilding(BuildingType type, CellInfo cell, BuildingSaveData? save, int id)
    {
        var yaw = type == BuildingType.caravan
            ? MathUtil.ToEulerDegrees(cell.Transform.Rotation).Y - 120f
            : RandomYaw();
        var template = GameplayPrefabBank.instance!.LoadBuilding(type);
        var b = EngineObject.Instantiate(template, cell.Transform.Position, YawRotation(yaw), GameRoot());
        SetCurrentCell(b, cell);
        HideLooks(b);
        if (save != null)
        {
            Deserialize(save, b, id);
        }
        else
        {
            Initialize(b);
        }
        return b;
    }

    /// <summary>
    /// A building carried in the caravan: hidden, without a cell, mobile and packed (or restored from
    /// the record). The caller lists it in <see cref="ResourceManager.packedBuildings"/>.
    /// </summary>
    public static BuildingData NewPackedBuilding(BuildingType type, BuildingSaveData? save, int id)
    {
        var template = GameplayPrefabBank.instance!.LoadBuilding(type);
        var b = EngineObject.Instantiate(template, Vector3.Zero, YawRotation(RandomYaw()), GameRoot());
        if (save != null)
        {
            Deserialize(save, b, id);
        }
        else
        {
            b.permanent = false;
            b.packed = true;
            Initialize(b);
        }
        HideLooks(b);
        b.GameObject.SetActive(false);
        return b;
    }

    // Buildings face one of the six hex sides, drawn by the cosmetic generator: never a rule draw.
    private static float RandomYaw() => CosmeticRandom.Range(0, 6) * 60f;

    private static Quaternion YawRotation(float yaw) => MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));

    private static Transform? GameRoot() => GameManager.currentGame ? GameManager.currentGame!.Transform : null;

    private static void HideLooks(BuildingData b)
    {
        SetRoots(b.staticTierRoots, 0);
        SetRoots(b.mobileTierRoots, 0);
        b.totem?.SetActive(false);
        b.foundations?.SetActive(false);
    }

    // Shows the first `shown` roots and hides the others.
    private static void SetRoots(GameObject?[] roots, int shown)
    {
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i]?.SetActive(i < shown);
        }
    }

    /// <summary>Puts a building without a cell on the cell: linked both ways, the cell's decoration hidden.</summary>
    public static void SetCurrentCell(BuildingData b, CellInfo cell)
    {
        if (b.currentCell != null)
        {
            return;
        }
        b.currentCell = cell;
        cell.building = b;
        cell.decoration?.SetActive(false);
        b.Transform.Position = cell.Transform.Position;
    }

    /// <summary>
    /// Takes the building out of the halt: workers released when asked, the cell freed, the
    /// neighbours' bonuses refreshed, the global bonuses it alone held gone, and the object destroyed.
    /// </summary>
    public static void RemoveBuilding(BuildingData b, bool removeWorkers)
    {
        if (removeWorkers)
        {
            RemoveAllWorkers(b);
        }
        if (b.parentBuilding == null && b.currentCell != null)
        {
            Poof(b.currentCell);
        }
        buildings.Remove(b.id);
        // A packed building lost to its fire has no cell, but must not travel on in the caravan.
        ResourceManager.packedBuildings.Remove(b);
        if (b.currentCell != null && b.currentCell.building == b)
        {
            b.currentCell.decoration?.SetActive(true);
            b.currentCell.building = null;
        }
        if (b.exploitedCell != null && b.exploitedCell.exploitingBuilding == b)
        {
            // A removed building exploits nothing: the cell is free for the others.
            CellManager.SetExploitingBuilding(b.exploitedCell, null);
        }
        RefreshProximityBonus();
        RefreshGlobalBonuses();
        EngineObject.Destroy(b.GameObject);
        onBuildingDestroyed(b);
    }

    private static void Poof(CellInfo cell)
    {
        if (TerrainAssetBank.instance)
        {
            TerrainAssetBank.instance!.SetFxPoofActivated(true, cell.Transform);
        }
    }

    /// <summary>
    /// The construction is finished: the tier's looks shown, the type's global bonuses up to the
    /// tier held (once each, however often the type is built), the neighbours refreshed.
    /// </summary>
    public static void Build(BuildingData b)
    {
        b.constructing = false;
        b.packed = false;
        ShowTiers(b);
        b.totem?.SetActive(true);
        b.foundations?.SetActive(false);
        RefreshGlobalBonuses();
        onBuildingConstructed(b);
        UI_SoundPlayer.PlaySound(UISound.buildLvl1);
        RefreshProximityBonus();
    }

    private static void ShowTiers(BuildingData b)
    {
        SetRoots(b.permanent ? b.staticTierRoots : b.mobileTierRoots, b.tier);
        SetRoots(b.permanent ? b.mobileTierRoots : b.staticTierRoots, 0);
    }

    /// <summary>
    /// The building goes up one tier: the next tier's look, its bonus, its sound and the run's
    /// records. A building at the top tier stays as it is.
    /// </summary>
    public static void IncreaseTier(BuildingData b)
    {
        if (b.tier >= Constants.MAX_TIER)
        {
            Log.Warning("A building at the top tier cannot go up a tier.");
            return;
        }
        var roots = b.permanent ? b.staticTierRoots : b.mobileTierRoots;
        if (b.tier < roots.Length)
        {
            roots[b.tier]?.SetActive(true);
        }
        if (b.currentCell != null)
        {
            Poof(b.currentCell);
        }
        b.tier++;
        if (SBuildingsAssetBank.GetBonus(b, b.tier) is { } bonus)
        {
            AddBonus(b, bonus);
        }
        // Every global bonus of the new tier, not only the tier's first: a council raised to tier 3
        // holds what one built at tier 3 holds.
        RefreshGlobalBonuses();
        UI_SoundPlayer.PlaySound(b.tier == 2 ? UISound.buildLvl2 : UISound.buildLvl3);
        if (GameManager.currentGame is { } game)
        {
            if (b.type == BuildingType.dispensary)
            {
                game.stats.highestDispensary = Math.Max(game.stats.highestDispensary, b.tier);
            }
            else if (b.type == BuildingType.workshop)
            {
                game.stats.highestWorkshop = Math.Max(game.stats.highestWorkshop, b.tier);
            }
        }
    }

    /// <summary>A mobile building becomes permanent: its static look replaces the mobile one. Nothing for a permanent one.</summary>
    public static void MakePermanent(BuildingData b)
    {
        if (b.permanent)
        {
            return;
        }
        b.permanent = true;
        SetRoots(b.mobileTierRoots, 0);
        SetRoots(b.staticTierRoots, b.tier);
    }

    /// <summary>The start of a day: no building counts as paid for today any more.</summary>
    public static void ClearPaidBuildings() => paidBuildings.Clear();

    /// <summary>
    /// The start of the action phase: every working building earns its knowledge of the day (a
    /// building with worker slots only while staffed) and the resources its bonuses give per
    /// neighbouring cell of a listed type.
    /// </summary>
    public static void EarnTurnKnowledge()
    {
        foreach (var b in buildings.Values.ToList())
        {
            if (!b || !b.IsWorking)
            {
                continue;
            }
            var gains = new List<ResourceQuantity>();
            if (!b.IsVirtual && !(GetMaxWorkers(b) != 0 && WorkerCount(b, false) < 1))
            {
                var kp = GetKPPerTurn(b);
                if (kp >= 1)
                {
                    gains.Add(new ResourceQuantity(ResourceType.knowledge, kp));
                }
                ResourceManager.ModResource(new ResourceQuantity(ResourceType.knowledge, kp), false);
            }
            foreach (var bonus in CountingUpgrades(b, b))
            {
                foreach (var entry in bonus.bonusResourcePerTurnPerAdjacentCelltype)
                {
                    var count = b.currentCell == null ? 0 : b.currentCell.neighbourCells.Count(n => n != null && entry.cells.Contains(n.type));
                    foreach (var amount in Helper.Multiply(entry.resources, count))
                    {
                        Helper.AddUnique(gains, amount);
                        ResourceManager.ModResource(amount, false);
                    }
                }
            }
            if (gains.Count > 0)
            {
                onOtherResourceGain(b, gains);
            }
        }
    }

    /// <summary>Knowledge a building earns per day: its root's, its counting bonuses'; 0 under an event that stops it.</summary>
    public static int GetKPPerTurn(BuildingData b)
    {
        var root = GetRoot(b);
        var kp = root.KPPerTurn;
        foreach (var m in EffectiveMods(root))
        {
            if (m.type == ModifierType.upgrade && Upgrade(m) is { } bonus && ValidMod(root, bonus))
            {
                kp += bonus.KPPerTurn;
            }
            else if (m.type == ModifierType.alea && Alea(m) is { disableKPGains: true })
            {
                return 0;
            }
        }
        return kp;
    }

    /// <summary>The registered buildings the predicate accepts, in registry order.</summary>
    public static List<BuildingData> GetMatchingBuildings(Func<BuildingData, bool> predicate) => [.. buildings.Values.Where(predicate)];

    /// <summary>Some active building of the type exists.</summary>
    public static bool IsConstructed(BuildingType type) => buildings.Values.Any(b => b.type == type && b.IsActive);

    /// <summary>The number of active buildings of the type.</summary>
    public static int GetConstructedCount(BuildingType type) => buildings.Values.Count(b => b.type == type && b.IsActive);

    /// <summary>The highest tier among the active buildings of a type; 0 when there is none.</summary>
    public static int GetMaxCurrentTier(BuildingType type)
    {
        var best = 0;
        foreach (var b in buildings.Values)
        {
            if (b.type == type && b.IsActive)
            {
                best = Math.Max(best, b.tier);
            }
        }
        return best;
    }

    /// <summary>The tribe's buildings, a building and its sub-buildings counted once.</summary>
    public static int GetOwnedCount()
    {
        var count = 0;
        foreach (var b in buildings.Values)
        {
            if (b.IsActive)
            {
                count += 1 - b.subBuildings.Count;
            }
        }
        return count;
    }

    /// <summary>The building's tooltip: its name and "constructing", or its name, tier, workers and description.</summary>
    public static string GetTooltipData(BuildingData b)
    {
        var name = Lang.GetText("BUILDINGTYPE_" + b.type.ToString().ToUpperInvariant());
        if (b.constructing)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", name, Lang.GetText(nameof(LangKeys.GAMEPLAY_CONSTRUCTING)));
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}\n{1} {2}\n{3}/{4}\n{5}", name, Lang.GetText(nameof(LangKeys.GAMEPLAY_TIER)),
            b.tier, WorkerCount(b, false), GetMaxWorkers(b), Lang.GetText("BUILDINGDESC_" + b.type.ToString().ToUpperInvariant()));
    }

    /// <summary>The building itself, or the top of its parent chain.</summary>
    public static BuildingData GetRoot(BuildingData b)
    {
        var root = b;
        while (root.parentBuilding != null)
        {
            root = root.parentBuilding;
        }
        return root;
    }

    /// <summary>Every registry and modifier list empty, the ids from 1 and no subscriber; for tests.</summary>
    internal static void Reset()
    {
        index = 1;
        buildings = [];
        paidBuildings = [];
        destroyedBuildings = [];
        permaBuildPreventionSources = [];
        mobileBuildPreventionSources = [];
        appendBuildPreventionSources = [];
        disabledResourceTypes = [];
        globalBuildingMods = [];
        settleableMods = [];
        onBuildingConstructed = static _ => { };
        onBuildingDestroyed = static _ => { };
        onBuildingRepack = static _ => { };
        onCaravanSettled = static _ => { };
        onWorkersChange = static (_, _) => { };
        onNoResourceAvailable = static _ => { };
        onCellExploitedSet = static (_, _) => { };
        onOtherResourceGain = static (_, _) => { };
        onBuildingImproved = static () => { };
        onBuildingPreview = static (_, _) => { };
        fireRandom = DayDraws.Value;
        ResetPlacement();
    }

    /// <summary>The class initialisation's subscriptions: a depleted cell makes its building search again; the return to the main menu empties the six modifier lists.</summary>
    internal static void InitStatics()
    {
        // Taken off first, so each is there exactly once whoever ran first.
        GameManager.onReturnToMain = (GameManager.onReturnToMain - ClearModifierLists ?? (static () => { })) + ClearModifierLists;
        CellManager.onResourceDepleted = (CellManager.onResourceDepleted - OnResourceDepleted ?? (static (_, _) => { })) + OnResourceDepleted;
    }

    static BuildingManager() => InitStatics();

    private static void ClearModifierLists()
    {
        permaBuildPreventionSources.Clear();
        mobileBuildPreventionSources.Clear();
        appendBuildPreventionSources.Clear();
        disabledResourceTypes.Clear();
        globalBuildingMods.Clear();
        settleableMods.Clear();
    }
}
