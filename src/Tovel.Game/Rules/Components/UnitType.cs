#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>The kinds of unit on the map.</summary>
public enum UnitType
{
    none = 0,
    pupil = 1,
    caravan = 2,
    encounter = 3,
    length = 4,
}
