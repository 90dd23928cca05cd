using Tovel.Engine.Core;

namespace Tovel.Engine.Tests.Core;

/// <summary>Starts and ends every test with the platform as at process start: no objects, scenes, systems, clock, input or UI.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        EngineState.Reset();
    }

    public void Dispose()
    {
        EngineState.Reset();
        GC.SuppressFinalize(this);
    }
}
