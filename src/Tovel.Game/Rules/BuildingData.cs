namespace Tovel.Rules;

/// <summary>A live building. Only the fields the registries read are here so far.</summary>
public class BuildingData : Behaviour
{
    /// <summary>Its type.</summary>
    public BuildingType type;

    /// <summary>A permanent building (true) or a mobile one.</summary>
    public bool permanent;

    /// <summary>Its tier, 1 to 3.</summary>
    public int tier = 1;
}
