namespace Tovel.Effects;

/// <summary>The weather and global effects a random event shows.</summary>
public enum GlobalEffects
{
    none = 0,
    thunderstorm = 1,
    storm = 2,
    rain = 3,
    drought = 4,
    cold = 5,
    humidity = 6,
    fog = 7,
    hail = 8,
    tmp = 9,
    earthquake = 10,
    minor = 11,
    lightning = 12,
    length = 13,
}
