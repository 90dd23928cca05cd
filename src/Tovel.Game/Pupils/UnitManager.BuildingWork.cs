namespace Tovel.Pupils;

// Work at a building, run inside the work routine's step: construction, and the recipe work
// (repair, potion and spice healing, crafting).
public static partial class UnitManager
{
    /// <summary>One step of construction at the unit's working building, which is under construction.</summary>
    // TODO: the construction days, the job, the experience and the completion.
    public static void WorkConstruction(UnitData u, BuildingData b)
    {
        _ = b;
        WalkStep(u);
    }

    /// <summary>One step of the recipe work at the unit's working building: repair, potion or spice healing, or a craft.</summary>
    // TODO: repair, healing and crafting.
    public static void WorkRecipe(UnitData u, BuildingData b)
    {
        _ = b;
        WalkStep(u);
    }
}
