namespace Tovel.Rules;

/// <summary>The kind of source an effect attached through a <see cref="ModifierData"/> comes from.</summary>
public enum ModifierType
{
    none = 0,
    alea = 1,
    knowledge = 2,
    job = 3,
    upgrade = 4,
    building = 5,
    encounter = 6,
    trait = 7,
    poi = 8,
    length = 9,
}
