namespace Tovel.Rules;

/// <summary>The chance that a depleted cell becomes another type.</summary>
[Serializable]
public struct TransformChance
{
    /// <summary>The type the cell becomes.</summary>
    public CellType newType;

    /// <summary>The chance, 0 to 1.</summary>
    public float chance;
}
