/*
 * Stores four independent edge amounts and sums opposite edges on each read, so the totals follow
 * later changes.
 */
namespace Tovel.Engine.UI;

/// <summary>Inner margins of a layout group in canvas units.</summary>
public sealed class Padding
{
    public Padding() { }

    /// <summary>
    /// Argument order differs from RectTransform.Stretch, which takes left, bottom, right, top; all
    /// are floats, so a mix-up still compiles.
    /// </summary>
    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Left { get; set; }
    public float Right { get; set; }
    public float Top { get; set; }
    public float Bottom { get; set; }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
