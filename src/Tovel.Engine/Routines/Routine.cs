using Tovel.Engine.Core;
using Tovel.Engine.Logging;

namespace Tovel.Engine.Routines;

/// <summary>
/// A step routine owned by a behaviour. Each step yields what to wait for: <c>null</c> for the
/// next frame, <see cref="WaitSeconds"/>, <see cref="WaitUntil"/>, or another <see cref="Routine"/>
/// to wait for its end. It ends with its owner (destroyed or deactivated).
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<object?> _steps;
    private object? _waitingFor;
    private double _resumeAt;
    private bool _resumeUnscaled;

    internal Routine(Behaviour owner, IEnumerator<object?> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Owner.RoutinesOrNull?.Remove(this);
    }

    /// <summary>Advances if what it waits for is over. Returns false when the routine has ended.</summary>
    internal bool Step()
    {
        if (IsDone)
        {
            return false;
        }
        if (!Owner.IsAlive || Owner.GameObjectOrNull is not { ActiveInHierarchy: true })
        {
            Stop();
            return false;
        }
        if (_waitingFor is Routine other && !other.IsDone)
        {
            return true;
        }
        if (_waitingFor is WaitUntil until && !until.Condition())
        {
            return true;
        }
        if (_waitingFor is WaitSeconds)
        {
            var now = _resumeUnscaled ? Loop.Time.UnscaledElapsed : Loop.Time.Elapsed;
            if (now < _resumeAt)
            {
                return true;
            }
        }
        if (_waitingFor is Task task && !task.IsCompleted)
        {
            return true;
        }
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error(e, $"Routine of {Owner.GetType().Name} on '{Owner.Name}' failed");
            Stop();
            return false;
        }
        if (!more || IsDone)
        {
            Stop();
            return false;
        }
        _waitingFor = _steps.Current;
        if (_waitingFor is WaitSeconds wait)
        {
            _resumeUnscaled = wait.Unscaled;
            _resumeAt = (wait.Unscaled ? Loop.Time.UnscaledElapsed : Loop.Time.Elapsed) + wait.Seconds;
        }
        return true;
    }
}

/// <summary>Waits the given seconds of scaled time (or unscaled when asked).</summary>
public sealed record WaitSeconds(float Seconds, bool Unscaled = false);

/// <summary>Waits until the condition is true (checked once per frame).</summary>
public sealed record WaitUntil(Func<bool> Condition);
