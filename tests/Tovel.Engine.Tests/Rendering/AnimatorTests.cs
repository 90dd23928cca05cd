/*
 * Runs the animator through the real engine loop and checks its states, parameters and the poses
 * it writes to child objects. UnitController builds a state graph from procedural clips and
 * NewUnit attaches it to a two-level object, which most tests then drive. The usual pattern is to
 * run one frame to enter the first state, set a parameter, and run more frames before looking,
 * because transitions are taken during a frame and not by the setter. Clips find their target by
 * child name, such as "Body" or "Ground".
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Tests.Rendering;

public class AnimatorTests : EffectsTestBase
{
    /// <summary>A unit: Idle, Walk (bool), LevelUp (trigger, back to Idle at its end), Sick (bool), Dead (trigger from any state).</summary>
    private static AnimatorController UnitController()
    {
        // JobId drives no transition; its default of -1 lets a test tell a declared default from a
        // plain zero.
        var c = new AnimatorController("Unit")
            .AddParameter("Walking", AnimatorParameterType.Bool)
            .AddParameter("Sick", AnimatorParameterType.Bool)
            .AddParameter("Level", AnimatorParameterType.Trigger)
            .AddParameter("Dead", AnimatorParameterType.Trigger)
            .AddParameter("JobId", AnimatorParameterType.Int, -1);
        var idle = c.AddState("Idle");
        var walk = c.AddState("Walk", ProceduralClips.WalkBob("Body", height: 0.2f, period: 0.4f));
        var level = c.AddState("LevelUp", ProceduralClips.LevelUpJump("Body", duration: 0.6f));
        var sick = c.AddState("Sick", ProceduralClips.SickDroop("Body"));
        var dead = c.AddState("Dead", ProceduralClips.DeathFall("Body"));
        // A blend of 0 switches at once, so a single frame is enough to see the new state. Only
        // the way from Walk to Idle blends, over 0.1 s, which gives the tests a transition to
        // observe.
        idle.AddTransition(walk).When(AnimatorConditionMode.If, "Walking").Blend(0f);
        walk.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Walking").Blend(0.1f);
        idle.AddTransition(level).When(AnimatorConditionMode.If, "Level").Blend(0f);
        // Exit time is a fraction of the clip, so 1 means that the 0.6 s jump plays to its end; no
        // parameter is involved.
        level.AddTransition(idle).AfterExitTime(1f).Blend(0f);
        idle.AddTransition(sick).When(AnimatorConditionMode.If, "Sick").Blend(0f);
        sick.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Sick").Blend(0f);
        // Dead can be entered from any state and has no transition out, so a unit that gets there
        // stays there.
        c.AddAnyStateTransition(dead).When(AnimatorConditionMode.If, "Dead").Blend(0f);
        return c;
    }

    private static (Animator Animator, Transform Body, MeshRenderer Renderer) NewUnit(bool active = true)
    {
        // The root starts inactive so that the child and the animator are both in place before it
        // is first switched on. The controller is set while it is active, and only then is the
        // state asked for by the caller applied.
        var root = new GameObject("unit", null, active: false);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        // This is the rest pose that later tests expect back. Its height of 0.5 is not zero, so an
        // animator that reset to the origin would be noticed.
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("skin") { BaseColor = new Color(1f, 0.8f, 0.6f) };
        var animator = root.AddComponent<Animator>();
        root.SetActive(true);
        animator.Controller = UnitController();
        root.SetActive(active);
        return (animator, body.Transform, renderer);
    }

    [Fact]
    public void Parameters_of_every_kind_are_read_back_and_start_at_the_declared_defaults()
    {
        var (a, _, _) = NewUnit();
        Assert.Equal(-1, a.GetInteger("JobId"));
        a.SetInteger("JobId", 4);
        // Speed and Hit are not declared in the controller, yet they can be set and read back.
        a.SetFloat("Speed", 0.5f);
        // Names and their hashes reach the same parameter, so each kind of access is mixed with
        // the other here.
        a.SetBool(Animator.StringToHash("Walking"), true);
        a.SetTrigger("Hit");
        Assert.Equal(4, a.GetInteger(Animator.StringToHash("JobId")));
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        Assert.True(a.GetBool("Walking"));
        Assert.True(a.IsTriggerSet(Animator.StringToHash("Hit")));
        a.ResetTrigger("Hit");
        Assert.False(a.IsTriggerSet(Animator.StringToHash("Hit")));
    }

    [Fact]
    public void States_follow_bools_triggers_exit_times_and_any_state_transitions()
    {
        var (a, _, _) = NewUnit();
        EngineLoop.RunFrame(Step);
        Assert.True(a.IsInState("Idle"));

        a.SetBool("Walking", true);
        EngineLoop.RunFrame(Step);
        Assert.True(a.IsInState("Walk"));
        a.SetBool("Walking", false);
        EngineLoop.RunFrame(Step);
        Assert.True(a.IsInState("Idle"));
        // IsInState already reports the target, Idle, while the 0.1 s blend from Walk is still
        // running.
        Assert.True(a.IsInTransition);

        // Lets the blend finish, so that the next trigger is handled from a settled Idle.
        RunSeconds(0.2f);
        a.SetTrigger("Level");
        EngineLoop.RunFrame(Step);
        Assert.True(a.IsInState("LevelUp"));
        // The transition used the trigger up.
        Assert.False(a.IsTriggerSet(Animator.StringToHash("Level")));
        RunSeconds(0.5f);
        Assert.True(a.IsInState("LevelUp"));
        // After 0.5 s of the 0.6 s jump the normalized time is about 0.83; the further 0.12 s
        // below takes it past the end.
        Assert.InRange(a.GetCurrentStateInfo().NormalizedTime, 0.8f, 1f);
        RunSeconds(0.12f);
        Assert.True(a.IsInState("Idle"));

        a.SetBool("Sick", true);
        EngineLoop.RunFrame(Step);
        Assert.True(a.IsInState("Sick"));
        // Sick has no transition of its own to Dead, so arriving there proves that the any-state
        // transition works.
        a.SetTrigger("Dead");
        EngineLoop.RunFrame(Step);
        Assert.True(a.IsInState("Dead"));
        RunSeconds(1f);
        Assert.True(a.IsInState("Dead"));
    }

    [Fact]
    public void A_walk_bobs_the_child_and_idle_brings_it_back_to_rest()
    {
        var (a, body, _) = NewUnit();
        EngineLoop.RunFrame(Step);
        a.SetBool("Walking", true);
        var heights = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            EngineLoop.RunFrame(Step);
            heights.Add(body.LocalPosition.Y);
        }
        // The walk lifts the child by up to 0.2 from its rest height of 0.5, so the top is near
        // 0.7 and the bottom near 0.5. Sampling once per frame may miss the exact peak, hence the
        // wide ranges.
        Assert.InRange(heights.Max(), 0.6f, 0.71f);
        Assert.InRange(heights.Min(), 0.49f, 0.55f);

        a.SetBool("Walking", false);
        RunSeconds(0.2f);
        // Idle has no clip, so the rest pose must come back by itself once the blend of 0.1 s has
        // passed.
        Assert.Equal(0.5f, body.LocalPosition.Y, 1e-4f);
        Assert.Equal(Quaternion.Identity, body.LocalRotation);
    }

    [Fact]
    public void Sickness_tints_the_child_and_droops_it_and_a_death_fall_stays_down()
    {
        var (a, body, renderer) = NewUnit();
        EngineLoop.RunFrame(Step);
        a.SetBool("Sick", true);
        RunSeconds(0.1f);
        // The tint lowers red from the material's 1 to 0.7 and leaves green at 0.8.
        Assert.Equal(0.7f, renderer.Material.BaseColor.R, 1e-3f);
        Assert.Equal(0.8f, renderer.Material.BaseColor.G, 1e-3f);
        Assert.True(body.LocalEulerAngles.X is > 10f and < 20f);

        a.SetTrigger("Dead");
        RunSeconds(2f);
        var roll = body.LocalEulerAngles.Z;
        // The fall ends as a roll of 90 degrees about z and is still held well after it began.
        Assert.Equal(90f, roll, 0.5f);
        // The tint of sickness is gone: the dead pose has no colour curve.
        Assert.Equal(1f, renderer.Material.BaseColor.R, 1e-3f);
    }

    [Fact]
    public void An_animator_on_an_inactive_object_drops_what_is_set_and_does_not_move_anything()
    {
        var (a, body, _) = NewUnit(active: false);
        a.SetBool("Walking", true);
        a.SetTrigger("Level");
        // Values set while the object is inactive are not stored for later, so they read back as
        // their defaults.
        Assert.False(a.GetBool("Walking"));
        Assert.False(a.IsTriggerSet(Animator.StringToHash("Level")));
        RunSeconds(0.3f);
        // With the object inactive, running frames does not even enter the first state, and the
        // child keeps its rest pose.
        Assert.Null(a.CurrentState);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), body.LocalPosition);
    }

    [Fact]
    public void Hiding_mid_animation_puts_the_child_at_rest_and_showing_starts_over_from_the_defaults()
    {
        var (a, body, _) = NewUnit();
        EngineLoop.RunFrame(Step);
        a.SetBool("Walking", true);
        a.SetInteger("JobId", 3);
        // A tenth of a second is a quarter of the 0.4 s walk cycle, so the child is caught away
        // from its rest height.
        RunSeconds(0.1f);
        Assert.NotEqual(0.5f, body.LocalPosition.Y);

        a.GameObject.SetActive(false);
        // The pose is restored by the switch itself, as no frame runs in between. Otherwise a
        // hidden object would come back frozen in mid-step.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), body.LocalPosition);
        a.GameObject.SetActive(true);
        Assert.False(a.GetBool("Walking"));
        Assert.Equal(-1, a.GetInteger("JobId"));
        EngineLoop.RunFrame(Step);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void An_animator_that_keeps_its_state_resumes_where_it_was()
    {
        var (a, _, _) = NewUnit();
        // Must be set before the object is switched off, because that is when state and parameters
        // would be dropped.
        a.KeepStateOnDisable = true;
        EngineLoop.RunFrame(Step);
        a.SetBool("Walking", true);
        RunSeconds(0.1f);
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        // Both checks come before another frame runs, so the walk was kept and not entered again.
        Assert.True(a.GetBool("Walking"));
        Assert.True(a.IsInState("Walk"));
    }

    [Fact]
    public void A_revealed_cell_rises_from_below_into_place_once()
    {
        var cell = new GameObject("cell");
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(cell.Transform, false);
        var c = new AnimatorController("Cell").AddParameter("Reveal", AnimatorParameterType.Trigger);
        var rest = c.AddState("Rest");
        var rise = c.AddState("Reveal", ProceduralClips.CellRevealRise("Ground", depth: 0.6f, duration: 0.5f));
        rest.AddTransition(rise).When(AnimatorConditionMode.If, "Reveal").Blend(0f);
        var a = cell.AddComponent<Animator>();
        a.Controller = c;
        var entered = new List<string>();
        // Subscribed before the first frame, so that entering Rest is recorded as well.
        a.StateEntered += (_, s) => entered.Add(s.Name);

        EngineLoop.RunFrame(Step);
        a.SetTrigger("Reveal");
        EngineLoop.RunFrame(Step);
        // The clip starts 0.6 below the resting place, and one frame later the ground must still
        // be more than 0.5 down.
        Assert.True(ground.Transform.LocalPosition.Y < -0.5f);
        RunSeconds(0.6f);
        Assert.Equal(0f, ground.Transform.LocalPosition.Y, 1e-4f);
        Assert.Equal(1f, ground.Transform.LocalScale.Y, 1e-4f);
        // Nothing leads out of Reveal, so after its 0.5 s the ground stays in place and no state
        // is entered a second time.
        Assert.Equal(["Rest", "Reveal"], entered);
    }

    [Fact]
    public void A_numeric_condition_compares_ints_and_floats()
    {
        var go = new GameObject("totem");
        var c = new AnimatorController("Totem").AddParameter("id", AnimatorParameterType.Int);
        var free = c.AddState("Free");
        var taken = c.AddState("Taken");
        // The threshold is a float while id is an Int, so the condition compares across types: 2
        // is greater than 0 and leads to Taken, and 0 equals 0 and leads back to Free.
        free.AddTransition(taken).When(AnimatorConditionMode.Greater, "id", 0f).Blend(0f);
        taken.AddTransition(free).When(AnimatorConditionMode.Equals, "id", 0f).Blend(0f);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        EngineLoop.RunFrame(Step);
        a.SetInteger("id", 2);
        EngineLoop.RunFrame(Step);
        Assert.True(a.IsInState("Taken"));
        a.SetInteger("id", 0);
        EngineLoop.RunFrame(Step);
        Assert.True(a.IsInState("Free"));
    }
}
