namespace Tovel.Rules;

/// <summary>
/// The build and tier costs of one building type, as a permanent and as a mobile building. Costs
/// hold negative quantities.
/// </summary>
public class BuildingDataSO : Definition
{
    /// <summary>The building type.</summary>
    public BuildingType type;

    /// <summary>Cost to build it as a permanent building.</summary>
    public List<ResourceQuantity> pBuildCost = [];

    /// <summary>Cost of a permanent building to go from tier 1 to tier 2.</summary>
    public List<ResourceQuantity> pTier2Cost = [];

    /// <summary>Cost of a permanent building to go from tier 2 to tier 3.</summary>
    public List<ResourceQuantity> pTier3Cost = [];

    /// <summary>Cost to build it as a mobile building.</summary>
    public List<ResourceQuantity> mBuildCost = [];

    /// <summary>Cost of a mobile building to go from tier 1 to tier 2.</summary>
    public List<ResourceQuantity> mTier2Cost = [];

    /// <summary>Cost of a mobile building to go from tier 2 to tier 3.</summary>
    public List<ResourceQuantity> mTier3Cost = [];
}
