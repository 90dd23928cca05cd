namespace Tovel.Engine.Loop;

/// <summary>The engine clock: frame delta, fixed step, frame count, scaled and unscaled time.</summary>
public static class Time
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The most scaled time one frame may add, so a stall does not run hundreds of fixed steps.</summary>
    public const float MaximumDelta = 1f / 3f;

    private static float _frameDelta;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float Delta => InFixedStep ? FixedStep * TimeScale : _frameDelta * TimeScale;

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float UnscaledDelta { get; private set; }

    /// <summary>Scales game time (0 pauses fixed steps and scaled waits).</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public static double Elapsed { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public static double UnscaledElapsed { get; private set; }

    /// <summary>Frames begun since start (the first frame is 1).</summary>
    public static int FrameCount { get; private set; }

    /// <summary>True while the fixed-step hooks run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDelta = unscaledDelta;
        _frameDelta = Math.Min(unscaledDelta, MaximumDelta);
        UnscaledElapsed += unscaledDelta;
        Elapsed += _frameDelta * TimeScale;
    }

    public static void Reset()
    {
        _frameDelta = 0f;
        UnscaledDelta = 0f;
        TimeScale = 1f;
        Elapsed = 0d;
        UnscaledElapsed = 0d;
        FrameCount = 0;
        InFixedStep = false;
    }
}
