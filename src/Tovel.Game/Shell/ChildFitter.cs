using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>A box that takes the size of one child plus a margin, after every frame's layout.</summary>
public class ChildFitter : Behaviour
{
    public RectTransform? tr;
    public RectTransform? childToFit;
    public Vector2 offset;

    protected override void OnAwake() => tr ??= Transform as RectTransform;

    protected override void OnAfterFrame() => Fit();

    /// <summary>Fits at once, with the child's layout brought up to date first.</summary>
    public void ForceUpdate()
    {
        if (childToFit is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(childToFit);
        }
        Fit();
        if (tr is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(tr);
        }
    }

    private void Fit()
    {
        if (tr is null || childToFit is null)
        {
            return;
        }
        var size = childToFit.Size + offset;
        if (tr.Size != size)
        {
            tr.SetSize(size);
        }
    }
}
