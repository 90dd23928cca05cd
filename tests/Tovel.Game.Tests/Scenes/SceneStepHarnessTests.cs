/*
 * Tests the step runner by queuing small steps and comparing the frame counter, the order of calls
 * and the failure text with exact values. Frame goes up after a step's action and its frame have
 * run, so an action sees the count from before its own frame.
 */
using Tovel.Engine.Loop;

namespace Tovel.Game.Tests.Scenes;

/// <summary>The step harness itself: the frames its steps run, and what a failing step says.</summary>
[Collection("Static")]
public sealed class SceneStepHarnessTests : SceneStepTest
{
    [Fact]
    public void Actions_take_a_frame_each_an_until_runs_only_the_frames_it_needs_and_checks_see_the_same_frame()
    {
        var seen = new List<(string Step, int Frame)>();
        var frames = 0;
        Step("first", () => seen.Add(("first", Frame)));
        Step("second", () => seen.Add(("second", Frame)));
        // Read before this step's own frame runs, so that frame already counts as one of the three
        // awaited below. The wait therefore adds two: Frame goes from 3 to 5.
        Step("count the loop's frames", () => frames = Time.FrameCount);
        Until("three frames after counting", () => Time.FrameCount - frames >= 3, 10);
        // The condition is tested before a frame is run, so this adds none and both checks see
        // frame 5.
        Until("already true", () => true, 10);
        Check("a check", () => seen.Add(("check", Frame)));
        Check("another check", () => seen.Add(("another check", Frame)));
        RunSteps();

        Assert.Equal([("first", 0), ("second", 1), ("check", 5), ("another check", 5)], seen);
        Assert.Equal(5, Frame);
    }

    [Fact]
    public void A_task_a_step_starts_resumes_on_the_loop()
    {
        var resumed = false;
        async Task WaitTwoFrames()
        {
            await Frames.Next();
            await Frames.Next();
            resumed = true;
        }
        // The step's action runs under the main thread's context, which the awaits capture, so the
        // rest of the method continues during later frames. Forget lets the step return without
        // waiting for the task.
        Step("start waiting", () => WaitTwoFrames().Forget("the test's wait"));
        Until("it resumed", () => resumed, 10);
        RunSteps();

        // The step's own frame ends the first wait, the next frame the second.
        Assert.Equal(2, Frame);
    }

    /// <summary>
    /// The frame is the count at the moment of failure. The wait makes it 1; a second wait makes it
    /// 2, five fruitless frames make it 6, and a step that throws never reaches its own frame,
    /// leaving it at 1.
    /// </summary>
    [Theory]
    [InlineData("false check", "step 3 \"the sky is green\" failed at frame 2: it did not hold")]
    [InlineData("until out of frames", "step 2 \"the caravan arrives\" failed at frame 6: it did not hold within 5 frames")]
    [InlineData("throwing step", "step 2 \"open the gate\" failed at frame 1: InvalidOperationException: the gate is locked")]
    [InlineData("failed assertion", "step 2 \"two pupils\" failed at frame 1: EqualException: Assert.Equal() Failure: Values differ")]
    public void A_failing_step_names_itself_its_place_and_its_frame(string kind, string expected)
    {
        Step("wait", () => { });
        switch (kind)
        {
            case "false check":
                Step("wait again", () => { });
                // A lambda returning bool picks the overload that reports failure as text; the
                // assertion case below picks the Action overload and fails by throwing.
                Check("the sky is green", () => false);
                break;
            case "until out of frames":
                Until("the caravan arrives", () => false, 5);
                break;
            case "throwing step":
                Step("open the gate", () => throw new InvalidOperationException("the gate is locked"));
                break;
            case "failed assertion":
                Check("two pupils", () => Assert.Equal(2, 3));
                break;
        }
        Step("never reached", () => Assert.Fail("a step after a failure ran"));

        var failure = Assert.Throws<SceneStepException>(RunSteps);

        // Only the start is compared because the assertion library's message continues with the
        // differing values.
        Assert.StartsWith(expected, failure.Message, StringComparison.Ordinal);
        // RunSteps passes on an inner exception when the step threw, and null when it returned a
        // reason.
        Assert.Equal(kind is "throwing step" or "failed assertion", failure.InnerException is not null);
    }
}
