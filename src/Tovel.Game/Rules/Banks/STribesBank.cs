namespace Tovel.Rules;

/// <summary>The predefined tribes by id. Filled once by <see cref="TribesBank"/>.</summary>
public static class STribesBank
{
    /// <summary>Tribes by id.</summary>
    public static readonly Dictionary<int, TribeSO> tribeById = [];

    /// <summary>Empties the lookup. The game never calls it; tests and the data check do.</summary>
    internal static void Reset() => tribeById.Clear();
}
