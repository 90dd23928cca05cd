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

    /// <summary>Start of a run: drops every phase call and phase-change subscriber and sets the phase.</summary>
    [StandIn("Game flow and turn engine")]
    public static void Init(int phase, int turnLimit)
    {
        // TODO: the turn limit, the day count and the day counters belong to the turn engine.
        _ = turnLimit;
        onPhaseChange = static _ => { };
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
        onPhaseChange(CurrentPhase);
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
        currentPhase = 1;
    }
}
