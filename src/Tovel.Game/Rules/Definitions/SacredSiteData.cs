namespace Tovel.Rules;

/// <summary>
/// The offers of one temple.
/// </summary>
[Serializable]
public class SacredSiteData
{
    /// <summary>Resources gained by praying.</summary>
    public List<ResourceQuantity> prayer = [];

    /// <summary>Resources gained by plundering.</summary>
    public List<ResourceQuantity> plunder = [];

    /// <summary>Full id of the negative instant bonus that plundering brings.</summary>
    public int curseId;

    /// <summary>Resources paid by an offering (negative quantities).</summary>
    public List<ResourceQuantity> offering = [];

    /// <summary>Full id of the positive instant bonus that an offering brings.</summary>
    public int blessingId;
}
