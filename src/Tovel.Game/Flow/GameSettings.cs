namespace Tovel.Flow;

/// <summary>The generation ranges of a run, set when the "Game" scene wakes.</summary>
public static class GameSettings
{
    /// <summary>Journey length range, lower bound included, upper excluded.</summary>
    public static Vector2Int journeyLength = new(5, 7);

    /// <summary>Journey density range.</summary>
    public static System.Numerics.Vector2 journeyDensity = new(0.4f, 0.6f);

    /// <summary>Connection density range.</summary>
    public static Vector2Int connectionDensity = new(2, 2);

    /// <summary>Turn limit range of a halt.</summary>
    public static Vector2Int haltLength = new(120, 140);

    /// <summary>The ranges of process start; for tests and commands, never the game.</summary>
    internal static void Reset()
    {
        journeyLength = new(5, 7);
        journeyDensity = new(0.4f, 0.6f);
        connectionDensity = new(2, 2);
        haltLength = new(120, 140);
    }
}
