using System.Globalization;
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// The HUD block with the size of the tribe and its housing: the population counter, and the
/// housing used against the housing available (red while the tribe lacks room), the pupils and,
/// in parentheses, the idle ones. The campaign can hide either counter or the whole block.
/// </summary>
public class TribeInfoDisplay : Behaviour
{
    /// <summary>The population counter.</summary>
    public TextIconScript? population;

    /// <summary>The housing and workers counter.</summary>
    public TextIconScript? workers;

    /// <summary>The block holding both counters.</summary>
    public GameObject? root;

    [NotCopied] private Action? _refresh;
    [NotCopied] private Action? _register;
    [NotCopied] private Action<UnitData, BuildingData?>? _onWorkingBuilding;
    [NotCopied] private Action<UnitData, PointOfInterestData?>? _onWorkingPoI;
    [NotCopied] private Action<BuildingData>? _onSettled;

    protected override void OnAwake()
    {
        _refresh ??= RefreshPop;
        _register ??= Register;
        _onWorkingBuilding ??= (_, _) => RefreshPop();
        _onWorkingPoI ??= (_, _) => RefreshPop();
        _onSettled ??= _ => RefreshPop();
        TurnManager.CallOnNewTurn(_refresh);
        GameManager.onGameStart = (GameManager.onGameStart - _register) + _register;
        UnitManager.onNewWorkingBuilding += _onWorkingBuilding;
        UnitManager.onNewWorkingPoI += _onWorkingPoI;
        BuildingManager.onCaravanSettled += _onSettled;
        BuildingManager.onBuildingImproved += _refresh;
        RefreshPop();
    }

    protected override void OnDestroy()
    {
        if (_refresh is null)
        {
            return;
        }
        TurnManager.onNewTurn = (TurnManager.onNewTurn - _refresh) ?? (static () => { });
        GameManager.onGameStart = (GameManager.onGameStart - _register) ?? (static () => { });
        UnitManager.onNewWorkingBuilding = (UnitManager.onNewWorkingBuilding - _onWorkingBuilding) ?? (static (_, _) => { });
        UnitManager.onNewWorkingPoI = (UnitManager.onNewWorkingPoI - _onWorkingPoI) ?? (static (_, _) => { });
        BuildingManager.onCaravanSettled = (BuildingManager.onCaravanSettled - _onSettled) ?? (static _ => { });
        BuildingManager.onBuildingImproved = (BuildingManager.onBuildingImproved - _refresh) ?? (static () => { });
    }

    // Every game start: the turn engine emptied its new-day subscribers, so the counters follow the
    // new days again (once), then show the new run's tribe.
    private void Register()
    {
        TurnManager.onNewTurn = (TurnManager.onNewTurn - _refresh) ?? (static () => { });
        TurnManager.CallOnNewTurn(_refresh!);
        RefreshPop();
    }

    /// <summary>Rewrites both values from the tribe as it is now.</summary>
    public void RefreshPop()
    {
        var owned = UnitManager.GetOwnedCount();
        population?.SetValue(owned.ToString(CultureInfo.InvariantCulture));
        workers?.SetValue(WorkersText(owned, UnitManager.GetWorkingCount(), UnitManager.GetUsedHousing(), BuildingManager.GetTotalHousing()));
    }

    /// <summary>The workers value: the housing used (red above the housing available), the housing available, the pupils and the idle ones.</summary>
    public static string WorkersText(int owned, int working, int used, int total) => string.Format(CultureInfo.InvariantCulture,
        "<color={0}>{1}</color>/{2} {3} ({4})", total < used ? "red" : "white", used, total, owned, owned - working);

    /// <summary>Shows or hides counter 0 (population), 1 (workers) or, for any other index, the block with both; the block then follows its counters.</summary>
    public void ShowTextIcon(int index, bool show)
    {
        switch (index)
        {
            case 0:
                population?.GameObject.SetActive(show);
                break;
            case 1:
                workers?.GameObject.SetActive(show);
                break;
            default:
                root?.SetActive(show);
                population?.GameObject.SetActive(show);
                workers?.GameObject.SetActive(show);
                break;
        }
        if (root is null)
        {
            return;
        }
        var any = population is { GameObject.ActiveSelf: true } || workers is { GameObject.ActiveSelf: true };
        if (root.ActiveSelf && !any)
        {
            root.SetActive(false);
        }
        else if (!root.ActiveSelf && any)
        {
            root.SetActive(true);
        }
    }
}
