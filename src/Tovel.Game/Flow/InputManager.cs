namespace Tovel.Flow;

/// <summary>Opens the world input gate afresh at every load, campaign launch and return to the main menu.</summary>
public static class InputManager
{
    static InputManager() => Init();

    /// <summary>Every closing of the gate is forgotten: the gate is open.</summary>
    public static void Init() => InputSystem.Open();
}
