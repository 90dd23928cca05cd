using Tovel.Rules.Saves;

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

    /// <summary>Writes the purchases: the list itself goes into the record.</summary>
    public static void Serialize(GameSaveData save) => save.boughtKnowledge = boughtKnowledge;

    /// <summary>Takes the record's list of purchases as the manager's own.</summary>
    public static void Deserialize(GameSaveData save) => boughtKnowledge = save.boughtKnowledge;

    /// <summary>No purchase, as at process start; for tests and commands.</summary>
    internal static void Reset() => boughtKnowledge = [];
}
