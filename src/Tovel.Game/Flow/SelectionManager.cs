namespace Tovel.Flow;

/// <summary>
/// What the player has selected on the map. So far only the unit selection and its event; the
/// other selections, the order slots and the previews come with the selection rules.
/// </summary>
public static class SelectionManager
{
    /// <summary>The selected unit; only <see cref="Select(UnitData)"/> changes it.</summary>
    public static UnitData? selectedUnit;

    /// <summary>The selected cell; only <see cref="Select(CellInfo)"/> changes it.</summary>
    public static CellInfo? selectedCell;

    /// <summary>Raised when the selection changed.</summary>
    public static Action onSelect = static () => { };

    /// <summary>Selects a unit and tells the listeners.</summary>
    [StandIn("Game flow and turn engine")]
    public static void Select(UnitData? unit)
    {
        // TODO: the unselect of the other selections and the previews of the unit come with the selection rules.
        selectedUnit = unit;
        onSelect();
    }

    /// <summary>Selects a cell and tells the listeners.</summary>
    [StandIn("Game flow and turn engine")]
    public static void Select(CellInfo? cell)
    {
        // TODO: the unselect of the other selections and the cell highlight come with the selection rules.
        selectedCell = cell;
        onSelect();
    }

    /// <summary>Selects a random idle pupil.</summary>
    [StandIn("Game flow and turn engine")]
    public static void SelectInactive()
    {
        // TODO: the choice among the idle pupils and the camera focus come with the selection rules.
    }

    /// <summary>Forgets the selection and every subscriber; for tests.</summary>
    internal static void Reset()
    {
        selectedUnit = null;
        selectedCell = null;
        onSelect = static () => { };
    }
}
