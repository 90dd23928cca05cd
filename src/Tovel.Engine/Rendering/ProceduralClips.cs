namespace Tovel.Engine.Rendering;

/// <summary>
/// The small procedural motions of units and cells, built as clips on one object (the path below
/// the animator, "" for the animator's own object). Amplitudes are in world units and degrees.
/// </summary>
public static class ProceduralClips
{
    /// <summary>A looping bob and a slight side sway, one step per half period.</summary>
    public static AnimationClip WalkBob(string path = "", float height = 0.12f, float period = 0.5f)
    {
        var half = period / 2f;
        return new AnimationClip("WalkBob", period, loop: true)
            .SetCurve(path, AnimatedProperty.PositionY, Curve.Smooth(new(0f, 0f), new(half / 2f, height), new(half, 0f), new(half * 1.5f, height), new(period, 0f)))
            .SetCurve(path, AnimatedProperty.RotationZ, Curve.Smooth(new(0f, -4f), new(half, 4f), new(period, -4f)));
    }

    /// <summary>A looping swing forward and back (a tool at work).</summary>
    public static AnimationClip ActSwing(string path = "", float angle = 45f, float period = 0.6f)
        => new AnimationClip("ActSwing", period, loop: true)
            .SetCurve(path, AnimatedProperty.RotationX, Curve.Smooth(new(0f, 0f), new(period * 0.35f, angle), new(period, 0f)));

    /// <summary>A slumped, greenish, slowly breathing pose that holds while the state lasts.</summary>
    public static AnimationClip SickDroop(string path = "", float angle = 18f, float period = 2f)
        => new AnimationClip("SickDroop", period, loop: true)
            .SetCurve(path, AnimatedProperty.RotationX, Curve.Smooth(new(0f, angle), new(period / 2f, angle * 0.7f), new(period, angle)))
            .SetCurve(path, AnimatedProperty.ScaleY, Curve.Smooth(new(0f, 0.9f), new(period / 2f, 0.94f), new(period, 0.9f)))
            .SetCurve(path, AnimatedProperty.ColorR, Curve.Constant(0.7f))
            .SetCurve(path, AnimatedProperty.ColorB, Curve.Constant(0.7f));

    /// <summary>A squash, a jump with a full turn, and a landing; plays once.</summary>
    public static AnimationClip LevelUpJump(string path = "", float height = 0.8f, float duration = 0.7f)
    {
        var d = duration;
        return new AnimationClip("LevelUpJump", d)
            .SetCurve(path, AnimatedProperty.PositionY, Curve.Smooth(new(0f, 0f), new(d * 0.15f, 0f), new(d * 0.5f, height), new(d * 0.85f, 0f), new(d, 0f)))
            .SetCurve(path, AnimatedProperty.ScaleY, Curve.Smooth(new(0f, 1f), new(d * 0.15f, 0.75f), new(d * 0.3f, 1.1f), new(d * 0.85f, 0.85f), new(d, 1f)))
            .SetCurve(path, AnimatedProperty.RotationY, Curve.Linear(new(d * 0.15f, 0f), new(d * 0.85f, 360f)));
    }

    /// <summary>A fall onto the side that stays down; plays once.</summary>
    public static AnimationClip DeathFall(string path = "", float duration = 0.8f)
        => new AnimationClip("DeathFall", duration)
            .SetCurve(path, AnimatedProperty.RotationZ, Curve.Smooth(new(0f, 0f), new(duration * 0.2f, -10f), new(duration, 90f)))
            .SetCurve(path, AnimatedProperty.PositionY, Curve.Smooth(new(0f, 0f), new(duration, -0.1f)));

    /// <summary>A cell rising from below into place with a small overshoot; plays once.</summary>
    public static AnimationClip CellRevealRise(string path = "", float depth = 0.6f, float duration = 0.5f)
        => new AnimationClip("CellRevealRise", duration)
            .SetCurve(path, AnimatedProperty.PositionY, Curve.Smooth(new(0f, -depth), new(duration * 0.75f, 0.05f), new(duration, 0f)))
            .SetCurve(path, AnimatedProperty.ScaleY, Curve.Smooth(new(0f, 0.3f), new(duration * 0.75f, 1.05f), new(duration, 1f)));

    /// <summary>A short recoil (a hit taken); plays once.</summary>
    public static AnimationClip HitRecoil(string path = "", float angle = -20f, float duration = 0.3f)
        => new AnimationClip("HitRecoil", duration)
            .SetCurve(path, AnimatedProperty.RotationX, Curve.Smooth(new(0f, 0f), new(duration * 0.3f, angle), new(duration, 0f)))
            .SetCurve(path, AnimatedProperty.ColorG, Curve.Smooth(new(0f, 1f), new(duration * 0.3f, 0.4f), new(duration, 1f)))
            .SetCurve(path, AnimatedProperty.ColorB, Curve.Smooth(new(0f, 1f), new(duration * 0.3f, 0.4f), new(duration, 1f)));
}
