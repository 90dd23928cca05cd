using BenchmarkDotNet.Attributes;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;

namespace Tovel.Bench;

/// <summary><c>frame</c>: one headless frame of the engine loop with 2,000 objects running idle behaviours. Target: under 0.2 ms.</summary>
public class FrameBenchmarks
{
    private const int Objects = 2000;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var root = new GameObject("Root");
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("Idle");
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<Idle>();
        }
        // The objects wake in the first frames; the measured frames are steady ones.
        EngineLoop.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void Frame() => EngineLoop.RunFrame(1f / 60f);

    private sealed class Idle : Behaviour
    {
        protected override void OnFrame()
        {
        }
    }
}
