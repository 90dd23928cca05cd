namespace Tovel.Rules;

/// <summary>The map sizes of a halt; it has no none value.</summary>
public enum HaltSize
{
    tiny = 0,
    small = 1,
    medium = 2,
    big = 3,
    length = 4,
}
