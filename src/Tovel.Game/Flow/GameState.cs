using Tovel.Engine.Core;

namespace Tovel.Flow;

/// <summary>
/// Brings every static of the game and the platform back to its state at process start, in one
/// fixed order. Tests and developer commands that run several games in one process call it; the
/// game itself never does (a run's start and end clear only what the rules clear).
/// </summary>
public static class GameState
{
    /// <summary>Resets the platform, then every manager of the game.</summary>
    public static void Reset()
    {
        EngineState.Reset();
        Tovel.Shell.ShellState.Reset();
        // TODO: every manager, in a fixed order, then the class initialisations again.
    }
}
