/*
 * Shares the size arithmetic of rows and columns, which differ in IsVertical alone. For each axis
 * CalcAlongAxis folds the children's sizes into totals kept by the base class, and
 * SetChildrenAlongAxis later reads them back to divide the real size, so an axis must be
 * calculated before it is placed. The horizontal calculation comes first of all, since its base
 * call refreshes the child list that the other passes use. Along the group's direction sizes add
 * up; across it the largest child decides.
 */
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>A row or a column of children with spacing; optionally sets their sizes and spreads extra space.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;

    public float Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; MarkDirty(); } }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; MarkDirty(); } }

    /// <summary>Whether the group sets its children's widths (else it only positions them).</summary>
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; MarkDirty(); } }

    /// <summary>Whether the group sets its children's heights (else it only positions them).</summary>
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; MarkDirty(); } }

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Both passes read child sizes here, so the totals and the placement agree. An uncontrolled
    /// child counts its current size as minimum and preferred, so its slot never shrinks below it.
    /// Expanding raises the flexible weight to at least 1, which gives even an uncontrolled child a
    /// share of extra space.
    /// </summary>
    private void GetChildSizes(RectTransform child, Axis axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = child.Rect.Size[(int)axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }

    protected void CalcAlongAxis(Axis axis)
    {
        var combinedPadding = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        var control = axis == Axis.Horizontal ? _childControlWidth : _childControlHeight;
        var expand = axis == Axis.Horizontal ? _childForceExpandWidth : _childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when the axis runs across the group's direction: the height of a row or the width
        // of a column.
        var alongOther = IsVertical ^ (axis == Axis.Vertical);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Spacing is added before each child but the first: three children of 50 with
                // spacing 10 come to 170 plus padding.
                totalMin += min + (i > 0 ? _spacing : 0f);
                totalPreferred += preferred + (i > 0 ? _spacing : 0f);
                totalFlexible += flexible;
            }
        }
        // Keeps the preferred total from falling below the minimum, so the interpolation in
        // SetChildrenAlongAxis never divides by a negative range.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(Axis axis)
    {
        var size = RectTransform.Rect.Size[(int)axis];
        var control = axis == Axis.Horizontal ? _childControlWidth : _childControlHeight;
        var expand = axis == Axis.Horizontal ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = axis == Axis.Horizontal ? ChildAlignment.Horizontal() : ChildAlignment.VerticalFromTop();
        var alongOther = IsVertical ^ (axis == Axis.Vertical);
        var innerSize = size - (axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical);
        var children = RectChildren;
        if (alongOther)
        {
            foreach (var child in children)
            {
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner size, and others take their preferred size up
                // to that limit. The minimum wins even if it overflows: with 100 inside, a
                // preferred 150 gives 100, but a minimum of 120 gives 120.
                var required = MathF.Max(min, MathF.Min(innerSize, flexible > 0f ? innerSize : preferred));
                var start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size and is aligned within its slot: a child of 60
                    // in a slot of 100 moves by 20 at alignment 0.5.
                    var offset = (required - child.Rect.Size[(int)axis]) * alignment;
                    SetChildAlongAxis(child, axis, start + offset, null);
                }
            }
            return;
        }

        var pos = axis == Axis.Horizontal ? Padding.Left : Padding.Top;
        // The group's own totals, not another element's override of them.
        var preferredTotal = axis == Axis.Horizontal ? PreferredWidth : PreferredHeight;
        var minTotal = axis == Axis.Horizontal ? MinWidth : MinHeight;
        var flexibleTotal = axis == Axis.Horizontal ? FlexibleWidth : FlexibleHeight;
        var itemFlexibleMultiplier = 0f;
        var minMaxLerp = 0f;
        // With no flexible weight to absorb the surplus, the children are aligned as one block.
        // GetStartOffset expects a size without padding, so the padding is taken off the total.
        if (flexibleTotal == 0f && preferredTotal < size)
        {
            pos = GetStartOffset(axis, preferredTotal - (axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical));
        }
        // Between the two totals each child grows by the same fraction of its own range. With
        // totals 100 and 200 and a size of 150 the fraction is 0.5, so a child with minimum 20 and
        // preferred 60 gets 40. Equal totals are skipped to avoid dividing by zero.
        if (minTotal != preferredTotal)
        {
            minMaxLerp = Math.Clamp((size - minTotal) / (preferredTotal - minTotal), 0f, 1f);
        }
        // Space beyond the preferred total is shared by weight: 60 extra over a total weight of 3
        // gives 20 per unit, so a child of weight 2 gains 40.
        if (size > preferredTotal && flexibleTotal > 0f)
        {
            itemFlexibleMultiplier = (size - preferredTotal) / flexibleTotal;
        }
        foreach (var child in children)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minMaxLerp;
            childSize += flexible * itemFlexibleMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var offset = (childSize - child.Rect.Size[(int)axis]) * alignment;
                SetChildAlongAxis(child, axis, pos + offset, null);
            }
            // Advances by the slot rather than the child's own size, so an uncontrolled child
            // still takes up the space computed for it.
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Places the children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call rebuilds RectChildren, which CalcAlongAxis then reads.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(Axis.Horizontal);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(Axis.Vertical);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(Axis.Horizontal);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(Axis.Vertical);
}

/// <summary>Places the children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(Axis.Horizontal);
    }

    /// <summary>
    /// Reuses the children gathered by the horizontal pass, so it must run after it.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(Axis.Vertical);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(Axis.Horizontal);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(Axis.Vertical);
}
