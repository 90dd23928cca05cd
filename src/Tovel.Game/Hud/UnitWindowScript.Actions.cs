using Tovel.Effects;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Hud;

public partial class UnitWindowScript
{
    /// <summary>
    /// The caravan may settle where it stands: a terrain the tribe may settle on and no point of interest.
    /// </summary>
    public static bool IsSettleable(CellInfo? cell) => cell is not null && cell.poi == null && BuildingManager.GetSettleables().Contains(cell.type);

    /// <summary>
    /// The build entry's tooltip and availability, first match: a trait that forbids building (the
    /// refusal's text followed by the traits, with no housing test), a tribe that would lack a roof
    /// once the pupil works, else the plain build text.
    /// </summary>
    public static (bool available, string tooltip) BuildState(UnitData pupil)
    {
        if (!UnitManager.CanBuild(pupil, out var reason))
        {
            return (false, Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_CANTBUILD)) + reason);
        }
        if (BuildingManager.GetTotalHousing() - UnitManager.GetUsedHousing() - UnitManager.HousingUsageDiff(pupil) < 0)
        {
            return (false, nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING));
        }
        return (true, nameof(LangKeys.GAMEPLAY_BUILD));
    }

    private void ShowSettle(UnitData caravan)
    {
        if (settle is null)
        {
            return;
        }
        var ok = IsSettleable(caravan.currentCell);
        // An entry offered as not available never acts: the universal button refuses the click and shows why.
        settle.Set(() =>
        {
            OnClickCaravan(caravan);
            _isFocused = false;
        }, null, WorkerSprite(BuildingType.caravan, true), ok,
            ok ? nameof(LangKeys.GAMEPLAY_SETTLE) : nameof(LangKeys.GAMEPLAY_ERROR_CANTSETTLE), false, null, Constants.blue);
    }

    private void ShowBuildEntry(UnitData pupil)
    {
        if (actions.Length == 0)
        {
            return;
        }
        var (ok, tooltip) = BuildState(pupil);
        actions[0].Set(() =>
        {
            (buildPanel ?? GameManager.currentGame?.gameUI?.buildPanel)?.Open(pupil);
            _isFocused = false;
        }, null, Generic(IconType.build), ok, tooltip, false, null, Constants.blue);
    }

    private void ShowWorkplaceEntry(UnitData pupil)
    {
        if (actions.Length < 2)
        {
            return;
        }
        if (UnitManager.GetWorkplace(pupil) is not { } root)
        {
            actions[1].Hide();
            return;
        }
        actions[1].Set(() =>
        {
            SelectionManager.Select(root);
            _isFocused = false;
        }, null, WorkerSprite(root.type, true), true, nameof(LangKeys.GAMEPLAY_WORKING_BUILDING), false, null, Constants.blue);
    }

    // The job icon opens the jobs window on the pupil shown.
    private void ToggleJobs()
    {
        if (u is { } pupil)
        {
            GameManager.currentGame?.gameUI?.jobsWindow?.Toggle(pupil);
        }
    }

    /// <summary>
    /// Settles the caravan where it stands, in the planning phase only: the cell becomes plain
    /// (resources and point of interest gone, no karma change), the caravan unit leaves, the pupils
    /// it carries step onto the cell, the caravan building stands there, the cursor's cell is
    /// selected again with a pupil to command, the tribe button works again and the window is
    /// filled again. The cell is tested again here, and a caravan that is no longer registered (a
    /// second press, a stale entry) settles nothing, so there is only ever one caravan building.
    /// Returns the building, or none when nothing happened.
    /// </summary>
    public static BuildingData? OnClickCaravan(UnitData unit)
    {
        if (TurnManager.CurrentPhase != TurnPhase.planning || unit is null || !Exists(unit) || unit.type != UnitType.caravan
            || unit.currentCell is not { } cell || !IsSettleable(cell))
        {
            return null;
        }
        CellManager.DowngradeToPlain(cell, true, false);
        UnitManager.RemoveUnit(unit);
        UnitManager.ActivateOwned(cell);
        var b = BuildingManager.NewBuilding(BuildingType.caravan, cell);
        BuildingManager.onCaravanSettled(b);
        Selector.UnlightCell();
        Selector.SelectCell();
        SelectionManager.SelectRelevantUnit(TurnManager.CurrentPhase);
        var ui = GameManager.currentGame?.gameUI;
        ui?.unitWindowScript?.CancelFocus();
        UI_SoundPlayer.PlaySound(UISound.caravanInstall);
        if (ui?.tribeButton is { } tribe)
        {
            tribe.Interactable = true;
        }
        ui?.unitWindowScript?.Refresh();
        return b;
    }

    /// <summary>
    /// The campaign's restrictions (the settle entry, the build entry for the pupils it names), then
    /// the arrows' links over the entries shown.
    /// </summary>
    public void RefreshDynamicButtonsRestrictions()
    {
        hiddenElements ??= new bool[HiddenSlots];
        if (u is { type: UnitType.caravan } && settle is not null && hiddenElements[SettleSlot])
        {
            settle.Hide();
        }
        if (u is { type: UnitType.pupil } pupil && actions.Length > 0 && !BuildEntryAllowed(pupil))
        {
            actions[0].Hide();
        }
        var n = actions.Count(static a => a.GameObject.ActiveSelf);
        ConsoleUtils.SetHorizontalNavigation(actions, n);
    }

    /// <summary>Whether the campaign lets the pupil see the build entry: always, unless its slot is set and the pupil is not named true.</summary>
    public static bool BuildEntryAllowed(UnitData pupil)
    {
        hiddenElements ??= new bool[HiddenSlots];
        return !hiddenElements[BuildSlot]
            || (InfoWindowScript.showBuildButtonByPupill.TryGetValue(pupil.GameObject.Name, out var shown) && shown);
    }

    /// <summary>
    /// Takes the keyboard and gamepad focus onto the window's first entry (the settle entry for the
    /// caravan, the build entry for a pupil), or gives it back.
    /// </summary>
    public void SetFocusOnButtons()
    {
        var wasFocused = _isFocused;
        _isFocused = !_isFocused;
        if (wasFocused)
        {
            settleParent?.SetActive(false);
            EventSystem.SetSelected(null);
            return;
        }
        settleParent?.SetActive(true);
        var entry = u is { type: UnitType.caravan } ? settle : actions.Length > 0 ? actions[0] : null;
        if (entry is not null && entry.GameObject.ActiveInHierarchy)
        {
            EventSystem.SetSelected(entry.GameObject);
        }
        else
        {
            CancelFocus();
        }
    }

    /// <summary>The window no longer holds the focus; nothing is focused.</summary>
    public void CancelFocus()
    {
        _isFocused = false;
        settleParent?.SetActive(false);
        EventSystem.SetSelected(null);
    }

    // The jobs window waits for the caravan to settle: the tribe button works only once no caravan is registered.
    private static void RefreshTribeButton()
    {
        if (GameManager.currentGame?.gameUI?.tribeButton is { } tribe)
        {
            tribe.Interactable = !UnitManager.units.Values.Any(static v => v && v.type == UnitType.caravan && v.owned);
        }
    }
}
