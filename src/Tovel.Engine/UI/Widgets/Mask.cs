using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// Clips every maskable graphic below it to its rectangle (in window pixels, the rectangle's
/// bounds), for drawing and for pointer hits. Disabling the component switches the clipping off.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>
    /// The clip rectangle for something under <paramref name="t"/>, in window pixels: the overlap of
    /// every enabled mask above it (not counting <paramref name="t"/>'s own mask); null when none clips.
    /// </summary>
    public static Rect? GetClipRect(Transform t)
    {
        Rect? clip = null;
        for (var x = t.Parent; x is not null; x = x.Parent)
        {
            foreach (var c in x.GameObject.Components)
            {
                if (c is Mask m && m.IsActiveAndEnabled)
                {
                    var r = m.RectTransform.WorldRect;
                    clip = clip is { } k ? k.Intersect(r) : r;
                }
            }
        }
        return clip;
    }
}
