using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// Action and cleanup end by themselves, driven by the loop frame by frame through the time
/// system: the soft advance's timer joins the unscaled timers two frames after it is armed (an
/// after-frame pass, then the next frame), then fires after 0.1 s of fixed steps; a unit that
/// walked since the last firing makes the firing wait another 0.1 s instead of advancing.
/// </summary>
[Collection("Static")]
public sealed class SoftAdvanceTests : SceneStepTest
{
    // Five fixed steps of 0.02 s count 0.1 s down to exactly 0 (single precision).
    private const int StepsOfTheDelay = 5;

    private readonly List<(TurnPhase Phase, int Frame, int StepsBefore)> _changes = [];
    private readonly Dictionary<int, int> _stepsAtFrameEnd = [];
    private float _delta = Time.FixedStep;
    private int _fixedSteps;
    private int _confirmedAt;
    private WalkingUnits? _units;

    protected override float FrameDelta => _delta;

    private int FramesAfterConfirming(TurnPhase phase) => _changes.Single(c => c.Phase == phase).Frame - _confirmedAt;

    // A run in planning: the process's time system, the clock, the selection's phase-change call
    // that starts the soft advance in action and cleanup, and units standing still.
    private void StartRun()
    {
        Step("start a run with the time system on its persistent object", () =>
        {
            var time = TimeSystem.Ensure();
            Assert.True(time.GameObject.IsPersistent);
            Assert.Same(time, TimeSystem.Ensure());
            EngineLoop.AddSystem(LoopPhase.FixedStep, () => _fixedSteps++);
            EngineLoop.AddSystem(LoopPhase.AfterFrame, () => _stepsAtFrameEnd[Time.FrameCount] = _fixedSteps);
            TurnManager.Init((int)TurnPhase.planning, 10);
            TurnManager.CallOnPhaseChange(StartsTheSoftAdvance);
            TurnManager.CallOnPhaseChange(p => _changes.Add((p, Time.FrameCount, _fixedSteps)));
            _units = new GameObject("walking units").AddComponent<WalkingUnits>();
        });
    }

    // The units walk in the frames right after the confirmation, as they do to their workplaces.
    private void ConfirmAndWaitForTheNextPlanning(int walkingFrames)
    {
        Step("confirm the next day", () =>
        {
            _confirmedAt = Time.FrameCount;
            TurnManager.NextPhase();
            _units!.framesLeft = walkingFrames;
        });
        Until("the day has come round to planning", () => _changes.Count == 3, 120);
        Check("the day passed through action and cleanup once each", () =>
            Assert.Equal([TurnPhase.action, TurnPhase.cleanup, TurnPhase.planning], _changes.Select(c => c.Phase)));
    }

    // The frame of the first firing is 2 + 5 frames after the confirmation (one fixed step per
    // frame); a firing that re-arms adds 1 + 5 (armed inside the fixed step, it joins on the next
    // frame). Units that walk in a frame after a firing make the next firing re-arm.
    [Theory]
    [InlineData(0, 7, 13)]
    [InlineData(1, 13, 19)]
    [InlineData(6, 13, 19)]
    [InlineData(7, 19, 25)]
    [InlineData(12, 19, 25)]
    [InlineData(13, 25, 31)]
    public void Action_ends_on_the_first_firing_after_a_quiet_tenth_of_a_second_and_cleanup_after_it(
        int walkingFrames, int actionEndsAfter, int cleanupEndsAfter)
    {
        StartRun();
        ConfirmAndWaitForTheNextPlanning(walkingFrames);
        Check("action ended, then cleanup, on the expected frames", () =>
        {
            Assert.Equal(actionEndsAfter, FramesAfterConfirming(TurnPhase.cleanup));
            Assert.Equal(cleanupEndsAfter, FramesAfterConfirming(TurnPhase.planning));
            Assert.Equal(1, TurnManager.currentMapTurnCount);
            Assert.Empty(TimerManager.timers);
        });
        Step("wait a second in planning", () => { });
        Until("a second has passed", () => Time.FrameCount - _confirmedAt > cleanupEndsAfter + 50, 60);
        Check("planning waits for the player", () => Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase));
        RunSteps();
    }

    [Fact]
    public void The_day_ends_by_itself_while_a_window_pauses_the_game_and_the_units_stand_still()
    {
        StartRun();
        Step("open a window that pauses the game", () => TimerManager.paused = true);
        ConfirmAndWaitForTheNextPlanning(walkingFrames: 100);
        Check("the paused units did not hold the phases", () =>
        {
            Assert.Equal(7, FramesAfterConfirming(TurnPhase.cleanup));
            Assert.Equal(13, FramesAfterConfirming(TurnPhase.planning));
            Assert.Equal(100, _units!.framesLeft);
        });
        RunSteps();
    }

    [Fact]
    public void At_sixty_frames_a_second_the_phase_still_ends_on_the_fifth_fixed_step_after_the_timer_joined()
    {
        _delta = 1f / 60f;
        StartRun();
        ConfirmAndWaitForTheNextPlanning(walkingFrames: 0);
        Check("each phase counted five fixed steps from the frame its timer joined", () =>
        {
            var action = _changes.Single(c => c.Phase == TurnPhase.action);
            var cleanup = _changes.Single(c => c.Phase == TurnPhase.cleanup);
            // Armed before the frame after the confirmation: it joins in that frame's next frame.
            var joined = _stepsAtFrameEnd[action.Frame + 2];
            Assert.Equal(StepsOfTheDelay, cleanup.StepsBefore + 1 - joined);
            // Re-armed inside a fixed step, it joins in the next frame.
            var joinedAgain = _stepsAtFrameEnd[cleanup.Frame + 1];
            var planning = _changes.Single(c => c.Phase == TurnPhase.planning);
            Assert.Equal(StepsOfTheDelay, planning.StepsBefore + 1 - joinedAgain);
        });
        RunSteps();
    }

    // As the selection does at every phase change: in action and cleanup it arms the soft advance.
    private static void StartsTheSoftAdvance(TurnPhase phase)
    {
        if (phase is TurnPhase.action or TurnPhase.cleanup)
        {
            TurnManager.SoftNextPhase();
        }
    }

    /// <summary>
    /// Stands for the unit system: on every frame in which an owned unit is still away from its
    /// target it sets the soft advance's flag; while the game is paused the units do not walk.
    /// </summary>
    private sealed class WalkingUnits : Behaviour
    {
        public int framesLeft;

        protected override void OnFrame()
        {
            if (TimerManager.paused || framesLeft <= 0)
            {
                return;
            }
            framesLeft--;
            TurnManager.softNextPhase = true;
        }
    }
}
