namespace Tovel.Rules;

/// <summary>The shapes an aura's reach takes; it has no none value.</summary>
public enum AuraShape
{
    line = 0,
    star = 1,
    circle = 2,
}
