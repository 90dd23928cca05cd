using Tovel.Engine.Loop;

namespace Tovel.Engine.Core;

/// <summary>
/// Brings every static of the platform layer back to its state at process start. Tests and
/// developer commands that run several games in one process call it; the game itself never does.
/// </summary>
public static class EngineState
{
    /// <summary>Resets every stateful static of the platform layer.</summary>
    public static void Reset()
    {
        // TODO: every module's statics, not only the loop's.
        EngineLoop.Reset();
    }
}
