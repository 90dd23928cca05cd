namespace Tovel.Rules;

/// <summary>Change of the movement cost on one cell type.</summary>
[Serializable]
public struct MovementMod
{
    /// <summary>The terrain.</summary>
    public CellType type;

    /// <summary>Movement points added to the cost of entering it.</summary>
    public int modifier;
}
