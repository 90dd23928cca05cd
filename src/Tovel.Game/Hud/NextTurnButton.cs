using Tovel.Engine.UI;

namespace Tovel.Hud;

/// <summary>
/// The next-day button of the UI root. So far it keeps what it was configured with, the way the
/// universal button is configured, and can be clicked; its look comes with the in-game windows.
/// </summary>
[StandIn("In-game windows and HUD")]
public class NextTurnButton : Behaviour
{
    /// <summary>What a click runs.</summary>
    public Action? click;

    /// <summary>The label key; empty for none.</summary>
    public string label = string.Empty;

    /// <summary>The icon.</summary>
    public Sprite? icon;

    /// <summary>Whether the button can be used.</summary>
    public bool canBeUsed = true;

    /// <summary>The tooltip text.</summary>
    public string desc = string.Empty;

    /// <summary>Whether the button is highlighted.</summary>
    public bool highlight;

    /// <summary>The background sprite.</summary>
    public Sprite? bg;

    /// <summary>The background colour, if one is given.</summary>
    public Color? bgColor;

    /// <summary>Whether the tooltip shows while the button is selected.</summary>
    public bool showTooltipOnSelect;

    /// <summary>Configures the button and its tooltip.</summary>
    public void Set(Action? action, string labelKey, Sprite? iconSprite, bool usable, string tooltip, bool highlighted,
        Sprite? background, Color? backgroundColour = null, bool tooltipOnSelect = false)
    {
        click = action;
        label = labelKey;
        icon = iconSprite;
        canBeUsed = usable;
        desc = tooltip;
        highlight = highlighted;
        bg = background;
        bgColor = backgroundColour;
        showTooltipOnSelect = tooltipOnSelect;
    }

    /// <summary>Changes the tooltip text only.</summary>
    public void SetDesc(string tooltip) => desc = tooltip;

    /// <summary>A click: runs the click action (a button that cannot be used still runs it; the rules check again).</summary>
    public void Click() => click?.Invoke();
}
