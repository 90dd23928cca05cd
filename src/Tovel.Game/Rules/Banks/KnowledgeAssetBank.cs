using System.Globalization;

namespace Tovel.Rules;

/// <summary>Fills <see cref="SKnowledgeAssetBank"/> when it wakes in the "Preload" scene, then removes itself.</summary>
public class KnowledgeAssetBank : Behaviour
{
    /// <summary>Every knowledge; the list keeps its entries after registration.</summary>
    internal List<KnowledgeSO> knowledges = [];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        Register();
        Destroy(this);
    }

    /// <summary>Registers the list in order; a second knowledge with the same full id is logged and skipped.</summary>
    internal void Register()
    {
        foreach (var knowledge in knowledges)
        {
            if (SKnowledgeAssetBank.knowledgeById.TryGetValue(knowledge.GetFullId, out var kept))
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Knowledge {0} and {1} have the same full id !", knowledge.name, kept.name));
                continue;
            }
            SKnowledgeAssetBank.knowledgeById.Add(knowledge.GetFullId, knowledge);
        }
    }
}
