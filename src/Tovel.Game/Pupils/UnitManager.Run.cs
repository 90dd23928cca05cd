using Tovel.Flow;

namespace Tovel.Pupils;

// What the selection asks of a selected pupil: its order handlers.
public static partial class UnitManager
{
    /// <summary>
    /// Installs the selected pupil's order handlers: a tap on a cell opens the cell wheel with the
    /// pupil's entries there, a tap on a building its building wheel, then the points of interest
    /// and the encounters take their taps. Each slot is assigned, replacing any earlier handler.
    /// </summary>
    public static void PreviewWorkingPlaces(UnitData u)
    {
        SelectionManager.onSecondaryOnCell = c => CellActions(u, c);
        BuildingManager.PreviewAvalaibleBuildings(u);
        PreviewAvailablePoI(u);
        PreviewAvailableEncounters(u);
    }

    /// <summary>A tap on a point of interest: until the points of interest offer their own choices, the cell wheel of its cell.</summary>
    [StandIn("World events")]
    private static void PreviewAvailablePoI(UnitData u) =>
        SelectionManager.onSecondaryOnPoI = p =>
        {
            if (p.currentCell is { } c)
            {
                CellActions(u, c);
            }
        };

    /// <summary>A tap on an encounter: until the encounters offer their meeting, the cell wheel of its cell.</summary>
    [StandIn("World events")]
    private static void PreviewAvailableEncounters(UnitData u) =>
        SelectionManager.onSecondaryOnEncounter = e =>
        {
            if (e.currentCell is { } c)
            {
                CellActions(u, c);
            }
        };
}
