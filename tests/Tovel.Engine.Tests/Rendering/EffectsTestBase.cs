using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Tests.Core;

namespace Tovel.Engine.Tests.Rendering;

/// <summary>An empty engine, no global shader values, and the cosmetic generator on a known seed.</summary>
public abstract class EffectsTestBase : EngineTestBase
{
    protected const float Step = 0.02f;

    protected EffectsTestBase()
    {
        EffectsRandom.Seed(1234);
    }

    /// <summary>Runs frames of one fixed step each for about <paramref name="seconds"/>.</summary>
    protected static void RunSeconds(float seconds) => EngineLoop.RunFrames((int)MathF.Round(seconds / Step), Step);
}
