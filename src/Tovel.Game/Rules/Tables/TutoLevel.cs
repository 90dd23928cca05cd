namespace Tovel.Rules;

/// <summary>Tutorial levels; each value's name is also its text key.</summary>
public enum TutoLevel
{
    TUTOLEVEL_BASIC = 0,
    TUTOLEVEL_INTERMEDIATE = 1,
    TUTOLEVEL_ADVANCED = 2,
    GENERIC_DISABLED = 3,
}
