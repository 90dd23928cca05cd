namespace Tovel.Foundation;

/// <summary>
/// The unseeded draws of presentation (an animation variant, a sound clip, a marker's spot): never
/// used by rules, never saved, so a run stays repeatable whatever they draw.
/// </summary>
// TODO: forward to the engine's unseeded generator once the platform layer offers one.
internal static class CosmeticRandom
{
    private static readonly CustomRandom _rng = new();

    /// <summary>An int in [min, max); min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>An int from min to max, both included; min when max ≤ min.</summary>
    public static int RangeInclusive(int min, int max) =>
        max <= min ? min : (int)(min + (long)(_rng.NextDouble() * ((long)max - min + 1)));

    /// <summary>A float from min to max, both ends included.</summary>
    public static float Range(float min, float max)
    {
        // Next() lies in [0, 2147483646], so this fraction reaches 1 exactly.
        var t = (float)(_rng.Next() / 2147483646.0);
        return min + ((max - min) * t);
    }
}
