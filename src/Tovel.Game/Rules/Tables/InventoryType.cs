namespace Tovel.Rules;

/// <summary>The kinds of caravan inventory grid.</summary>
public enum InventoryType
{
    none = 0,
    caravan = 1,
    beast = 2,
    bag = 3,
    pupil = 4,
    length = 5,
}
