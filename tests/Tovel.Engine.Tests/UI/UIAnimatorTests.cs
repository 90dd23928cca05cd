using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

public class UIAnimatorTests : UITestBase
{
    private const float Step = 0.1f;

    private static readonly Vector2 Rest = new(100f, 50f);

    /// <summary>A window that slides up from 200 below, grows from half size and fades in over 0.5 s, and shrinks to 0.8 and fades out over 0.4 s.</summary>
    private static (UIAnimator Animator, RectTransform Rect, List<UIAnimatorClip> Ended) MakeWindow()
    {
        var canvas = MakeCanvas();
        var rt = Node("Window", canvas.Transform, Rest, new Vector2(400f, 300f));
        var anim = With<UIAnimator>(rt);
        anim.OpenClip = new UIAnimationClip("open")
            .SetCurve(UIAnimatedProperty.PositionY, Curve.Linear(new(0f, -200f), new(0.5f, 0f)))
            .SetCurve(UIAnimatedProperty.Scale, Curve.Linear(new(0f, 0.5f), new(0.5f, 1f)))
            .SetCurve(UIAnimatedProperty.Alpha, Curve.Linear(new(0f, 0f), new(0.5f, 1f)));
        anim.CloseClip = new UIAnimationClip("close")
            .SetCurve(UIAnimatedProperty.Scale, Curve.Linear(new(0f, 1f), new(0.4f, 0.8f)))
            .SetCurve(UIAnimatedProperty.Alpha, Curve.Linear(new(0f, 1f), new(0.4f, 0f)));
        var ended = new List<UIAnimatorClip>();
        anim.ClipEnded += (_, clip) => ended.Add(clip);
        EngineLoop.RunFrames(1, Step);
        return (anim, rt, ended);
    }

    private static void Pose(RectTransform rt, float y, float scale, float alpha)
    {
        Near(new Vector2(Rest.X, y), rt.AnchoredPosition);
        Assert.Equal(scale, rt.LocalScale.X, 3);
        Assert.Equal(scale, rt.LocalScale.Y, 3);
        Assert.Equal(alpha, rt.GameObject.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game: windows still animate
    public void Clips_follow_their_curves_on_the_unscaled_clock_and_end_once(float timeScale)
    {
        var (anim, rt, ended) = MakeWindow();
        Time.TimeScale = timeScale;
        // Shown closed: the open clip's first keys, with a canvas group added for the alpha.
        Pose(rt, Rest.Y - 200f, 0.5f, 0f);
        Assert.False(anim.GetBool("open"));

        anim.SetBool(Animator.StringToHash("open"), true);
        Assert.True(anim.GetBool("open"));
        EngineLoop.RunFrames(2, Step);
        Assert.Equal(UIAnimatorClip.Open, anim.Playing);
        Pose(rt, Rest.Y - 120f, 0.7f, 0.4f);
        Assert.Equal(0.4f, anim.NormalizedTime, 3);
        EngineLoop.RunFrames(3, Step);
        Pose(rt, Rest.Y, 1f, 1f);
        Assert.Equal([UIAnimatorClip.Open], ended);
        EngineLoop.RunFrames(5, Step);
        Assert.Equal([UIAnimatorClip.Open], ended);
        Assert.False(anim.IsPlaying);

        // The same value again starts nothing.
        anim.SetBool("open", true);
        Assert.False(anim.IsPlaying);

        anim.SetBool("open", false);
        EngineLoop.RunFrames(1, Step);
        Pose(rt, Rest.Y, 0.95f, 0.75f);
        EngineLoop.RunFrames(10, Step);
        Pose(rt, Rest.Y, 0.8f, 0f);
        Assert.Equal([UIAnimatorClip.Open, UIAnimatorClip.Close], ended);
    }

    [Fact]
    public void Reversing_mid_clip_starts_the_other_clip_from_the_pose_reached()
    {
        var (anim, rt, ended) = MakeWindow();
        anim.SetBool("open", true);
        EngineLoop.RunFrames(2, Step);
        Pose(rt, Rest.Y - 120f, 0.7f, 0.4f);

        anim.SetBool("open", false);
        // No jump to the close clip's first keys; the position, which it does not move, stays.
        Pose(rt, Rest.Y - 120f, 0.7f, 0.4f);
        EngineLoop.RunFrames(2, Step);
        // Halfway: the curve (0.9, 0.5) plus half the starting gap (-0.3, -0.6).
        Pose(rt, Rest.Y - 120f, 0.75f, 0.2f);
        EngineLoop.RunFrames(2, Step);
        Pose(rt, Rest.Y - 120f, 0.8f, 0f);
        // The open clip was cut short: only the close clip reports its end.
        Assert.Equal([UIAnimatorClip.Close], ended);

        // Reversed after the end: the open clip plays as authored.
        anim.SetBool("open", true);
        Pose(rt, Rest.Y - 200f, 0.5f, 0f);
    }

    [Fact]
    public void Showing_again_resets_to_the_initial_pose_and_replays_an_open_window()
    {
        var (anim, rt, ended) = MakeWindow();
        anim.SetBool("open", true);
        EngineLoop.RunFrames(3, Step);

        // Hidden mid-opening and closed while hidden: shown closed, nothing plays, nothing reported.
        rt.GameObject.SetActive(false);
        anim.SetBool("open", false);
        EngineLoop.RunFrames(3, Step);
        rt.GameObject.SetActive(true);
        EngineLoop.RunFrames(1, Step);
        Pose(rt, Rest.Y - 200f, 0.5f, 0f);
        Assert.False(anim.IsPlaying);
        Assert.Empty(ended);

        // Opened while hidden, and placed elsewhere by its owner: it opens there from the start.
        rt.GameObject.SetActive(false);
        anim.SetBool("open", true);
        rt.AnchoredPosition = new Vector2(Rest.X, 400f);
        rt.GameObject.SetActive(true);
        EngineLoop.RunFrames(1, Step);
        Assert.Equal(UIAnimatorClip.Open, anim.Playing);
        Near(new Vector2(Rest.X, 400f - 160f), rt.AnchoredPosition);
        EngineLoop.RunFrames(4, Step);
        Near(new Vector2(Rest.X, 400f), rt.AnchoredPosition);
        Assert.Equal([UIAnimatorClip.Open], ended);
    }

    [Fact]
    public void A_missing_close_clip_ends_at_the_next_step_and_a_renamed_parameter_answers_its_own_name()
    {
        var (anim, rt, ended) = MakeWindow();
        anim.CloseClip = null;
        anim.ParameterName = "shown";
        anim.SetBool("open", true);
        Assert.False(anim.GetBool("open"));
        anim.SetBool("shown", true);
        EngineLoop.RunFrames(6, Step);
        anim.SetBool("shown", false);
        Assert.DoesNotContain(UIAnimatorClip.Close, ended);
        EngineLoop.RunFrames(1, Step);
        Assert.Equal([UIAnimatorClip.Open, UIAnimatorClip.Close], ended);
        Pose(rt, Rest.Y, 1f, 1f);
    }
}
