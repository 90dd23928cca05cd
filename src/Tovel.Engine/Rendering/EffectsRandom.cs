using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// The cosmetic draws of effects (particle spreads, sub-emitter chances, rain drops), taken from
/// the engine's unseeded generator: they never feed a rule, so a run stays repeatable whatever the
/// effects draw. Tests seed the engine's generator to make them repeatable too.
/// </summary>
internal static class EffectsRandom
{
    /// <summary>Makes the draws repeatable (tests only).</summary>
    public static void Seed(int seed) => EngineRandom.Seed(seed);

    /// <summary>A uniform value in [0, 1].</summary>
    public static float Value() => EngineRandom.Value;

    /// <summary>A uniform value in [min, max].</summary>
    public static float Range(float min, float max) => EngineRandom.Range(min, max);

    /// <summary>A uniform integer in [min, max); max is excluded.</summary>
    public static int Range(int min, int max) => EngineRandom.Range(min, max);

    /// <summary>A uniform direction.</summary>
    public static Vector3 OnUnitSphere()
    {
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
