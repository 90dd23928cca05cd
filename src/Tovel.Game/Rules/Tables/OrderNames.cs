namespace Tovel.Rules;

/// <summary>Suffixes of abbreviated large numbers.</summary>
public enum OrderNames
{
    none = 0,
    K = 1,
    M = 2,
    B = 3,
    T = 4,
}
