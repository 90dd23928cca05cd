namespace Tovel.Rules;

/// <summary>The kinds of point of interest.</summary>
public enum PoIType
{
    none = 0,
    remains = 1,
    aura = 2,
    temple = 3,
    length = 4,
}
