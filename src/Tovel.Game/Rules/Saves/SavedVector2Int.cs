namespace Tovel.Rules.Saves;

/// <summary>An integer 2D vector (cell coordinates) in the save file.</summary>
[Serializable]
public class SavedVector2Int
{
    /// <summary>Column.</summary>
    public int x;

    /// <summary>Row.</summary>
    public int y;

    /// <summary>Keeps the vector's two components.</summary>
    public SavedVector2Int(Vector2Int vector)
    {
        x = vector.X;
        y = vector.Y;
    }

    /// <summary>The saved integer vector.</summary>
    public Vector2Int ToVector2() => new(x, y);
}
