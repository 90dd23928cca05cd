using System.Numerics;
using Tovel.Engine.UI;
using System.Globalization;
using Tovel.Events;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>One alea marker of the turn bar: its icon on a coloured background, the trail of a major, a tooltip, the days to go.</summary>
public class EventDisplay : Behaviour
{
    /// <summary>Background colour of a major alea's marker.</summary>
    public static readonly Color purple = new(0.7f, 0.23f, 0.45f, 1f);

    /// <summary>Background colour of a minor alea's marker.</summary>
    public static readonly Color pink = new(0.68f, 0.35f, 0.87f, 1f);

    /// <summary>The marker's rectangle.</summary>
    public RectTransform? tr;

    /// <summary>The tooltip the marker opens.</summary>
    public Tooltipable? tooltip;

    /// <summary>The alea's icon.</summary>
    public Image? icon;

    /// <summary>The background, in the kind's colour.</summary>
    public Image? bg;

    /// <summary>Shown only for a major alea.</summary>
    public GameObject? trail;

    /// <summary>The days to go under the icon; empty for the running major.</summary>
    public ImagedTextScript? days;

    /// <summary>Shows the icon and the tooltip.</summary>
    public void Set(Sprite? sprite, string tooltipText)
    {
        if (icon is not null)
        {
            icon.OverrideSprite = sprite;
        }
        if (tooltip is not null)
        {
            tooltip.tooltipKey = tooltipText;
        }
        days?.SetTextOrKey("");
        GameObject.SetActive(true);
    }

    /// <summary>The marker of a known alea: title, "in" the days to go counting today, the description; a major's trail and colour.</summary>
    public void Set(InGameEventData e)
    {
        if (e.alea is not { } alea)
        {
            return;
        }
        var d = e.turn - Tovel.Flow.TurnManager.currentMapTurnCount;
        var title = Lang.GetText("ALEA_TITLE_" + alea.nameKey);
        var text = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} [img:nextday]\n\n{4}", title, Lang.GetText("GENERIC_IN"),
            d + 1, "", InGameEventManager.GetDesc(alea));
        Set(ShellSprites.Find(alea.icon), text);
        trail?.SetActive(alea.IsMajor);
        if (bg is not null)
        {
            bg.Color = alea.IsMajor ? purple : pink;
        }
        days?.SetTextOrKey(Lang.GetText("GENERIC_IN") + " " + (d + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The tooltip text now, for tests and the focus ring.</summary>
    public string TooltipText => tooltip?.tooltipKey ?? "";

    /// <summary>The days-to-go text now.</summary>
    public string DaysText => days?.Content ?? "";
}
