namespace Tovel.Engine.Rendering;

/// <summary>The size of the window's drawing area in pixels; the backend keeps it up to date.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Target frames per second of the window loop.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the window waits for vertical sync (off: the loop paces itself).</summary>
    public static bool VSync { get; set; }

    /// <summary>Whether the screen may sleep while the game runs (never, in a game).</summary>
    public static bool AllowSleep { get; set; }

    /// <summary>A <see cref="SleepTimeout"/> that keeps the screen awake whatever the device's setting.</summary>
    public const int NeverSleep = -1;

    /// <summary>A <see cref="SleepTimeout"/> that leaves the dimming to the device's own setting.</summary>
    public const int SystemSetting = -2;

    /// <summary>Seconds without input before the screen may dim, or <see cref="NeverSleep"/>, or <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Back to the values of process start.</summary>
    public static void Reset()
    {
        Width = 1280;
        Height = 720;
        TargetFrameRate = 60;
        VSync = false;
        AllowSleep = false;
        SleepTimeout = SystemSetting;
    }
}
