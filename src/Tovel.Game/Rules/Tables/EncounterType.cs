namespace Tovel.Rules;

/// <summary>The kinds of offer a foreign caravan makes.</summary>
public enum EncounterType
{
    none = 0,
    shareStories = 1,
    recruit = 2,
    exchange = 3,
    shareTech = 4,
    druidHelp = 5,
    askHelp = 6,
    length = 7,
}
