using Tovel.Engine.UI;
using Tovel.Flow;

namespace Tovel.Shell;

/// <summary>
/// One tribe's entry of the quick game window: its emblem, its name, and a status mark saying
/// whether the tribe can be played on the chosen journey length (locked, unlocked, or won at least once).
/// </summary>
public class TribeButton : Behaviour
{
    /// <summary>The selection tint is <c>otherGraphics[0]</c>, the status mark <c>otherGraphics[1]</c>.</summary>
    public DynamicButtonScript? button;

    /// <summary>The unlocked status tint, also the chosen tribe's tint.</summary>
    public static readonly Color Green = new(0.25f, 0.75f, 0.25f, 1f);

    /// <summary>Shows tribe <paramref name="tribeId"/> with its emblem and the mark of its short or long journey.</summary>
    public void Init(Sprite? icon, int tribeId, bool longJourney)
    {
        if (button is null)
        {
            return;
        }
        button.SetIcon(icon);
        button.SetText(TribeKey("TRIBE_NAME_", tribeId));
        var mark = Mark(tribeId + (longJourney ? 4 : 0));
        if (button.otherGraphics.Length > 1 && button.otherGraphics[1] is { } status)
        {
            status.OverrideSprite = SIconBank.genericIconByType.GetValueOrDefault(mark.Icon);
            status.Color = mark.Color;
        }
    }

    /// <summary>The status of effective tribe id <paramref name="e"/> in the player's profile: its icon and tint.</summary>
    public static (IconType Icon, Color Color) Mark(int e)
    {
        var profile = GameManager.profile;
        if (!profile.unlockedTribes.Contains(e))
        {
            return (IconType.locked, Constants.broken);
        }
        return e >= 0 && e < profile.statsByTribeId.Count && profile.statsByTribeId[e].gameWon > 0
            ? (IconType.lvlup, Color.White)
            : (IconType.unlocked, Green);
    }

    /// <summary>A tribe's text key: the prefix and the tribe id + 1 on two digits ("TRIBE_NAME_01").</summary>
    public static string TribeKey(string prefix, int tribeId) => prefix + (tribeId + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
