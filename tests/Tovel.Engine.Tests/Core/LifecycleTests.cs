/*
 * Pins the order in which behaviours get their hooks when scenes load, objects are switched on and
 * off, and objects or components are destroyed. Add attaches a Recorder that shares the test's
 * journal, so a single list shows the order across several objects as "label.hook" entries. The
 * tests advance EngineLoop by single frames, and some clear the journal after the first one to
 * drop the start-up entries. Killer and Faulty act from within a frame hook, where destruction and
 * exceptions matter most.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Scenes;

namespace Tovel.Engine.Tests.Core;

public class LifecycleTests : EngineTestBase
{
    private readonly List<string> _journal = [];

    private Recorder Add(GameObject go, string label)
    {
        // Journal and label are set before the component is added, so that a wake during
        // AddComponent already has somewhere to write.
        var r = new Recorder { Journal = _journal, Label = label };
        go.AddComponent(r);
        return r;
    }

    [Fact]
    public void Scene_load_wakes_everything_before_any_start_and_starts_before_the_first_frame()
    {
        SceneManager.Register("S", _ =>
        {
            var a = new GameObject("a");
            Add(a, "a");
            var b = new GameObject("b");
            b.Transform.SetParent(a.Transform);
            Add(b, "b");
            // Wakes are held back until the scene is complete.
            Assert.Empty(_journal);
        });
        SceneManager.LoadAsync("S");
        EngineLoop.RunFrame(0.02f);

        // Wake and enable come as a pair for each object, parent first. From start onwards, a
        // phase goes through both objects before the next phase begins.
        Assert.Equal(["a.wake", "a.enable", "b.wake", "b.enable", "a.start", "b.start", "a.fixed", "b.fixed", "a.frame", "b.frame", "a.after", "b.after"], _journal);
    }

    [Fact]
    public void Enable_and_disable_follow_the_activation_of_the_object_and_its_parents()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = Add(child, "c");
        EngineLoop.RunFrame(0.01f);
        _journal.Clear();

        // Only the first of these three calls changes whether the child is active. Switching the
        // child off under an inactive parent changes nothing, and switching the parent on again
        // does not help a child that is off itself, so a single disable is recorded.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c.disable"], _journal);

        child.SetActive(true);
        r.Enabled = false;
        r.Enabled = true;
        Assert.Equal(["c.disable", "c.enable", "c.disable", "c.enable"], _journal);
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_it_first_becomes_active()
    {
        var go = new GameObject("x", null, active: false);
        var r = Add(go, "x");
        // The component is disabled as well, to separate the two conditions: waking needs only an
        // active object, while enable, start and the frame hooks also wait for Enabled.
        r.Enabled = false;
        EngineLoop.RunFrame(0.02f);
        Assert.Empty(_journal);

        go.SetActive(true);
        Assert.Equal(["x.wake"], _journal);
        r.Enabled = true;
        EngineLoop.RunFrame(0.02f);
        Assert.Equal(["x.wake", "x.enable", "x.start", "x.fixed", "x.frame", "x.after"], _journal);
    }

    [Fact]
    public void Destroy_is_deferred_runs_disable_then_destroy_takes_the_children_and_leaves_dead_objects()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var rp = Add(parent, "p");
        var rc = Add(child, "c");
        EngineLoop.RunFrame(0.02f);
        _journal.Clear();

        var killer = new GameObject("k").AddComponent<Killer>();
        killer.Target = parent;
        killer.Observed = rc;
        EngineLoop.RunFrame(0.02f);

        // Still alive for the rest of the frame in which it was asked.
        Assert.True(killer.SawAliveAfterAsking);
        // Disable runs from parent to child, destroy from child to parent, so a parent's destroy
        // hook runs after its children's. The filter drops the frame entries, since both objects
        // still take part in the frame.
        Assert.Equal(["p.disable", "c.disable", "c.destroy", "p.destroy"], _journal.Where(j => j.EndsWith("disable", StringComparison.Ordinal) || j.EndsWith("destroy", StringComparison.Ordinal)));
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        // The variable still holds a reference, but a destroyed object compares equal to null
        // through its type's own operator. Assert.Null would test the bare reference and fail.
        Assert.True(rp == null);
        Assert.True(rc == null);
        Assert.False(rc);
        Assert.DoesNotContain(SceneManager.ActiveScene.Roots, r => r.Name is "p" or "c");
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var go = new GameObject("x");
        var r = Add(go, "x");
        EngineLoop.RunFrame(0.02f);
        _journal.Clear();
        EngineObject.Destroy(r);
        // Destroy only asks for removal, so the component can still be found until a frame has
        // run.
        Assert.NotNull(go.GetComponent<Recorder>());
        EngineLoop.RunFrame(0.02f);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go.IsAlive);
        Assert.Equal(["x.disable", "x.destroy"], _journal.Where(j => j is "x.disable" or "x.destroy"));
    }

    [Fact]
    public void A_fault_in_a_hook_is_logged_and_the_others_still_run()
    {
        using var log = Logging.Log.Capture();
        // The faulty object is created first, so an exception that broke off the frame phase would
        // keep "good.frame" out of the journal.
        new GameObject("bad").AddComponent<Faulty>();
        Add(new GameObject("good"), "good");
        EngineLoop.RunFrame(0.02f);
        Assert.Contains(_journal, j => j == "good.frame");
        Assert.Contains(log.Errors, e => e.Contains("Faulty", StringComparison.Ordinal) && e.Contains("frame", StringComparison.Ordinal));
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Target { get; set; }
        public Recorder? Observed { get; set; }
        public bool SawAliveAfterAsking { get; private set; }

        protected override void OnFrame()
        {
            // Once the target is dead, a later frame must not ask again or overwrite what was
            // observed.
            if (Target is null || !Target.IsAlive)
            {
                return;
            }
            Destroy(Target);
            // Read directly after the request and in the same hook. It covers the target and a
            // component on its child, so neither may die early.
            SawAliveAfterAsking = Target.IsAlive && Observed!.IsAlive;
        }
    }

    private sealed class Faulty : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
