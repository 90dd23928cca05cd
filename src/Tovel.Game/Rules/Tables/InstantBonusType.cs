namespace Tovel.Rules;

/// <summary>Whether an instant bonus is a reward (blessing) or a penalty (curse).</summary>
public enum InstantBonusType
{
    none = 0,
    negative = 1,
    positive = 2,
    length = 3,
}
