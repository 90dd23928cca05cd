using Tovel.Effects;
using Tovel.Engine.UI;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Flow;

// The player-facing end of the clock and of the run: the next-day button with its flood tooltip,
// the confirmation while pupils are idle, the three defeats and the simple victory.
public static partial class GameManager
{
    /// <summary>Seconds from a drowning to the wave's damage.</summary>
    public const float WaveDamageDelay = 6f;

    /// <summary>Seconds from a defeat to its pop-up; a campaign defeat uses <see cref="CampaignDefeatPopupDelay"/>.</summary>
    public const float DefeatPopupDelay = 14f;

    /// <summary>Seconds from a campaign defeat to its pop-up.</summary>
    public const float CampaignDefeatPopupDelay = 6f;

    /// <summary>The damage the wave deals to every unit.</summary>
    public const int WaveDamage = 1000;

    // The limit and language subscriptions live as long as the process; the process reset makes
    // them again through the same method, which takes each off first so it is there exactly once.
    private static readonly bool _nextDayWired = InitNextDayStatics();

    /// <summary>The next-day tooltip follows the turn limit and the language.</summary>
    internal static bool InitNextDayStatics()
    {
        Action<int>? limit = TurnManager.onMaxTurnChange - RefreshNextTurnTooltip;
        TurnManager.onMaxTurnChange = limit is null ? RefreshNextTurnTooltip : limit + RefreshNextTurnTooltip;
        Action<int>? language = Lang.onLangChange - OnLangChange;
        Lang.onLangChange = language is null ? OnLangChange : language + OnLangChange;
        return true;
    }

    /// <summary>
    /// The next-day tooltip: the button's line, then the days left before the flood, with "day"
    /// for exactly one and "days" for any other number.
    /// </summary>
    public static string NextTurnTooltip()
    {
        var left = TurnManager.maxTurn - TurnManager.currentMapTurnCount;
        var word = Lang.GetText(left == 1 ? nameof(LangKeys.GENERIC_TURN) : nameof(LangKeys.GENERIC_TURNS));
        return Lang.GetText(nameof(LangKeys.TOOLTIP_NEXT_TURN)) + "\n"
            + Helper.CFormat(Lang.GetText(nameof(LangKeys.TOOLTIP_FLOOD)), left, word);
    }

    /// <summary>
    /// Enables the next-day button (it asks for confirmation while pupils are idle) or disables it
    /// with <paramref name="reason"/> as its tooltip; a disabled button blocks leaving planning.
    /// </summary>
    public static void SetNextTurnButtonState(bool enabled, string reason)
    {
        TurnManager.preventNextTurn = !enabled;
        var button = currentGame?.gameUI?.nextTurnButton;
        if (button == null)
        {
            return;
        }
        if (enabled)
        {
            button.Set(ConfirmNextTurn, string.Empty, Icon(IconType.turn), true, NextTurnTooltip(), false, null, null, true);
        }
        else
        {
            // The click still goes to the turn engine, which refuses while the day is blocked.
            button.Set(TurnManager.NextPhase, string.Empty, Icon(IconType.close), false, reason, false, null, null, true);
        }
    }

    /// <summary>
    /// Refreshes the days left in the next-day tooltip (the limit changed, or the language). While
    /// the day is blocked the tooltip keeps showing the reason.
    /// </summary>
    public static void RefreshNextTurnTooltip(int maxTurn)
    {
        _ = maxTurn;
        if (TurnManager.preventNextTurn)
        {
            return;
        }
        var button = currentGame?.gameUI?.nextTurnButton;
        if (button == null)
        {
            return;
        }
        button.SetDesc(NextTurnTooltip());
    }

    /// <summary>
    /// The enabled next-day button: the day advances at once, unless an owned pupil is idle; then
    /// the player is asked, and may go on, stay, or have an idle pupil selected.
    /// </summary>
    public static void ConfirmNextTurn()
    {
        if (!UnitManager.CheckInactive())
        {
            TurnManager.NextPhase();
            return;
        }
        ConfigurablePopupScript.openPopup(nameof(LangKeys.GAMEPLAY_NEXTDAY), nameof(LangKeys.GAMEPLAY_NEXTDAYCONFIRM),
        [
            new UActionInfo { nameKey = nameof(LangKeys.GENERIC_CONTINUE), action = TurnManager.NextPhase },
            new UActionInfo { nameKey = nameof(LangKeys.GENERIC_CANCEL) },
            new UActionInfo { nameKey = nameof(LangKeys.GENERIC_SELECT), action = SelectionManager.SelectInactive },
        ]);
    }

    /// <summary>
    /// The run is lost (a run is lost once: a later cause changes nothing). The turn stops, the save
    /// goes at once, the windows close; a drowned tribe sees the wave, which strikes every unit
    /// 6 s later; the defeat pop-up follows after 14 s (6 s for a campaign defeat). The delays run
    /// on unscaled timers, so a window that pauses the game does not hold them.
    /// </summary>
    public static void Defeat(LangKeys textKey)
    {
        if (defeat)
        {
            return;
        }
        defeat = true;
        UI_SoundPlayer.PlaySound(UISound.defeat);
        var game = currentGame;
        if (game != null)
        {
            // Deleted now, not when the pop-up is confirmed: quitting before the OK must not leave
            // a lost run to be continued. The OK then finds no file, so the loss counts once.
            Loader.DeleteSave(game.gameName, false);
            game.gameUI?.journeyDisplay?.Close();
            game.gameUI?.CloseMenu();
            // Only a shown window closes: a hidden one would sound and announce a close that never was.
            if (game.gameUI?.jobsWindow is { IsShown: true } jobs)
            {
                jobs.Close();
            }
        }
        if (textKey == LangKeys.GAMEPLAY_DEFEAT_DROWNED)
        {
            game?.wave?.SetActive(true);
            UI_SoundPlayer.PlayWave();
            TimerManager.NewTimer(WaveDamageDelay, StrikeWithTheWave, false, false);
        }
        var delay = textKey == LangKeys.CAMPAIGN_DEFEAT ? CampaignDefeatPopupDelay : DefeatPopupDelay;
        TimerManager.NewTimer(delay, () => OpenEndPopup(nameof(LangKeys.GAMEPLAY_DEFEAT), textKey.ToString(), game), false, false);
    }

    /// <summary>The journey is over: a pop-up whose OK ends the run (its save is deleted).</summary>
    public static void Victory() => OpenEndPopup(nameof(LangKeys.GAMEPLAY_VICTORY), nameof(LangKeys.GAMEPLAY_VICTORY_TEXT), currentGame);

    // One OK button that ends the run on the next frame.
    private static void OpenEndPopup(string title, string text, GameData? game)
    {
        ConfigurablePopupScript.openPopup(title, text,
        [
            new UActionInfo
            {
                nameKey = nameof(LangKeys.GENERIC_OK),
                action = () =>
                {
                    if (game != null)
                    {
                        TimerManager.CallNextUpdate(game.Defeat);
                    }
                },
            },
        ]);
    }

    // The units are collected first: a unit killed by the wave leaves the registry.
    private static void StrikeWithTheWave()
    {
        var reason = Lang.GetText(nameof(LangKeys.GENERIC_THEWAVE));
        foreach (var unit in UnitManager.units.Values.ToList())
        {
            if (unit)
            {
                UnitManager.ModHealth(unit, -WaveDamage, reason);
            }
        }
    }

    private static void OnLangChange(int language)
    {
        _ = language;
        RefreshNextTurnTooltip(TurnManager.maxTurn);
    }

    private static Sprite? Icon(IconType type) => SIconBank.genericIconByType.GetValueOrDefault(type);
}
