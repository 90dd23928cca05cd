namespace Tovel.Pupils;

// The workplace order the building rules call, with the least behaviour the buildings need until the orders exist.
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
}
