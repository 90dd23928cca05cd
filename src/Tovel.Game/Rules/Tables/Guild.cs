namespace Tovel.Rules;

/// <summary>The guilds whose bonus a pupil can join.</summary>
public enum Guild
{
    none = 0,
    gatherer = 1,
    scout = 2,
    builder = 3,
    length = 4,
}
