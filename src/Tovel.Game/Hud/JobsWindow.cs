using Tovel.Pupils;

namespace Tovel.Hud;

/// <summary>The jobs window. So far it only remembers whether it is open and on which pupil.</summary>
// TODO: the tribe's pupils, their jobs and bonuses, the embedded unit window.
[StandIn("In-game windows and HUD")]
public class JobsWindow : Behaviour
{
    /// <summary>True while the window is open.</summary>
    public bool isOpen;

    /// <summary>The pupil the window was last opened on.</summary>
    public UnitData? pupil;

    /// <summary>Opens the window on the pupil, or closes it when it is open.</summary>
    public void Toggle(UnitData? unit)
    {
        isOpen = !isOpen;
        pupil = isOpen ? unit : null;
    }

    /// <summary>Opens the window on the pupil (a notification's click); it stays open when it already is.</summary>
    public void Open(UnitData unit)
    {
        isOpen = true;
        pupil = unit;
    }
}
