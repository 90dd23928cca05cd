/*
 * Keys the movement-cost table and the settleable list in Constants.
 */
namespace Tovel.Rules;

/// <summary>The terrains of a hex cell.</summary>
public enum CellType
{
    none = 0,
    plain = 1,
    hill = 2,
    mountain = 3,
    forest = 4,
    jungle = 5,
    bog = 6,
    lake = 7,
    obstacle = 8,
    remains = 9,
    temple = 10,
    aura = 11,
    special = 12,
    frozenLake = 13,
    /// <summary>
    /// Equals the count of the values above, none included.
    /// </summary>
    length = 14,
}
