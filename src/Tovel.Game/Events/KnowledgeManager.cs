namespace Tovel.Events;

/// <summary>The knowledge the tribe has bought in this run. So far only the list; the purchases come with the knowledge rules.</summary>
public static class KnowledgeManager
{
    /// <summary>The knowledge bought in this run, in the order it was bought.</summary>
    public static List<KnowledgeSO> boughtKnowledge = [];

    /// <summary>Nothing bought, as at process start; for tests and commands, never the game.</summary>
    internal static void Reset() => boughtKnowledge = [];
}
