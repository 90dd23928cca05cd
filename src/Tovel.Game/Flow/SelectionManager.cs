namespace Tovel.Flow;

/// <summary>
/// What the player has selected on the map. So far only the unit selection and its event; the
/// other selections, the order slots and the previews come with the selection rules.
/// </summary>
public static class SelectionManager
{
    /// <summary>The selected unit; only <see cref="Select(UnitData)"/> changes it.</summary>
    public static UnitData? selectedUnit;

    /// <summary>Raised when the selection changed.</summary>
    public static Action onSelect = static () => { };

    /// <summary>Selects a unit and tells the listeners.</summary>
    public static void Select(UnitData? unit)
    {
        // TODO: the unselect of the other selections and the previews of the unit come with the selection rules.
        selectedUnit = unit;
        onSelect();
    }

    /// <summary>Selects a random idle pupil.</summary>
    public static void SelectInactive()
    {
        // TODO: the choice among the idle pupils and the camera focus come with the selection rules.
    }

    /// <summary>Forgets the selection and every subscriber; for tests.</summary>
    internal static void Reset()
    {
        selectedUnit = null;
        onSelect = static () => { };
    }
}
