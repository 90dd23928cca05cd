using Tovel.Engine.Routines;

namespace Tovel.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. Hooks run on the main thread:
/// wake once when the object first becomes active, enable on each activation, start once before
/// the first frame hook, then fixed step, frame and after frame; disable when it stops, destroy at the end.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            SceneObjects.OnEnabledChanged(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObjectOrNull is { ActiveInHierarchy: true } && IsAlive;

    internal bool HasStarted { get; set; }
    internal bool IsRunning { get; set; }
    internal int RunIndex { get; set; } = -1;
    internal List<Routine>? RoutinesOrNull { get; set; }

    protected virtual void OnAwake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => OnAwake();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeStart() => OnStart();
    internal void InvokeFixedStep() => OnFixedStep();
    internal void InvokeFrame() => OnFrame();
    internal void InvokeAfterFrame() => OnAfterFrame();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeDestroy() => OnDestroy();

    /// <summary>Starts a step routine owned by this behaviour; it ends with its owner.</summary>
    public Routine StartRoutine(IEnumerator<object?> steps)
    {
        var routine = new Routine(this, steps);
        (RoutinesOrNull ??= []).Add(routine);
        RoutineRunner.Add(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null)
        {
            return;
        }
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (RoutinesOrNull is null)
        {
            return;
        }
        foreach (var r in RoutinesOrNull.ToArray())
        {
            r.Stop();
        }
        RoutinesOrNull.Clear();
    }
}
