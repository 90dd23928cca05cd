using System.Globalization;
using Tovel.Flow;

namespace Tovel.Hud;

/// <summary>The day counter of the game screen: the word for "day" and the days spent on this halt.</summary>
public class TurnDisplay : Behaviour
{
    /// <summary>The day text.</summary>
    public BrixTextScript? text;

    /// <summary>The language-change handler, kept so it can be taken off again.</summary>
    [NotCopied] public Action<int>? RefreshDelegate;

    [NotCopied] private Action? _register;
    [NotCopied] private Action? _refresh;

    protected override void OnAwake()
    {
        _register ??= Register;
        _refresh ??= Refresh;
        RefreshDelegate ??= _ => Refresh();
        GameManager.onGameStart = (GameManager.onGameStart - _register) + _register;
        Lang.onLangChange += RefreshDelegate;
    }

    protected override void OnDestroy()
    {
        if (_register is not null)
        {
            GameManager.onGameStart = (GameManager.onGameStart - _register) ?? (static () => { });
        }
        if (_refresh is not null)
        {
            TurnManager.onNewTurn = (TurnManager.onNewTurn - _refresh) ?? (static () => { });
        }
        if (RefreshDelegate is not null)
        {
            Lang.onLangChange = (Lang.onLangChange - RefreshDelegate) ?? (static _ => { });
        }
    }

    /// <summary>Every game start (the turn engine emptied its events): the counter follows the new days again.</summary>
    private void Register()
    {
        _refresh ??= Refresh;
        TurnManager.onNewTurn = (TurnManager.onNewTurn - _refresh) ?? (static () => { });
        TurnManager.CallOnNewTurn(_refresh);
        Refresh();
    }

    /// <summary>Writes the day text again, in the current language, shown as it is.</summary>
    public void Refresh()
    {
        if (text is null)
        {
            return;
        }
        text.locKey = Lang.KEY_DYNAMIC;
        text.Content = Text();
    }

    /// <summary>The text of the day counter now.</summary>
    public static string Text() =>
        Lang.GetText("GAMEPLAY_DAY") + " " + TurnManager.currentMapTurnCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows or hides the day counter.</summary>
    public void Show(bool show) => GameObject.SetActive(show);
}
