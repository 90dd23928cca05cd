namespace Tovel.Hud;

/// <summary>The in-game windows' statics, back to their state at process start (through <see cref="Tovel.Flow.GameState.Reset"/>).</summary>
internal static class HudState
{
    public static void Reset()
    {
        JourneyDisplay.Reset();
    }
}
