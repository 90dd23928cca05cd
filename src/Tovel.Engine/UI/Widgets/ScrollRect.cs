using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;

namespace Tovel.Engine.UI;

/// <summary>How far the content may move.</summary>
public enum MovementType
{
    /// <summary>Anywhere.</summary>
    Unrestricted,
    /// <summary>Never past the edges of the viewport.</summary>
    Clamped,
}

/// <summary>
/// A viewport over a larger content rectangle, moved by dragging and by the wheel. The normalised
/// positions run from 0 (left, bottom) to 1 (right, top). Put a mask on the viewport to clip the content.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Vector2 _lastNormalized = new(-1f);

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Clamped;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Runs with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public UIEvent<PointerEventData> OnBeginDragEvent { get; } = new();
    public UIEvent<PointerEventData> OnEndDragEvent { get; } = new();

    public bool IsDragging { get; private set; }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>The content's rectangle in the viewport's local units.</summary>
    private Rect ContentBounds()
    {
        var content = Content!;
        Span<Vector3> c = stackalloc Vector3[4];
        content.GetWorldCorners(c);
        var inv = ViewRect.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            var l = Vector3.Transform(p, inv);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }
        var b = ContentBounds();
        var v = ViewRect.Rect;
        var excess = b.Size[axis] - v.Size[axis];
        if (excess <= 0f)
        {
            return v.Min[axis] > b.Min[axis] ? 1f : 0f;
        }
        return (v.Min[axis] - b.Min[axis]) / excess;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }
        var b = ContentBounds();
        var v = ViewRect.Rect;
        var excess = b.Size[axis] - v.Size[axis];
        var targetMin = v.Min[axis] - value * excess;
        var delta = targetMin - b.Min[axis];
        MoveContent(axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta), clamp: false);
    }

    /// <summary>Moves the content by a distance in viewport units, kept inside the viewport when clamped.</summary>
    private void MoveContent(Vector2 delta, bool clamp)
    {
        var content = Content!;
        if (!Horizontal)
        {
            delta.X = 0f;
        }
        if (!Vertical)
        {
            delta.Y = 0f;
        }
        if (clamp && MovementType == MovementType.Clamped)
        {
            var b = ContentBounds();
            var v = ViewRect.Rect;
            for (var axis = 0; axis < 2; axis++)
            {
                var d = delta[axis];
                var minPos = b.Min[axis] + d;
                var maxPos = b.Max[axis] + d;
                if (b.Size[axis] <= v.Size[axis])
                {
                    // Content smaller than the view stays pinned to its left or top edge.
                    d = axis == 0 ? v.Min[axis] - b.Min[axis] : v.Max[axis] - b.Max[axis];
                }
                else if (minPos > v.Min[axis])
                {
                    d = v.Min[axis] - b.Min[axis];
                }
                else if (maxPos < v.Max[axis])
                {
                    d = v.Max[axis] - b.Max[axis];
                }
                delta = axis == 0 ? delta with { X = d } : delta with { Y = d };
            }
        }
        if (delta == Vector2.Zero)
        {
            return;
        }
        // The viewport's units to the content parent's units.
        var vr = ViewRect;
        var world0 = vr.TransformPoint(Vector3.Zero);
        var world1 = vr.TransformPoint(new Vector3(delta, 0f));
        var parent = content.Parent ?? vr;
        var p0 = parent.InverseTransformPoint(world0);
        var p1 = parent.InverseTransformPoint(world1);
        content.AnchoredPosition += new Vector2(p1.X - p0.X, p1.Y - p0.Y);
        NotifyIfMoved();
    }

    private void NotifyIfMoved()
    {
        var n = NormalizedPosition;
        if (n != _lastNormalized)
        {
            _lastNormalized = n;
            OnValueChanged.Invoke(n);
        }
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != MouseButton.Left || Content is null || !IsActiveAndEnabled)
        {
            return;
        }
        IsDragging = true;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = ViewRect.WorldToLocalPoint(e.PressPosition);
        OnBeginDragEvent.Invoke(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content is null || e.Button != MouseButton.Left)
        {
            return;
        }
        var now = ViewRect.WorldToLocalPoint(e.Position);
        // Put the content back where the drag started, then move it by the whole pointer offset.
        Content.AnchoredPosition = _dragStartContent;
        MoveContent(now - _dragStartPointer, clamp: true);
        NotifyIfMoved();
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging || e.Button != MouseButton.Left)
        {
            return;
        }
        IsDragging = false;
        OnEndDragEvent.Invoke(e);
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }
        var d = e.ScrollDelta;
        // The wheel scrolls vertically; a view that only scrolls sideways takes it horizontally.
        if (!Vertical && Horizontal)
        {
            d = new Vector2(-d.Y, 0f);
        }
        // Turning the wheel away from the player shows what is above: the content moves down.
        MoveContent(new Vector2(d.X, -d.Y) * ScrollSensitivity, clamp: true);
    }

    /// <summary>Brings the content back inside the viewport (after its size changed).</summary>
    public void ClampNow()
    {
        if (Content is not null)
        {
            MoveContent(Vector2.Zero, clamp: true);
        }
    }
}
