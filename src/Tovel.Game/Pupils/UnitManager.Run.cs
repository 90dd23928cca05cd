using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Pupils;

/// <summary>
/// What a new game and a halt change ask of the unit rules: the registry's reset, new pupils and
/// the caravan, their first jobs and traits, and the clearing between halts. Each has the least
/// behaviour the game flow needs; the unit rules replace them.
/// </summary>
public static partial class UnitManager
{
    /// <summary>A new game (no record) or a load: every live unit's object goes and the registry empties.</summary>
    // TODO: the name and colour pools, the unit phase calls and the restore of the record come with the unit rules.
    [StandIn("Pupils")]
    public static void Init(GameSaveData? save)
    {
        _ = save;
        foreach (var u in units.Values)
        {
            if (u)
            {
                EngineObject.Destroy(u.GameObject);
            }
        }
        units = [];
    }

    /// <summary>A new pupil from the pupil template on the cell; the caller puts it in the cell's unit list.</summary>
    public static UnitData NewUnit(CellInfo cell) => NewUnit(Templates().unitPrefabByType[UnitType.pupil], cell);

    /// <summary>
    /// A new unit from <paramref name="template"/> on the cell, under the running game, registered
    /// under the next id: at the waypoint of the cell's first free standing place for a pupil, else
    /// at the cell's centre. The caller puts it in the cell's unit list.
    /// </summary>
    // TODO: the name drawn from the pools and the unit's colour come with the unit rules.
    [StandIn("Pupils")]
    public static UnitData NewUnit(UnitData template, CellInfo cell)
    {
        var place = template.type == UnitType.pupil ? cell.FirstFreePlace : -1;
        var position = place is >= 0 and < 6
            ? TerrainAssetBank.GetWayPointPos(cell.Transform, place)
            : cell.Transform.Position;
        var unit = EngineObject.Instantiate(template, position, System.Numerics.Quaternion.Identity, GameManager.currentGame?.Transform);
        unit.id = units.Count == 0 ? 1 : units.Keys.Max() + 1;
        unit.currentCell = cell;
        unit.targetCell = cell.xy;
        unit.targetPos = position;
        units[unit.id] = unit;
        return unit;
    }

    /// <summary>Adds experience in a job; the levels, job changes and bonuses it brings come with the unit rules.</summary>
    [StandIn("Pupils")]
    public static void AddXp(UnitData u, Job job, int value, bool noLoop)
    {
        _ = noLoop;
        u.xpByJob[job] = u.xpByJob.GetValueOrDefault(job) + value;
    }

    /// <summary>Adds the trait of that id as a permanent trait modifier, unless the unit carries more than 8 traits.</summary>
    [StandIn("Pupils")]
    public static void AddTrait(UnitData u, int traitId, bool copy)
    {
        _ = copy;
        if (u.activeMods.Count(static m => m.type == ModifierType.trait) > 8)
        {
            return;
        }
        u.activeMods.Add(new ModifierData { type = ModifierType.trait, id = traitId, duration = -1 });
    }

    /// <summary>Random traits of a kind for the unit; none yet, so no draw is made and the list is empty.</summary>
    [StandIn("Pupils")]
    public static List<int> AddRandomTrait(UnitData u, int count, int type, List<int> additionalRestriction)
    {
        _ = u;
        _ = count;
        _ = type;
        _ = additionalRestriction;
        return [];
    }

    /// <summary>Every owned unit loses its workplace and is hidden until the caravan settles.</summary>
    [StandIn("Pupils")]
    public static void DisableOwned()
    {
        foreach (var u in units.Values)
        {
            if (u.owned)
            {
                u.workingBuilding = null;
                u.workingPoI = null;
                u.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Before the next halt: every unit's workplace is released and it leaves the old map's cell.</summary>
    [StandIn("Pupils")]
    public static void ClearForNextHalt()
    {
        foreach (var u in units.Values)
        {
            u.workingBuilding = null;
            u.workingPoI = null;
            u.targetUnit = null;
            u.MPSpent = 0;
        }
    }

    /// <summary>Runs the call on every registered unit, in the registry's order.</summary>
    public static void CallOnAllUnits(Action<UnitData> call)
    {
        foreach (var u in units.Values.ToList())
        {
            call(u);
        }
    }

    /// <summary>The live units for which the predicate holds, in the registry's order.</summary>
    public static List<UnitData> GetMatchingUnits(Predicate<UnitData> predicate) => [.. units.Values.Where(u => u && predicate(u))];

    /// <summary>The factor the pupils' traits give the next halt's turn limit: 1 until traits give one.</summary>
    [StandIn("Pupils")]
    public static float GetHaltTimeMult() => 1f;

    /// <summary>Movement points left today: the unit's maximum, unfolded so far, minus what it spent.</summary>
    [StandIn("Pupils")]
    public static int MP(UnitData u) => u.maxMP - u.MPSpent;

    /// <summary>Shows the path of the unit to a cell; nothing is drawn yet.</summary>
    [StandIn("Pupils")]
    public static void PreviewPath(UnitData u, CellInfo? dest)
    {
        _ = u;
        _ = dest;
    }

    /// <summary>Installs the pupil's working-place handlers in the order slots; none yet.</summary>
    [StandIn("Pupils")]
    public static void PreviewWorkingPlaces(UnitData u) => _ = u;

    /// <summary>Installs the unit's move-order handlers in the order slots; none yet.</summary>
    [StandIn("Pupils")]
    public static void PreviewMovements(UnitData u) => _ = u;

    private static GameplayPrefabBank Templates() => GameplayPrefabBank.instance
        ?? throw new InvalidOperationException("No gameplay template bank is awake: the units' templates are missing.");
}
