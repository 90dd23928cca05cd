namespace Tovel.Rules;

/// <summary>A building type at a tier.</summary>
[Serializable]
public struct BuildingTier
{
    /// <summary>The building type.</summary>
    public BuildingType type;

    /// <summary>The tier, 1 to 3.</summary>
    public int tier;
}
