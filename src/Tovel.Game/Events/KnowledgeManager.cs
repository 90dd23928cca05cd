namespace Tovel.Events;

/// <summary>
/// The knowledge rules. So far only the list of purchases that the unit registry takes from when a
/// pupil carrying knowledge leaves; buying and applying knowledge come with the knowledge rules.
/// </summary>
public static class KnowledgeManager
{
    /// <summary>The full id of every knowledge bought, one entry per purchase.</summary>
    public static List<int> boughtKnowledge = [];

    /// <summary>The resources knowledge lets the caravan gather; none until the knowledge rules exist.</summary>
    [StandIn("World events")]
    public static List<ResourceType> GetCaravanGatherable() => [];

    /// <summary>No purchase, as at process start; for tests and commands.</summary>
    internal static void Reset() => boughtKnowledge = [];
}
