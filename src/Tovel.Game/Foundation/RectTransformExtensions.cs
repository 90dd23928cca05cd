/*
 * Reads an element's size from its Rect and writes it one axis at a time: the SetSize overloads
 * funnel down to SetWidth and SetHeight, which alone call SetSizeWithCurrentAnchors.
 */
using System.Numerics;
using Tovel.Engine.UI;

#pragma warning disable IDE0130 // The game's design keeps these helpers in the global namespace.
#pragma warning restore IDE0130

/// <summary>Size getters and setters for a UI element's rectangle; setters keep the current anchors.</summary>
public static class RectTransformExtensions
{
    public static Vector2 GetSize(this RectTransform source) => new(source.Rect.Width, source.Rect.Height);

    public static float GetWidth(this RectTransform source) => source.Rect.Width;

    public static float GetHeight(this RectTransform source) => source.Rect.Height;

    /// <summary>
    /// Takes the measured width and height of toCopy once, as a value; its anchors are not copied,
    /// and later changes to it are not followed.
    /// </summary>
    public static void SetSize(this RectTransform source, RectTransform toCopy) => source.SetSize(toCopy.GetSize());

    public static void SetSize(this RectTransform source, Vector2 newSize) => source.SetSize(newSize.X, newSize.Y);

    public static void SetSize(this RectTransform source, float width, float height)
    {
        // The size is applied as two separate calls, width first, not as one change.
        source.SetWidth(width);
        source.SetHeight(height);
    }

    public static void SetWidth(this RectTransform source, float width) => source.SetSizeWithCurrentAnchors(Axis.Horizontal, width);

    public static void SetHeight(this RectTransform source, float height) => source.SetSizeWithCurrentAnchors(Axis.Vertical, height);
}
