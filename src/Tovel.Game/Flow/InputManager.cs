using Tovel.Shell;

namespace Tovel.Flow;

/// <summary>Opens the world input gate at the start of a run, a load and a return to the menu.</summary>
[StandIn("Game flow and turn engine")]
public static class InputManager
{
    /// <summary>Empties the modal stack, which opens the gate, resumes the timers and gives the camera back.</summary>
    public static void Init() => ModalStack.Init();
}
