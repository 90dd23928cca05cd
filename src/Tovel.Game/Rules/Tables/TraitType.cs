namespace Tovel.Rules;

/// <summary>Whether a trait is good, bad or neither for the pupil; it has no none value.</summary>
public enum TraitType
{
    neutral = 0,
    positive = 1,
    negative = 2,
}
