using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Rules;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// Nothing one run deferred acts in the next: leaving a run and starting one lift the pause and
/// drop both timer lists and the three call queues.
/// </summary>
[Collection("Static")]
public sealed class RunTimersTests : IDisposable
{
    private readonly List<string> _ran = [];

    public RunTimersTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    // What a run leaves behind: a defeat's pop-up timer, a scaled effect timer, a call for each
    // queue, and the pause of an open window.
    private void LeaveThingsDeferred()
    {
        TimerManager.NewTimer(0.01f, () => _ran.Add("unscaled timer"), false, false);
        TimerManager.NewTimer(0.01f, () => _ran.Add("scaled timer"), false, true);
        TimerManager.CallNextUpdate(() => _ran.Add("next frame"));
        TimerManager.nextFU.Add(() => _ran.Add("next fixed step"));
        TimerManager.CallNextLateUpdate(() => _ran.Add("after frame"));
        TimerManager.paused = true;
    }

    public static TheoryData<string> Ways => ["quitting to the menu", "starting a new run"];

    [Theory]
    [MemberData(nameof(Ways))]
    public void Leaving_or_starting_a_run_drops_every_timer_and_queued_call_and_lifts_the_pause(string way)
    {
        new GameObject("time").AddComponent<TimeSystem>();
        var game = new GameObject("Game").AddComponent<GameData>();
        TurnManager.Init((int)TurnPhase.planning, 10);
        LeaveThingsDeferred();

        if (way == "quitting to the menu")
        {
            game.Quit();
        }
        else
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
        }
        EngineLoop.RunFrames(5, Time.FixedStep);

        Assert.Empty(_ran);
        Assert.False(TimerManager.paused);
        Assert.Empty(TimerManager.scaledTimers);
    }

    [Fact]
    public void A_run_started_from_a_queued_call_keeps_what_it_queues_and_drops_what_was_queued_before()
    {
        new GameObject("time").AddComponent<TimeSystem>();
        // As a confirmed overwrite starts the new game on the next frame, which queues its first autosave.
        TimerManager.CallNextUpdate(() =>
        {
            TurnManager.Init((int)TurnPhase.planning, 10);
            TimerManager.CallNextUpdate(() => _ran.Add("first autosave"));
        });
        TimerManager.CallNextUpdate(() => _ran.Add("left from the old run"));

        EngineLoop.RunFrame(Time.FixedStep);
        Assert.Empty(_ran);
        EngineLoop.RunFrame(Time.FixedStep);
        Assert.Equal(["first autosave"], _ran);
    }
}
