using Tovel.Engine.Core;
using Tovel.Engine.Loop;

#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// The scene component that drives <see cref="TimerManager"/> from the loop: its fixed-step, frame
/// and after-frame pumps. The boot puts one on its persistent object, so timers and queued calls
/// run in every scene; <see cref="Ensure"/> gives a process without the boot one as well. Only one
/// time system pumps at a time (the first that ran, while it lives): a scene that brings its own
/// beside the boot's never makes the timers tick twice a step.
/// </summary>
public class TimeSystem : Behaviour
{
    private static TimeSystem? _running;

    /// <summary>
    /// The time system of the process, on its own persistent object, made unless one made here is
    /// alive: timers and queued calls then run in every scene, frame by frame with the loop.
    /// </summary>
    public static TimeSystem Ensure()
    {
        if (_running is { IsAlive: true })
        {
            return _running;
        }
        var holder = new GameObject("Time");
        holder.DontDestroyOnLoad();
        return _running = holder.AddComponent<TimeSystem>();
    }

    /// <summary>Forgets the process's time system, as at process start (the engine's reset destroys its object).</summary>
    internal static void ResetState() => _running = null;

    /// <summary>Whether this is the time system that pumps the timers.</summary>
    public bool IsRunning => ReferenceEquals(_running, this);

    /// <inheritdoc/>
    protected override void OnAwake() => Claim();

    /// <inheritdoc/>
    protected override void OnFixedStep()
    {
        if (Claim())
        {
            TimerManager.FixedStepPump(Time.FixedStep);
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (Claim())
        {
            TimerManager.FramePump();
        }
    }

    /// <inheritdoc/>
    protected override void OnAfterFrame()
    {
        if (Claim())
        {
            TimerManager.AfterFramePump();
        }
    }

    // The running one keeps the pumps while it lives and is enabled; when it goes, the next to run takes over.
    private bool Claim()
    {
        if (_running is not { IsActiveAndEnabled: true })
        {
            _running = this;
        }
        return ReferenceEquals(_running, this);
    }
}
