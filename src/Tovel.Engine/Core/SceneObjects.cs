/*
 * Drives behaviours from wake to destruction. Activation, added components and enabled changes
 * lead to WakeAndEnable and Enable, which put a behaviour in the running list and, until it has
 * started, in the pending starts. FlushStarts has to run before the frame passes reach a new
 * behaviour, as they skip those not started. Destroy only queues its target, and ProcessDestroys
 * later carries it out. Hooks can call back into this class, so flags are set before a hook runs
 * and lists are walked by index or from a snapshot.
 */
using Tovel.Engine.Logging;
using Tovel.Engine.Routines;
using Tovel.Engine.Scenes;

namespace Tovel.Engine.Core;

/// <summary>
/// The engine's object lifecycle: wakes, enables, starts, the per-frame hook lists, deferred
/// destruction. Everything runs on the main thread.
/// </summary>
public static class SceneObjects
{
    /// <summary>
    /// A behaviour's RunIndex is its slot here. Disabling leaves a null in the slot until Compact
    /// closes the gaps.
    /// </summary>
    private static readonly List<Behaviour?> _running = [];
    /// <summary>
    /// Must equal the number of null slots in _running, since RunningCount and Compact rely on it.
    /// </summary>
    private static int _runningNulls;
    private static readonly List<Behaviour> _pendingStart = [];
    private static readonly List<EngineObject> _destroyQueue = [];
    /// <summary>
    /// Times are on the Loop.Time.Elapsed clock. A waiting target is not marked pending, so an
    /// earlier destroy can still take it.
    /// </summary>
    private static readonly List<(EngineObject Target, double Time)> _delayedDestroys = [];
    /// <summary>
    /// May hold the same object twice. The second visit does nothing to components already woken
    /// and running.
    /// </summary>
    private static readonly List<GameObject> _batchedActivations = [];
    private static int _batchDepth;

    /// <summary>Number of behaviours currently receiving hooks.</summary>
    public static int RunningCount => _running.Count - _runningNulls;

    /// <summary>Destroys every object of every scene and forgets all lifecycle state; for tests and shutdown.</summary>
    public static void Reset()
    {
        foreach (var scene in SceneManager.AllScenes())
        {
            // DestroyNow takes the root out of its scene, so the loop walks a copy.
            foreach (var root in scene.Roots.ToArray())
            {
                DestroyNow(root);
            }
        }
        // Cleared only after the destroys, because their hooks can still add to these lists.
        _running.Clear();
        _runningNulls = 0;
        _pendingStart.Clear();
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        _batchedActivations.Clear();
        _batchDepth = 0;
        RoutineRunner.Clear();
    }

    /// <summary>
    /// Defers wake and enable hooks until the matching <see cref="EndBatch"/>, so a scene or a copied
    /// template is complete before any of its components wakes.
    /// </summary>
    public static void BeginBatch() => _batchDepth++;

    /// <summary>
    /// Only the outermost call flushes: after two BeginBatch calls, the first EndBatch lowers the
    /// depth to 1 and returns.
    /// </summary>
    public static void EndBatch()
    {
        if (_batchDepth == 0)
        {
            throw new InvalidOperationException("EndBatch without BeginBatch.");
        }
        if (--_batchDepth > 0)
        {
            return;
        }
        // Hooks raised while flushing run at once (depth is back to 0).
        var batch = _batchedActivations.ToArray();
        // Emptied before any hook runs, so a batch opened inside a hook collects and flushes only
        // its own objects.
        _batchedActivations.Clear();
        foreach (var go in batch)
        {
            // Checked again because an earlier hook of the batch may have destroyed or deactivated
            // this object.
            if (go.IsAlive && go.ActiveInHierarchy)
            {
                RunActivationHooks(go);
            }
        }
    }

    internal static void OnComponentAdded(Component component)
    {
        var go = component.GameObject;
        // Nothing is lost here: the component wakes when Refresh turns its object active.
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        if (_batchDepth > 0)
        {
            _batchedActivations.Add(go);
            return;
        }
        WakeAndEnable(component);
    }

    /// <summary>
    /// Expects Enabled to hold its new value already. A behaviour that has not woken is left to
    /// WakeAndEnable, which reads Enabled itself. Comparing with IsRunning makes setting the same
    /// value twice harmless.
    /// </summary>
    internal static void OnEnabledChanged(Behaviour b)
    {
        if (!b.IsAlive || b.GameObjectOrNull is not { ActiveInHierarchy: true } || !b.HasWoken)
        {
            return;
        }
        if (b.Enabled && !b.IsRunning)
        {
            Enable(b);
        }
        else if (!b.Enabled && b.IsRunning)
        {
            Disable(b);
        }
    }

    /// <summary>
    /// Writes the flags without running hooks. Refresh treats a template as inactive, so its
    /// components do not wake.
    /// </summary>
    internal static void MarkTemplateRecursive(GameObject go)
    {
        go.IsTemplate = true;
        go.ActiveInHierarchy = false;
        foreach (var child in go.Transform.Children)
        {
            MarkTemplateRecursive(child.GameObject);
        }
    }

    /// <summary>
    /// Leaves ActiveInHierarchy alone; a RefreshActivation must follow for the objects to wake.
    /// </summary>
    internal static void UnmarkTemplateRecursive(GameObject go)
    {
        go.IsTemplate = false;
        foreach (var child in go.Transform.Children)
        {
            UnmarkTemplateRecursive(child.GameObject);
        }
    }

    /// <summary>Recomputes active-in-hierarchy under <paramref name="go"/> and runs the hooks of what changed.</summary>
    internal static void RefreshActivation(GameObject go)
    {
        // A root has no parent to hold it back, so it counts as having an active one.
        var parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Refresh(go, parentActive);
    }

    private static void Refresh(GameObject go, bool parentActive)
    {
        if (!go.IsAlive)
        {
            return;
        }
        var now = parentActive && go.ActiveSelf && !go.IsTemplate;
        var was = go.ActiveInHierarchy;
        if (now && !was)
        {
            // Set before the hooks, as RunActivationHooks stops on an object that is not active.
            go.ActiveInHierarchy = true;
            if (_batchDepth > 0)
            {
                _batchedActivations.Add(go);
            }
            else
            {
                RunActivationHooks(go);
            }
        }
        else if (!now && was)
        {
            go.ActiveInHierarchy = false;
            using var components = new Snapshot<Component>(go.Components);
            foreach (var c in components.Items)
            {
                if (c is Behaviour b)
                {
                    if (b.IsRunning)
                    {
                        Disable(b);
                    }
                    // Done whether or not the behaviour runs, so the routines of a disabled one
                    // end with its object's activity too.
                    b.StopAllRoutines();
                }
            }
        }
        using var children = new Snapshot<Transform>(go.Transform.Children);
        foreach (var child in children.Items)
        {
            // Reads the flag again instead of using now: a hook above may have switched this
            // object off, and its children must not wake under it.
            Refresh(child.GameObject, go.ActiveInHierarchy);
        }
    }

    private static void RunActivationHooks(GameObject go)
    {
        go.HasWoken = true;
        using var components = new Snapshot<Component>(go.Components);
        foreach (var c in components.Items)
        {
            // A component's hook may deactivate or destroy the object. Components not reached stay
            // unwoken and get their turn at the next activation.
            if (!go.ActiveInHierarchy || !go.IsAlive)
            {
                return;
            }
            if (c.IsAlive)
            {
                WakeAndEnable(c);
            }
        }
    }

    private static void WakeAndEnable(Component c)
    {
        if (!c.HasWoken)
        {
            // Set before the hook so that a nested call cannot wake it twice. A wake that throws
            // is therefore not repeated.
            c.HasWoken = true;
            if (c is Behaviour wb)
            {
                Call(wb, static b => b.InvokeAwake(), "wake");
            }
        }
        // Tested after the wake hook, which may itself have disabled, enabled or destroyed the
        // behaviour.
        if (c is Behaviour b && b.Enabled && !b.IsRunning && b.IsAlive && c.GameObject.ActiveInHierarchy)
        {
            Enable(b);
        }
    }

    /// <summary>
    /// Callers check that the behaviour is not running yet, otherwise it would take two slots.
    /// Enabling again appends it, so it moves to the end of the hook order.
    /// </summary>
    private static void Enable(Behaviour b)
    {
        b.IsRunning = true;
        b.RunIndex = _running.Count;
        _running.Add(b);
        if (!b.HasStarted)
        {
            _pendingStart.Add(b);
        }
        Call(b, static x => x.InvokeEnable(), "enable");
    }

    private static void Disable(Behaviour b)
    {
        b.IsRunning = false;
        if (b.RunIndex >= 0 && b.RunIndex < _running.Count && ReferenceEquals(_running[b.RunIndex], b))
        {
            // Removing the entry would shift the later ones, making their RunIndex wrong and a
            // pass in progress skip a behaviour.
            _running[b.RunIndex] = null;
            _runningNulls++;
        }
        b.RunIndex = -1;
        Call(b, static x => x.InvokeDisable(), "disable");
    }

    /// <summary>Runs the start hook of every running behaviour that has not started yet.</summary>
    public static void FlushStarts()
    {
        // A start may enable further behaviours; they start in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // A behaviour disabled before its start is dropped here and queued again by Enable.
            // One toggled off and on has two entries; HasStarted stops the second.
            if (b.IsAlive && b.IsRunning && !b.HasStarted)
            {
                b.HasStarted = true;
                Call(b, static x => x.InvokeStart(), "start");
            }
        }
        _pendingStart.Clear();
    }

    public static void RunFixedStep() => RunHook(static b => b.InvokeFixedStep(), "fixed step");

    public static void RunFrame() => RunHook(static b => b.InvokeFrame(), "frame");

    public static void RunAfterFrame() => RunHook(static b => b.InvokeAfterFrame(), "after frame");

    private static void RunHook(Action<Behaviour> hook, string what)
    {
        // Behaviours enabled during this pass get their first call on the next pass.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _running[i];
            // A behaviour disabled earlier in this pass is skipped, as is one still waiting for
            // FlushStarts.
            if (b is null || !b.IsRunning || !b.HasStarted)
            {
                continue;
            }
            Call(b, hook, what);
        }
        // Waits until the loop ends, since moving entries during it would upset the index.
        Compact();
    }

    private static void Compact()
    {
        // Compacts once there are at least 64 nulls and they fill a quarter of the list: 64 nulls
        // are enough among 200 slots, but 300 slots need 75.
        if (_runningNulls < 64 || _runningNulls * 4 < _running.Count)
        {
            return;
        }
        var w = 0;
        for (var r = 0; r < _running.Count; r++)
        {
            var b = _running[r];
            if (b is not null)
            {
                // The index moves with its entry so that Disable still finds it. As w never passes
                // r, no unread entry is overwritten, and order is kept.
                b.RunIndex = w;
                _running[w++] = b;
            }
        }
        _running.RemoveRange(w, _running.Count - w);
        _runningNulls = 0;
    }

    /// <summary>
    /// Hooks run through here so that one that throws is logged and the others still run. The text
    /// in what serves only the log.
    /// </summary>
    private static void Call(Behaviour b, Action<Behaviour> hook, string what)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Error(e, $"{b.GetType().Name} on '{b.GameObjectOrNull?.Name}' failed in {what}");
        }
    }

    /// <summary>
    /// The target stays alive until ProcessDestroys. Asking again while it is pending does nothing,
    /// and a delay of zero or less queues it at once.
    /// </summary>
    internal static void Destroy(EngineObject? target, float delay)
    {
        if (target is null || !target.IsAlive || target.IsDestroyPending)
        {
            return;
        }
        if (target is Transform)
        {
            throw new InvalidOperationException("A transform is destroyed with its game object.");
        }
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Loop.Time.Elapsed + delay));
            return;
        }
        target.IsDestroyPending = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Runs the destroys asked during this frame (and those whose delay ran out).</summary>
    public static void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Loop.Time.Elapsed;
            // Walks backwards so RemoveAt does not skip an entry. A delay of 2 asked at 10 falls
            // due in the first pass at 12 or later.
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Time <= now)
                {
                    var t = _delayedDestroys[i].Target;
                    _delayedDestroys.RemoveAt(i);
                    // Goes through Destroy, which drops a target that has died or been queued
                    // meanwhile.
                    Destroy(t, 0f);
                }
            }
        }
        // A destroy hook may ask for more destroys; they run in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            // A target may already have died with its parent earlier in the queue; DestroyNow then
            // returns.
            DestroyNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject? target)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }
        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            // Has to come before the Component case, which would match a transform too. Unlike
            // Destroy, this takes the whole object.
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        // Disable first (the whole subtree), then destroy hooks, children before their parent.
        DisableSubtree(go);
        DestroyHooks(go);
        var t = go.Transform;
        if (t.Parent is not null)
        {
            t.SetParentRawDetach();
        }
        else
        {
            go.Scene?.RemoveRoot(go);
        }
        // Comes last, so disable and destroy hooks still see live objects in place.
        go.MarkDeadRecursive();
    }

    private static void DisableSubtree(GameObject go)
    {
        using var components = new Snapshot<Component>(go.Components);
        foreach (var c in components.Items)
        {
            if (c is Behaviour b)
            {
                if (b.IsRunning)
                {
                    Disable(b);
                }
                b.StopAllRoutines();
            }
        }
        using var children = new Snapshot<Transform>(go.Transform.Children);
        foreach (var child in children.Items)
        {
            DisableSubtree(child.GameObject);
        }
    }

    private static void DestroyHooks(GameObject go)
    {
        using var children = new Snapshot<Transform>(go.Transform.Children);
        foreach (var child in children.Items)
        {
            DestroyHooks(child.GameObject);
        }
        using var components = new Snapshot<Component>(go.Components);
        foreach (var c in components.Items)
        {
            // A behaviour that never woke gets no destroy hook, so the hook can rely on wake
            // having been called.
            if (c is Behaviour b && b.HasWoken)
            {
                Call(b, static x => x.InvokeDestroy(), "destroy");
            }
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.IsRunning)
            {
                Disable(b);
            }
            b.StopAllRoutines();
            if (b.HasWoken)
            {
                Call(b, static x => x.InvokeDestroy(), "destroy");
            }
        }
        // Removed only after the hooks, which can thus still reach the game object.
        c.GameObjectOrNull?.RemoveComponentRaw(c);
        c.MarkDead();
    }

    /// <summary>Every live component of a type in the loaded scenes (and the persistent one).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        // Results come scene by scene and root by root, in a new list the caller may change.
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedAndPersistent())
        {
            foreach (var root in scene.Roots)
            {
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }
        return list;
    }

    /// <summary>The first live component of a type in the loaded scenes, or none.</summary>
    public static T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedAndPersistent())
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                // Returns at the first match, leaving later roots and scenes unsearched.
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }
}
