using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.Events;

/// <summary>
/// The random events (aleas) of the current map: the schedule made when the map is new, the
/// forecast that reveals what lies within its horizon, the resolution of the alea due at each
/// cleanup with its targets and effects, the running aleas that act again every cleanup, and the
/// knowledge folds that change forecasts, damage and sickness. Static state, main thread only.
/// </summary>
public static partial class InGameEventManager
{
    /// <summary>Base forecast horizon of minor aleas, in days.</summary>
    public const int MINOR_PREVISION = 5;

    /// <summary>Base forecast horizon of major aleas, in days.</summary>
    public const int MAJOR_PREVISION = 40;

    /// <summary>The major alea resolved on this map; null before it strikes and after travelling on.</summary>
    public static InGameEventData? currentMajor;

    /// <summary>The knowledge modifiers that act on aleas: forecast of minors, damage, sickness.</summary>
    public static List<ModifierData> globalEventMods = [];

    /// <summary>The schedule of the current map, in ascending turn order; resolution takes its head.</summary>
    public static List<InGameEventData> events = [];

    /// <summary>The aleas applied again at every cleanup while they have applications left.</summary>
    public static List<RunningEvent> ongoingEvents = [];

    /// <summary>Base horizon of minors.</summary>
    public static int minorPrevision = MINOR_PREVISION;

    /// <summary>Base horizon of majors.</summary>
    public static int majorPrevision = MAJOR_PREVISION;

    /// <summary>A scheduled alea became known to the player (the forecast, an encounter's reveal).</summary>
    public static Action<InGameEventData> onEventKnown = static _ => { };

    /// <summary>A scheduled alea was resolved in the cleanup.</summary>
    public static Action<InGameEventData> onEventApplied = static _ => { };

    /// <summary>
    /// The turn bar's rebuild, which the day and the schedule's own changes call; an awake bar
    /// puts its rebuild here, and without one (a headless run) the forecast alone runs, so both
    /// reveal the same aleas on the same day.
    /// </summary>
    public static Action refreshBar = RevealKnown;

    /// <summary>
    /// Attaches the game start's registration and the return to the menu's clean-up, each taken
    /// off first: a new game or a load calls it, since the game's reset empties static events.
    /// </summary>
    public static void Init()
    {
        GameManager.onGameStart = (GameManager.onGameStart - Register) + Register;
        GameManager.onReturnToMain = (GameManager.onReturnToMain - ClearRun) + ClearRun;
    }

    /// <summary>
    /// The day's calls: the turn bar's rebuild (the forecast) at the start of the planning, the
    /// due alea at the start of the cleanup; every game start, since the turn engine empties its calls then.
    /// </summary>
    public static void Register() => DaySchedule.Register(nameof(InGameEventManager), RefreshTurnBar, (Action)CheckEvents);

    /// <summary>The turn bar's rebuild, or the forecast alone without a bar.</summary>
    public static void RefreshTurnBar() => refreshBar();

    /// <summary>What lives for the run, forgotten when the player leaves it.</summary>
    public static void ClearRun()
    {
        globalEventMods = [];
        currentMajor = null;
    }

    /// <summary>Forecast horizon of majors: the base and the pupils' bonuses.</summary>
    public static int GetMajorPrevision() => majorPrevision + UnitManager.GetTotalMajorPrevision();

    /// <summary>Forecast horizon of minors: the base, the pupils' bonuses and the applicable knowledge's.</summary>
    public static int GetMinorPrevision() => minorPrevision + UnitManager.GetTotalMinorPrevision() + SumKnowledge(static k => k.minorAleaViewMod);

    /// <summary>
    /// The forecast: every scheduled alea not known yet, neither past nor after the turn limit,
    /// within the horizon of its kind, becomes known, and <see cref="onEventKnown"/> is raised for
    /// it at once. The turn bar's rebuild runs it; it walks the list by index so that a listener
    /// that rebuilds (and so reveals) in between leaves the same end state.
    /// </summary>
    public static void RevealKnown()
    {
        var now = TurnManager.currentMapTurnCount;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.known || e.alea is null)
            {
                continue;
            }
            var d = e.turn - now;
            var horizon = e.alea.IsMajor ? GetMajorPrevision() : GetMinorPrevision();
            if (d >= 0 && e.turn <= TurnManager.maxTurn && d <= horizon)
            {
                e.known = true;
                onEventKnown(e);
            }
        }
    }

    // The knowledge modifiers that count: knowledge ones whose knowledge is not council knowledge
    // or whose level the council's highest current tier reaches.
    private static IEnumerable<KnowledgeSO> ApplicableKnowledge()
    {
        foreach (var m in globalEventMods)
        {
            if (m.type == ModifierType.knowledge && SKnowledgeAssetBank.knowledgeById.TryGetValue(m.id, out var k)
                && (k.type != KnowledgeType.council || k.level <= Tovel.Buildings.BuildingManager.GetMaxCurrentTier(BuildingType.council)))
            {
                yield return k;
            }
        }
    }

    private static int SumKnowledge(Func<KnowledgeSO, int> field)
    {
        var sum = 0;
        foreach (var k in ApplicableKnowledge())
        {
            sum += field(k);
        }
        return sum;
    }

    /// <summary>Everything as after static initialisation; for the game's reset.</summary>
    internal static void Reset()
    {
        currentMajor = null;
        globalEventMods = [];
        events = [];
        ongoingEvents = [];
        minorPrevision = MINOR_PREVISION;
        majorPrevision = MAJOR_PREVISION;
        onEventKnown = static _ => { };
        onEventApplied = static _ => { };
        refreshBar = RevealKnown;
        chanceRandom = DayChance;
        _dayChance = null;
        popups = true;
    }
}
