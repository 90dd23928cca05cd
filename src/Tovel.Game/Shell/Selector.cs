namespace Tovel.Shell;

/// <summary>The gamepad cell cursor. So far it only remembers the cell it was put on.</summary>
[StandIn("UI shell and player guidance")]
public class Selector : Behaviour
{
    /// <summary>The cell the cursor was last put on.</summary>
    public static CellInfo? cell;

    /// <summary>Puts the cursor on the cell and selects it; nothing for none.</summary>
    public static void SetPositionToCell(CellInfo? c)
    {
        if (c != null)
        {
            cell = c;
        }
    }

    /// <summary>No cell, as at process start; for tests and commands, never the game.</summary>
    internal static void Reset() => cell = null;
}
