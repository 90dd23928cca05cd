namespace Tovel.Rules;

/// <summary>One resource a terrain may hold: its odds and its quantity range.</summary>
[Serializable]
public struct ResourceChance
{
    /// <summary>The resource.</summary>
    public ResourceType resource;

    /// <summary>Its weight among the terrain's resources.</summary>
    public float odds;

    /// <summary>Smallest quantity.</summary>
    public int min;

    /// <summary>Exclusive bound of the quantity draw.</summary>
    public int max;
}
