using Tovel.Effects;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.World;

namespace Tovel.Hud;

/// <summary>The unit window. So far it remembers its set-up and the unit it shows, and has its settle entry, which the developer command and tests reach directly.</summary>
[StandIn("In-game windows and HUD")]
public class UnitWindowScript : Behaviour
{
    /// <summary>How many times the window was set up for a game.</summary>
    public int inits;

    /// <summary>The unit shown.</summary>
    public UnitData? shown;

    /// <summary>Subscribes the window to the selection and the phase changes.</summary>
    public void Init() => inits++;

    /// <summary>Shows the unit in the window.</summary>
    public void DisplayUnitInfo(UnitData? u) => shown = u;

    /// <summary>
    /// Settles the caravan where it stands, in the planning phase only: the cell made plain, the
    /// caravan unit gone, the pupils deployed around it and the caravan building put up. Returns the
    /// building, or none when nothing happened.
    /// </summary>
    // TODO: the cursor's cell selected again, a pupil selected, the tribe button made interactive and the window refreshed.
    public static BuildingData? OnClickCaravan(UnitData caravan)
    {
        if (TurnManager.CurrentPhase != TurnPhase.planning || caravan.currentCell is not { } cell)
        {
            return null;
        }
        CellManager.DowngradeToPlain(cell, true, false);
        UnitManager.RemoveUnit(caravan);
        UnitManager.ActivateOwned(cell);
        var b = BuildingManager.NewBuilding(BuildingType.caravan, cell);
        BuildingManager.onCaravanSettled(b);
        UI_SoundPlayer.PlaySound(UISound.caravanInstall);
        return b;
    }
}
