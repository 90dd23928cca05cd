using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>Opens its element's tooltip while the pointer is over it.</summary>
public class Tooltipable : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Language key or literal text; empty opens nothing.</summary>
    public string tooltipKey = string.Empty;

    public void OnPointerEnter(PointerEventData e)
    {
        if (!string.IsNullOrEmpty(tooltipKey))
        {
            TooltipScript.openTooltip(GameObject, tooltipKey);
        }
    }

    // Closing asks nothing of the key: a key emptied while shown must still let the tooltip go.
    public void OnPointerExit(PointerEventData e) => TooltipScript.close(GameObject);

    protected override void OnDisable() => TooltipScript.close(GameObject);
}
