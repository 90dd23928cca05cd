namespace Tovel.Rules;

/// <summary>The pupils' jobs: seven base jobs with their specialisations, and the healer.</summary>
public enum Job
{
    none = 0,
    gatherer = 1,
    fruitGatherer = 2,
    lumberjack = 3,
    builder = 4,
    architect = 5,
    engineer = 6,
    stoneGatherer = 7,
    stoneMiner = 8,
    ironMiner = 9,
    trapper = 10,
    fisherman = 11,
    hunter = 12,
    herbalist = 13,
    druid = 14,
    healer = 15,
    cook = 16,
    baker = 17,
    chef = 18,
    farmer = 19,
    shepherd = 20,
    grower = 21,
    length = 22,
}
