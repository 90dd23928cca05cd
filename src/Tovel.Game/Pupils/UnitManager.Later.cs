namespace Tovel.Pupils;

// What the unit rules ask of a building they work at, until the building rules answer it themselves.
public static partial class UnitManager
{
    // The first resource the building gathers.
    // TODO: the building rules' own gatherable list (bonuses and tiers) once it exists.
    private static ResourceType? FirstGathered(BuildingData b) =>
        Constants.resourcesByBuilding.TryGetValue(b.type, out var list) && list.Count > 0 ? list[0] : null;
}
