using Tovel.Engine.UI;

namespace Tovel.Hud;

/// <summary>The pause menu's panel: Escape or the gamepad's back button on any of its buttons resumes the game.</summary>
public class PauseMenuPanel : Behaviour, ICancelHandler
{
    public GameUIScript? ui;

    public void OnCancel(BaseEventData e) => ui?.CloseMenu();
}
