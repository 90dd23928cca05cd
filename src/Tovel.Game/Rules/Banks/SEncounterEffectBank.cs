namespace Tovel.Rules;

/// <summary>The offers of foreign caravans by full id. Filled once by <see cref="EncounterEffectBank"/>.</summary>
public static class SEncounterEffectBank
{
    /// <summary>Encounter effects by full id.</summary>
    public static readonly Dictionary<int, EncounterEffectSO> encounterEffectByFullId = [];

    /// <summary>Every effect of the types min to max, in registration order.</summary>
    public static List<EncounterEffectSO> GetSpecificEncounterEffectList(EncounterType min, EncounterType max)
    {
        var low = (int)min * Constants.EFFECTS_TYPE_ID_MULT;
        var high = ((int)max * Constants.EFFECTS_TYPE_ID_MULT) + Constants.EFFECTS_TYPE_ID_MULT;
        return [.. encounterEffectByFullId.Where(p => p.Key >= low && p.Key < high).Select(p => p.Value)];
    }

    /// <summary>Every effect of one type, in registration order.</summary>
    public static List<EncounterEffectSO> GetSpecificEncounterEffectList(EncounterType type) => GetSpecificEncounterEffectList(type, type);

    /// <summary>A random effect of the types min to max.</summary>
    public static EncounterEffectSO GetRandomEncounterEffect(EncounterType min, EncounterType max) =>
        RulePicks.Pick(GetSpecificEncounterEffectList(min, max), "encounter effects of types " + min + " to " + max);

    /// <summary>A random effect of one type.</summary>
    public static EncounterEffectSO GetRandomEncounterEffect(EncounterType type) => GetRandomEncounterEffect(type, type);

    /// <summary>Empties the lookup. The game never calls it; tests and the data check do.</summary>
    internal static void Reset() => encounterEffectByFullId.Clear();
}
