#pragma warning disable RS0030 // the engine's own unseeded generator is the one place System.Random is allowed

namespace Tovel.Engine.Core;

/// <summary>
/// The engine's unseeded generator, for cosmetics only (a prop's turn, a sound's variation, a
/// strike's delay). Rules never draw from it: a run's outcome comes from the run's seeded generator.
/// </summary>
public static class EngineRandom
{
    /// <summary>Resolution of <see cref="Value"/>: it takes UnitSteps + 1 evenly spaced values, 0 and 1 included.</summary>
    internal const int UnitSteps = 1 << 24;

    private static Random _random = Random.Shared;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Unit(_random.Next(0, UnitSteps + 1));

    /// <summary>An integer in [min, max): max is never returned; min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Lerp(min, max, Value);

    /// <summary>Makes the draws repeatable, for tests of effects; <c>null</c> goes back to unseeded draws.</summary>
    public static void Seed(int? seed) => _random = seed is { } s ? new Random(s) : Random.Shared;

    internal static float Unit(int raw) => raw / (float)UnitSteps;

    internal static float Lerp(float min, float max, float t)
    {
        // The end itself, not min + (max - min) * 1, which can round past max.
        if (t >= 1f)
        {
            return max;
        }
        var v = min + (max - min) * t;
        return Math.Clamp(v, Math.Min(min, max), Math.Max(min, max));
    }
}
