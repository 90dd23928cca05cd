using System.Globalization;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>A value out of a maximum: a fill masked to the ratio, a label, a tooltip with both numbers and an optional status icon.</summary>
public class ProgressBarDisplay : Behaviour
{
    public RectTransform? tr;
    public Image? bar;
    public Tooltipable? barTooltip;
    public RectTransform? mask;
    public BrixTextScript? label;
    public TextIconScript? icon;

    /// <summary>The full width; 0 takes the mask's width when the bar wakes.</summary>
    public float width;

    protected override void OnAwake()
    {
        if (width == 0f && mask is not null)
        {
            width = mask.Size.X;
        }
    }

    public void Set(float current, float max, string labelKey, Color? color = null, Sprite? iconSprite = null, int iconCount = 0, string iconTooltip = "")
    {
        // An empty maximum shows an empty bar rather than a bar of no finite width.
        var ratio = max > 0f ? Math.Clamp(current / max, 0f, 1f) : 0f;
        mask?.SetWidth(ratio * width);
        if (barTooltip is not null)
        {
            barTooltip.tooltipKey = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", current, max);
        }
        if (label is not null)
        {
            label.SetKeyOrContent(labelKey);
        }
        if (color is { } c && bar is not null)
        {
            bar.Color = c;
        }
        if (icon is not null)
        {
            if (iconSprite is not null)
            {
                icon.Set(iconSprite, iconCount <= 0 ? string.Empty : iconCount.ToString(CultureInfo.InvariantCulture), iconTooltip);
            }
            else
            {
                icon.Hide();
            }
        }
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
