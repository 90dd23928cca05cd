using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Pupils;

/// <summary>
/// What the selection asks of the unit orders not built yet: movement points left and the order
/// previews. Each has the least behaviour the selection needs; the unit orders replace them.
/// </summary>
public static partial class UnitManager
{
    /// <summary>Movement points left today: the unit's maximum, unfolded so far, minus what it spent.</summary>
    [StandIn("Pupils")]
    public static int MP(UnitData u) => u.maxMP - u.MPSpent;

    /// <summary>Shows the path of the unit to a cell; nothing is drawn yet.</summary>
    [StandIn("Pupils")]
    public static void PreviewPath(UnitData u, CellInfo? dest)
    {
        _ = u;
        _ = dest;
    }

    /// <summary>Installs the pupil's working-place handlers in the order slots; none yet.</summary>
    [StandIn("Pupils")]
    public static void PreviewWorkingPlaces(UnitData u) => _ = u;

    /// <summary>Installs the unit's move-order handlers in the order slots; none yet.</summary>
    [StandIn("Pupils")]
    public static void PreviewMovements(UnitData u) => _ = u;

}
