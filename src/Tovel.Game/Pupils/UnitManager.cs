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

    /// <summary>The live units by id, in the order they entered the registry (kept through removals).</summary>
    public static OrderedDictionary<int, UnitData> units = [];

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

    /// <summary>Forgets every unit, pool, queue, modifier and subscriber, as at process start; for tests and commands.</summary>
    internal static void Reset()
    {
        globalUnitMods = [];
        units = [];
        ResetRegistry();
    }
}
