using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Routines;
using Tovel.Engine.Scenes;

namespace Tovel.Engine.Loop;

/// <summary>Where a system's call runs within a frame.</summary>
public enum LoopPhase
{
    /// <summary>Input and UI event dispatch, before anything else.</summary>
    Input,
    /// <summary>After the behaviours' fixed-step hooks, once per fixed step (physics).</summary>
    FixedStep,
    /// <summary>After the behaviours' frame hooks.</summary>
    Frame,
    /// <summary>After the behaviours' after-frame hooks (layout, animation, particles).</summary>
    AfterFrame,
    /// <summary>After deferred destroys, just before drawing.</summary>
    PreDraw,
}

/// <summary>
/// One main-thread frame: input and UI dispatch; scene loads; zero or more fixed steps of
/// 0.02 s; frame hooks; routine steps and async continuations; after-frame hooks; deferred
/// destroys. The backend draws after <see cref="RunFrame"/>.
/// </summary>
public static class EngineLoop
{
    private static readonly SortedDictionary<(LoopPhase Phase, int Order, int Seq), Action> _systems = [];
    // Each phase's calls in order, rebuilt when a system is added or removed; a phase runs the
    // array it started with, so a system may add or remove systems while it runs.
    private static readonly Action[][] _phaseCalls = new Action[(int)LoopPhase.PreDraw + 1][];
    private static bool _phasesDirty = true;
    private static int _seq;
    private static double _accumulator;
    private static bool _faultHookInstalled;

    /// <summary>The number of fixed steps the last frame ran.</summary>
    public static int LastFixedSteps { get; private set; }

    /// <summary>Adds a system call to a phase; lower <paramref name="order"/> runs first. Returns a handle to remove it.</summary>
    public static IDisposable AddSystem(LoopPhase phase, Action call, int order = 0)
    {
        var key = (phase, order, _seq++);
        _systems.Add(key, call);
        _phasesDirty = true;
        return new Handle(() =>
        {
            if (_systems.Remove(key))
            {
                _phasesDirty = true;
            }
        });
    }

    /// <summary>Runs one frame of <paramref name="delta"/> unscaled seconds (everything but drawing).</summary>
    public static void RunFrame(float delta)
    {
        InstallFaultHook();
        var previous = SynchronizationContext.Current;
        MainThreadContext.Install();
        try
        {
            Time.BeginFrame(delta);
            // Loads asked by this frame's input wait for the next frame: the frame that asked is drawn first.
            var loadsAsked = SceneManager.PendingCount;
            Input.InputState.BeginFrame();
            RunPhase(LoopPhase.Input);
            SceneManager.ProcessPendingLoads(loadsAsked);

            SceneObjects.FlushStarts();
            _accumulator += Math.Min(delta, Time.MaximumDelta) * Time.TimeScale;
            var steps = 0;
            // A tiny tolerance keeps a 0.02 s frame at exactly one step despite float rounding.
            while (_accumulator >= Time.FixedStep - 1e-6)
            {
                _accumulator -= Time.FixedStep;
                steps++;
                Time.InFixedStep = true;
                try
                {
                    SceneObjects.RunFixedStep();
                    RunPhase(LoopPhase.FixedStep);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
                SceneObjects.FlushStarts();
            }
            if (_accumulator < 0)
            {
                _accumulator = 0;
            }
            LastFixedSteps = steps;

            SceneObjects.FlushStarts();
            SceneObjects.RunFrame();
            RunPhase(LoopPhase.Frame);

            RoutineRunner.Step();
            Frames.Tick();
            MainThreadContext.Instance.Drain();

            SceneObjects.RunAfterFrame();
            RunPhase(LoopPhase.AfterFrame);

            SceneObjects.ProcessDestroys();
            RunPhase(LoopPhase.PreDraw);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="count"/> frames of a fixed length on a fake clock (headless).</summary>
    public static void RunFrames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame(delta);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> is true or <paramref name="maxFrames"/> ran; returns whether it became true.</summary>
    public static bool RunUntil(Func<bool> done, int maxFrames = 600, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }
            RunFrame(delta);
        }
        return done();
    }

    /// <summary>Forgets every object, scene, system, wait and clock; tests call it first.</summary>
    public static void Reset()
    {
        SceneObjects.Reset();
        SceneManager.Reset();
        Frames.Clear();
        MainThreadContext.Instance.Clear();
        _systems.Clear();
        _phasesDirty = true;
        _accumulator = 0;
        LastFixedSteps = 0;
        Time.Reset();
        Input.InputState.Reset();
    }

    private static void RunPhase(LoopPhase phase)
    {
        if (_phasesDirty)
        {
            RebuildPhases();
        }
        foreach (var call in _phaseCalls[(int)phase])
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Error(e, $"Engine system failed in {phase}");
            }
        }
    }

    private static void RebuildPhases()
    {
        _phasesDirty = false;
        var lists = new List<Action>[_phaseCalls.Length];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = [];
        }
        // The dictionary is sorted by phase, then order, then the sequence of adding.
        foreach (var (key, call) in _systems)
        {
            lists[(int)key.Phase].Add(call);
        }
        for (var i = 0; i < lists.Length; i++)
        {
            _phaseCalls[i] = [.. lists[i]];
        }
    }

    private static void InstallFaultHook()
    {
        if (_faultHookInstalled)
        {
            return;
        }
        _faultHookInstalled = true;
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Error(e.Exception, "A task failed and nobody awaited it");
            e.SetObserved();
        };
    }

    private sealed class Handle(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
