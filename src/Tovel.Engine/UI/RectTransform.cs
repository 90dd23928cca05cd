using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>The two axes of a rectangle.</summary>
public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// A UI rectangle placed inside its parent's rectangle by anchors (fractions of the parent, from
/// its bottom left, y up), a pivot (a fraction of its own size), an anchored position (pivot
/// relative to the anchor reference point) and a size delta (size beyond the anchors' span).
/// The rectangle and local position are kept current as soon as anything they depend on changes.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private int _rectVersion;
    private Vector2 _placedAt;

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect => _rect;

    /// <summary>Increases whenever the rectangle's size or pivot offset changed.</summary>
    public int RectVersion => _rectVersion;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Recalculate();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Recalculate();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Recalculate();
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Recalculate();
        }
    }

    /// <summary>The size beyond the span of the anchors (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Recalculate();
        }
    }

    /// <summary>Offset of the bottom-left corner from the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the top-right corner from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>Rotation about the view axis in degrees (counter-clockwise, y up).</summary>
    public float RotationZ
    {
        get => LocalEulerAngles.Z;
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>Sets anchors, pivot, position and size in one step.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Recalculate();
    }

    /// <summary>Makes one axis of the rectangle <paramref name="size"/> long around the pivot, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect.Size;
        var span = i == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        _sizeDelta = i == 0 ? _sizeDelta with { X = size - span } : _sizeDelta with { Y = size - span };
        Recalculate();
    }

    /// <summary>The four corners in local units: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = _rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>The four corners in world units (screen pixels under a canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>The axis-aligned bounds of the world corners (screen pixels under a canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world (screen) point lies inside the rectangle, rotation and scale included.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        var local = Vector3.Transform(new Vector3(point, 0f), WorldToLocal);
        return _rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A world point in this rectangle's local units (relative to the pivot).</summary>
    public Vector2 WorldToLocalPoint(Vector2 point)
    {
        var local = Vector3.Transform(new Vector3(point, 0f), WorldToLocal);
        return new Vector2(local.X, local.Y);
    }

    private Rect ParentRect => Parent is RectTransform p ? p._rect : default;

    /// <summary>Recomputes the rectangle and local position from the parent; children follow when the rectangle changed.</summary>
    internal void Recalculate()
    {
        var parent = ParentRect;
        var pmin = parent.Min;
        var psize = parent.Size;
        var aMin = pmin + psize * _anchorMin;
        var aMax = pmin + psize * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var reference = aMin + (aMax - aMin) * _pivot;
        var pos = reference + _anchoredPosition;
        var lp = LocalPosition;
        _placedAt = pos;
        if (lp.X != pos.X || lp.Y != pos.Y)
        {
            LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
            UISystem.OnRectMoved(this);
        }
        if (rect != _rect)
        {
            _rect = rect;
            _rectVersion++;
            foreach (var child in Children)
            {
                if (child is RectTransform rt)
                {
                    rt.Recalculate();
                }
            }
            UISystem.OnRectResized(this);
        }
    }

    protected override void OnParentChanged()
    {
        // Parenting that kept the world pose moved the local position: the anchored position
        // follows it. Parenting that kept the local pose leaves the anchored position as it was.
        var lp = LocalPosition;
        if (lp.X != _placedAt.X || lp.Y != _placedAt.Y)
        {
            var parent = ParentRect;
            var aMin = parent.Min + parent.Size * _anchorMin;
            var aMax = parent.Min + parent.Size * _anchorMax;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - (aMin + (aMax - aMin) * _pivot);
        }
        Recalculate();
        UISystem.OnHierarchyChanged(this);
    }

    protected override void OnSiblingOrderChanged() => UISystem.OnHierarchyChanged(this);

    protected override void OnInstantiated()
    {
        // The copied rectangle belongs to the template's parent; take it from the new one.
        _rect = default;
        Recalculate();
    }
}
