using System.Diagnostics;
using System.Numerics;

namespace Tovel.Engine.Rendering;

/// <summary>
/// The unseeded generator of cosmetic effects (particle spreads, sub-emitter chances, rain drops).
/// It never feeds a rule, so a run stays repeatable whatever the effects draw. Tests seed it.
/// </summary>
/// <remarks>
/// TODO: draw from the engine's shared cosmetic generator once it exists, keeping the seed seam.
/// </remarks>
internal static class EffectsRandom
{
    private static ulong _state = Mix((ulong)Stopwatch.GetTimestamp() ^ ((ulong)Environment.ProcessId << 32));

    /// <summary>Restarts the sequence from a seed (tests only: effects are unseeded in play).</summary>
    public static void Seed(int seed) => _state = Mix((ulong)(uint)seed + 0x9E3779B97F4A7C15UL);

    /// <summary>A uniform value in [0, 1).</summary>
    public static float Value()
    {
        // 24 random bits fill a float's mantissa exactly, so 1 is never reached.
        return (Next() >> 40) * (1f / 16777216f);
    }

    /// <summary>A uniform value in [min, max).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A uniform integer in [min, max); max is excluded.</summary>
    public static int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));

    /// <summary>A uniform direction.</summary>
    public static Vector3 OnUnitSphere()
    {
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static ulong Next()
    {
        // SplitMix64: small, fast and good enough for looks.
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
