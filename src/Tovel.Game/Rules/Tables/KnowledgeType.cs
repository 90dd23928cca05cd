namespace Tovel.Rules;

/// <summary>Who teaches a knowledge: the council building or the caravan.</summary>
public enum KnowledgeType
{
    none = 0,
    council = 1,
    caravan = 2,
    length = 3,
}
