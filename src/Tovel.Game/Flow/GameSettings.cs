namespace Tovel.Flow;

/// <summary>The generation ranges of a run, set again every time the "Game" scene wakes.</summary>
public static class GameSettings
{
    /// <summary>The halt type of the scene's default maps.</summary>
    public static HaltTypeSO? startingMapType;

    /// <summary>Journey length range, lower bound included, upper excluded: 5 or 6 halts, unless the tribe fixes its length.</summary>
    public static Vector2Int journeyLength = new(5, 7);

    /// <summary>Journey density range.</summary>
    public static System.Numerics.Vector2 journeyDensity = new(0.4f, 0.6f);

    /// <summary>Connection density range: always 2.</summary>
    public static Vector2Int connectionDensity = new(2, 2);

    /// <summary>Turn limit range of a halt, before the size and tribe factors: 120 to 139.</summary>
    public static Vector2Int haltLength = new(120, 140);

    /// <summary>The scene's values: its default halt type and the standard ranges, whatever an earlier game changed.</summary>
    public static void Set(HaltTypeSO? defaultMapType)
    {
        startingMapType = defaultMapType;
        journeyLength = new(5, 7);
        journeyDensity = new(0.4f, 0.6f);
        connectionDensity = new(2, 2);
        haltLength = new(120, 140);
    }

    /// <summary>The ranges of process start; for tests and commands, never the game.</summary>
    internal static void Reset() => Set(null);
}
