/*
 * Exercises AnimatorControlScript by switching its game object on and reading back the animator's
 * integer "variant". Build prepares an inactive object with an Animator and the script, and each
 * test then activates it, because activation is what starts the set. Delayed sets only land once
 * EngineLoop has run enough frames. The constructor and Dispose reset GameState around each test,
 * since the engine state outlives a single test instance.
 */
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Flow;

namespace Tovel.Game.Tests.Foundation;

/// <summary>
/// xUnit runs the classes of one collection one after another, which is needed because static state
/// such as TimerManager.paused is shared between them.
/// </summary>
[Collection("Static")]
public sealed class AnimatorControlScriptTests : IDisposable
{
    public AnimatorControlScriptTests()
    {
        GameState.Reset();
        new GameObject("time").AddComponent<TimeSystem>();
    }

    public void Dispose() => GameState.Reset();

    private static (GameObject Obj, Animator Animator, AnimatorControlScript Script) Build(Action<AnimatorControlScript> configure)
    {
        // Starts inactive so that the animator, parameter name and configured values are in place
        // before activation makes the script read them.
        var obj = new GameObject("pupil", null, active: false);
        var animator = obj.AddComponent<Animator>();
        var script = obj.AddComponent<AnimatorControlScript>();
        script.animator = animator;
        script.paramName = "variant";
        configure(script);
        return (obj, animator, script);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(2, -5)]
    public void A_range_that_is_not_above_the_value_sets_the_value(int value, int maxValue)
    {
        var (obj, animator, _) = Build(s => { s.value = value; s.maxValue = maxValue; });
        obj.SetActive(true);
        Assert.Equal(value, animator.GetInteger("variant"));
    }

    [Fact]
    public void A_range_sets_one_of_its_values_both_ends_included()
    {
        var (obj, animator, _) = Build(s => { s.value = 0; s.maxValue = 3; });
        var seen = new HashSet<int>();
        // With four evenly drawn values, 400 activations miss one of them with a chance of about 4
        // × 0.75^400, so the random draw does not make the test flaky.
        for (var i = 0; i < 400; i++)
        {
            obj.SetActive(true);
            seen.Add(animator.GetInteger("variant"));
            obj.SetActive(false);
        }

        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    [Fact]
    public void A_delay_counts_on_unscaled_timers_even_while_paused()
    {
        var (obj, animator, _) = Build(s => { s.value = 4; s.delay = 0.5f; });
        TimerManager.paused = true;
        obj.SetActive(true);

        // The two frame counts bracket the 0.5 s delay: with a step of 0.02 s, 24 frames make 0.48
        // s and 26 make 0.52 s.
        EngineLoop.RunFrames(24, Time.FixedStep);
        Assert.Equal(0, animator.GetInteger("variant"));
        EngineLoop.RunFrames(2, Time.FixedStep);
        Assert.Equal(4, animator.GetInteger("variant"));
    }

    [Fact]
    public void A_random_delay_stays_within_the_delay()
    {
        var (obj, animator, _) = Build(s => { s.value = 1; s.delay = 0.1f; s.randomDelay = true; });
        obj.SetActive(true);
        // Six frames outlast the longest possible draw, so the result does not depend on the
        // random delay.
        EngineLoop.RunFrames(6, Time.FixedStep);
        Assert.Equal(1, animator.GetInteger("variant"));
    }

    [Fact]
    public void Without_an_animator_every_set_does_nothing()
    {
        var (obj, animator, script) = Build(s => { s.value = 3; s.delay = 0.02f; });
        // Cleared before activation; the local variable still reaches the component, so its
        // untouched 0 can be read.
        script.animator = null;
        obj.SetActive(true);
        EngineLoop.RunFrames(3, Time.FixedStep);
        script.Set(9);
        Assert.Equal(0, animator.GetInteger("variant"));
    }

    [Fact]
    public void Enable_and_Disable_switch_objects()
    {
        var (obj, _, script) = Build(_ => { });
        var other = new GameObject("other", null, active: false);
        script.toenable = other;
        obj.SetActive(true);
        script.Enable();
        Assert.True(other.ActiveSelf);
        script.Disable();
        Assert.False(obj.ActiveSelf);
    }
}
