using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Flow;

namespace Tovel.Game.Tests.Rules.Components;

/// <summary>Resets the engine and the flow state the components talk to, before and after each test.</summary>
public abstract class ComponentFixture : IDisposable
{
    /// <summary>One pulse step, and the frame length the timed tests run at.</summary>
    protected const float Step = 0.1f;

    protected ComponentFixture() => ResetAll();

    public void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    private static void ResetAll() => GameState.Reset();

    protected static void Frames(int count) => EngineLoop.RunFrames(count, Step);

    protected static float Emission(MeshRenderer r) => r.SharedMaterial!.EmissionColor.R;

    protected static void AssertColor(Color expected, Color actual, float tolerance = 1e-5f)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
                && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
