namespace Tovel.Flow;

/// <summary>
/// Holds the world input gate. Every window that takes the world's input away closes it once and
/// opens it once: the gate counts the closings and is open only when none is left, so one window
/// closing never hands the world back while another still holds it.
/// </summary>
public class InputSystem : Behaviour
{
    // How many closings are not yet undone; never below 0.
    private static int _closed;

    /// <summary>True while the world takes the player's input: no closing is left.</summary>
    public static bool on => _closed == 0;

    /// <summary>How many closings are not yet undone.</summary>
    public static int ClosedCount => _closed;

    /// <summary>Closes the gate once more.</summary>
    public static void Disable() => _closed++;

    /// <summary>Undoes one closing; an open gate stays open.</summary>
    public static void Enable() => _closed = Math.Max(0, _closed - 1);

    /// <summary><see cref="Enable"/> for true, <see cref="Disable"/> for false.</summary>
    public static void Set(bool value)
    {
        if (value)
        {
            Enable();
        }
        else
        {
            Disable();
        }
    }

    /// <summary>Opens the gate whatever held it: the start of a run, a load, a return to the menu.</summary>
    internal static void Open() => _closed = 0;
}
