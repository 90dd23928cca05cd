/*
 * Keeps a countdown of one second for each frame and shows how many are still running, so the
 * figure is a sliding count, not one frame's rate.
 */
using System.Globalization;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>Frames shown during the last second, red under 30, orange under 50, green above.</summary>
public class FPSDisplay : Behaviour
{
    public static bool showFPS;
    public Text? text;
    /// <summary>
    /// Seconds each counted frame has left, oldest first.
    /// </summary>
    public readonly List<float> times = [];

    protected override void OnFrame() => Count(Time.UnscaledDelta);

    /// <summary>One frame of the given length.</summary>
    public void Count(float frameTime)
    {
        if (text is null)
        {
            return;
        }
        if (!showFPS)
        {
            text.Content = string.Empty;
            return;
        }
        // Backwards, because RemoveAt shifts later entries down and a forward loop would skip one.
        for (var i = times.Count - 1; i >= 0; i--)
        {
            times[i] -= frameTime;
            if (times[i] <= 0f)
            {
                times.RemoveAt(i);
            }
        }
        // Added after the ageing, so the current frame counts in full: steady 0.1 s frames settle
        // near 10.
        times.Add(1f);
        var n = times.Count;
        text.Color = n < 30 ? new Color(1f, 0f, 0f, 1f) : n < 50 ? new Color(1f, 0.5f, 0f, 1.5f) : new Color(0f, 1f, 0f, 1f);
        text.Content = n.ToString(CultureInfo.InvariantCulture);
    }
}
