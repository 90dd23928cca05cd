namespace Tovel.Rules;

/// <summary>Halt types, halt sizes and road kinds, with their random picks. Filled once by <see cref="HaltBank"/>.</summary>
public static class SHaltBank
{
    /// <summary>The type of the start halt of every free-play run.</summary>
    public static HaltTypeSO? startHaltData;

    /// <summary>Halt types by id (their index in the bank list).</summary>
    public static readonly Dictionary<int, HaltTypeSO> typeById = [];

    /// <summary>Road kinds by id (their index in the bank list).</summary>
    public static readonly Dictionary<int, HaltPathSO> pathById = [];

    /// <summary>Halt sizes by size.</summary>
    public static readonly Dictionary<HaltSize, HaltSizeSO> sizeBySizeId = [];

    /// <summary>A random halt type: one draw.</summary>
    public static HaltTypeSO GetRandomType() => RulePicks.Pick(typeById.Values, "halt types");

    /// <summary>A random halt size: one draw.</summary>
    public static HaltSizeSO GetRandomSize() => RulePicks.Pick(sizeBySizeId.Values, "halt sizes");

    /// <summary>A random road kind among those with an id below 1000: one draw.</summary>
    public static HaltPathSO GetRandomPath() => RulePicks.Pick(pathById.Values.Where(p => p.id < 1000).ToList(), "road kinds");

    /// <summary>Empties every lookup. The game never calls it; tests and the data check do.</summary>
    internal static void Reset()
    {
        startHaltData = null;
        typeById.Clear();
        pathById.Clear();
        sizeBySizeId.Clear();
    }
}
