/*
 * Supplies the thousands digit of knowledge ids: alea, 3, in 1003125.
 */
namespace Tovel.Rules;

/// <summary>The categories of knowledge.</summary>
public enum KnowledgeCategory
{
    none = 0,
    tribe = 1,
    travel = 2,
    alea = 3,
    mystic = 4,
    transport = 5,
    caravan = 6,
    length = 7,
}
