using Tovel.Flow;

namespace Tovel.Pupils;

/// <summary>
/// What the selection asks of the pupil orders not built yet. It has the least behaviour the
/// selection needs; the unit orders replace it.
/// </summary>
public static partial class UnitManager
{
    /// <summary>Installs the pupil's order handlers: until the wheel of actions exists, a tap on a cell is a move order there.</summary>
    [StandIn("Pupils")]
    public static void PreviewWorkingPlaces(UnitData u) => SelectionManager.onSecondaryOnCell = c => SetTargetCell(u, c);
}
