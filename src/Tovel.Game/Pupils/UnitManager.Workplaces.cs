namespace Tovel.Pupils;

// The workplace order: construction, unpacking, the building wheel's entries and the one-cell
// gathering spots all make a unit a worker through it.
public static partial class UnitManager
{
    /// <summary>
    /// The unit works at the building with the recipe key (empty to gather): every earlier order
    /// released first, then the key set, the building's cell made the target and the unit taken on
    /// by the building. With no building the call only releases.
    /// </summary>
    public static void SetWorkplace(UnitData u, BuildingData? b, string recipeKey)
    {
        // A repairer or healer takes no worker place, so a worker turning to that leaves its place.
        var staying = b != null && !b.constructing && ReferenceEquals(u.workingBuilding, b) && b.workers.Contains(u)
            && recipeKey is not (Constants.REPAIR_RECIPEKEY or Constants.POTIONHEAL_RECIPEKEY) ? b : null;
        Release(u, true, true, staying);
        if (b == null)
        {
            return;
        }
        u.currentRecipeKey = recipeKey;
        if (b.currentCell is { } cell)
        {
            u.targetCell = cell.xy;
        }
        if (staying == null)
        {
            BuildingManager.AddWorker(b, u);
        }
        onNewWorkingBuilding(u, b);
    }
}
