namespace Tovel.Pupils;

// The order operations of the pupils that the building rules call, each with the least behaviour
// the buildings need until the orders and work eligibility exist.
public static partial class UnitManager
{
    /// <summary>
    /// The unit works at the building with the recipe (empty to gather): its previous workplace
    /// left, then taken on by the building, which may refuse it.
    /// </summary>
    [StandIn("Pupils")]
    public static void SetWorkplace(UnitData u, BuildingData b, string recipeKey)
    {
        if (u.workingBuilding is { } previous && previous != b)
        {
            BuildingManager.RemoveWorker(previous, u);
        }
        u.currentRecipeKey = recipeKey;
        BuildingManager.AddWorker(b, u);
        if (u.workingBuilding == b)
        {
            onNewWorkingBuilding(u, b);
        }
    }

    /// <summary>Whether the unit may gather the resource for the building: every owned pupil may, until work eligibility exists.</summary>
    [StandIn("Pupils")]
    public static bool CanWorkInBuilding(UnitData u, BuildingData b, ResourceType type)
    {
        _ = b;
        _ = type;
        return u.owned && u.type == UnitType.pupil;
    }
}
