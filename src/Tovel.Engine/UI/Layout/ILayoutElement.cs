namespace Tovel.Engine.UI;

/// <summary>
/// Something that tells the layout how large it wants to be. A value of -1 means "no opinion";
/// among the elements of one object the highest <see cref="LayoutPriority"/> with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal values (children are computed first).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical values, once the widths are set.</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Something that sets sizes and positions in the layout pass: first all widths, then all heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>A controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>Lets an element leave its parent's layout group alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
