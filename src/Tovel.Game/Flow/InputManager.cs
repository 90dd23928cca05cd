using Tovel.Shell;

namespace Tovel.Flow;

/// <summary>Opens the world input gate afresh at every load, campaign launch and return to the main menu.</summary>
public static class InputManager
{
    static InputManager() => Init();

    /// <summary>
    /// Empties the modal stack (the timers resume, the camera comes back) and forgets every closing
    /// of the gate: the gate is open.
    /// </summary>
    public static void Init()
    {
        ModalStack.Init();
        InputSystem.Open();
    }
}
