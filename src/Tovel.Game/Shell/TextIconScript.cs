/*
 * Fills whichever of icon, text and tooltip are assigned and shows the object; the value can then
 * be refreshed alone.
 */
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>An icon with a value beside it and a tooltip.</summary>
public class TextIconScript : Behaviour
{
    public RectTransform? tr;
    public Image? icon;
    public Text? text;
    public Tooltipable? tooltip;

    public void Set(Sprite? sprite, string value, string tooltipKey)
    {
        if (icon is not null)
        {
            icon.OverrideSprite = sprite;
        }
        SetValue(value);
        if (tooltip is not null)
        {
            // A null key becomes empty, for which Tooltipable opens nothing on pointer enter.
            tooltip.tooltipKey = tooltipKey ?? string.Empty;
        }
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Leaves the active state alone, so a hidden object stays hidden until Set.
    /// </summary>
    public void SetValue(string value)
    {
        if (text is not null)
        {
            text.Content = value;
        }
    }

    public void Hide() => GameObject.SetActive(false);
}
