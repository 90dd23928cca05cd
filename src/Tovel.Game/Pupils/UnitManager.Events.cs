using Tovel.Flow;

namespace Tovel.Pupils;

// The registry's events, with the default handlers that run before any listener added later.
public static partial class UnitManager
{
    /// <summary>A forced movement-point spend of an owned unit (the amount is negative).</summary>
    public static Action<UnitData, int> onMPSpent = static (_, _) => { };

    /// <summary>A gatherer's deposit or the end of a craft, with what it brought.</summary>
    public static Action<UnitData, List<ResourceQuantity>> onWorkCycleEnd = static (_, _) => { };

    /// <summary>Resources found on entering a cell, or a unit's earnings of the day.</summary>
    public static Action<UnitData, List<ResourceQuantity>> onOtherResourceGain = static (_, _) => { };

    /// <summary>A unit took a workplace, or released it (none).</summary>
    public static Action<UnitData, BuildingData?> onNewWorkingBuilding = static (_, _) => { };

    /// <summary>A unit was sent to work at a point of interest.</summary>
    public static Action<UnitData, PointOfInterestData?> onNewWorkingPoI = static (_, _) => { };

    /// <summary>A move order was given.</summary>
    public static Action<UnitData> onMoveOrder = static _ => { };

    /// <summary>A unit died, with the reason (a text or a text key).</summary>
    public static Action<UnitData, string> onUnitDeath = static (_, _) => { };

    /// <summary>A unit fell sick.</summary>
    public static Action<UnitData> onUnitSick = static _ => { };

    /// <summary>A unit was healed with a potion.</summary>
    public static Action<UnitData> onUnitHealed = static _ => { };

    /// <summary>An applied health change, signed.</summary>
    public static Action<UnitData, int> onUnitHealthChange = static (_, _) => { };

    /// <summary>A hidden encounter unit came into sight.</summary>
    public static Action<UnitData> onEncounterVisible = static _ => { };

    /// <summary>The player picked a job bonus.</summary>
    public static Action<UnitData> onJobBonusChosen = static _ => { };

    /// <summary>A unit started to work, with its job and the resource it works on.</summary>
    public static Action<UnitData, Job, ResourceType> onJobActionBegin = static (_, _, _) => { };

    /// <summary>A unit stopped working.</summary>
    public static Action<UnitData, Job> onJobActionEnd = static (_, _) => { };

    /// <summary>A unit stepped onto a cell.</summary>
    public static Action<UnitData, CellInfo> onUnitOnCell = static (_, _) => { };

    /// <summary>A gatherer took its load and turns back.</summary>
    public static Action<UnitData> onResourcesGathered = static _ => { };

    /// <summary>An order to meet another unit was given.</summary>
    public static Action<UnitData> onEncounterOrder = static _ => { };

    static UnitManager() => InitStatics();

    /// <summary>
    /// The class's default handlers and static subscriptions, made by the static constructor and
    /// again after a process reset has emptied the events. Each is taken off first, so it is there
    /// exactly once and runs before any handler added later.
    /// </summary>
    internal static void InitStatics()
    {
        onUnitSick = First(onUnitSick, SetSickFxOn);
        onNewWorkingPoI = First(onNewWorkingPoI, OnNewWorkingPoI);
        onNewWorkingBuilding = First(onNewWorkingBuilding, OnNewWorkingBuilding);
        onLevelGained = First(onLevelGained, OnLevelGained);
        onUnitDeath = First(onUnitDeath, OnUnitDeath);
        GameManager.onGameStart = Last(GameManager.onGameStart, CheckWorkersHousing);
        GameManager.onHaltStart = Last(GameManager.onHaltStart, CheckWorkersHousing);
    }

    private static T First<T>(T current, T handler)
        where T : Delegate
    {
        var others = (T?)Delegate.Remove(current, handler);
        return others is null ? handler : (T)Delegate.Combine(handler, others);
    }

    private static Action Last(Action current, Action handler)
    {
        var others = current - handler;
        return others is null ? handler : others + handler;
    }
}
