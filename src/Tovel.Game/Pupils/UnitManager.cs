namespace Tovel.Pupils;

/// <summary>
/// The unit rules: the registry of every unit of the halt and what a unit does, split by concern
/// into partial files (registry, events, looks, save, jobs, traits, statistics, movement, health,
/// food and housing, orders).
/// </summary>
public static partial class UnitManager
{
    /// <summary>The tribe-wide unit modifiers, counted for every unit after its own.</summary>
    public static List<ModifierData> globalUnitMods = [];

    /// <summary>The live units by id, in the order they entered the registry (kept through removals).</summary>
    public static OrderedDictionary<int, UnitData> units = [];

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
        _dying = [];
        _morphing = [];
        UnitSystem.ResetState();
        ResetRegistry();
    }
}
