using Tovel.Rules.Saves;

namespace Tovel.Events;

/// <summary>
/// The random events of the current map. So far only what the cell rules read: the major event in
/// progress and the change to sickness durations; the schedule and its effects come with the event rules.
/// </summary>
public static class InGameEventManager
{
    /// <summary>The major random event in progress; null when there is none.</summary>
    public static InGameEventData? currentMajor;

    /// <summary>The tribe-wide event modifiers.</summary>
    public static List<ModifierData> globalEventMods = [];

    /// <summary>The schedule of the current map's random events, in the order they were added.</summary>
    public static List<InGameEventData> events = [];

    /// <summary>A scheduled event became known to the player; nothing raises it until the schedule exists.</summary>
    [StandIn("World events")]
    public static Action<InGameEventData> onEventKnown = static _ => { };

    /// <summary>A scheduled event was resolved in the cleanup; nothing raises it until the schedule exists.</summary>
    [StandIn("World events")]
    public static Action<InGameEventData> onEventApplied = static _ => { };

    /// <summary>How many days ahead minor events are forecast: 5 and the tribe's forecast bonuses; the knowledge's comes with the event rules.</summary>
    [StandIn("World events")]
    public static int GetMinorPrevision() => 5 + Tovel.Pupils.UnitManager.GetTotalMinorPrevision();

    /// <summary>The change to every sickness duration that bought knowledge gives; 0 until the event rules add theirs.</summary>
    [StandIn("World events")]
    public static int GetSickDurationMod() => 0;

    /// <summary>Plans the random events of the current halt from its turn limit; none are planned yet, and no draw is made.</summary>
    [StandIn("World events")]
    public static void GenerateEvents()
    {
        // TODO: the schedule of major and minor events comes with the event rules.
    }

    /// <summary>Makes a chapter halt's events the schedule, clearing the running ones; nothing is scheduled yet.</summary>
    [StandIn("World events")]
    public static void GenerateCampaignEvents(List<Tovel.Campaign.CampaignAlea> aleas)
    {
        // TODO: the scheduled events strike on their day with the event rules.
        _ = aleas;
    }

    /// <summary>Moves the pending major event by <paramref name="mod"/> days when the turn limit changes; there is no schedule yet.</summary>
    [StandIn("World events")]
    public static void OffsetMajorAlea(int mod) => _ = mod;

    /// <summary>
    /// Writes the event rules' part of the save: the tribe-wide event modifiers and the major event
    /// in progress; the schedule and the running events are written empty, as there are none yet.
    /// </summary>
    [StandIn("World events")]
    public static void Serialize(GameSaveData save)
    {
        // TODO: the scheduled and running events come with the event rules.
        save.eventAleaId = [];
        save.eventTurn = [];
        save.eventKnown = [];
        save.ongoingEventsId = [];
        save.ongoingEventsTurn = [];
        save.globalEventMods = globalEventMods;
        save.currentMajorId = currentMajor?.alea?.id ?? 0;
        save.currentMajorTurn = currentMajor?.turn ?? 0;
    }

    /// <summary>Restores the tribe-wide event modifiers and the major event in progress, looked up in the event registry (none when its id is 0 or unknown).</summary>
    [StandIn("World events")]
    public static void Deserialize(GameSaveData save)
    {
        globalEventMods = save.globalEventMods;
        currentMajor = save.currentMajorId != 0 && SGameEffectBank.aleaById.TryGetValue(save.currentMajorId, out var alea)
            ? new InGameEventData { alea = alea, turn = save.currentMajorTurn }
            : null;
    }

    /// <summary>Forgets the event in progress and the tribe-wide modifiers; for tests.</summary>
    internal static void Reset()
    {
        currentMajor = null;
        globalEventMods = [];
        events = [];
    }
}
