/*
 * Checks when TimerManager fires timers and runs queued calls. Most tests pump it by hand:
 * FixedStepPump ticks the timers, FramePump runs the calls in nextU and AfterFramePump those in
 * nextLU. The last two tests add a TimeSystem and let EngineLoop do the pumping. Timers, queues,
 * pause and scale are static, so game state is reset around each test, and the shared collection
 * keeps these tests from running in parallel with others that use the same state.
 */
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Timer = BrixTools.Timer;

namespace Tovel.Game.Tests.Foundation;

[Collection("Static")]
public sealed class TimerManagerTests : IDisposable
{
    private const float Step = Time.FixedStep;
    private readonly LogCapture _log;

    public TimerManagerTests()
    {
        GameState.Reset();
        Log.WriteToConsole = false;
        // Errors logged from here on are kept in _log, where the tests with throwing calls look
        // for them; Dispose ends the capture and turns the console back on, as that switch is
        // static.
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.WriteToConsole = true;
        GameState.Reset();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.01f)]
    [InlineData(0.02f)]
    public void A_timer_due_within_one_step_fires_on_the_first_step(float interval)
    {
        var fired = 0;
        // The first flag makes the timer loop, the second puts it among the scaled timers, which
        // obey paused and timeScale.
        TimerManager.NewTimer(interval, () => fired++, false, false);
        // The tick comes before the check, and reaching zero exactly is enough: 0.02 - 0.02 = 0
        // fires, as does 0.01 - 0.02 = -0.01.
        TimerManager.FixedStepPump(Step);
        Assert.Equal(1, fired);
        Assert.Empty(TimerManager.timers);
    }

    // The remaining time is a float that loses 0.02f each step, so the step that fires is the one
    // where the float count reaches zero: 0.1 s and 14 s fire a step earlier than a count in doubles
    // would, 0.2 s a step later than the exact ten steps.
    [Theory]
    [InlineData(0.05f, 3)]
    [InlineData(0.1f, 5)]
    [InlineData(0.2f, 11)]
    [InlineData(0.5f, 25)]
    [InlineData(6f, 301)]
    [InlineData(14f, 700)]
    public void A_one_shot_fires_once_on_the_step_that_reaches_zero(float interval, int expectedStep)
    {
        var fired = new List<int>();
        var step = 0;
        // The lambda captures the variable step, not its value, so it records the step being
        // pumped when it fires. For 0.05 the remaining time goes 0.03, 0.01, -0.01, which gives
        // step 3.
        TimerManager.NewTimer(interval, () => fired.Add(step), false, false);
        // Two steps more than needed, so a timer that fired again would add a second entry to the
        // list.
        for (step = 1; step <= expectedStep + 2; step++)
        {
            TimerManager.FixedStepPump(Step);
        }

        Assert.Equal([expectedStep], fired);
        Assert.Empty(TimerManager.timers);
    }

    [Fact]
    public void A_loop_shorter_than_the_step_fires_once_per_step_and_carries_the_overshoot()
    {
        var fired = 0;
        var timer = TimerManager.NewTimer(0.005f, () => fired++, true, false);
        for (var i = 0; i < 4; i++)
        {
            TimerManager.FixedStepPump(Step);
        }

        Assert.Equal(4, fired);
        Assert.Contains(timer, TimerManager.timers);
        // A timer restarted at its full interval would read 0.005 here. A value below zero shows
        // that the overshoot is kept, although each step fires the timer only once.
        Assert.True(timer.RemainingTime < 0f);
    }

    [Fact]
    public void Pause_freezes_only_the_scaled_timers()
    {
        var scaled = TimerManager.NewTimer(0.3f, () => { }, false, true);
        var unscaled = TimerManager.NewTimer(0.3f, () => { }, false, false);
        TimerManager.paused = true;
        for (var i = 0; i < 5; i++)
        {
            TimerManager.FixedStepPump(Step);
        }

        // Exact equality holds because nothing was subtracted while paused.
        Assert.Equal(0.3f, scaled.RemainingTime);
        Assert.True(unscaled.RemainingTime < 0.3f);

        TimerManager.paused = false;
        TimerManager.FixedStepPump(Step);
        // Exactly one step is taken off: the five paused steps are not made up for.
        Assert.Equal(0.3f - Step, scaled.RemainingTime);
    }

    [Fact]
    public void Scaled_timers_tick_by_the_step_times_the_scale()
    {
        TimerManager.timeScale = 0.5f;
        var scaled = TimerManager.NewTimer(1f, () => { }, false, true);
        TimerManager.FixedStepPump(Step);
        // With a scale of 0.5 the step of 0.02 takes off 0.01, leaving 0.99.
        Assert.Equal(1f - (Step * 0.5f), scaled.RemainingTime);
    }

    [Fact]
    public void AddTimer_keeps_one_entry_and_puts_back_a_dropped_timer_as_it_is()
    {
        var fired = 0;
        var timer = new Timer(0.01f, () => fired++, false);
        TimerManager.AddTimer(timer);
        TimerManager.AddTimer(timer);
        // A second entry for the same timer would be ticked and fired twice per step.
        Assert.Single(TimerManager.timers);

        TimerManager.FixedStepPump(Step);
        Assert.Empty(TimerManager.timers);

        // Without a Reset the remaining time is already spent: it fires on the next step.
        TimerManager.AddTimer(timer);
        TimerManager.FixedStepPump(Step);
        Assert.Equal(2, fired);

        timer.Reset();
        Assert.Equal(0.01f, timer.RemainingTime);
    }

    [Fact]
    public void RemoveTimer_cannot_remove_a_scaled_timer()
    {
        var fired = 0;
        var scaled = TimerManager.NewTimer(0f, () => fired++, false, true);
        // The timer sits in scaledTimers, which this call leaves alone, so it still fires on the
        // next step.
        TimerManager.RemoveTimer(scaled);
        TimerManager.FixedStepPump(Step);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void RemoveAllTimers_leaves_scaled_timers_and_queued_calls()
    {
        TimerManager.NewTimer(1f, () => { }, false, false);
        var scaled = TimerManager.NewTimer(1f, () => { }, false, true);
        TimerManager.CallNextUpdate(() => { });
        TimerManager.CallNextLateUpdate(() => { });
        TimerManager.RemoveAllTimers();
        Assert.Empty(TimerManager.timers);
        Assert.Equal([scaled], TimerManager.scaledTimers);
        // CallNextUpdate queues in nextU and CallNextLateUpdate in nextLU; RemoveAllTimers empties
        // only timers.
        Assert.Single(TimerManager.nextU);
        Assert.Single(TimerManager.nextLU);
    }

    [Fact]
    public void A_throwing_timer_is_dropped_logged_and_the_pass_goes_on()
    {
        var fired = 0;
        TimerManager.NewTimer(0f, () => fired++, false, false);
        // This one loops, so its absence from timers afterwards comes from the throw and not from
        // a one-shot running out.
        TimerManager.NewTimer(0f, () => throw new InvalidOperationException("boom"), true, false);
        TimerManager.FixedStepPump(Step);
        Assert.Equal(1, fired);
        Assert.Empty(TimerManager.timers);
        Assert.Contains(_log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_timer_added_by_a_call_is_first_ticked_at_the_next_step()
    {
        Timer? added = null;
        TimerManager.NewTimer(0f, () => added = TimerManager.NewTimer(1f, () => { }, false, false), false, false);
        TimerManager.FixedStepPump(Step);
        // Had the running pass ticked the new timer too, it would read 0.98.
        Assert.Equal(1f, added!.RemainingTime);
    }

    // Calls are static methods so that two queued delegates compare equal, as game calls do.
    private static int _calls;

    private static void Count() => _calls++;

    [Fact]
    public void Next_frame_queue_duplicates_once_and_removal()
    {
        // The counter is static and outlives the test instance, so it starts from zero here.
        _calls = 0;
        TimerManager.CallNextUpdate(Count);
        TimerManager.CallNextUpdate(Count);
        TimerManager.FramePump();
        Assert.Equal(2, _calls);

        // The second call finds an equal delegate already queued and adds nothing, so the count
        // rises by one, from 2 to 3.
        TimerManager.CallOnceNextUpdate(Count);
        TimerManager.CallOnceNextUpdate(Count);
        TimerManager.FramePump();
        Assert.Equal(3, _calls);

        TimerManager.CallNextUpdate(Count);
        TimerManager.CallNextUpdate(Count);
        // Only one of the two equal entries is removed; the other still runs and brings the count
        // to 4.
        TimerManager.removeAction(Count);
        TimerManager.FramePump();
        Assert.Equal(4, _calls);
        Assert.Empty(TimerManager.nextU);
    }

    [Fact]
    public void Calls_queued_during_a_pass_run_in_that_pass_after_the_others()
    {
        var order = new List<string>();
        TimerManager.CallNextUpdate(() =>
        {
            order.Add("a");
            // Queued while the pass is running, this goes behind "b" and still runs before
            // FramePump returns.
            TimerManager.CallNextUpdate(() => order.Add("c"));
        });
        TimerManager.CallNextUpdate(() => order.Add("b"));
        TimerManager.FramePump();
        Assert.Equal(["a", "b", "c"], order);
        Assert.Empty(TimerManager.nextU);
    }

    [Fact]
    public void A_throwing_call_does_not_stop_the_calls_behind_it()
    {
        var ran = false;
        TimerManager.CallNextLateUpdate(() => throw new InvalidOperationException("late boom"));
        TimerManager.CallNextLateUpdate(() => ran = true);
        TimerManager.AfterFramePump();
        Assert.True(ran);
        Assert.Empty(TimerManager.nextLU);
        Assert.Contains(_log.Errors, e => e.Contains("late boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_loop_drives_fixed_steps_then_frame_then_after_frame()
    {
        var trace = new List<string>();
        void Mark(string what) => trace.Add(Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + what);

        // With this component in the scene the loop pumps TimerManager, so the test makes no pump
        // calls itself.
        new GameObject("time").AddComponent<TimeSystem>();

        // 0.03 s: 0.01 s left after the first step, fires on the second step of the first frame.
        TimerManager.NewTimer(0.03f, () =>
        {
            Mark("timer");
            TimerManager.CallNextUpdate(() =>
            {
                Mark("next");
                TimerManager.CallNextLateUpdate(() =>
                {
                    Mark("late");
                    TimerManager.CallNextUpdate(() => Mark("next-from-late"));
                });
                TimerManager.CallNextUpdate(() => Mark("next-from-next"));
            });
        }, false, false);
        TimerManager.NewTimer(0.01f, () => Mark("early timer"), false, false);

        // Two fixed steps per 0.04 s frame.
        EngineLoop.RunFrames(2, 0.04f);

        // Both timers fire in the fixed steps of frame 1, and the frame pass and the late pass
        // follow in that same frame. A call queued for the next update from the late pass has
        // missed the frame pass, so it waits for frame 2.
        Assert.Equal(["1:early timer", "1:timer", "1:next", "1:next-from-next", "1:late", "2:next-from-late"], trace);
    }

    [Fact]
    public void Paused_scaled_timers_wait_through_frames_while_unscaled_ones_fire()
    {
        new GameObject("time").AddComponent<TimeSystem>();
        var fired = new List<string>();
        TimerManager.NewTimer(0.1f, () => fired.Add("scaled"), false, true);
        TimerManager.NewTimer(0.1f, () => fired.Add("unscaled"), false, false);
        TimerManager.paused = true;
        // Thirty frames of 0.02 s are about 0.6 s, far more than the 0.1 s either timer needs, so
        // only the pause can hold the scaled one back.
        EngineLoop.RunFrames(30, 0.02f);
        Assert.Equal(["unscaled"], fired);

        TimerManager.paused = false;
        EngineLoop.RunFrames(30, 0.02f);
        Assert.Equal(["unscaled", "scaled"], fired);
    }
}
