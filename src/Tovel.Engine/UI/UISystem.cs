using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;

namespace Tovel.Engine.UI;

/// <summary>One graphic to draw: its canvas, the alpha of the groups above it and its clip rectangle in window pixels.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, Rect? Clip);

/// <summary>
/// The toolkit's frame work: event dispatch in the input phase, canvas scaling and the layout
/// pass after the frame hooks, and the ordered list of what to draw for the backend.
/// The first canvas that is enabled installs it; tests call <see cref="Reset"/> after resetting the loop.
/// </summary>
public static class UISystem
{
    private static readonly List<Canvas> _canvases = [];
    private static readonly List<LayoutGroup> _groups = [];
    private static readonly List<UIDrawItem> _scratch = [];
    private static readonly List<(Graphic Graphic, Rect? Clip, bool Blocks)> _hitScratch = [];
    private static readonly List<IDisposable> _handles = [];
    private static bool _orderDirty = true;
    private static bool _installed;

    /// <summary>The canvases that draw on their own, first drawn first.</summary>
    public static IReadOnlyList<Canvas> DrawOrder
    {
        get
        {
            if (_orderDirty)
            {
                _orderDirty = false;
                _canvases.RemoveAll(static c => !c.IsAlive);
                _canvases.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));
            }
            return _canvases;
        }
    }

    /// <summary>Puts the toolkit's work into the loop (once; again after <see cref="Reset"/>).</summary>
    public static void Install()
    {
        if (_installed)
        {
            return;
        }
        _installed = true;
        _handles.Add(EngineLoop.AddSystem(LoopPhase.Input, EventSystem.Process, -100));
        _handles.Add(EngineLoop.AddSystem(LoopPhase.AfterFrame, RunLayout, 100));
    }

    /// <summary>Forgets every canvas, pending layout, selection and pointer state.</summary>
    public static void Reset()
    {
        foreach (var h in _handles)
        {
            h.Dispose();
        }
        _handles.Clear();
        _installed = false;
        _canvases.Clear();
        _groups.Clear();
        _orderDirty = true;
        LayoutRebuilder.Reset();
        EventSystem.Reset();
        Selectable.ResetAll();
    }

    /// <summary>Scales the canvases to the window and runs the pending layout.</summary>
    public static void RunLayout()
    {
        UpdateCanvases();
        foreach (var g in _groups)
        {
            if (g.IsActiveAndEnabled)
            {
                g.CheckChildren();
            }
        }
        LayoutRebuilder.RunPending();
    }

    internal static void UpdateCanvases()
    {
        foreach (var c in DrawOrder)
        {
            if (c.UpdateScale())
            {
                LayoutRebuilder.MarkLayoutForRebuild(c.RectTransform);
            }
        }
    }

    internal static void Register(Canvas c)
    {
        Install();
        if (!_canvases.Contains(c) && c.IsDrawRoot)
        {
            _canvases.Add(c);
        }
        _orderDirty = true;
    }

    internal static void Unregister(Canvas c)
    {
        _canvases.Remove(c);
    }

    internal static void Register(LayoutGroup g)
    {
        if (!_groups.Contains(g))
        {
            _groups.Add(g);
        }
    }

    internal static void Unregister(LayoutGroup g) => _groups.Remove(g);

    internal static void CanvasOrderChanged() => _orderDirty = true;

    internal static void GraphicsChanged() { }

    internal static void OnRectMoved(RectTransform rt) { }

    internal static void OnRectResized(RectTransform rt)
    {
        var controls = false;
        foreach (var c in rt.GameObject.Components)
        {
            if (c is Graphic g)
            {
                g.OnRectResized();
            }
            if (c is ILayoutController)
            {
                controls = true;
            }
        }
        if (controls)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    internal static void OnHierarchyChanged(RectTransform rt)
    {
        if (rt.Parent is RectTransform)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    /// <summary>Everything to draw this frame, in order (back to front).</summary>
    public static void CollectDrawItems(List<UIDrawItem> items)
    {
        items.Clear();
        foreach (var canvas in DrawOrder)
        {
            if (canvas.IsActiveAndEnabled)
            {
                Visit(canvas, canvas.Transform, 1f, null, true, items, null);
            }
        }
    }

    /// <summary>The graphics that take the pointer at a window point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> hits)
    {
        hits.Clear();
        var order = DrawOrder;
        for (var ci = order.Count - 1; ci >= 0; ci--)
        {
            var canvas = order[ci];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            _hitScratch.Clear();
            _scratch.Clear();
            Visit(canvas, canvas.Transform, 1f, null, true, _scratch, _hitScratch);
            for (var i = _hitScratch.Count - 1; i >= 0; i--)
            {
                var (g, clip, blocks) = _hitScratch[i];
                if (!blocks || !g.RaycastTarget)
                {
                    continue;
                }
                if (clip is { } k && !k.Contains(screenPoint))
                {
                    continue;
                }
                if (g.RectTransform.ContainsWorldPoint(screenPoint) && g.IsRaycastLocationValid(screenPoint))
                {
                    hits.Add(g);
                }
            }
        }
    }

    /// <summary>The topmost graphic that takes the pointer at a window point, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    private static void Visit(Canvas root, Transform t, float alpha, Rect? clip, bool blocks, List<UIDrawItem> items,
        List<(Graphic, Rect?, bool)>? hits)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        Mask? mask = null;
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case Canvas other when !ReferenceEquals(other, root) && other.IsActiveAndEnabled && other.OverrideSorting:
                    return;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    mask = m;
                    break;
            }
        }
        foreach (var c in go.Components)
        {
            if (c is Graphic gr && gr.IsActiveAndEnabled)
            {
                var itemClip = gr.Maskable ? clip : null;
                if (mask is null || mask.ShowMaskGraphic)
                {
                    items.Add(new UIDrawItem(gr, root, alpha, itemClip));
                }
                hits?.Add((gr, itemClip, blocks));
            }
        }
        if (mask is not null)
        {
            var r = mask.RectTransform.WorldRect;
            clip = clip is { } k ? k.Intersect(r) : r;
        }
        foreach (var child in t.Children)
        {
            Visit(root, child, alpha, clip, blocks, items, hits);
        }
    }
}
