using Tovel.Effects;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Buildings;

// Opening the packing screen, leaving it without departing, and the departure itself.
public partial class CaravanInventoryManager
{
    /// <summary>Karma lost at most by one departure, whatever was left behind.</summary>
    public const int MaxDepartureKarmaLoss = 200;

    /// <summary>
    /// Opens the packing screen: the day is held, the deployed mobile buildings are offered with the
    /// packed ones, the pupils' grids are rebuilt from their bonuses and knowledge, and there is one
    /// beast grid per beast. <paramref name="validate"/> runs on a departure, <paramref name="close"/>
    /// when the player leaves the screen without departing.
    /// </summary>
    public void Open(Action close, Action validate)
    {
        if (IsOpen)
        {
            // Only one departure waits at a time: the second caller's closing (a refund) runs at once.
            Log.Warning("The packing screen is already open; the second opening is cancelled.");
            close();
            return;
        }
        IsOpen = true;
        ShowScreen(true);
        onOpenInventory();
        TurnManager.preventNextTurn = true;

        _packedAtOpen = [.. ResourceManager.packedBuildings];
        BuildingManager.ClearForInventory();

        _inventories.RemoveAll(static i => i.type == InventoryType.pupil);
        foreach (var u in UnitManager.units.Values)
        {
            if (!u.owned)
            {
                continue;
            }
            foreach (var info in UnitManager.GetInventories(u))
            {
                AddInventory(info, InventoryType.pupil);
            }
        }
        RefreshBeastInventories();

        LayOutScreen();
        onValidate = validate;
        onClose = close;
    }

    /// <summary>
    /// Closes the screen without leaving: the carried piece and every packed piece go back to the
    /// stock and the packed list, the deployed buildings leave the packed list again, and the
    /// closing continuation runs.
    /// </summary>
    public void Close()
    {
        DropMouseObject();
        TurnManager.preventNextTurn = false;
        EmptyGrids();
        ResourceManager.RemoveUnpackedBuildings();
        RestorePackedOrder();
        IsOpen = false;
        onClose();
        onClose = static () => { };
        onValidate = static () => { };
        ShowScreen(false);
    }

    /// <summary>Asks the player to confirm the departure; yes departs, cancel leaves the screen as it is.</summary>
    public void Validate()
    {
        ConfigurablePopupScript.openPopup(nameof(LangKeys.JOURNEY_TRAVEL_CONFIRMTITLE), nameof(LangKeys.JOURNEY_TRAVEL_CONFIRM),
        [
            new UActionInfo { action = Depart, nameKey = nameof(LangKeys.GENERIC_YES) },
            new UActionInfo { action = static () => { }, nameKey = nameof(LangKeys.GENERIC_CANCEL) },
        ]);
    }

    /// <summary>
    /// The departure, once confirmed: the stock not packed is lost (beasts and knowledge excepted)
    /// at a karma cost, the halt-start resources come again, the packed stacks and buildings are
    /// kept, and the journey's continuation starts the next halt (or the victory).
    /// </summary>
    public void Depart()
    {
        // A piece still carried is not packed: it is back in the stock before the stock is dropped.
        DropMouseObject();
        TurnManager.preventNextTurn = false;
        var kept = canTakeBuildings == 1 ? ResourceManager.packedBuildings.ToList() : null;

        var lost = ResourceManager.Clear(false, false);
        if (GameManager.currentGame?.stats is { } stats)
        {
            // A stock below zero is a debt, not something left behind: it never earns karma.
            stats.karma -= Math.Min(Math.Max(lost, 0) / 4, MaxDepartureKarmaLoss);
        }
        foreach (var entry in ResourceManager.haltStartResources)
        {
            ResourceManager.ModResource(entry, false);
        }

        EmptyGrids();
        foreach (var b in kept ?? [])
        {
            if (!ResourceManager.packedBuildings.Contains(b))
            {
                ResourceManager.packedBuildings.Add(b);
            }
        }
        foreach (var b in ResourceManager.packedBuildings)
        {
            b.deployedThisHalt = false;
        }
        UI_SoundPlayer.PlaySound(UISound.caravanLeave);
        tmpStackMultByResource.Clear();
        canTakeBuildings = 0;

        // The continuation runs while the screen still counts as open, before the handlers are reset.
        onValidate();
        // Emptied first, so the closing continuation (the travel cost's refund) cannot run.
        onValidate = static () => { };
        onClose = static () => { };
        // The next halt has numbered the packed buildings already: their order stays.
        _packedAtOpen = [];
        onLeave();
        Close();
    }

    // Pieces come back in the order the grids are walked; a cancelled packing leaves the packed
    // list in the order it had before, as the next halt numbers its buildings by it.
    private void RestorePackedOrder()
    {
        var before = _packedAtOpen;
        _packedAtOpen = [];
        var rank = (BuildingData b) => before.IndexOf(b) is var i and >= 0 ? i : int.MaxValue;
        ResourceManager.packedBuildings = [.. ResourceManager.packedBuildings.OrderBy(rank)];
    }

    private void EmptyGrids()
    {
        foreach (var grid in _inventories.ToList())
        {
            EmptyGrid(grid);
        }
    }
}
