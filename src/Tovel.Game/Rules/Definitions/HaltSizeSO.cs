namespace Tovel.Rules;

/// <summary>
/// A map size of a halt and its travel-cost factor.
/// </summary>
public class HaltSizeSO : Definition
{
    /// <summary>Which size this is.</summary>
    public HaltSize type;

    /// <summary>Language key of its name.</summary>
    public string nameKey = string.Empty;

    /// <summary>Map width and height in cells.</summary>
    public Vector2Int size;

    /// <summary>Factor of the travel cost from a halt of this size.</summary>
    public float costMultiplier = 1f;
}
