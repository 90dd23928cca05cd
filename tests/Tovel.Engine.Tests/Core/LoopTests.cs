/*
 * Drives the engine loop by hand with chosen frame times and checks what runs, in what order and
 * on which thread. Each test adds small probe behaviours, calls RunFrame or RunFrames, then reads
 * what the probes or the log recorded. The loop, clock, routine runner and scene manager are
 * static, so the tests share them and depend on each one starting from fresh state. Queued work
 * such as scene loads, routines and continuations advances only when a frame is run.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Routines;
using Tovel.Engine.Scenes;

namespace Tovel.Engine.Tests.Core;

public class LoopTests : EngineTestBase
{
    /// <summary>
    /// A fixed step is 0.02 s and unused time carries over between frames. Sixty frames of 1/60 s
    /// make 1 s and so 50 steps; two of 0.05 s make 0.1 s and so 5; three of 0.01 s make 0.03 s,
    /// which gives 1 step with 0.01 s left over.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(0.01f, 3, 1)]
    public void Fixed_steps_of_a_fiftieth_follow_the_clock(float delta, int frames, int expectedSteps)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        EngineLoop.RunFrames(frames, delta);
        Assert.Equal(expectedSteps, counter.Fixed);
        Assert.Equal(frames, counter.Frames);
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        EngineLoop.RunFrame(10f);
        // Ten seconds hold 500 steps of 0.02 s, so an upper limit of 17 shows that the loop drops
        // most of a stall instead of catching up.
        Assert.InRange(counter.Fixed, 1, 17);
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_frame_hooks_then_routines_and_continuations_then_after_frame()
    {
        var journal = new List<string>();
        var probe = new GameObject("p").AddComponent<OrderProbe>();
        probe.Journal = journal;
        EngineLoop.RunFrame(0.02f); // start, and the probe launches its routine and async method
        // Entries from the starting frame are thrown away, because only the second frame has the
        // routine and the async loop already waiting from its beginning.
        journal.Clear();
        EngineLoop.RunFrame(0.02f);
        Assert.Equal(["fixed", "frame", "routine", "async", "after"], journal);
    }

    [Fact]
    public void A_continuation_after_await_runs_on_the_main_thread_during_a_frame()
    {
        var probe = new GameObject("p").AddComponent<ThreadProbe>();
        // Headless frames take no real time: give the worker thread real time to finish.
        for (var i = 0; i < 5000 && !probe.Done; i++)
        {
            EngineLoop.RunFrame(0.02f);
            Thread.Sleep(1);
        }
        Assert.True(probe.Done);
        Assert.Equal(Environment.CurrentManagedThreadId, probe.ThreadAfterAwait);
        Assert.True(probe.InsideFrame);
    }

    [Fact]
    public void A_fault_in_a_task_nobody_awaits_is_logged_as_an_error()
    {
        // The capture is opened before the component exists, so that it covers the whole life of
        // the failing task.
        using var log = Logging.Log.Capture();
        new GameObject("p").AddComponent<FireAndForget>();
        // Several frames are needed: one starts the behaviour, a later one resumes the task so
        // that it throws, and the fault still has to be reported.
        EngineLoop.RunFrames(5, 0.02f);
        Assert.Contains(log.Errors, e => e.Contains("lost fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Routines_wait_scaled_seconds_and_end_with_their_owner()
    {
        var host = new GameObject("h").AddComponent<StepCounter>();
        var ticks = new List<double>();
        IEnumerator<object?> Steps()
        {
            while (true)
            {
                ticks.Add(Time.Elapsed);
                yield return new WaitSeconds(0.1f);
            }
        }
        host.StartRoutine(Steps());
        EngineLoop.RunFrames(25, 0.02f); // 0.5 s
        // The first tick comes without a wait and one more follows per 0.1 s, so 0.5 s gives about
        // 6. The range allows 5, because the last wait ends right at the edge of the run.
        Assert.InRange(ticks.Count, 5, 6);

        // Switching the owner off ends its routine for good. Switching it on again must not revive
        // it, so the tick count stays the same over another 0.5 s and the runner holds no routine.
        host.GameObject.SetActive(false);
        var before = ticks.Count;
        host.GameObject.SetActive(true);
        EngineLoop.RunFrames(25, 0.02f);
        Assert.Equal(before, ticks.Count);
        Assert.Equal(0, RoutineRunner.Count);
    }

    [Fact]
    public void Scene_loads_replace_the_loaded_scenes_keep_persistent_objects_and_complete_in_order()
    {
        var completed = new List<string>();
        SceneManager.Register("A", _ => new GameObject("inA"));
        SceneManager.Register("B", _ => new GameObject("inB"));
        var keeper = new GameObject("keeper");
        keeper.DontDestroyOnLoad();
        var doomed = new GameObject("doomed");

        // Both loads are asked for before any frame runs, and the empty list below proves that
        // LoadAsync only queues them.
        SceneManager.LoadAsync("A", s => completed.Add(s.Name));
        SceneManager.LoadAsync("B", s => completed.Add(s.Name));
        Assert.Empty(completed);
        EngineLoop.RunFrame(0.02f);

        // One frame carries out both loads in the order asked. B then replaces A, so only B's
        // object is left among the active scene's roots; the keeper survives but is not listed
        // there.
        Assert.Equal(["A", "B"], completed);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.True(keeper.IsAlive);
        Assert.False(doomed.IsAlive);
        Assert.Equal(["inB"], SceneManager.ActiveScene.Roots.Select(r => r.Name));
        Assert.NotNull(SceneObjects.Find<Transform>());
    }

    [Fact]
    public void A_load_asked_by_the_frames_input_runs_on_the_next_frame()
    {
        SceneManager.Register("Menu", _ => new GameObject("inMenu"));
        // The counter lets only the first input phase ask for the load; otherwise the second frame
        // would ask again. The -1 stands for a load that has not completed, as frame counts here
        // start at 1.
        var asked = 0;
        var completedAt = -1;
        // Disposing the registration at the end of the test takes the callback out of the shared
        // loop.
        using var click = EngineLoop.AddSystem(LoopPhase.Input, () =>
        {
            if (asked++ == 0)
            {
                SceneManager.LoadAsync("Menu", _ => completedAt = Time.FrameCount);
            }
        });
        EngineLoop.RunFrame(0.02f);
        Assert.Equal(-1, completedAt);
        EngineLoop.RunFrame(0.02f);
        // The request made during frame 1 completes while Time.FrameCount is 2, which holds only
        // if the count started at zero for this test.
        Assert.Equal(2, completedAt);
    }

    [Fact]
    public void An_unknown_scene_faults_its_load_and_logs()
    {
        using var log = Logging.Log.Capture();
        var task = SceneManager.LoadAsync("Nowhere");
        EngineLoop.RunFrame(0.02f);
        // The failure has to show in both places: in the returned task for a caller who looks at
        // it, and in the log for one who does not.
        Assert.True(task.IsFaulted);
        Assert.Contains(log.Errors, e => e.Contains("Nowhere", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts hook calls, so that a test can compare them with the time it fed to the loop.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int Fixed { get; private set; }
        public int Frames { get; private set; }
        protected override void OnFixedStep() => Fixed++;
        protected override void OnFrame() => Frames++;
    }

    /// <summary>
    /// Writes one word per kind of callback into a list supplied by the test, so the order of the
    /// list is the order in which the loop ran them.
    /// </summary>
    private sealed class OrderProbe : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        protected override void OnStart()
        {
            StartRoutine(Routine());
            Run();
        }

        private IEnumerator<object?> Routine()
        {
            // The loop has no exit of its own; it lasts as long as the runner keeps resuming it
            // for this behaviour.
            while (true)
            {
                yield return null;
                Journal.Add("routine");
            }
        }

        private async void Run()
        {
            // An async method is not stopped along with its owner as a routine is, so it checks
            // IsAlive itself and ends after the object is destroyed.
            while (IsAlive)
            {
                await Frames.Next();
                Journal.Add("async");
            }
        }

        protected override void OnFixedStep() => Journal.Add("fixed");
        protected override void OnFrame() => Journal.Add("frame");
        protected override void OnAfterFrame() => Journal.Add("after");
    }

    /// <summary>
    /// Records where the code after an await resumes, for the test to compare with its own thread.
    /// </summary>
    private sealed class ThreadProbe : Behaviour
    {
        public bool Done { get; private set; }
        public int ThreadAfterAwait { get; private set; }
        public bool InsideFrame { get; private set; }

        protected override void OnStart() => Run();

        private async void Run()
        {
            // The sleep runs on a pool thread. The await captures the current synchronization
            // context, so the lines after it run wherever that context posts them.
            await Task.Run(() => Thread.Sleep(5));
            ThreadAfterAwait = Environment.CurrentManagedThreadId;
            InsideFrame = SynchronizationContext.Current is MainThreadContext;
            // Set last, so that the other two values are filled in by the time the polling test
            // sees it.
            Done = true;
        }
    }

    private sealed class FireAndForget : Behaviour
    {
        protected override void OnStart() => Fail().Forget();

        private static async Task Fail()
        {
            // Waiting first means the task is still running when Forget receives it, so the fault
            // arises in a later frame, with no caller left to catch it.
            await Frames.Next();
            throw new InvalidOperationException("lost fault");
        }
    }
}
