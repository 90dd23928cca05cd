/*
 * Checks the static TurnManager clock by driving it directly, without a scene or a running loop.
 * One fact records the order of the calls around the step from cleanup to planning; a theory looks
 * up the remaining cases by name in a dictionary of lambdas, which share the helpers Day and
 * Recorder. The clock's state is static, so the constructor and Dispose both reset it, and a case
 * normally calls Init before it registers anything, because Init drops earlier counters and phase
 * calls. Exceptions thrown inside a counter's call are seen through the log capture.
 */
using BrixTools;
using Tovel.Campaign;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Flow;

/// <summary>The clock: the order of a phase change, and the day count, limit, counters and requests at their edges.</summary>
[Collection("Static")]
public sealed class TurnManagerTests : IDisposable
{
    /// <summary>
    /// Passed to the cases as an argument, because their dictionary is static and cannot reach an
    /// instance field.
    /// </summary>
    private readonly LogCapture _log;

    public TurnManagerTests()
    {
        // The reset runs before the capture begins, so anything it logs cannot add to the warnings
        // and errors counted later.
        GameState.Reset();
        Log.WriteToConsole = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        // The console switch is static; left off, it would silence the tests that run afterwards.
        Log.WriteToConsole = true;
        GameState.Reset();
    }

    /// <summary>
    /// Evaluated when a callback runs, not when it is registered, so a trace entry shows the phase
    /// and day the clock held at that moment.
    /// </summary>
    private static string Now => $"{TurnManager.CurrentPhase} {TurnManager.currentMapTurnCount}";

    [Fact]
    public void Leaving_cleanup_runs_the_end_calls_the_one_shot_the_day_count_the_change_and_the_start_calls_in_that_order()
    {
        var trace = new List<string>();
        // Starting in cleanup lets a single request cross the day boundary, where day calls and
        // phase calls meet. The limit of 10 stays out of reach.
        TurnManager.Init((int)TurnPhase.cleanup, 10);
        // Registered as a run registers them: the units' workplace removals, then the game system's
        // autosave and temporary modifiers at the end of cleanup; the housing check and the map
        // refresh at the start of planning.
        TurnManager.AddPhaseCall(TurnPhase.cleanup, () => trace.Add("end: workplace removals, " + Now), true);
        TurnManager.AddPhaseCall(TurnPhase.cleanup, () => trace.Add("end: autosave, " + Now), true);
        TurnManager.AddPhaseCall(TurnPhase.cleanup, () => trace.Add("end: temporary modifiers, " + Now), true);
        TurnManager.AddPhaseCall(TurnPhase.planning, () => trace.Add("start: housing check, " + Now), false);
        TurnManager.AddPhaseCall(TurnPhase.planning, () => trace.Add("start: map refresh, " + Now), false);
        TurnManager.AddPhaseCall(TurnPhase.action, () => trace.Add("start: action"), false);
        TurnManager.CallOnNextPhaseChange(() => trace.Add("one-shot, " + Now));
        TurnManager.CallOnNewTurn(() => trace.Add("new day, " + Now));
        TurnManager.NewTurnCounter(() => trace.Add("day counter, " + Now), 1, false);
        // Registered last, yet expected before planning's start calls: the kind of call decides
        // the order, and registration order only counts among calls of the same kind.
        TurnManager.CallOnPhaseChange(p => trace.Add("phase change " + p + ", " + Now));

        TurnManager.NextPhase();

        Assert.Equal(
        [
            "end: workplace removals, cleanup 0",
            "end: autosave, cleanup 0",
            "end: temporary modifiers, cleanup 0",
            "one-shot, cleanup 0",
            "new day, planning 1",
            "day counter, planning 1",
            "phase change planning, planning 1",
            "start: housing check, planning 1",
            "start: map refresh, planning 1",
        ], trace);

        // The one-shot is gone and no day is counted outside planning.
        trace.Clear();
        // The new-day subscriber is still registered but stays silent on the way to action, and
        // the one-day counter was used up by the first request.
        TurnManager.NextPhase();
        Assert.Equal(["phase change action, action 1", "start: action"], trace);
    }

    /// <summary>
    /// Only the names travel as test data; the body is fetched when the test runs. A new dictionary
    /// entry becomes a test without further wiring.
    /// </summary>
    public static TheoryData<string> EdgeCases => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_cases_of_the_clock(string name) => Cases[name](_log);

    /// <summary>
    /// The entries use the indexer syntax, so a repeated name would replace the earlier case
    /// without an error.
    /// </summary>
    private static readonly Dictionary<string, Action<LogCapture>> Cases = new()
    {
        ["planning with the next day blocked changes and raises nothing"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            var raised = Recorder();
            // The block takes effect before anything is raised: not even planning's end calls or
            // the one-shot run, so a refused request leaves no half-made change.
            TurnManager.preventNextTurn = true;
            TurnManager.NextPhase();
            Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);
            Assert.Empty(raised);
        },
        ["a campaign goal that blocks the next day keeps planning"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            CampaignManager.currentGameIsCampaign = true;
            CampaignManager.blockNextTurn = true;
            TurnManager.NextPhase();
            Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);
            // blockNextTurn is still true here. Taking away the campaign flag is enough to let the
            // request through, so that block only counts in a campaign game.
            CampaignManager.currentGameIsCampaign = false;
            TurnManager.NextPhase();
            Assert.Equal(TurnPhase.action, TurnManager.CurrentPhase);
        },
        ["during a defeat no request advances"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.action, 10);
            GameManager.defeat = true;
            TurnManager.NextPhase();
            Assert.Equal(TurnPhase.action, TurnManager.CurrentPhase);
        },
        ["after a walk in planning the first request only re-arms, the firing does nothing, the next request advances"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            var raised = Recorder();
            // Set by hand, as a walking unit would set it. The request uses up the flag and arms
            // the timer instead of changing the phase.
            TurnManager.softNextPhase = true;
            TurnManager.NextPhase();
            Assert.False(TurnManager.softNextPhase);
            Assert.Empty(raised);
            // After-frame pass, then next frame: the timer joins the list; 0.1 s of fixed steps fire it.
            TimerManager.AfterFramePump();
            TimerManager.FramePump();
            Assert.Contains(TurnManager.nextTurnTimer, TimerManager.timers);
            // Ten steps of 0.02 s cover 0.2 s, twice the delay, so the timer has room to fire and
            // leave the list.
            for (var i = 0; i < 10; i++)
            {
                TimerManager.FixedStepPump(Time.FixedStep);
            }
            Assert.Empty(TimerManager.timers);
            Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);
            TurnManager.NextPhase();
            Assert.Equal(TurnPhase.action, TurnManager.CurrentPhase);
        },
        ["with a limit of 3 the days 0 to 3 are played and leaving day 3 drowns the tribe"] = static _ =>
        {
            // The count starts at 0, so three full days bring it to 3, equal to the limit and
            // still allowed.
            TurnManager.Init((int)TurnPhase.planning, 3);
            var days = new List<int>();
            var ticks = 0;
            var planningStarts = 0;
            var changes = new List<TurnPhase>();
            TurnManager.CallOnNewTurn(() => days.Add(TurnManager.currentMapTurnCount));
            TurnManager.NewTurnCounter(() => ticks++, 1, true);
            TurnManager.AddPhaseCall(TurnPhase.planning, () => planningStarts++, false);
            for (var day = 0; day < 3; day++)
            {
                Day();
                Assert.False(GameManager.defeat);
            }
            Assert.Equal([1, 2, 3], days);
            changes.Clear();
            // Subscribed only now, so that the list holds just the three changes of the fatal day.
            TurnManager.CallOnPhaseChange(changes.Add);

            Day();

            // The fourth crossing makes the count 4, above the limit of 3. The new-day subscribers
            // are skipped, so days stays at 1 to 3, but the change itself is completed: the
            // looping counter, the phase-change call and planning's start call still run, which
            // gives 4 ticks and 4 starts.
            Assert.True(GameManager.defeat);
            Assert.Equal(4, TurnManager.currentMapTurnCount);
            Assert.Equal([1, 2, 3], days);
            Assert.Equal(4, ticks);
            Assert.Equal(4, planningStarts);
            Assert.Equal([TurnPhase.action, TurnPhase.cleanup, TurnPhase.planning], changes);
            // And nothing advances any more.
            TurnManager.NextPhase();
            Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);
        },
        ["a limit change of 0 raises nothing; to the day count it does not drown; below it drowns at once"] = static _ =>
        {
            // Two days played put the count at 2, and the limit then goes from 4 to 2 and to 1,
            // down to the count and past it.
            TurnManager.Init((int)TurnPhase.planning, 4);
            Day();
            Day();
            var limits = new List<int>();
            // The event hands over the new limit, not the difference: a change of -2 from 4
            // reports 2.
            TurnManager.onMaxTurnChange += limits.Add;
            TurnManager.ModMaxTurn(0);
            Assert.Empty(limits);
            TurnManager.ModMaxTurn(-2);
            Assert.Equal([2], limits);
            Assert.False(GameManager.defeat);
            // A limit of 1 lies below the count of 2, and the defeat is set by this call without
            // waiting for the next phase change.
            TurnManager.ModMaxTurn(-1);
            Assert.Equal([2, 1], limits);
            Assert.True(GameManager.defeat);
        },
        ["counters of 1, 0 and -1 days fire at the next new day; looping ones of 1 and 0 every day"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            var fired = new List<string>();
            TurnManager.NewTurnCounter(() => fired.Add("1"), 1, false);
            TurnManager.NewTurnCounter(() => fired.Add("0"), 0, false);
            TurnManager.NewTurnCounter(() => fired.Add("-1"), -1, false);
            TurnManager.NewTurnCounter(() => fired.Add("loop 1"), 1, true);
            TurnManager.NewTurnCounter(() => fired.Add("loop 0"), 0, true);
            Day();
            // From the last counter to the first.
            Assert.Equal(["loop 0", "loop 1", "-1", "0", "1"], fired);
            // The three one-time counters are gone after firing; the looping ones keep their
            // places, so their order repeats on both days.
            fired.Clear();
            Day();
            Day();
            Assert.Equal(["loop 0", "loop 1", "loop 0", "loop 1"], fired);
            Assert.Equal(2, TurnManager.turnCounters.Count);
        },
        ["a counter made by a counter's call waits for the next day"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            var fired = new List<int>();
            // The outer counter fires on day 1 and adds the inner one while the counters are being
            // run. If that pass reached new entries, the list would already hold a 1.
            TurnManager.NewTurnCounter(() => TurnManager.NewTurnCounter(() => fired.Add(TurnManager.currentMapTurnCount), 1, false), 1, false);
            Day();
            Assert.Empty(fired);
            Day();
            Assert.Equal([2], fired);
        },
        ["a failing counter call is logged and the counter goes on"] = static log =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            var after = 0;
            // Counters run from last to first, so the throwing one comes second on each day. Two
            // days give two logged errors, and both looping counters are still listed.
            TurnManager.NewTurnCounter(() => throw new InvalidOperationException("boom"), 1, true);
            TurnManager.NewTurnCounter(() => after++, 1, true);
            Day();
            Day();
            Assert.Equal(2, after);
            Assert.Equal(2, log.Errors.Count(static e => e.Contains("boom", StringComparison.Ordinal)));
            Assert.Equal(2, TurnManager.turnCounters.Count);
        },
        ["Reset raises the new day with the day count at 0 and keeps the phase and the calls"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            // One day and one phase further on, a count set back to 0 and a phase that is kept can
            // both be told from the values Init gave.
            Day();
            TurnManager.NextPhase();
            var seen = new List<string>();
            TurnManager.CallOnNewTurn(() => seen.Add("new day " + TurnManager.currentMapTurnCount + "/" + TurnManager.maxTurn));
            TurnManager.AddPhaseCall(TurnPhase.cleanup, () => seen.Add("cleanup"), false);
            TurnManager.NewTurnCounter(() => seen.Add("counter"), 1, false);

            // The subscriber already sees the new limit of 20. The pending counter is dropped
            // without firing, although a new day is raised.
            TurnManager.Reset(20);

            Assert.Equal(["new day 0/20"], seen);
            Assert.Empty(TurnManager.turnCounters);
            Assert.Equal(TurnPhase.action, TurnManager.CurrentPhase);
            // Entering cleanup runs the call added before Reset, which shows that phase calls
            // survive it.
            TurnManager.NextPhase();
            Assert.Equal(["new day 0/20", "cleanup"], seen);
        },
        ["Deserialize shows the limit at day count 0, drops the old subscribers, then restores the count"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            var seen = new List<string>();
            TurnManager.CallOnNewTurn(() => seen.Add("old new day"));
            TurnManager.onMaxTurnChange += limit => seen.Add("limit " + limit + " at day " + TurnManager.currentMapTurnCount);

            // The limit event comes while the count is still 0, so a subscriber must not take the
            // day it reads there for the loaded one; the 5 is in place once the call returns.
            TurnManager.Deserialize(new GameSaveData { currentPhase = (int)TurnPhase.cleanup, maxTurn = 30, currentMapTurnCount = 5 });

            Assert.Equal(["limit 30 at day 0"], seen);
            Assert.Equal(5, TurnManager.currentMapTurnCount);
            Assert.Equal(TurnPhase.cleanup, TurnManager.CurrentPhase);
            var save = new GameSaveData();
            TurnManager.Serialize(save);
            // Saving straight after loading has to give the same numbers back. The literal 3 pins
            // the value of cleanup in a save, so renumbering the phases fails here.
            Assert.Equal((3, 30, 5), (save.currentPhase, save.maxTurn, save.currentMapTurnCount));
        },
        ["a phase call before the first Init, or for no phase, is refused with a warning"] = static log =>
        {
            // No Init has run since the constructor's reset, so the call is dropped, not kept for
            // a later Init.
            TurnManager.AddPhaseCall(TurnPhase.planning, static () => { }, false);
            Assert.Empty(TurnManager.actionByPhase);
            TurnManager.Init((int)TurnPhase.planning, 10);
            TurnManager.AddPhaseCall(TurnPhase.length, static () => { }, true);
            Assert.Equal(2, log.Warnings.Count(static w => w == "Invalid Turn Phase"));
            Assert.False(TurnManager.actionByPhaseEnd.ContainsKey(TurnPhase.length));
        },
        ["the same call added twice runs twice; a removed phase-change call no longer runs"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            var runs = 0;
            var changes = 0;
            // Named local functions are used because removal needs a delegate equal to the one
            // added; a second lambda with the same body would not match.
            void Call() => runs++;
            void Changed(TurnPhase p) => changes++;
            TurnManager.AddPhaseCall(TurnPhase.planning, Call, true);
            TurnManager.AddPhaseCall(TurnPhase.planning, Call, true);
            TurnManager.CallOnPhaseChange(Changed);
            TurnManager.NextPhase();
            TurnManager.RemovePhaseChangeCall(Changed);
            // This request leaves action, so planning's end calls do not run again and runs stays
            // at 2; changes stays at 1 because of the removal.
            TurnManager.NextPhase();
            Assert.Equal((2, 1), (runs, changes));
        },
        ["Init drops the counters, the turn events, the phase calls and the block, and keeps the limit subscribers"] = static _ =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            var seen = new List<string>();
            TurnManager.NewTurnCounter(() => seen.Add("counter"), 1, false);
            TurnManager.CallOnNewTurn(() => seen.Add("new day"));
            TurnManager.CallOnNextPhaseChange(() => seen.Add("one-shot"));
            TurnManager.CallOnPhaseChange(_ => seen.Add("change"));
            TurnManager.AddPhaseCall(TurnPhase.planning, () => seen.Add("call"), true);
            TurnManager.onMaxTurnChange += limit => seen.Add("limit " + limit);
            TurnManager.preventNextTurn = true;

            // This Init raises the limit event with 12, to the subscriber added after the first
            // Init.
            TurnManager.Init((int)TurnPhase.planning, 12);
            Day();

            Assert.Equal(["limit 12"], seen);
            // A count of 1 shows that the block was dropped too: with it still set, the clock
            // would have stayed in planning on day 0.
            Assert.Equal(1, TurnManager.currentMapTurnCount);
        },
    };

    // Planning to the next planning: the three requests of one day, with no unit walking.
    private static void Day()
    {
        // The clock must stand in planning, unblocked. Under a block or in a defeat the requests
        // are refused without an error and no day passes.
        for (var i = 0; i < 3; i++)
        {
            TurnManager.NextPhase();
        }
    }

    // Every call and event of a phase change, recorded.
    private static List<string> Recorder()
    {
        // Call this after Init: earlier phase calls are refused or dropped. The list is returned
        // live and fills as the clock moves.
        var raised = new List<string>();
        for (var p = TurnPhase.planning; p <= TurnPhase.cleanup; p++)
        {
            // A for loop's variable is shared by the lambdas made in it; without this copy they
            // would all report the value p has after the loop.
            var phase = p;
            TurnManager.AddPhaseCall(phase, () => raised.Add("start " + phase), false);
            TurnManager.AddPhaseCall(phase, () => raised.Add("end " + phase), true);
        }
        TurnManager.CallOnNextPhaseChange(() => raised.Add("one-shot"));
        TurnManager.CallOnNewTurn(() => raised.Add("new day"));
        TurnManager.CallOnPhaseChange(p => raised.Add("change " + p));
        return raised;
    }
}
