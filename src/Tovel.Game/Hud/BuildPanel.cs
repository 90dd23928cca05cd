using Tovel.Pupils;

namespace Tovel.Hud;

/// <summary>The build menu. So far it only remembers whether it is open and for which builder.</summary>
// TODO: the categories, the building cards and the placement they start.
[StandIn("In-game windows and HUD")]
public class BuildPanel : Behaviour
{
    /// <summary>The menu's categories, in tab order.</summary>
    public enum BuildCat
    {
        material = 0,
        food = 1,
        appendix = 2,
        packed = 3,
    }

    /// <summary>True between <see cref="Open"/> and <see cref="Close"/>.</summary>
    public bool isOpen;

    /// <summary>The pupil the menu builds with.</summary>
    public UnitData? builder;

    /// <summary>Opens the menu for the builder, or refreshes it when it is open.</summary>
    public void Open(UnitData builder)
    {
        this.builder = builder;
        isOpen = true;
    }

    /// <summary>Closes the menu; nothing when it is not open.</summary>
    public void Close()
    {
        isOpen = false;
        builder = null;
    }
}
