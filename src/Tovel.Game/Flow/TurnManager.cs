namespace Tovel.Flow;

/// <summary>
/// The game's clock: days of three phases, with calls registered for the start and the end of each
/// phase. So far only the phase tables and the plain phase advance; the day count, the turn limit,
/// the soft advance and the day counters come with the turn engine.
/// </summary>
public static class TurnManager
{
    /// <summary>Calls run when a phase starts; keys exist only after <see cref="Init"/>.</summary>
    public static Dictionary<TurnPhase, Action> actionByPhase = [];

    /// <summary>Calls run when a phase ends; keys exist only after <see cref="Init"/>.</summary>
    public static Dictionary<TurnPhase, Action> actionByPhaseEnd = [];

    /// <summary>Raised with the new phase on every phase change.</summary>
    public static Action<TurnPhase> onPhaseChange = static _ => { };

    /// <summary>The current phase, 1 to 3.</summary>
    public static int currentPhase = 1;

    /// <summary>The current phase.</summary>
    public static TurnPhase CurrentPhase => (TurnPhase)currentPhase;

    /// <summary>Raised when a new day starts within the limit.</summary>
    [StandIn("Game flow and turn engine")]
    public static Action onNewTurn = static () => { };

    /// <summary>Raised with the new turn limit.</summary>
    [StandIn("Game flow and turn engine")]
    public static Action<int> onMaxTurnChange = static _ => { };

    /// <summary>Days started on the current halt; 0 on the arrival day.</summary>
    [StandIn("Game flow and turn engine")]
    public static int currentMapTurnCount { get; private set; }

    /// <summary>The turn limit of the current halt.</summary>
    [StandIn("Game flow and turn engine")]
    public static int maxTurn { get; private set; }

    /// <summary>The pending day counters.</summary>
    [StandIn("Game flow and turn engine")]
    public static List<(int Remaining, Action Call)> turnCounters = [];

    /// <summary>A new halt: no day counter, day count 0, the new limit.</summary>
    [StandIn("Game flow and turn engine")]
    public static void Reset(int turnLimit)
    {
        turnCounters = [];
        currentMapTurnCount = 0;
        maxTurn = turnLimit;
        onMaxTurnChange(maxTurn);
        onNewTurn();
    }

    /// <summary>A call that runs once after <paramref name="turns"/> new days (at the next one for 1 or less).</summary>
    [StandIn("Game flow and turn engine")]
    public static void NewTurnCounter(Action call, int turns, bool loop)
    {
        // TODO: looping counters come with the turn engine.
        _ = loop;
        turnCounters.Add((turns, call));
    }

    /// <summary>Subscribes to <see cref="onPhaseChange"/>.</summary>
    [StandIn("Game flow and turn engine")]
    public static void CallOnPhaseChange(Action<TurnPhase> call) => onPhaseChange += call;

    /// <summary>Arms the automatic end of the action and cleanup phases: so far the phase ends on the next frame.</summary>
    [StandIn("Game flow and turn engine")]
    public static void SoftNextPhase()
    {
        // TODO: the 0.1 s timer that waits for the units to stop walking comes with the turn engine.
        TimerManager.CallNextUpdate(static () =>
        {
            if (CurrentPhase != TurnPhase.planning)
            {
                NextPhase();
            }
        });
    }

    /// <summary>Start of a run: drops every phase call and phase-change subscriber and sets the phase.</summary>
    [StandIn("Game flow and turn engine")]
    public static void Init(int phase, int turnLimit)
    {
        // TODO: the one-shot phase event belongs to the turn engine.
        onPhaseChange = static _ => { };
        onNewTurn = static () => { };
        Reset(turnLimit);
        for (var p = TurnPhase.planning; p <= TurnPhase.cleanup; p++)
        {
            actionByPhase[p] = static () => { };
            actionByPhaseEnd[p] = static () => { };
        }
        currentPhase = phase;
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

    /// <summary>Advances one phase: the end calls of the old phase, the change, the start calls of the new one.</summary>
    [StandIn("Game flow and turn engine")]
    public static void NextPhase()
    {
        if (GameManager.defeat)
        {
            return;
        }
        // TODO: the planning blocks, the soft advance and the one-shot phase event come with the turn engine.
        Raise(actionByPhaseEnd, CurrentPhase);
        SetPhase(currentPhase + 1);
        Raise(actionByPhase, CurrentPhase);
    }

    /// <summary>Stores the phase (4 wraps to planning) and raises <see cref="onPhaseChange"/>.</summary>
    internal static void SetPhase(int phase)
    {
        currentPhase = ((phase - 1) % 3) + 1;
        if (currentPhase == 1)
        {
            NewTurn();
        }
        onPhaseChange(CurrentPhase);
    }

    // TODO: the limit check that drowns the tribe comes with the turn engine.
    private static void NewTurn()
    {
        currentMapTurnCount++;
        onNewTurn();
        for (var i = turnCounters.Count - 1; i >= 0; i--)
        {
            var (remaining, call) = turnCounters[i];
            if (remaining - 1 > 0)
            {
                turnCounters[i] = (remaining - 1, call);
                continue;
            }
            turnCounters.RemoveAt(i);
            call();
        }
    }

    private static void Raise(Dictionary<TurnPhase, Action> map, TurnPhase phase)
    {
        if (map.TryGetValue(phase, out var calls))
        {
            calls();
        }
    }

    /// <summary>Forgets every table and subscriber, as at process start; for tests.</summary>
    internal static void Reset()
    {
        actionByPhase.Clear();
        actionByPhaseEnd.Clear();
        onPhaseChange = static _ => { };
        onNewTurn = static () => { };
        onMaxTurnChange = static _ => { };
        turnCounters = [];
        currentMapTurnCount = 0;
        maxTurn = 0;
        currentPhase = 1;
    }
}
