using Tovel.Effects;
using Tovel.Buildings;
using Tovel.Events;
using Tovel.Hud;
using Tovel.Pupils;

namespace Tovel.Flow;

/// <summary>Where in a day a call of the <see cref="DaySchedule"/> runs.</summary>
public enum DaySlot
{
    planningStart,
    planningEnd,
    actionStart,
    actionEnd,
    cleanupStart,
    cleanupEnd,

    /// <summary>Every phase change, with the new phase, between the old phase's end and the new one's start.</summary>
    phaseChange,
}

/// <summary>One call of the day: where it runs, who registers it, and the call by its type and method name.</summary>
public sealed record DayCall(DaySlot Slot, string Owner, string Call);

/// <summary>
/// The day's order, read in one place. A phase change runs the end calls of the old phase, the
/// phase-change subscribers, then the start calls of the new phase; within one list the calls run
/// in the order they were registered. Every game start (new, loaded, campaign) empties the lists,
/// then the managers register in their <c>Init</c> in the order selection, units, buildings,
/// points of interest, resources, then the unit window, then the game system's start, then the
/// scene components as they subscribed to the game start. The table below is that order: each
/// owner registers its calls through <see cref="Register"/>, which puts them where the table says,
/// and a test holds a started game's lists against it.
/// </summary>
public static class DaySchedule
{
    /// <summary>The day's calls, by slot in the order of a day, and within a slot in the order they run.</summary>
    public static readonly IReadOnlyList<DayCall> calls =
    [
        // Pupils that can no longer work leave their workplace before the housing is counted; the
        // map's visibility follows the moves of the previous day; the light changes once the
        // rules' own calls are done.
        new(DaySlot.planningStart, nameof(UnitManager), nameof(UnitManager) + "." + nameof(UnitManager.ReleaseThoseWhoCannotWork)),
        new(DaySlot.planningStart, nameof(UnitManager), nameof(UnitManager) + "." + nameof(UnitManager.CheckWorkersHousing)),
        new(DaySlot.planningStart, nameof(BuildingManager), nameof(BuildingManager) + "." + nameof(BuildingManager.ClearPaidBuildings)),
        new(DaySlot.planningStart, nameof(GameSystem), nameof(GameManager) + "." + nameof(GameManager.RefreshCurrentMap)),
        new(DaySlot.planningStart, nameof(GameData), nameof(GameData) + "." + nameof(GameData.DayMode)),
        // The day's damage shows over the map once the day is over; then the resource pins.
        new(DaySlot.planningStart, nameof(MapInfoManager), nameof(MapInfoManager) + "." + nameof(MapInfoManager.RefreshBars)),
        new(DaySlot.planningStart, nameof(MapInfoManager), nameof(MapInfoManager) + "." + nameof(MapInfoManager.RefreshResource)),
        // Then the turn bar, whose rebuild is the forecast of the day (a run without a bar reveals
        // alike); the event rules register it when the game starts, after the labels.
        new(DaySlot.planningStart, nameof(InGameEventManager), nameof(InGameEventManager) + "." + nameof(InGameEventManager.RefreshTurnBar)),
        // TODO: after the turn bar, once it exists: the global weather effects' day.
        // The audio root is made before any scene's objects, so its turn sound registers before the night.
        new(DaySlot.planningEnd, nameof(AudioSystem), nameof(AudioSystem) + "." + nameof(AudioSystem.PlayTurnSound)),
        new(DaySlot.planningEnd, nameof(GameData), nameof(GameData) + "." + nameof(GameData.NightMode)),
        // Buildings earn their day's knowledge before the pupils set out to work.
        new(DaySlot.actionStart, nameof(BuildingManager), nameof(BuildingManager) + "." + nameof(BuildingManager.EarnTurnKnowledge)),
        new(DaySlot.actionStart, nameof(UnitSystem), nameof(UnitSystem) + "." + nameof(UnitSystem.ActivateAll)),
        // TODO: action end: the unit system's activation timer taken off on the next after-frame pass.
        // The tribe eats before every unit ends its day.
        new(DaySlot.cleanupStart, nameof(UnitManager), nameof(UnitManager) + "." + nameof(UnitManager.FeedCost)),
        new(DaySlot.cleanupStart, nameof(UnitManager), nameof(UnitManager) + "." + nameof(UnitManager.EndTurnOfAll)),
        // The due random event strikes once every unit has ended its day.
        new(DaySlot.cleanupStart, nameof(InGameEventManager), nameof(InGameEventManager) + "." + nameof(InGameEventManager.CheckEvents)),
        // The autosave keeps the day's workplace changes, and saves before the modifiers age, so a
        // load ends the same cleanup again and ages them once.
        new(DaySlot.cleanupEnd, nameof(UnitManager), nameof(UnitManager) + "." + nameof(UnitManager.ReleaseQueuedWorkplaces)),
        new(DaySlot.cleanupEnd, nameof(GameSystem), nameof(GameSystem) + "." + nameof(GameSystem.SaveGame)),
        new(DaySlot.cleanupEnd, nameof(GameSystem), nameof(GameManager) + "." + nameof(GameManager.TicTempMods)),
        // The selection picks the relevant unit (and starts the soft advance) before the pending
        // costs are paid and the unit window redraws.
        new(DaySlot.phaseChange, nameof(SelectionManager), nameof(SelectionManager) + "." + nameof(SelectionManager.SelectRelevantUnit)),
        new(DaySlot.phaseChange, nameof(ResourceManager), nameof(ResourceManager) + "." + nameof(ResourceManager.OnPhaseChange)),
        new(DaySlot.phaseChange, nameof(UnitWindowScript), nameof(UnitWindowScript) + "." + nameof(UnitWindowScript.PhaseChange)),
    ];

    /// <summary>
    /// Registers <paramref name="owner"/>'s calls with the turn engine, in the slots and the order
    /// of the table. The calls must be exactly the owner's rows (matched by type and method name),
    /// so a call cannot be added to the day without its row, nor a row without its call.
    /// </summary>
    public static void Register(string owner, params ReadOnlySpan<Delegate> given)
    {
        var rows = calls.Where(c => c.Owner == owner).ToList();
        if (rows.Count != given.Length)
        {
            throw new InvalidOperationException($"{owner} registers {given.Length} day calls, the day's table gives it {rows.Count}");
        }
        var byName = new Dictionary<string, Delegate>(StringComparer.Ordinal);
        foreach (var call in given)
        {
            byName[NameOf(call)] = call;
        }
        // Every row is matched before any is registered: a refused owner leaves the lists as they were.
        var matched = rows.Select(row => byName.TryGetValue(row.Call, out var call)
            ? (row, call)
            : throw new InvalidOperationException($"{owner} gives no {row.Call} for the day's table")).ToList();
        foreach (var (row, call) in matched)
        {
            if (row.Slot == DaySlot.phaseChange)
            {
                TurnManager.CallOnPhaseChange((Action<TurnPhase>)call);
            }
            else
            {
                TurnManager.AddPhaseCall(PhaseOf(row.Slot), (Action)call, IsEnd(row.Slot));
            }
        }
    }

    /// <summary>The calls the table gives a slot, in their order.</summary>
    public static IEnumerable<string> Expected(DaySlot slot) => calls.Where(c => c.Slot == slot).Select(static c => c.Call);

    /// <summary>
    /// The calls registered now in a slot, by the table's names, in their order; the turn engine's
    /// own empty handler each list starts with is left out, any other call (a lambda too) is listed.
    /// </summary>
    public static IReadOnlyList<string> Registered(DaySlot slot)
    {
        Delegate? list = slot == DaySlot.phaseChange
            ? TurnManager.onPhaseChange
            : (IsEnd(slot) ? TurnManager.actionByPhaseEnd : TurnManager.actionByPhase).GetValueOrDefault(PhaseOf(slot));
        return list is null
            ? []
            : [.. list.GetInvocationList().Where(static d => d.Method.DeclaringType?.DeclaringType != typeof(TurnManager)).Select(NameOf)];
    }

    /// <summary>The table as text, one line per slot: what <c>tovel days --trace</c> prints.</summary>
    public static string Describe()
    {
        var text = new System.Text.StringBuilder();
        for (var slot = DaySlot.planningStart; slot <= DaySlot.phaseChange; slot++)
        {
            text.Append(Label(slot)).Append(':');
            var rows = calls.Where(c => c.Slot == slot).ToList();
            if (rows.Count == 0)
            {
                text.Append(" -");
            }
            foreach (var row in rows)
            {
                text.Append(' ').Append(row.Call).Append(" (").Append(row.Owner).Append(')')
                    .Append(ReferenceEquals(row, rows[^1]) ? "" : ",");
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>"planning start", "cleanup end", "phase change".</summary>
    public static string Label(DaySlot slot) => slot == DaySlot.phaseChange
        ? "phase change"
        : PhaseOf(slot) + (IsEnd(slot) ? " end" : " start");

    private static TurnPhase PhaseOf(DaySlot slot) => (TurnPhase)(((int)slot / 2) + 1);

    private static bool IsEnd(DaySlot slot) => (int)slot % 2 == 1;

    private static string NameOf(Delegate call) => call.Method.DeclaringType?.Name + "." + call.Method.Name;
}
