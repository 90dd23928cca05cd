using Tovel.Engine.Loop;

namespace Tovel.Engine.Tests.Core;

/// <summary>Starts every test from an empty engine: no objects, scenes, systems, clock or input.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        EngineLoop.Reset();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
