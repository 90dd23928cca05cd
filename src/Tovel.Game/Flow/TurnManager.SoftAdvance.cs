namespace Tovel.Flow;

// The soft advance: action and cleanup end by themselves once no owned unit has walked for
// SoftAdvanceDelay seconds. The unit system sets softNextPhase on every frame in which an owned
// unit is still away from its target; a firing that finds it set only clears it and starts the
// wait again, so the first firing after a quiet span advances the phase.
public static partial class TurnManager
{
    /// <summary>
    /// Arms the soft advance: the timer gets its full delay back now, and joins the unscaled timers
    /// on the frame after the next after-frame pass (it runs while a window pauses the game). A
    /// timer already waiting is not added twice, so arming it again only restarts its wait.
    /// </summary>
    public static void SoftNextPhase()
    {
        nextTurnTimer.Reset();
        TimerManager.CallNextLateUpdate(QueueSoftAdvanceTimer);
    }

    // From the after-frame pass to the next frame: the walking of the frame in which the phase
    // began has been seen before the timer starts counting.
    private static void QueueSoftAdvanceTimer() => TimerManager.CallNextUpdate(AddSoftAdvanceTimer);

    private static void AddSoftAdvanceTimer() => TimerManager.AddTimer(nextTurnTimer);

    private static Timer NewSoftAdvanceTimer() => new(SoftAdvanceDelay, OnSoftAdvanceTimer, false);

    // Planning waits for the player: a firing there (armed by a walk during planning) does nothing.
    private static void OnSoftAdvanceTimer()
    {
        if (CurrentPhase != TurnPhase.planning)
        {
            NextPhase();
        }
    }
}
