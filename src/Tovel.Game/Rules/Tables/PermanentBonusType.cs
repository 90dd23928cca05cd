namespace Tovel.Rules;

/// <summary>The kinds of lasting effect.</summary>
public enum PermanentBonusType
{
    none = 0,
    aura = 1,
    length = 2,
}
