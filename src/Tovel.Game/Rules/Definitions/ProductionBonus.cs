namespace Tovel.Rules;

/// <summary>The change of production of a resource within an aura.</summary>
[Serializable]
public struct ProductionBonus
{
    /// <summary>The resource.</summary>
    public ResourceType resource;

    /// <summary>The factor; above 1 favourable, below 1 unfavourable.</summary>
    public float multiplier;
}
