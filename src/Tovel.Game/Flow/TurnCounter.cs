namespace Tovel.Flow;

/// <summary>A call that runs after a number of days, once or every that many days.</summary>
public class TurnCounter
{
    /// <summary>The interval in days, used to restart a looping counter.</summary>
    public int count;

    /// <summary>Days left before the call runs.</summary>
    public int remainingTurns;

    /// <summary>Restart after firing instead of being removed.</summary>
    public bool loop;

    /// <summary>What runs when the days have passed.</summary>
    public Action? call;

    /// <summary>A counter of <paramref name="interval"/> days.</summary>
    public TurnCounter(int interval, Action? call, bool loop)
    {
        count = interval;
        remainingTurns = interval;
        this.call = call;
        this.loop = loop;
    }

    /// <summary>One day passes; true when the counter is spent and must be removed.</summary>
    public bool Tic()
    {
        remainingTurns--;
        if (remainingTurns > 0)
        {
            return false;
        }
        try
        {
            // A missing call counts as a failure of the call: logged, and the counter goes on.
            (call ?? throw new InvalidOperationException("the counter has no call"))();
        }
        catch (Exception e)
        {
            Log.Error("[TURN] A day counter's call failed: " + e.Message);
        }
        if (loop)
        {
            remainingTurns = count;
            return false;
        }
        return true;
    }
}
