using Tovel.Engine.Core;

namespace Tovel.Foundation;

/// <summary>
/// The unseeded draws of presentation (an animation variant, a sound clip, a marker's spot): never
/// used by rules, never saved, so a run stays repeatable whatever they draw. They come from the
/// engine's cosmetic generator, which effect tests can seed.
/// </summary>
internal static class CosmeticRandom
{
    /// <summary>An int in [min, max); min when max ≤ min.</summary>
    public static int Range(int min, int max) => EngineRandom.Range(min, max);

    /// <summary>An int from min to max, both included; min when max ≤ min.</summary>
    public static int RangeInclusive(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        if (max < int.MaxValue)
        {
            return EngineRandom.Range(min, max + 1);
        }
        // max + 1 would wrap: draw the range shifted down by one instead.
        return min > int.MinValue ? EngineRandom.Range(min - 1, max) + 1 : EngineRandom.Range(min, max);
    }

    /// <summary>A float from min to max, both ends included.</summary>
    public static float Range(float min, float max) => EngineRandom.Range(min, max);
}
