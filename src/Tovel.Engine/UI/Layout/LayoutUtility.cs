/*
 * Answers what size an object asks for along an axis, and whether it opts out of its parent's
 * layout group. The axis-taking methods pick a width or height reader, and those readers share one
 * scan over the object's components. Nothing is cached here, so a result reflects what the
 * elements report at the time of the call.
 */
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>Reads the minimum, preferred and flexible sizes the layout elements of an object give.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, Axis axis) => axis == Axis.Horizontal ? GetMinWidth(rt) : GetMinHeight(rt);

    /// <summary>The preferred size, never below the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rt, Axis axis) => axis == Axis.Horizontal ? GetPreferredWidth(rt) : GetPreferredHeight(rt);

    public static float GetFlexibleSize(RectTransform rt, Axis axis) => axis == Axis.Horizontal ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, static e => e.MinWidth, 0f);
    /// <summary>
    /// Minimum and preferred are scanned separately and may come from different components: minimum
    /// 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(GetMinWidth(rt), Get(rt, static e => e.PreferredWidth, 0f));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, static e => e.FlexibleWidth, 0f);
    public static float GetMinHeight(RectTransform rt) => Get(rt, static e => e.MinHeight, 0f);
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(GetMinHeight(rt), Get(rt, static e => e.PreferredHeight, 0f));
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, static e => e.FlexibleHeight, 0f);

    /// <summary>The highest-priority opinion; among equal priorities the largest value.</summary>
    private static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        var best = fallback;
        // Starting at the lowest int lets an element of any higher priority replace the fallback,
        // even with a smaller value.
        var bestPriority = int.MinValue;
        foreach (var c in rt.GameObject.Components)
        {
            if (c is not ILayoutElement e || (c is Behaviour b && !b.IsActiveAndEnabled))
            {
                continue;
            }
            var v = read(e);
            // A negative value counts as no opinion; skipping it before priorities are compared
            // leaves the choice to lower-priority elements.
            if (v < 0f)
            {
                continue;
            }
            // Priority 0 asking 120 and priority 1 asking 40 give 40 in either order; another
            // priority 1 asking 60 raises it to 60.
            if (e.LayoutPriority > bestPriority)
            {
                best = v;
                bestPriority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
            {
                best = v;
            }
        }
        return best;
    }

    /// <summary>Whether the object is left out of its parent's layout group.</summary>
    public static bool IsIgnored(RectTransform rt)
    {
        foreach (var c in rt.GameObject.Components)
        {
            // One active ignorer is enough, whatever the others say; a disabled behaviour has no
            // say.
            if (c is ILayoutIgnorer { IgnoreLayout: true } && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                return true;
            }
        }
        return false;
    }
}
