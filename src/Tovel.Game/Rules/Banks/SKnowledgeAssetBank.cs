using System.Globalization;

namespace Tovel.Rules;

/// <summary>The knowledge the tribe can buy, by full id. Filled once by <see cref="KnowledgeAssetBank"/>.</summary>
public static class SKnowledgeAssetBank
{
    /// <summary>Knowledge by full id.</summary>
    public static readonly Dictionary<int, KnowledgeSO> knowledgeById = [];

    /// <summary>
    /// The knowledge of a type, category and level, in registration order; level 0 stands for every
    /// level of the category, and category none for every category of the type.
    /// </summary>
    public static List<KnowledgeSO> GetKnowledgeList(KnowledgeType type, KnowledgeCategory category, int level)
    {
        var low = ((int)type * 1000000) + ((int)category * 1000) + (level * 100);
        var width = level != 0 ? 100 : category != KnowledgeCategory.none ? 1000 : 1000000;
        return [.. knowledgeById.Where(p => p.Key >= low && p.Key < low + width).Select(p => p.Value)];
    }

    /// <summary>Bold name, line break, description with its value and day wording filled in.</summary>
    public static string GetKnowledgeDescription(KnowledgeSO bonus)
    {
        var format = string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>\n{1}", Lang.GetText(bonus.nameKey), Lang.GetText(bonus.descKey));
        var turns = Lang.GetText(bonus.value > 1 ? nameof(LangKeys.GENERIC_TURNS) : nameof(LangKeys.GENERIC_TURN));
        var text = Helper.CFormat(format, bonus.value, "", "", "", "", "", "", "", "", turns);
        if (bonus.comingSoon)
        {
            text += "\n" + Lang.GetText(nameof(LangKeys.GENERIC_COMINGSOON));
        }
        return text;
    }

    /// <summary>Empties the lookup. The game never calls it; tests and the data check do.</summary>
    internal static void Reset() => knowledgeById.Clear();
}
