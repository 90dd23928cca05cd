using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>What a size fitter makes an axis follow.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle, per axis, to the minimum or preferred size its layout elements give.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; MarkDirty(); } }
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; MarkDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    public void SetLayoutHorizontal() => Fit(Axis.Horizontal, _horizontalFit);

    public void SetLayoutVertical() => Fit(Axis.Vertical, _verticalFit);

    private void Fit(Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(RectTransform, axis) : LayoutUtility.GetPreferredSize(RectTransform, axis);
        RectTransform.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>Fits now: the subtree's layout is brought up to date first.</summary>
    public void SetLayoutNow() => LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform);

    private void MarkDirty()
    {
        if (GameObjectOrNull is not null && base.Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    protected override void OnEnable() => MarkDirty();
    protected override void OnDisable() => MarkDirty();
}
