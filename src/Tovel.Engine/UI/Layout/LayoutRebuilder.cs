using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// The layout pass. Changes mark the outermost layout group above them dirty; at the end of the
/// frame each dirty subtree is laid out once: horizontal sizes bottom-up, widths top-down, then
/// vertical sizes bottom-up and heights top-down. A frame in which nothing was marked does no work.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly HashSet<RectTransform> _dirty = [];
    private static int _running;

    /// <summary>How many subtrees the layout pass has laid out since the last reset (for tests and benchmarks).</summary>
    public static int RebuildCount { get; private set; }

    /// <summary>Whether any subtree waits for the layout pass.</summary>
    public static bool HasPending => _dirty.Count > 0;

    /// <summary>Marks the layout around <paramref name="rt"/> for the end of this frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform rt)
    {
        if (_running > 0 || rt.GameObjectOrNull is null)
        {
            return;
        }
        // The root of the dirty subtree is the topmost controller chain the element sits in.
        var root = rt;
        var t = rt.Parent as RectTransform;
        while (t is not null && HasLayoutGroup(t))
        {
            root = t;
            t = t.Parent as RectTransform;
        }
        if (!HasAnyController(root) && root.Parent is RectTransform p && HasAnyController(p))
        {
            root = p;
        }
        _dirty.Add(root);
    }

    /// <summary>Lays out a subtree now, whatever is marked.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        _running++;
        try
        {
            RebuildCount++;
            CalculateInputs(root, Axis.Horizontal);
            SetLayouts(root, Axis.Horizontal);
            CalculateInputs(root, Axis.Vertical);
            SetLayouts(root, Axis.Vertical);
        }
        finally
        {
            _running--;
        }
        _dirty.Remove(root);
    }

    /// <summary>Lays out every canvas now (pending or not).</summary>
    public static void ForceRebuildAll()
    {
        foreach (var canvas in UISystem.DrawOrder)
        {
            ForceRebuildLayoutImmediate(canvas.RectTransform);
        }
        _dirty.Clear();
    }

    /// <summary>Lays out what was marked; run once per frame after the behaviours' after-frame hooks.</summary>
    public static void RunPending()
    {
        if (_dirty.Count == 0)
        {
            return;
        }
        var roots = _dirty.ToArray();
        _dirty.Clear();
        foreach (var root in roots)
        {
            if (!root.IsAlive || !root.GameObject.ActiveInHierarchy || CoveredByOther(root, roots))
            {
                continue;
            }
            ForceRebuildLayoutImmediate(root);
        }
    }

    private static bool CoveredByOther(RectTransform root, RectTransform[] roots)
    {
        for (var t = root.Parent; t is not null; t = t.Parent)
        {
            if (t is RectTransform rt && Array.IndexOf(roots, rt) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    internal static void Reset()
    {
        _dirty.Clear();
        _running = 0;
        RebuildCount = 0;
    }

    private static void CalculateInputs(RectTransform rt, Axis axis)
    {
        if (!rt.GameObject.ActiveInHierarchy)
        {
            return;
        }
        foreach (var child in rt.Children)
        {
            if (child is RectTransform c)
            {
                CalculateInputs(c, axis);
            }
        }
        foreach (var comp in rt.GameObject.Components)
        {
            if (comp is ILayoutElement e && (comp is not Behaviour b || b.IsActiveAndEnabled))
            {
                if (axis == Axis.Horizontal)
                {
                    e.CalculateLayoutInputHorizontal();
                }
                else
                {
                    e.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void SetLayouts(RectTransform rt, Axis axis)
    {
        if (!rt.GameObject.ActiveInHierarchy)
        {
            return;
        }
        // Own size first, then the placement of the children, then the children's own subtrees.
        foreach (var pass in (ReadOnlySpan<bool>)[true, false])
        {
            foreach (var comp in rt.GameObject.Components)
            {
                if (comp is ILayoutController ctl && (comp is ILayoutSelfController) == pass && (comp is not Behaviour b || b.IsActiveAndEnabled))
                {
                    if (axis == Axis.Horizontal)
                    {
                        ctl.SetLayoutHorizontal();
                    }
                    else
                    {
                        ctl.SetLayoutVertical();
                    }
                }
            }
        }
        foreach (var child in rt.Children)
        {
            if (child is RectTransform c)
            {
                SetLayouts(c, axis);
            }
        }
    }

    private static bool HasLayoutGroup(RectTransform rt)
    {
        foreach (var c in rt.GameObject.Components)
        {
            if (c is ILayoutGroup && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                return true;
            }
        }
        return false;
    }

    private static bool HasAnyController(RectTransform rt)
    {
        foreach (var c in rt.GameObject.Components)
        {
            if (c is ILayoutController && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                return true;
            }
        }
        return false;
    }
}
