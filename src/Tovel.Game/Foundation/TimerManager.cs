using Tovel.Engine.Logging;

#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// The game's only deferral service: countdown timers that tick on the engine's fixed step, and
/// one-shot queues of calls for the next frame and for after the next frame. <see cref="TimeSystem"/>
/// drives the three pumps from the loop. Within a frame the fixed steps run first, then the frame
/// queue, then the after-frame queue, so a next-frame call queued by a timer runs in that frame.
/// </summary>
public static class TimerManager
{
    /// <summary>While true the scaled timers do not tick (a blocking window is open).</summary>
    public static bool paused;

    /// <summary>Factor applied to the fixed step for the scaled timers.</summary>
    public static float timeScale = 1f;

    /// <summary>The unscaled timers.</summary>
    public static List<Timer> timers = [];

    /// <summary>The scaled timers.</summary>
    public static List<Timer> scaledTimers = [];

    /// <summary>Calls for the next frame.</summary>
    public static List<Action> nextU = [];

    /// <summary>Calls for the next fixed step.</summary>
    public static List<Action> nextFU = [];

    /// <summary>Calls for the next after-frame step.</summary>
    public static List<Action> nextLU = [];

    /// <summary>Creates a timer and registers it with the scaled or the unscaled timers.</summary>
    public static Timer NewTimer(float interval, Action call, bool loop, bool useTimeScale)
    {
        var timer = new Timer(interval, call, loop);
        (useTimeScale ? scaledTimers : timers).Add(timer);
        return timer;
    }

    /// <summary>Registers an existing timer with the unscaled timers, unless it is already there.</summary>
    public static void AddTimer(Timer timer)
    {
        if (!timers.Contains(timer))
        {
            timers.Add(timer);
        }
    }

    /// <summary>Removes a timer from the unscaled timers; a scaled timer cannot be removed.</summary>
    public static void RemoveTimer(Timer timer) => timers.Remove(timer);

    /// <summary>Drops every unscaled timer; scaled timers and queued calls stay.</summary>
    public static void RemoveAllTimers() => timers.Clear();

    /// <summary>
    /// Everything deferred is dropped and the pause lifted: both timer lists and the three call
    /// queues. Leaving a run and starting one do this, so nothing of one run acts in the next.
    /// </summary>
    public static void ClearAll()
    {
        paused = false;
        // The timer lists are emptied in place: a pass over them stops at the emptied end.
        timers.Clear();
        scaledTimers.Clear();
        // The queues are replaced: a pass that is running over one (a run started from a queued
        // call) stops at once, and the calls the new run queues wait in the new queue.
        nextU = [];
        nextFU = [];
        nextLU = [];
    }

    /// <summary>Queues a call for the next frame; queued twice, it runs twice.</summary>
    public static void CallNextUpdate(Action call) => nextU.Add(call);

    /// <summary>Queues a call for the next frame unless the same call (target and method) is queued.</summary>
    public static void CallOnceNextUpdate(Action call)
    {
        if (!nextU.Contains(call))
        {
            nextU.Add(call);
        }
    }

    /// <summary>Removes the first queued next-frame call equal to this one, if any.</summary>
    public static void removeAction(Action call) => nextU.Remove(call);

    /// <summary>Queues a call for after the next frame.</summary>
    public static void CallNextLateUpdate(Action call) => nextLU.Add(call);

    /// <summary>Back to the state of process start (tests only).</summary>
    internal static void Reset()
    {
        paused = false;
        timeScale = 1f;
        timers = [];
        scaledTimers = [];
        nextU = [];
        nextFU = [];
        nextLU = [];
    }

    /// <summary>The fixed-step pump: unscaled timers, then scaled ones unless paused, then the fixed-step queue.</summary>
    internal static void FixedStepPump(float fixedStep)
    {
        TicAll(timers, fixedStep);
        if (!paused)
        {
            TicAll(scaledTimers, fixedStep * timeScale);
        }

        RunQueue(nextFU, static () => nextFU);
    }

    /// <summary>The frame pump: runs the next-frame queue.</summary>
    internal static void FramePump() => RunQueue(nextU, static () => nextU);

    /// <summary>The after-frame pump: runs the after-frame queue.</summary>
    internal static void AfterFramePump() => RunQueue(nextLU, static () => nextLU);

    private static void TicAll(List<Timer> list, float elapsed)
    {
        // Last to first over the timers present when the pass began: a timer appended by a call
        // is first ticked at the next fixed step.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // A call that emptied the list (leaving a run clears the timers) shortens the pass.
            if (i >= list.Count)
            {
                continue;
            }

            var timer = list[i];
            if (timer.Tic(elapsed))
            {
                if (i < list.Count && ReferenceEquals(list[i], timer))
                {
                    list.RemoveAt(i);
                }
                else
                {
                    list.Remove(timer);
                }
            }
        }
    }

    private static void RunQueue(List<Action> queue, Func<List<Action>> current)
    {
        // The count is read before every call: calls queued during the pass run in this same pass.
        // A queue replaced during the pass (everything cleared) is not run any further.
        for (var i = 0; i < queue.Count && ReferenceEquals(queue, current()); i++)
        {
            try
            {
                queue[i]();
            }
            catch (Exception e)
            {
                Log.Error(e, "[TIMER] A queued call failed");
            }
        }

        queue.Clear();
    }
}
