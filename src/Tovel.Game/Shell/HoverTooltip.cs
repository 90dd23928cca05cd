using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// Opens its universal button's tooltip while the pointer is over it, with the text the button
/// holds at that moment, and closes it when the pointer leaves, unless the keys or the gamepad
/// hold the button's focus. The button itself shows its tooltip on focus and on a refused click.
/// </summary>
public sealed class HoverTooltip : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The button whose tooltip this shows.</summary>
    public DynamicButtonScript? button;

    public void OnPointerEnter(PointerEventData e)
    {
        if (button is { tooltipKey.Length: > 0 } b && b.IsInteractable())
        {
            TooltipScript.openTooltip(b.GameObject, b.tooltipKey);
        }
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (button is { } b && !(b.IsSelected() && b.tooltipShownByFocus))
        {
            TooltipScript.close(b.GameObject);
        }
    }
}
