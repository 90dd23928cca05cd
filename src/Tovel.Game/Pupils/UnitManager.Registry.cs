using System.Globalization;
using System.Numerics;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Pupils;

// The registry's spine: its state, its reset for a new game or a load, the creation and
// removal of units, the walks over them, deploying the tribe from the caravan and the turnover at
// a departure.
public static partial class UnitManager
{
    /// <summary>The colour of the caravan's canopy.</summary>
    public static readonly Color CaravanColor = new(0.255f, 0.153f, 0.085f, 1f);

    /// <summary>The next unit id; 0 at a new game, saved.</summary>
    public static int index;

    /// <summary>The names not given yet, refilled from <see cref="Constants.unitNames"/> at every <see cref="Init"/>.</summary>
    public static List<string> names = [];

    /// <summary>The pupil colours not given yet, refilled from <see cref="Constants.unitColor"/> at every <see cref="Init"/>.</summary>
    public static List<Color> colors = [];

    /// <summary>Knowledge modifiers that lower the tribe's ration cost; saved.</summary>
    public static List<ModifierData> foodConsumptionMods = [];

    /// <summary>Tribe-wide damage shield points; saved.</summary>
    public static int tribeShield;

    /// <summary>Tribe-wide double-damage charge; saved.</summary>
    public static int tribeDoubleDamage;

    /// <summary>The name the caravan keeps across halts; empty at a new game, saved.</summary>
    public static string caravanName = string.Empty;

    /// <summary>Units whose work is released at the end of the cleanup phase, each once.</summary>
    public static List<UnitData> removeWorkeplaceOnCleanup = [];

    /// <summary>
    /// Resets the registry for a new game (no record) or a load: units and their flags destroyed,
    /// queue and lists emptied, the unit phase calls registered, the pools refilled; a load takes
    /// the manager's state from the record and trims the names of the loaded units once they exist.
    /// </summary>
    public static void Init(GameSaveData? save)
    {
        globalUnitMods = [];
        foodConsumptionMods = [];
        foreach (var u in units.Values)
        {
            if (!u)
            {
                continue;
            }
            if (u.type != UnitType.encounter && u.flag != null)
            {
                EngineObject.Destroy(u.flag);
            }
            EngineObject.Destroy(u.GameObject);
        }
        units.Clear();
        removeWorkeplaceOnCleanup.Clear();
        _dying = [];

        DaySchedule.Register(nameof(UnitManager), FeedCost, EndTurnOfAll, ReleaseQueuedWorkplaces, ReleaseThoseWhoCannotWork, CheckWorkersHousing);

        names = [.. Constants.unitNames];
        colors = [.. Constants.unitColor];

        if (save == null)
        {
            caravanName = string.Empty;
            index = 0;
            tribeShield = 0;
            tribeDoubleDamage = 0;
            return;
        }
        index = save.unitIndex;
        tribeShield = save.tribeShield;
        tribeDoubleDamage = save.tribeDoubleDamage;
        caravanName = save.caravanName ?? string.Empty;
        globalUnitMods = save.globalUnitMods;
        foodConsumptionMods = save.foodConsumptionMods;
        Loader.onUnitsReady += RegisterLoadedInIdOrder;
        Loader.onUnitsReady += TrimLoadedNames;
        Loader.onUnitsReady += TrimLoadedColors;
        // At the very end, once the buildings have their workers again: the job overflowed into
        // is the workplace's.
        Loader.onLoadDone += ResolveLoadedAutoSwitches;
    }

    /// <summary>A new pupil from the pupil template on the cell.</summary>
    public static UnitData NewUnit(CellInfo cell) => NewUnit(PupilTemplate, cell, null, 0);

    /// <summary>A pupil from the pupil template, restored from its record under <paramref name="id"/>.</summary>
    public static UnitData NewUnit(CellInfo cell, UnitSaveData save, int id) => NewUnit(PupilTemplate, cell, save, id);

    /// <summary>A new unit of the template (caravan, encounter or campaign unit) on the cell.</summary>
    public static UnitData NewUnit(UnitData template, CellInfo cell) => NewUnit(template, cell, null, 0);

    /// <summary>
    /// A unit made from <paramref name="template"/> under the running game, standing on the cell:
    /// a new pupil at the cell's first free standing place, anything else (and a restored unit,
    /// until its record moves it) at the centre. Restored from the record, or set up as a new unit.
    /// The caller enters it into the cell's list.
    /// </summary>
    public static UnitData NewUnit(UnitData template, CellInfo cell, UnitSaveData? save, int id)
    {
        var slot = save == null ? cell.FirstFreePlace : cell.units.Count;
        var position = slot is >= 0 and < TerrainAssetBank.WAYPOINT_COUNTS && template.type == UnitType.pupil
            ? TerrainAssetBank.GetWayPointPos(cell.Transform, slot)
            : cell.Transform.Position;
        var unit = EngineObject.Instantiate(template, position, Quaternion.Identity, GameManager.currentGame?.Transform);
        SetCurrentCell(unit, cell);
        if (save != null)
        {
            Deserialize(save, unit, id);
        }
        else
        {
            Initialize(unit);
        }
        return unit;
    }

    /// <summary>
    /// First set-up of a new unit: its id, its name (one draw of the run's generator), the base
    /// bonus of a unit that is not a pupil, its own colour material, and for a pupil its tables,
    /// its colour (a second draw) and the starting job bonuses.
    /// </summary>
    public static void Initialize(UnitData u)
    {
        u.id = AddUnit(u);
        foreach (var cellType in CellTypes)
        {
            u.movementModifiers[cellType] = 0;
        }

        string name;
        if (u.type == UnitType.caravan && caravanName.Length > 0)
        {
            name = caravanName;
        }
        else if (names.Count == 0)
        {
            name = Lang.GetText(nameof(LangKeys.SET_GAME_UNIT)) + u.id.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            var i = Extensions.Int(Rng, 0, names.Count);
            name = names[i];
            names.RemoveAt(i);
        }
        u.GameObject.Name = name;

        if (u.type != UnitType.pupil)
        {
            AddJobBonus(u, Job.none, 0);
            if (u.type == UnitType.encounter)
            {
                u.MPSpent = 0;
                u.damage = 0;
                return;
            }
        }

        DetachFlag(u);
        u.pupilColor = u.pupilColor?.Clone();

        Color color;
        if (u.type == UnitType.pupil)
        {
            foreach (var resource in ResourceTypes)
            {
                u.transportCapacityByResource[resource] = 0;
            }
            foreach (var job in Jobs)
            {
                u.xpByJob[job] = 0;
            }
            FillBalloons(u);
            if (colors.Count == 0)
            {
                color = new Color(0f, 0f, 0f, 1f);
            }
            else
            {
                var i = Extensions.Int(Rng, 0, colors.Count);
                color = colors[i];
                colors.RemoveAt(i);
            }
            foreach (var bonus in SJobsAssetBank.startingBonus)
            {
                AddJobBonus(u, bonus);
            }
        }
        else
        {
            caravanName = u.GameObject.Name;
            color = CaravanColor;
        }
        SetColor(u, color);
        u.MPSpent = 0;
        u.damage = 0;
    }

    /// <summary>Registers a new unit under the next id and returns it.</summary>
    public static int AddUnit(UnitData u)
    {
        // TODO: a caravan makes the HUD's tribe button non-interactive once the HUD exists.
        units[index] = u;
        return index++;
    }

    /// <summary>Only for a unit without a cell: it stands on the cell, where it is, and goes nowhere.</summary>
    public static void SetCurrentCell(UnitData u, CellInfo cell)
    {
        if (u.currentCell != null)
        {
            return;
        }
        u.currentCell = cell;
        u.targetPos = u.Transform.Position;
        u.targetCell = cell.xy;
    }

    /// <summary>
    /// Takes a unit out of the registry and off its cell, its work released. An encounter unit
    /// takes its encounter with it; any unit but a pupil is destroyed. A pupil's bought knowledge
    /// stops counting (one purchase per knowledge modifier it carries); its object is the caller's.
    /// </summary>
    public static void RemoveUnit(UnitData u)
    {
        RemoveWorkplace(u, true, true);
        units.Remove(u.id);
        if (u.currentCell != null)
        {
            CellManager.RemoveUnit(u.currentCell, u);
        }
        if (u.type == UnitType.encounter && u.currentCell is { encounter: { } encounter } cell)
        {
            EngineObject.Destroy(encounter.GameObject);
            cell.encounter = null;
        }
        if (u.type != UnitType.pupil)
        {
            EngineObject.Destroy(u.GameObject);
            return;
        }
        foreach (var mod in u.activeMods)
        {
            if (mod.type == ModifierType.knowledge)
            {
                KnowledgeManager.boughtKnowledge.Remove(mod.id);
            }
        }
    }

    /// <summary>Calls the action on every registered unit, in registry order.</summary>
    public static void CallOnAllUnits(Action<UnitData> action)
    {
        foreach (var u in units.Values)
        {
            if (u)
            {
                action(u);
            }
        }
    }

    /// <summary>Calls the action on every active unit (shown, or foreign), in registry order.</summary>
    public static void CallOnActiveUnits(Action<UnitData> action) => CallOnAllUnits(u =>
    {
        if (u.Active)
        {
            action(u);
        }
    });

    /// <summary>Calls the action on every shown unit of the tribe, in registry order.</summary>
    public static void CallOnActiveOwnedUnits(Action<UnitData> action) => CallOnAllUnits(u =>
    {
        if (u.Owned)
        {
            action(u);
        }
    });

    /// <summary>
    /// Deploys the hidden units of the tribe onto the cell, in registry order: each leaves its old
    /// cell, is shown and takes the cell's first free standing place, or stands at the centre
    /// after them when all six are taken.
    /// </summary>
    public static void ActivateOwned(CellInfo cell)
    {
        foreach (var u in units.Values.ToList())
        {
            if (!u || !u.owned || u.GameObject.ActiveSelf)
            {
                continue;
            }
            if (u.currentCell != null)
            {
                CellManager.RemoveUnit(u.currentCell, u);
                u.currentCell = null;
            }
            u.GameObject.SetActive(true);
            var slot = cell.FirstFreePlace;
            u.Transform.Position = slot is >= 0 and < TerrainAssetBank.WAYPOINT_COUNTS
                ? TerrainAssetBank.GetWayPointPos(cell.Transform, slot)
                : cell.Transform.Position;
            SetCurrentCell(u, cell);
            FaceCellCentre(u);
            if (slot < 0)
            {
                cell.units.Add(u);
            }
            else
            {
                cell.units[slot] = u;
            }
        }
    }

    /// <summary>Every unit of the tribe loses its work (job reset, costs refunded) and is hidden.</summary>
    public static void DisableOwned()
    {
        foreach (var u in units.Values.ToList())
        {
            if (!u || !u.owned)
            {
                continue;
            }
            RemoveWorkplace(u, true, true);
            u.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The turnover at a departure: every unit's work released without refund; the pupils of the
    /// tribe hidden, off their cells and renumbered from 0 in registry order; every other unit
    /// destroyed. The next caravan takes the next id.
    /// </summary>
    public static void ClearForNextHalt()
    {
        var kept = new List<UnitData>();
        foreach (var u in units.Values.ToList())
        {
            if (!u)
            {
                continue;
            }
            try
            {
                RemoveWorkplace(u, true, false);
            }
            catch (Exception e)
            {
                Log.Error(e, "Releasing the work of " + u.GameObject.Name + " at the departure");
            }
            if (u.owned && u.type == UnitType.pupil)
            {
                u.GameObject.SetActive(false);
                if (u.currentCell != null)
                {
                    CellManager.RemoveUnit(u.currentCell, u);
                }
                u.currentCell = null;
                kept.Add(u);
            }
            else
            {
                if (u.currentCell != null)
                {
                    CellManager.RemoveUnit(u.currentCell, u);
                }
                EngineObject.Destroy(u.GameObject);
            }
        }
        index = 0;
        units.Clear();
        foreach (var u in kept)
        {
            u.id = index;
            units[index++] = u;
        }
    }

    /// <summary>Appends a tribe-wide unit modifier.</summary>
    public static void AddGlobalMod(ModifierData mod) => globalUnitMods.Add(mod);

    /// <summary>The pupils of the tribe, shown or hidden.</summary>
    public static int GetOwnedCount() => units.Values.Count(static u => u && u.owned && u.type == UnitType.pupil);

    /// <summary>The units of the tribe that are doing something (the HUD's population counter).</summary>
    public static int GetWorkingCount() =>
        units.Values.Count(static u => u && u.owned && u.currentActionKey != nameof(LangKeys.GAMEPLAY_ACTION_NOTHING));

    /// <summary>The first registered unit, in registry order, that matches; none when no unit does.</summary>
    public static UnitData? GetFirstUnitMatching(Predicate<UnitData> match)
    {
        foreach (var u in units.Values)
        {
            if (u && match(u))
            {
                return u;
            }
        }
        return null;
    }

    /// <summary>Every registered unit that matches, in registry order.</summary>
    public static List<UnitData> GetMatchingUnits(Predicate<UnitData> match) => [.. units.Values.Where(u => u && match(u))];

    /// <summary>The root building of the unit's workplace; none without a workplace.</summary>
    public static BuildingData? GetWorkplace(UnitData u)
    {
        var b = u.workingBuilding;
        while (b?.parentBuilding != null)
        {
            b = b.parentBuilding;
        }
        return b;
    }

    /// <summary>True while some registered unit walks.</summary>
    public static bool IsUnitWalking() => units.Values.Any(static u => u && u.animator != null && u.animator.GetBool(Constants.walkingHash));

    // Every registry and pool back to process start; the default handlers come back with InitStatics.
    private static void ResetRegistry()
    {
        index = 0;
        names = [];
        colors = [];
        foodConsumptionMods = [];
        tribeShield = 0;
        tribeDoubleDamage = 0;
        caravanName = string.Empty;
        removeWorkeplaceOnCleanup = [];
        onMPSpent = static (_, _) => { };
        onWorkCycleEnd = static (_, _) => { };
        onOtherResourceGain = static (_, _) => { };
        onNewWorkingBuilding = static (_, _) => { };
        onNewWorkingPoI = static (_, _) => { };
        onMoveOrder = static _ => { };
        onUnitDeath = static (_, _) => { };
        onUnitSick = static _ => { };
        onUnitHealed = static _ => { };
        onUnitHealthChange = static (_, _) => { };
        onEncounterVisible = static _ => { };
        onJobBonusChosen = static _ => { };
        onJobActionBegin = static (_, _, _) => { };
        onJobActionEnd = static (_, _) => { };
        onUnitOnCell = static (_, _) => { };
        onResourcesGathered = static _ => { };
        onEncounterOrder = static _ => { };
    }

    private static UnitData PupilTemplate => GameplayPrefabBank.instance!.unitPrefabByType[UnitType.pupil];

    // The run's generator: every name and colour of a run comes from it, in creation order.
    private static CustomRandom Rng => GameManager.currentGame?.rng
        ?? throw new InvalidOperationException("A unit is set up outside a running game.");

    private static IEnumerable<CellType> CellTypes => Enumerable.Range((int)CellType.plain, (int)CellType.frozenLake).Select(static i => (CellType)i);

    private static IEnumerable<ResourceType> ResourceTypes => Enumerable.Range((int)ResourceType.fruits, (int)ResourceType.knowledge).Select(static i => (ResourceType)i);

    private static IEnumerable<Job> Jobs => Enumerable.Range((int)Job.gatherer, (int)Job.grower).Select(static i => (Job)i);

    // The flag stays where an order plants it while the unit walks, so it hangs from the unit's parent.
    private static void DetachFlag(UnitData u)
    {
        if (u.flag == null)
        {
            return;
        }
        u.flag.Transform.SetParent(u.Transform.Parent);
        u.flag.SetActive(false);
    }

    private static void FillBalloons(UnitData u)
    {
        foreach (var pair in u.resourceBalloon)
        {
            u.balloonByResource[pair.resource] = pair.root;
        }
    }

    private static void FaceCellCentre(UnitData u)
    {
        if (u.currentCell == null)
        {
            return;
        }
        var centre = u.currentCell.Transform.Position;
        var flat = new Vector3(centre.X, u.Transform.Position.Y, centre.Z);
        if (Vector3.DistanceSquared(flat, u.Transform.Position) > 1e-6f)
        {
            u.Transform.LookAt(flat);
        }
    }

    // A load makes the units cell by cell; the registry goes back to the order of their making
    // (their ids), the order every walk over the units follows.
    private static void RegisterLoadedInIdOrder(OrderedDictionary<int, UnitData> loaded)
    {
        var ordered = loaded.OrderBy(static e => e.Key).ToList();
        loaded.Clear();
        foreach (var (id, u) in ordered)
        {
            loaded.Add(id, u);
        }
    }

    // The caravan's name is taken too: once settled the caravan is no unit to bring back, yet
    // the next caravan takes that name, so no pupil may be given it.
    private static void TrimLoadedNames(OrderedDictionary<int, UnitData> loaded)
    {
        foreach (var u in loaded.Values)
        {
            if (u)
            {
                names.Remove(u.GameObject.Name);
            }
        }
        names.Remove(caravanName);
    }

    // A loaded pupil's colour leaves the pool as its name does: a new pupil never wears it too, and
    // the pool runs out (after which a colour takes no draw of the run's generator) as it did
    // before the save, as far as the living tell.
    private static void TrimLoadedColors(OrderedDictionary<int, UnitData> loaded)
    {
        foreach (var u in loaded.Values)
        {
            if (u && u.type == UnitType.pupil)
            {
                colors.Remove(GetColor(u));
            }
        }
    }

    internal static void EndTurnOfAll() => CallOnAllUnits(EndTurn);

    internal static void ReleaseQueuedWorkplaces()
    {
        foreach (var u in removeWorkeplaceOnCleanup.ToList())
        {
            RemoveWorkplace(u, true, true);
        }
        removeWorkeplaceOnCleanup.Clear();
    }

    internal static void ReleaseThoseWhoCannotWork() => CallOnActiveOwnedUnits(static u =>
    {
        if (!CanWork(u, out _))
        {
            RemoveWorkplace(u, true, true);
        }
    });
}
