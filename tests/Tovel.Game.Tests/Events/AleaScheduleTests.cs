using Tovel.Engine.Core;
using Tovel.Events;
using Tovel.Foundation;
using Tovel.Rules.Saves;
using Tovel.Flow;
using Tovel.Rules;

namespace Tovel.Game.Tests.Events;

/// <summary>
/// The schedule of a halt's aleas: its slots and the karma trade at a turn limit of 120, the draws
/// it takes from the run's generator, turn limits and karma that gave no spacing, the redraws that
/// could run for ever, and the later changes: a minor added, the next minor removed, the major moved.
/// </summary>
[Collection("Static")]
public sealed class AleaScheduleTests : IDisposable
{
    public void Dispose() => GameState.Reset();

    /// <summary>A generator whose every two-bound draw is chosen by the test, and which records them.</summary>
    private sealed class ScriptedRandom(Func<int, int, int> pick) : CustomRandom(1)
    {
        public List<(int Min, int Max)> Draws { get; } = [];

        public override int Next(int minValue, int maxValue)
        {
            Draws.Add((minValue, maxValue));
            return pick(minValue, maxValue);
        }
    }

    private static AleaSO Alea(int id, int reducedHaltTime = 0) => new() { id = id, name = "alea_" + id, nameKey = "K" + id, reducedHaltTime = reducedHaltTime };

    // Two majors, four minors of four families; the run at halt (0, 0) or a later one.
    private static GameData Game(CustomRandom rng, int turnLimit, bool firstHalt, int karma = 0, IEnumerable<AleaSO>? aleas = null)
    {
        GameState.Reset();
        var game = new GameObject("Game").AddComponent<GameData>();
        game.rng = rng;
        game.journey = new JourneyData { indices = firstHalt ? new Vector2Int(0, 0) : new Vector2Int(2, 0) };
        game.stats.karma = karma;
        GameManager.currentGame = game;
        Day(0, turnLimit);
        foreach (var a in aleas ?? [Alea(1), Alea(2), Alea(100), Alea(101), Alea(102), Alea(103)])
        {
            SGameEffectBank.aleaById[a.id] = a;
        }
        return game;
    }

    private static void Day(int day, int turnLimit) =>
        TurnManager.Deserialize(new GameSaveData { currentPhase = (int)TurnPhase.planning, maxTurn = turnLimit, currentMapTurnCount = day });

    private static List<(int Turn, bool Major)> Schedule() => [.. InGameEventManager.events.Select(static e => (e.turn, e.alea!.IsMajor))];

    // Slot draws are the only draws of width s; every other draw takes its lowest value.
    private static ScriptedRandom SlotsAt(int spacing, int offset) => new((min, max) => max - min == spacing && min == 0 ? offset : min);

    [Fact]
    public void The_first_halt_of_120_days_has_slots_from_60_every_12_days_and_the_major_in_the_last()
    {
        var rng = SlotsAt(12, 0);
        Game(rng, 120, firstHalt: true);

        InGameEventManager.GenerateEvents();

        Assert.Equal([(60, false), (72, false), (84, false), (96, true)], Schedule());
        // Four slot draws and four picks; the first pick was the only minor of its family, the
        // next two drew the same minor again: nine refusals each before it is taken.
        Assert.Equal(4, rng.Draws.Count(static d => d == (0, 12)));
        Assert.Equal(4 + 1 + 10 + 10 + 1, rng.Draws.Count);
    }

    [Theory]
    // karma, k drawn, offset drawn in the slot from 94, karma after, spacing, minors, the major's turn
    [InlineData(0, 0, 0, 0, 12, 8, 96)]
    [InlineData(0, 0, 1, 0, 12, 8, 96)]
    [InlineData(0, 0, 11, 0, 12, 7, 105)]
    [InlineData(500, 3, 0, 350, 20, 4, 96)]
    [InlineData(-500, -3, 0, -350, 9, 10, 100)]
    public void A_later_halt_of_120_days_trades_karma_for_slots_from_day_10(int karma, int k, int lastOffset, int newKarma, int spacing, int minors, int majorTurn)
    {
        var a = 10;
        var rng = new ScriptedRandom((min, max) =>
        {
            if (min == 0 && max == spacing)
            {
                var offset = a == 94 ? lastOffset : 0;
                a += spacing;
                return offset;
            }
            return min;
        });
        // The first draw is k's, even at karma 0 where its range holds 0 alone.
        var game = Game(new KFirst(k, rng), 120, firstHalt: false, karma);

        InGameEventManager.GenerateEvents();

        Assert.Equal(newKarma, game.stats.karma);
        var expected = Enumerable.Range(0, minors).Select(i => (10 + (i * spacing) + (10 + (i * spacing) == 94 ? lastOffset : 0), false)).Append((majorTurn, true));
        Assert.Equal(expected, Schedule());
    }

    /// <summary>Gives <paramref name="k"/> to the first draw (checking it is in range), then hands over.</summary>
    private sealed class KFirst(int k, CustomRandom next) : CustomRandom(1)
    {
        private bool _first = true;

        public override int Next(int minValue, int maxValue)
        {
            if (!_first)
            {
                return next.Next(minValue, maxValue);
            }
            _first = false;
            Assert.InRange(k, minValue, maxValue - 1);
            return k;
        }
    }

    [Theory]
    [InlineData(14, -1000, 12)]
    [InlineData(21, -300, 17)]
    [InlineData(29, 0, 24)]
    public void A_turn_limit_that_leaves_no_count_or_no_spacing_gets_only_the_fallback_major(int turnLimit, int karma, int majorTurn)
    {
        Game(new CustomRandom(5), turnLimit, firstHalt: karma == 0, karma);

        InGameEventManager.GenerateEvents();

        Assert.Equal([(majorTurn, true)], Schedule());
    }

    [Fact(Timeout = 120_000)]
    public async Task Every_turn_limit_and_karma_gives_a_schedule_in_turn_order_ending_with_one_major()
    {
        var game = Game(new CustomRandom(1), 1, firstHalt: true);
        var journey = game.journey!;
        // No engine object is made in the loop: it runs off the test's thread, under the timeout.
        await Task.Run(() =>
        {
            for (var l = 1; l <= 200; l++)
            {
                for (var karma = -1000; karma <= 1000; karma += 125)
                {
                    foreach (var first in new[] { true, false })
                    {
                        game.rng = new CustomRandom((l * 7919) + karma);
                        game.stats.karma = karma;
                        journey.indices = first ? new Vector2Int(0, 0) : new Vector2Int(1, 0);
                        Day(0, l);
                        InGameEventManager.GenerateEvents();
                        var schedule = Schedule();
                        Assert.Single(schedule, static e => e.Major);
                        Assert.Equal(schedule.OrderBy(static e => e.Turn).ToList(), schedule);
                    }
                }
            }
        }, TestContext.Current.CancellationToken);
    }

    [Fact]
    public void Only_minors_that_shorten_the_halt_late_leave_their_late_slots_empty_and_the_draws_end()
    {
        var rng = new CustomRandom(3);
        Game(rng, 60, firstHalt: true, aleas: [Alea(1), Alea(100, reducedHaltTime: -5)]);

        InGameEventManager.GenerateEvents();

        // The one slot, from day 30, lies in the last 40 days: only the fallback major is left.
        Assert.Equal([true], Schedule().Select(static e => e.Major));
    }

    [Fact]
    public void A_minor_that_shortens_the_halt_never_lands_in_the_last_40_days()
    {
        for (var seed = 0; seed < 30; seed++)
        {
            Game(new CustomRandom(seed), 120, firstHalt: false, aleas: [Alea(1), Alea(100, reducedHaltTime: -5), Alea(101), Alea(102)]);
            InGameEventManager.GenerateEvents();
            Assert.DoesNotContain(InGameEventManager.events, static e => e.alea!.reducedHaltTime != 0 && e.turn > 80);
        }
    }

    [Fact]
    public void A_tribe_without_aleas_has_an_empty_schedule_and_nothing_running()
    {
        var game = Game(new CustomRandom(1), 120, firstHalt: true);
        game.tribe = new TribeSO { noAlea = true };
        InGameEventManager.ongoingEvents.Add(new RunningEvent { alea = Alea(100), turnLeft = 2 });

        InGameEventManager.GenerateEvents();

        Assert.Empty(InGameEventManager.events);
        Assert.Empty(InGameEventManager.ongoingEvents);
    }

    public static TheoryData<string, int, int[], string, int[], int> Changes() => new()
    {
        // operation, today, schedule (turns; a major is negative), argument, schedule after, the major's turn (0: none)
        { "add", 10, [15, 16], "5", [15, 16, 17], 0 },
        { "add", 10, [12, 20], "5", [12, 15, 20], 0 },
        { "removeNext", 0, [30, 30, -40], "", [30, -40], 40 },
        { "removeNext", 0, [-40], "", [-40], 40 },
        { "offset", 90, [-96, 99], "3", [-98, 99], 98 },
        { "offset", 10, [20, -96], "-200", [-11, 20], 11 },
        { "offset", 10, [11, -96], "-200", [11, -12], 12 },
        // The major moved onto taken turns steps back to the first free one.
        { "offset", 10, [-40, 50, 51], "11", [-49, 50, 51], 49 },
        { "offset", 10, [-40, 41], "0", [-40, 41], 40 },
        { "insert", 10, [15, 30], "16", [15, 16, 30], 0 },
        { "insert", 10, [15, 30], "30", [15, 30, 30], 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_the_schedule_keeps_it_in_turn_order(string operation, int today, int[] before, string argument, int[] after, int majorTurn)
    {
        Game(new CustomRandom(2), 200, firstHalt: true);
        Day(today, 200);
        foreach (var t in before)
        {
            InGameEventManager.events.Add(new InGameEventData { alea = t < 0 ? SGameEffectBank.aleaById[1] : SGameEffectBank.aleaById[100 + (Math.Abs(t) % 4)], turn = Math.Abs(t) });
        }
        var first = InGameEventManager.events.FirstOrDefault(static e => !e.alea!.IsMajor);

        switch (operation)
        {
            case "add":
                InGameEventManager.AddMinor(int.Parse(argument, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "removeNext":
                InGameEventManager.RemoveNextMinor();
                break;
            case "offset":
                InGameEventManager.OffsetMajorAlea(int.Parse(argument, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                InGameEventManager.InsertInOrder(new InGameEventData { alea = SGameEffectBank.aleaById[102], turn = int.Parse(argument, System.Globalization.CultureInfo.InvariantCulture) });
                break;
        }

        Assert.Equal(after.Select(Math.Abs), InGameEventManager.events.Select(static e => e.turn));
        Assert.Equal(after.Select(static t => t < 0), InGameEventManager.events.Select(static e => e.alea!.IsMajor));
        if (operation == "removeNext" && before.Length > 1)
        {
            Assert.DoesNotContain(first, InGameEventManager.events);
        }
        _ = majorTurn;
    }

    [Fact]
    public void The_major_stays_where_it_is_once_a_major_struck()
    {
        Game(new CustomRandom(2), 120, firstHalt: true);
        InGameEventManager.events.Add(new InGameEventData { alea = SGameEffectBank.aleaById[1], turn = 96 });
        InGameEventManager.currentMajor = new InGameEventData { alea = SGameEffectBank.aleaById[2], turn = 50 };

        InGameEventManager.OffsetMajorAlea(5);

        Assert.Equal(96, InGameEventManager.events[0].turn);
    }
}
