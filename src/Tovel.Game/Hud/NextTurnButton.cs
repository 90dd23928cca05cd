using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// The next-day button of the UI root. The game flow configures it as it configures a universal
/// button (enabled, it confirms the next day; blocked, it shows the reason), and it keeps what it
/// was given; the drawn universal button, when the scene gives one, shows the same: its click,
/// icon, availability and tooltip. A player's click on the drawn button while the day is blocked
/// shows the reason and does nothing else.
/// </summary>
public class NextTurnButton : Behaviour
{
    /// <summary>The drawn button, when the scene has one.</summary>
    public DynamicButtonScript? button;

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
        Show();
    }

    /// <summary>
    /// Gives the button its drawn face and shows on it what the button holds; until the game flow
    /// configures it, a click confirms the next day.
    /// </summary>
    public void Bind(DynamicButtonScript drawn)
    {
        button = drawn;
        click ??= GameManager.ConfirmNextTurn;
        icon ??= SIconBank.genericIconByType.GetValueOrDefault(IconType.turn);
        Show();
    }

    // The drawn button keeps its "next day" label when the flow gives none: the icon alone says little.
    private void Show() => button?.Set(click, label.Length > 0 ? label : nameof(LangKeys.TOOLTIP_NEXT_TURN), icon, canBeUsed, desc, highlight, bg, bgColor, showTooltipOnSelect);

    /// <summary>Changes the tooltip text only.</summary>
    public void SetDesc(string tooltip)
    {
        desc = tooltip;
        button?.SetDesc(tooltip);
    }

    /// <summary>Runs the click action as configured (a blocked day still reaches the turn engine, which refuses it).</summary>
    public void Click() => click?.Invoke();
}
