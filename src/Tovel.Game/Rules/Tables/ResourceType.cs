namespace Tovel.Rules;

/// <summary>The kinds of resource; <see cref="length"/> also stands for "any resource but beast" in a cell.</summary>
public enum ResourceType
{
    none = 0,
    fruits = 1,
    wood = 2,
    venison = 3,
    fish = 4,
    stone = 5,
    ore = 6,
    spice = 7,
    mush = 8,
    amanita = 9,
    cereals = 10,
    wool = 11,
    beast = 12,
    potion = 13,
    poison = 14,
    ration = 15,
    venison2 = 16,
    fish2 = 17,
    knowledge = 18,
    length = 19,
}
