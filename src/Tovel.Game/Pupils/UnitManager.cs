using System.Numerics;
using Tovel.Flow;
using Tovel.World;
using Tovel.Rules.Saves;

namespace Tovel.Pupils;

/// <summary>
/// The unit rules. Only what the registries, the cell rules, path finding and the journey call is here so far, each with the
/// least behaviour its callers need; the unit rules replace them.
/// </summary>
public static partial class UnitManager
{
    /// <summary>The tribe-wide unit modifiers, counted for every unit after its own.</summary>
    public static List<ModifierData> globalUnitMods = [];

    /// <summary>The live units by id.</summary>
    public static Dictionary<int, UnitData> units = [];

    /// <summary>
    /// The factor applied to a build cost when <paramref name="u"/> builds. So far the unit's own
    /// factor; the unit rules add their job bonuses.
    /// </summary>
    [StandIn("Pupils")]
    public static float GetBuildCostMult(UnitData u, bool permanent)
    {
        _ = permanent;
        return u.buildCostMultiplier;
    }

    /// <summary>
    /// The movement points <paramref name="u"/> pays to enter <paramref name="c"/>: the cell's cost
    /// plus the unit's own modifier for the cell's terrain, never below 0.
    /// </summary>
    // TODO: the movement modifiers of job bonuses and bought knowledge come with the unit rules.
    [StandIn("Pupils")]
    public static int GetMPCost(UnitData u, CellInfo c)
    {
        var cost = c.MPCost;
        if (u.movementModifiers.TryGetValue(c.type, out var mod))
        {
            cost += mod;
        }
        return Math.Max(0, cost);
    }

    /// <summary>
    /// The unit's view distance in cells, never below 0. So far its base distance; the unit rules
    /// add their job, event and knowledge modifiers.
    /// </summary>
    [StandIn("Pupils")]
    public static int GetViewDistance(UnitData u) => Math.Max(0, u.viewDistance);

    /// <summary>The factor of fire damage on <paramref name="u"/>: 1 until traits change it.</summary>
    [StandIn("Pupils")]
    public static float GetBurningDamageMult(UnitData u)
    {
        _ = u;
        return 1f;
    }

    /// <summary>Whether a trait makes <paramref name="u"/> immune to the sickness of infected cells; none does yet.</summary>
    [StandIn("Pupils")]
    public static bool GetCellSickImmune(UnitData u)
    {
        _ = u;
        return false;
    }

    /// <summary>Changes the health of a pupil: negative values are damage. Shields and death come with the unit rules.</summary>
    [StandIn("Pupils")]
    public static void ModHealth(UnitData u, int value, string reason)
    {
        _ = reason;
        if (value == 0 || u.type != UnitType.pupil)
        {
            return;
        }
        u.damage = Math.Max(0, u.damage - value);
    }

    /// <summary>
    /// Makes the unit sick for <paramref name="duration"/> days unless it already is for longer; nothing for 0 or less.
    /// The unit's own sickness modifier, the history line and the event come with the unit rules.
    /// </summary>
    [StandIn("Pupils")]
    public static void SetSick(UnitData u, int duration)
    {
        if (duration <= 0 || !u.canBeSick)
        {
            return;
        }
        u.sick = Math.Max(u.sick, duration);
    }

    /// <summary>
    /// Moves an active unit to another cell: it leaves its cell, takes the first free standing place
    /// of the new one or stands after them, and falls sick when the new cell is infected.
    /// </summary>
    [StandIn("Pupils")]
    public static void Teleport(UnitData u, CellInfo c)
    {
        if (!u || !c || !u.Active || c == u.currentCell)
        {
            return;
        }
        if (u.currentCell != null)
        {
            CellManager.RemoveUnit(u.currentCell, u);
        }
        u.currentCell = c;
        // TODO: the nearest free place by waypoint distance comes with the unit rules' placement.
        var place = u.type == UnitType.pupil ? c.FirstFreePlace : -1;
        if (place >= 0)
        {
            c.units[place] = u;
            u.Transform.Position = TerrainAssetBank.GetWayPointPos(c.Transform, place);
        }
        else
        {
            c.units.Add(u);
            u.Transform.Position = c.Transform.Position;
        }
        if (c.infected.Count > 0)
        {
            SetSick(u, CellManager.GetInfected(c));
        }
    }

    /// <summary>
    /// A unit made from <paramref name="template"/> on the cell, restored from the record under its id.
    /// So far only the members the cell restore writes; a new unit's set-up comes with the unit rules.
    /// </summary>
    [StandIn("Pupils")]
    public static UnitData NewUnit(UnitData template, CellInfo cell, UnitSaveData save, int id)
    {
        var unit = EngineObject.Instantiate(template, cell.Transform.Position, Quaternion.Identity, GameManager.currentGame?.Transform);
        unit.currentCell = cell;
        unit.id = id;
        unit.owned = save.owned;
        unit.sick = save.sick;
        unit.MPSpent = save.MPSpent;
        unit.damage = save.damage;
        if (save.pos is { } pos)
        {
            unit.Transform.Position = new Vector3(pos.x, pos.y, pos.z);
        }
        unit.GameObject.SetActive(save.isActive);
        units[id] = unit;
        return unit;
    }

    /// <summary>Fills one unit record from a live unit; so far the members the cell restore reads back.</summary>
    [StandIn("Pupils")]
    public static void Serialize(UnitSaveData save, UnitData u)
    {
        save.id = u.id;
        save.type = (int)u.type;
        save.pos = new SavedVector3(u.Transform.Position);
        save.isActive = u.GameObject.ActiveSelf;
        save.owned = u.owned;
        save.sick = u.sick;
        save.MPSpent = u.MPSpent;
        save.damage = u.damage;
    }

    /// <summary>One day of the tribe-wide and every unit's modifiers; with <paramref name="clear"/> every timed one goes.</summary>
    [StandIn("Pupils")]
    public static void TicTempMods(bool clear)
    {
        // TODO: the job-change lock count comes with the unit rules.
        Helper.Tic(globalUnitMods, clear);
        foreach (var u in units.Values)
        {
            Helper.Tic(u.activeMods, clear);
        }
    }

    /// <summary>
    /// True when an owned unit carries, among its own modifiers then the tribe-wide ones, a trait
    /// that lets the tribe take any road whatever jobs it asks for.
    /// </summary>
    // TODO: the unit rules' validity test of a trait modifier; so far every registered trait counts.
    [StandIn("Pupils")]
    public static bool CanFillAnyPathJob()
    {
        foreach (var u in units.Values)
        {
            if (!u.owned)
            {
                continue;
            }
            if (HasPathTrait(u.activeMods) || HasPathTrait(globalUnitMods))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether an owned pupil is idle: not working, standing on its target cell, with movement
    /// points left. So far every such pupil counts; the unit rules add whether it could work and
    /// whether it would need more housing than is free.
    /// </summary>
    [StandIn("Pupils")]
    public static bool CheckInactive()
    {
        foreach (var u in units.Values)
        {
            if (u && u.type == UnitType.pupil && u.Owned && !u.IsWorking
                && u.currentCell is { } cell && cell.xy == u.targetCell && u.maxMP - u.MPSpent > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The highest level of <paramref name="job"/> among the owned units; 0 when none has it.</summary>
    public static int GetHighestLevel(Job job)
    {
        var best = 0;
        foreach (var u in units.Values)
        {
            if (u.owned)
            {
                best = Math.Max(best, GetJobLevel(u, job));
            }
        }
        return best;
    }

    /// <summary>The level a unit's experience in <paramref name="job"/> has reached, 0 to 3.</summary>
    // TODO: the unit rules' level curve with its specialisation fallbacks.
    [StandIn("Pupils")]
    public static int GetJobLevel(UnitData u, Job job)
    {
        if (!u.xpByJob.TryGetValue(job, out var xp))
        {
            return 0;
        }
        var curve = Constants.totalXPNeededByLevelByJob.TryGetValue(job, out var own) ? own : Constants.totalXPNeededByLevelByJob[Job.none];
        var level = 0;
        for (var l = 1; l < curve.Count; l++)
        {
            if (xp >= curve[l])
            {
                level = l;
            }
        }
        return level;
    }

    /// <summary>Forgets every unit and tribe-wide modifier; for tests.</summary>
    internal static void Reset()
    {
        globalUnitMods = [];
        units = [];
    }

    private static bool HasPathTrait(List<ModifierData> mods)
    {
        foreach (var m in mods)
        {
            if (m.type == ModifierType.trait && SJobsAssetBank.traitById.TryGetValue(m.id, out var trait) && trait.fillPathJobRequirement)
            {
                return true;
            }
        }
        return false;
    }
}
