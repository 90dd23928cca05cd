using System.Globalization;
using Tovel.Engine.Logging;
using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Events;

// The schedule of a map: made for a new halt, changed by effects and the turn limit, saved and
// restored with the run.
public static partial class InGameEventManager
{
    /// <summary>
    /// How many uncounted redraws a slot allows for a minor that shortens the halt too late: the
    /// data may hold nothing else, and the slot then stays empty rather than drawing for ever.
    /// </summary>
    public const int MAX_UNCOUNTED_REDRAWS = 100;

    /// <summary>Rejected draws of a repeated family after which a slot takes what it draws.</summary>
    public const int MAX_FAMILY_REJECTS = 9;

    /// <summary>The family of an alea id: the id below 10000, else the parent's id it was numbered from.</summary>
    public static int Family(int id) => id < 10000 ? id : id / 10000;

    /// <summary>
    /// The schedule of a new halt map, drawn from the run's generator: minors in consecutive
    /// slots, the major in the first slot at or past four fifths of the turn limit, or after every
    /// slot when none reached it. Other halts than the first trade karma for aleas.
    /// </summary>
    public static void GenerateEvents()
    {
        events.Clear();
        ongoingEvents.Clear();
        var game = GameManager.currentGame;
        if (game?.tribe is { noAlea: true } || game is null)
        {
            return;
        }
        var rng = game.rng;
        var l = TurnManager.maxTurn;
        int n;
        int a;
        if (game.journey is null || game.journey.indices == new Vector2Int(0, 0))
        {
            n = l / 30;
            a = l / 2;
        }
        else
        {
            var karma = game.stats.karma;
            var k = karma <= 0 ? Extensions.Int(rng, karma / 100, (karma / 250) + 1) : Extensions.Int(rng, karma / 250, (karma / 100) + 1);
            var b = l / 15;
            var d = 1 - b > -k ? 1 - b : Math.Min(b, -k);
            game.stats.karma = karma + (50 * d);
            n = b + d;
            a = 10;
        }
        // Single precision, as the threshold is compared with whole turns.
        var x = 0.8f * l;
        var majorPlaced = false;
        // No count or no spacing gives no slot: a spacing of 0 would never move the loop on.
        var s = n > 0 ? (l - a - 10) / n : 0;
        if (s > 0)
        {
            while (a < l - s - 10)
            {
                var t = a + Extensions.Int(rng, 0, s);
                AleaSO? alea;
                if (!majorPlaced && t >= x)
                {
                    alea = SGameEffectBank.GetRandomMajorAlea();
                    majorPlaced = true;
                }
                else
                {
                    alea = DrawSlotMinor(t, l);
                }
                if (alea is not null)
                {
                    events.Add(new InGameEventData { alea = alea, turn = t });
                }
                a += s;
            }
        }
        if (!majorPlaced)
        {
            events.Add(new InGameEventData { alea = SGameEffectBank.GetRandomMajorAlea(), turn = (int)MathF.Ceiling(x) });
        }
    }

    // One minor for a slot on turn t: none that shortens the halt in its last 40 days, a family
    // not already scheduled unless nine draws were refused for it. Null when the uncounted
    // redraws run out.
    private static AleaSO? DrawSlotMinor(int t, int l)
    {
        var rejected = 0;
        var uncounted = 0;
        while (true)
        {
            var alea = SGameEffectBank.GetRandomMinorAlea();
            if (alea.reducedHaltTime != 0 && t > l - 40)
            {
                if (++uncounted >= MAX_UNCOUNTED_REDRAWS)
                {
                    Log.Warning(string.Create(CultureInfo.InvariantCulture,
                        $"[ALEA] No minor alea fits the slot on turn {t}: the slot stays empty"));
                    return null;
                }
                continue;
            }
            if (rejected >= MAX_FAMILY_REJECTS)
            {
                return alea;
            }
            rejected++;
            var family = Family(alea.id);
            if (!events.Exists(e => e.alea is not null && Family(e.alea.id) == family))
            {
                return alea;
            }
        }
    }

    /// <summary>A campaign halt's aleas in place of the schedule, in the list's order; null leaves it empty.</summary>
    public static void GenerateCampaignEvents(List<Tovel.Campaign.CampaignAlea>? aleas)
    {
        events.Clear();
        ongoingEvents.Clear();
        if (aleas is null)
        {
            return;
        }
        foreach (var a in aleas)
        {
            if (a.so is { } so)
            {
                events.Add(new InGameEventData { alea = so, turn = a.happenOnTurn });
            }
        }
    }

    /// <summary>One random minor at least <paramref name="minDelay"/> days ahead, on a turn no other alea holds, in turn order.</summary>
    public static void AddMinor(int minDelay)
    {
        var target = TurnManager.currentMapTurnCount + minDelay;
        var position = 0;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].turn < target)
            {
                position = i + 1;
            }
            else if (events[i].turn == target)
            {
                position = i + 1;
                target++;
            }
        }
        events.Insert(position, new InGameEventData { alea = SGameEffectBank.GetRandomMinorAlea(), turn = target });
        refreshBar();
    }

    /// <summary>
    /// Puts an alea into the schedule after every alea of an earlier or the same turn, so the head
    /// stays the earliest; the minor that a unit's day end adds goes in this way.
    /// </summary>
    public static void InsertInOrder(InGameEventData data)
    {
        var position = events.FindIndex(e => e.turn > data.turn);
        events.Insert(position < 0 ? events.Count : position, data);
    }

    /// <summary>Removes the earliest scheduled minor (the first on a tie), when there is one.</summary>
    public static void RemoveNextMinor()
    {
        var best = -1;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].alea is { IsMajor: false } && (best < 0 || events[i].turn < events[best].turn))
            {
                best = i;
            }
        }
        if (best >= 0)
        {
            events.RemoveAt(best);
        }
        refreshBar();
    }

    /// <summary>
    /// Moves the scheduled major by <paramref name="mod"/> days, never earlier than tomorrow, onto
    /// a turn no other alea holds and to its place in turn order; nothing once a major struck.
    /// </summary>
    public static void OffsetMajorAlea(int mod)
    {
        if (mod == 0 || currentMajor is not null)
        {
            return;
        }
        var index = events.FindLastIndex(static e => e.alea is { IsMajor: true });
        if (index < 0)
        {
            return;
        }
        var step = mod < 0 ? -1 : 1;
        var major = events[index];
        major.turn = Math.Max(major.turn + mod, TurnManager.currentMapTurnCount + 1);
        events.RemoveAt(index);
        // A turn another alea holds is never shared: the major steps back toward where it came
        // from until its turn is free, which is never before tomorrow when it moves later.
        while (events.Exists(e => e.turn == major.turn))
        {
            var next = major.turn - step;
            if (next <= TurnManager.currentMapTurnCount)
            {
                // Back at tomorrow with tomorrow taken: the next free day after it.
                next = major.turn + 1;
                while (events.Exists(e => e.turn == next))
                {
                    next++;
                }
                major.turn = next;
                break;
            }
            major.turn = next;
        }
        InsertInOrder(major);
    }

    /// <summary>A scripted alea at the head of the schedule, whatever its turn.</summary>
    public static void AddCustomAlea(int turn, AleaSO so, bool known, List<Tovel.Campaign.CGoalTarget>? targets)
    {
        events.Insert(0, new InGameEventData { alea = so, turn = turn, known = known, overrideTargets = targets });
        refreshBar();
    }

    /// <summary>Writes the schedule, the running aleas, the knowledge modifiers and the current major.</summary>
    public static void Serialize(GameSaveData save)
    {
        save.eventAleaId = [.. events.Select(static e => e.alea?.id ?? 0)];
        save.eventTurn = [.. events.Select(static e => e.turn)];
        save.eventKnown = [.. events.Select(static e => e.known)];
        save.ongoingEventsId = [.. ongoingEvents.Select(static e => e.alea?.id ?? 0)];
        save.ongoingEventsTurn = [.. ongoingEvents.Select(static e => e.turnLeft)];
        save.globalEventMods = globalEventMods;
        if (currentMajor is { alea: { } major })
        {
            save.currentMajorId = major.id;
            save.currentMajorTurn = currentMajor.turn;
        }
    }

    /// <summary>Restores what <see cref="Serialize"/> wrote; an alea id the data does not know is skipped with a warning.</summary>
    public static void Deserialize(GameSaveData save)
    {
        events.Clear();
        var ids = save.eventAleaId ?? [];
        var known = save.eventKnown ?? [];
        var turns = save.eventTurn ?? [];
        for (var i = 0; i < turns.Length; i++)
        {
            if (Lookup(i < ids.Length ? ids[i] : 0, "scheduled") is { } alea)
            {
                events.Add(new InGameEventData { alea = alea, turn = turns[i], known = i < known.Length && known[i] });
            }
        }
        ongoingEvents.Clear();
        var runningIds = save.ongoingEventsId ?? [];
        var left = save.ongoingEventsTurn ?? [];
        for (var i = 0; i < left.Length; i++)
        {
            if (Lookup(i < runningIds.Length ? runningIds[i] : 0, "running") is { } alea)
            {
                ongoingEvents.Add(new RunningEvent { alea = alea, turnLeft = left[i] });
            }
        }
        globalEventMods = save.globalEventMods ?? [];
        currentMajor = save.currentMajorId != 0 && Lookup(save.currentMajorId, "current major") is { } m
            ? new InGameEventData { alea = m, turn = save.currentMajorTurn }
            : null;
    }

    private static AleaSO? Lookup(int id, string what)
    {
        if (SGameEffectBank.aleaById.TryGetValue(id, out var alea))
        {
            return alea;
        }
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[ALEA] The save's {what} alea {id} is unknown: skipped"));
        return null;
    }
}
