namespace Tovel.Flow;

/// <summary>Holds the world input gate that modal windows close.</summary>
public class InputSystem : Behaviour
{
    /// <summary>True while the world takes the player's input.</summary>
    public static bool on = true;

    /// <summary>Closes the gate.</summary>
    public static void Disable() => on = false;

    /// <summary>Opens the gate.</summary>
    public static void Enable() => on = true;

    /// <summary>Sets the gate.</summary>
    public static void Set(bool value) => on = value;
}
