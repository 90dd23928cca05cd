namespace Tovel.Rules;

/// <summary>The journey of one run: the grid of halts and where the caravan is.</summary>
public class JourneyData
{
    /// <summary>The grid, [column][line], 9 × 5; an empty slot holds null. Slot [0][0] holds the start halt.</summary>
    public HaltData?[][] halts = null!;

    /// <summary>Grid position of the halt where the caravan is.</summary>
    public Vector2Int currentPos;

    /// <summary>Grid slot of the halt where the caravan is; (0, 0) exactly while at the start halt.</summary>
    public Vector2Int indices;

    /// <summary>The halt where the caravan is.</summary>
    public HaltData? CurrentHalt => halts[indices.X][indices.Y];
}
