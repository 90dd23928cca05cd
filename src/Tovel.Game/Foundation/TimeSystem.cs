using Tovel.Engine.Core;
using Tovel.Engine.Loop;

#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// The scene component that drives <see cref="TimerManager"/> from the loop: its fixed-step, frame
/// and after-frame pumps. Exactly one must be active wherever timers or queued calls are used.
/// </summary>
public class TimeSystem : Behaviour
{
    /// <inheritdoc/>
    protected override void OnFixedStep() => TimerManager.FixedStepPump(Time.FixedStep);

    /// <inheritdoc/>
    protected override void OnFrame() => TimerManager.FramePump();

    /// <inheritdoc/>
    protected override void OnAfterFrame() => TimerManager.AfterFramePump();
}
