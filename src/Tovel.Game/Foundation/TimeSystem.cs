using Tovel.Engine.Core;
using Tovel.Engine.Loop;

#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// The scene component that drives <see cref="TimerManager"/> from the loop: its fixed-step, frame
/// and after-frame pumps. Exactly one must be active wherever timers or queued calls are used;
/// <see cref="Ensure"/> gives the process one on an object kept across scene loads.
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

    /// <inheritdoc/>
    protected override void OnFixedStep() => TimerManager.FixedStepPump(Time.FixedStep);

    /// <inheritdoc/>
    protected override void OnFrame() => TimerManager.FramePump();

    /// <inheritdoc/>
    protected override void OnAfterFrame() => TimerManager.AfterFramePump();
}
