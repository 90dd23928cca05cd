using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>An image with its own tooltip (the icons inside texts).</summary>
public class TooltipableImageScript : Behaviour
{
    public Image? img;
    public Tooltipable? tooltip;
}
