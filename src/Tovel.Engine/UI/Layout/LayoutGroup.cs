using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// Places the active children of its object (in sibling order, skipping those that ignore the
/// layout) and reports the size they need. Children are anchored to the top left of the group.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> _children = [];
    private Padding _padding = new();
    private TextAnchor _childAlignment;
    [NotCopied] private int _childSignature;

    private readonly float[] _totals = new float[6];

    public Padding Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            MarkDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set
        {
            _childAlignment = value;
            MarkDirty();
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children the group places, as of the last size computation.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => _children;

    public float MinWidth => _totals[0];
    public float PreferredWidth => _totals[1];
    public float FlexibleWidth => _totals[2];
    public float MinHeight => _totals[3];
    public float PreferredHeight => _totals[4];
    public float FlexibleHeight => _totals[5];
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        foreach (var t in Transform.Children)
        {
            if (t is RectTransform rt && rt.GameObject.ActiveInHierarchy && !LayoutUtility.IsIgnored(rt))
            {
                _children.Add(rt);
            }
        }
        _childSignature = ComputeSignature();
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, Axis axis)
    {
        var o = axis == Axis.Horizontal ? 0 : 3;
        _totals[o] = min;
        _totals[o + 1] = preferred;
        _totals[o + 2] = flexible;
    }

    /// <summary>The extra space of an axis placed by the child alignment.</summary>
    protected float GetStartOffset(Axis axis, float requiredSpaceWithoutPadding)
    {
        var size = RectTransform.Rect.Size;
        var available = axis == Axis.Horizontal ? size.X - _padding.Horizontal : size.Y - _padding.Vertical;
        var surplus = available - requiredSpaceWithoutPadding;
        var alignment = axis == Axis.Horizontal ? _childAlignment.Horizontal() : _childAlignment.VerticalFromTop();
        return (axis == Axis.Horizontal ? _padding.Left : _padding.Top) + surplus * alignment;
    }

    /// <summary>Places a child along one axis: <paramref name="pos"/> from the group's left (or top) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, Axis axis, float pos, float? size)
    {
        var anchorsOk = child.AnchorMin == new Vector2(0f, 1f) && child.AnchorMax == new Vector2(0f, 1f);
        var s = size ?? child.Rect.Size[(int)axis];
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == Axis.Horizontal)
        {
            sd.X = s;
            ap.X = pos + s * child.Pivot.X;
        }
        else
        {
            sd.Y = s;
            ap.Y = -pos - s * (1f - child.Pivot.Y);
        }
        if (!anchorsOk)
        {
            // Switching the anchors to the top left keeps the other axis's size.
            var keep = child.Rect.Size;
            if (axis == Axis.Horizontal)
            {
                sd.Y = keep.Y;
            }
            else
            {
                sd.X = keep.X;
            }
            child.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), child.Pivot, ap, sd);
            return;
        }
        child.Set(child.AnchorMin, child.AnchorMax, child.Pivot, ap, sd);
    }

    protected void MarkDirty()
    {
        if (GameObjectOrNull is not null && base.Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    /// <summary>Marks the layout when the set of active children changed since it was computed.</summary>
    internal void CheckChildren()
    {
        if (ComputeSignature() != _childSignature)
        {
            MarkDirty();
        }
    }

    private int ComputeSignature()
    {
        var h = new HashCode();
        foreach (var t in Transform.Children)
        {
            if (t.GameObject.ActiveSelf)
            {
                h.Add(t.InstanceId);
            }
        }
        return h.ToHashCode();
    }

    protected override void OnEnable()
    {
        UISystem.Register(this);
        MarkDirty();
    }

    protected override void OnDisable()
    {
        UISystem.Unregister(this);
        MarkDirty();
    }
}
