namespace Tovel.Rules;

/// <summary>
/// The resources a terrain may hold on a generated map.
/// </summary>
[Serializable]
public struct CellResourceSpawnData
{
    /// <summary>Empty tables.</summary>
    public CellResourceSpawnData()
    {
    }

    /// <summary>The terrain.</summary>
    public CellType cell;

    /// <summary>Resources rolled first.</summary>
    public ResourceChance[] guaranteed = [];

    /// <summary>Resources rolled by the density rolls.</summary>
    public ResourceChance[] resources = [];
}
