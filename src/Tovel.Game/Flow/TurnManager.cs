using Tovel.Campaign;
using Tovel.Events;
using Tovel.Rules.Saves;

namespace Tovel.Flow;

/// <summary>
/// The game's clock. A run is played in days of three phases, planning, action and cleanup, under
/// the halt's turn limit (the flood). Nothing loops: the player confirms the next day (planning to
/// action), and the soft advance ends action and cleanup once the owned units have stopped walking.
/// Other rules hook in with calls for the start or the end of a phase, with the events, and with
/// day counters.
/// </summary>
public static partial class TurnManager
{
    /// <summary>How long no owned unit must walk before action or cleanup ends, in seconds.</summary>
    public const float SoftAdvanceDelay = 0.1f;

    /// <summary>Pending day counters.</summary>
    public static List<TurnCounter> turnCounters = [];

    /// <summary>Calls run when a phase starts; keys exist only after <see cref="Init"/>.</summary>
    public static Dictionary<TurnPhase, Action> actionByPhase = [];

    /// <summary>Calls run when a phase ends; keys exist only after <see cref="Init"/>.</summary>
    public static Dictionary<TurnPhase, Action> actionByPhaseEnd = [];

    /// <summary>Raised with the new phase on every phase change.</summary>
    public static Action<TurnPhase> onPhaseChange = static _ => { };

    /// <summary>Raised once at the next phase advance, then emptied.</summary>
    public static Action onNextPhaseChange = static () => { };

    /// <summary>Raised when a new day starts within the limit, and by <see cref="Reset(int)"/>.</summary>
    public static Action onNewTurn = static () => { };

    /// <summary>The current phase, 1 to 3.</summary>
    public static int currentPhase = 1;

    /// <summary>Blocks leaving planning (a housing shortage, the packing screen).</summary>
    public static bool preventNextTurn;

    /// <summary>Set while an owned unit is still walking: the next advance request waits instead.</summary>
    public static bool softNextPhase;

    /// <summary>The soft advance's timer: when it fires outside planning, the phase advances.</summary>
    public static Timer nextTurnTimer = NewSoftAdvanceTimer();

    /// <summary>Raised with the new limit whenever the turn limit is set or changed.</summary>
    public static Action<int> onMaxTurnChange = static _ => { };

    /// <summary>Days started on the current halt; 0 on the arrival day.</summary>
    public static int currentMapTurnCount { get; private set; }

    /// <summary>The current halt's turn limit: the last playable day is the one whose count equals it.</summary>
    public static int maxTurn { get; private set; }

    /// <summary>The current phase.</summary>
    public static TurnPhase CurrentPhase => (TurnPhase)currentPhase;

    /// <summary>
    /// Start of a run: every counter, phase call and turn-event subscriber of the previous run is
    /// dropped, the limit is set and the phase stored. The limit subscribers stay: they live as
    /// long as the process. Whatever registers with the clock does so after this.
    /// </summary>
    public static void Init(int phase, int turnLimit)
    {
        // A run begins with nothing deferred by the one before it: its defeat timers, a pending
        // soft advance or a queued call would otherwise act on the new run.
        TimerManager.ClearAll();
        turnCounters.Clear();
        preventNextTurn = false;
        onPhaseChange = static _ => { };
        onNextPhaseChange = static () => { };
        onNewTurn = static () => { };
        Reset(turnLimit);
        for (var p = TurnPhase.planning; p <= TurnPhase.cleanup; p++)
        {
            actionByPhase[p] = static () => { };
            actionByPhaseEnd[p] = static () => { };
        }
        currentPhase = phase;
    }

    /// <summary>
    /// A new halt within the run: counters dropped, day count 0, the new limit. The phase, the
    /// phase calls and the subscribers stay. <see cref="onNewTurn"/> is raised although no day was
    /// counted, so the day displays show the arrival day.
    /// </summary>
    public static void Reset(int turnLimit)
    {
        turnCounters.Clear();
        currentMapTurnCount = 0;
        maxTurn = turnLimit;
        onMaxTurnChange(maxTurn);
        onNewTurn();
    }

    /// <summary>Writes the phase, the limit and the day count into the save record.</summary>
    public static void Serialize(GameSaveData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        save.currentPhase = currentPhase;
        save.maxTurn = maxTurn;
        save.currentMapTurnCount = currentMapTurnCount;
    }

    /// <summary>
    /// Starts the run again from the save record: <see cref="Init"/> with its phase and limit (the
    /// limit subscribers see the day count at 0), then its day count.
    /// </summary>
    public static void Deserialize(GameSaveData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        Init(save.currentPhase, save.maxTurn);
        currentMapTurnCount = save.currentMapTurnCount;
    }

    /// <summary>
    /// A request to advance one phase, from the next-day button or the soft advance. Refused during
    /// a defeat, and in planning while the next day is blocked. While a unit has walked since the
    /// last request, the request only re-arms the soft advance.
    /// </summary>
    public static void NextPhase()
    {
        if (GameManager.defeat)
        {
            return;
        }
        if (CurrentPhase == TurnPhase.planning
            && (preventNextTurn || (CampaignManager.currentGameIsCampaign && CampaignManager.blockNextTurn)))
        {
            return;
        }
        if (softNextPhase)
        {
            SoftNextPhase();
            softNextPhase = false;
            return;
        }
        Raise(actionByPhaseEnd, CurrentPhase);
        var once = onNextPhaseChange;
        onNextPhaseChange = static () => { };
        once();
        SetPhase(currentPhase + 1);
        Raise(actionByPhase, CurrentPhase);
    }

    /// <summary>Stores the phase (4 wraps to planning), counts a new day on the wrap, raises <see cref="onPhaseChange"/>.</summary>
    internal static void SetPhase(int phase)
    {
        var r = (((phase - 1) % 3) + 3) % 3;
        currentPhase = r + 1;
        if (r == 0)
        {
            NewTurn();
        }
        onPhaseChange(CurrentPhase);
    }

    /// <summary>
    /// Counts a new day: past the limit the tribe drowns and no new day is announced; the day
    /// counters tick either way, from the last to the first, so a counter made by a counter's call
    /// waits for the next day.
    /// </summary>
    internal static void NewTurn()
    {
        currentMapTurnCount++;
        if (currentMapTurnCount > maxTurn)
        {
            GameManager.Defeat(LangKeys.GAMEPLAY_DEFEAT_DROWNED);
        }
        else
        {
            onNewTurn();
        }
        for (var i = turnCounters.Count - 1; i >= 0; i--)
        {
            if (i >= turnCounters.Count)
            {
                continue;
            }
            var counter = turnCounters[i];
            if (counter.Tic())
            {
                if (i < turnCounters.Count && ReferenceEquals(turnCounters[i], counter))
                {
                    turnCounters.RemoveAt(i);
                }
                else
                {
                    turnCounters.Remove(counter);
                }
            }
        }
    }

    /// <summary>Appends a call to the start list, or with <paramref name="phaseEnd"/> the end list, of a phase.</summary>
    public static void AddPhaseCall(TurnPhase phase, Action call, bool phaseEnd)
    {
        var map = phaseEnd ? actionByPhaseEnd : actionByPhase;
        if (!map.TryGetValue(phase, out var calls))
        {
            Log.Warning("Invalid Turn Phase");
            return;
        }
        map[phase] = calls + call;
    }

    /// <summary>Subscribes to <see cref="onPhaseChange"/>.</summary>
    public static void CallOnPhaseChange(Action<TurnPhase> call) => onPhaseChange += call;

    /// <summary>Unsubscribes from <see cref="onPhaseChange"/>.</summary>
    public static void RemovePhaseChangeCall(Action<TurnPhase> call)
        => onPhaseChange = (onPhaseChange - call) ?? (static _ => { });

    /// <summary>Subscribes to <see cref="onNewTurn"/>.</summary>
    public static void CallOnNewTurn(Action call) => onNewTurn += call;

    /// <summary>Subscribes to the one-shot <see cref="onNextPhaseChange"/>.</summary>
    public static void CallOnNextPhaseChange(Action call) => onNextPhaseChange += call;

    /// <summary>A call after <paramref name="turns"/> new days (1 or less: the next one), looping or once.</summary>
    public static void NewTurnCounter(Action call, int turns, bool loop) => turnCounters.Add(new TurnCounter(turns, call, loop));

    /// <summary>
    /// Changes the turn limit by <paramref name="mod"/> days (0 changes nothing and raises nothing);
    /// the pending major event moves with it. A limit below the day count drowns the tribe at once.
    /// </summary>
    public static void ModMaxTurn(int mod)
    {
        if (mod == 0)
        {
            return;
        }
        maxTurn += mod;
        InGameEventManager.OffsetMajorAlea(mod);
        onMaxTurnChange(maxTurn);
        if (maxTurn < currentMapTurnCount)
        {
            GameManager.Defeat(LangKeys.GAMEPLAY_DEFEAT_DROWNED);
        }
    }

    private static void Raise(Dictionary<TurnPhase, Action> map, TurnPhase phase)
    {
        if (map.TryGetValue(phase, out var calls))
        {
            calls();
        }
    }

    /// <summary>Everything as at process start, subscribers and the soft advance's timer included; for tests and commands.</summary>
    internal static void ResetState()
    {
        turnCounters = [];
        actionByPhase = [];
        actionByPhaseEnd = [];
        onPhaseChange = static _ => { };
        onNextPhaseChange = static () => { };
        onNewTurn = static () => { };
        currentPhase = 1;
        preventNextTurn = false;
        softNextPhase = false;
        nextTurnTimer = NewSoftAdvanceTimer();
        onMaxTurnChange = static _ => { };
        currentMapTurnCount = 0;
        maxTurn = 0;
    }
}
