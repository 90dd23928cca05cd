/*
 * Supplies layout sizes exactly as they were set, so its two calculate methods have nothing to do.
 * Changing a size or the ignore flag marks the layout for rebuild through Dirty, as do enabling
 * and disabling the component.
 */
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>Overrides the sizes the layout reads for its object; -1 leaves a value to the other elements.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;

    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Dirty(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; Dirty(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; Dirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Dirty(); } }
    /// <summary>
    /// Starts above the 0 of a LayoutGroup, so a size set here wins over that of a group on the
    /// same object.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Does nothing without a game object or a rectangle transform, so values can be set before the
    /// component is attached; OnEnable then marks the layout.
    /// </summary>
    private void Dirty()
    {
        if (GameObjectOrNull is not null && base.Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}
