using Tovel.Engine.Logging;

#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// A countdown in seconds that runs its call when it reaches zero, once or, looping, at every
/// interval. It ticks only while a list of <see cref="TimerManager"/> holds it.
/// </summary>
public class Timer
{
    /// <summary>The interval in seconds.</summary>
    public float timeout;

    /// <summary>What the timer runs when it fires.</summary>
    public Action call;

    /// <summary>Whether the timer re-arms after firing.</summary>
    public bool loop;

    /// <summary>A timer of <paramref name="interval"/> seconds; it is not registered anywhere.</summary>
    public Timer(float interval, Action call, bool loop)
    {
        timeout = interval;
        RemainingTime = interval;
        this.call = call;
        this.loop = loop;
    }

    /// <summary>Seconds left before the next firing.</summary>
    public float RemainingTime { get; set; }

    /// <summary>
    /// Advances the timer by <paramref name="elapsed"/> seconds; true when the list that holds it
    /// must drop it (it fired and does not loop, or its call threw).
    /// </summary>
    public bool Tic(float elapsed)
    {
        RemainingTime -= elapsed;
        if (RemainingTime > 0f)
        {
            return false;
        }

        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error("[TIMER] A timer call failed: " + e.Message);
            return true;
        }

        if (!loop)
        {
            return true;
        }

        // At most one firing per tick; a larger overshoot is carried over as a shorter wait.
        RemainingTime += timeout;
        return false;
    }

    /// <summary>Re-arms the timer for its full interval.</summary>
    public void Reset() => RemainingTime = timeout;
}
