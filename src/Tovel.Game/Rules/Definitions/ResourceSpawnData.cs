namespace Tovel.Rules;

/// <summary>
/// How resources are spread over a generated map.
/// </summary>
[Serializable]
public struct ResourceSpawnData
{
    /// <summary>Empty tables.</summary>
    public ResourceSpawnData()
    {
    }

    /// <summary>Every resource of the tables appears at least once.</summary>
    public bool ensureOneOfEach;

    /// <summary>Probability of each density roll, 0 to 1.</summary>
    public float resourceDensity;

    /// <summary>Multiplier of every drawn quantity, 0.1 to 2.</summary>
    public float resourceQuantity = 1f;

    /// <summary>The resource tables per terrain.</summary>
    public CellResourceSpawnData[] cellResourceSpawnData = [];
}
