/*
 * Builds a bare game with one next-turn button, then checks what the player reads on it and which
 * turn phase a click leads to. Each test restores a turn state with At, sets the button through
 * GameManager, then changes the limit, changes the language or clicks. Turn, language, pop-up and
 * unit state is static, so the constructor and Dispose both reset it and the class runs in the
 * "Static" collection.
 */
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Shell;

namespace Tovel.Game.Tests.Flow;

/// <summary>The next-day button as the player meets it: its state, its flood tooltip, and the question when pupils are idle.</summary>
[Collection("Static")]
public sealed class NextDayTests : IDisposable
{
    /// <summary>
    /// [0] takes the number of days and [1] the word for them: 1 gives "1 day", while 0 and 2 give
    /// "0 days" and "2 days".
    /// </summary>
    private const string English = """
        { "TOOLTIP_NEXT_TURN": "Next day", "TOOLTIP_FLOOD": "The flood comes in [0] [1]", "GENERIC_TURN": "day", "GENERIC_TURNS": "days" }
        """;

    private const string French = """
        { "TOOLTIP_NEXT_TURN": "Jour suivant", "TOOLTIP_FLOOD": "La crue arrive dans [0] [1]", "GENERIC_TURN": "jour", "GENERIC_TURNS": "jours" }
        """;

    /// <summary>
    /// Values for Lang.Current. Index 0 makes the reader set in the constructor receive "fr_FR" and
    /// return the French table; for another code it returns the English one.
    /// </summary>
    private const int FrenchIndex = 0;
    private const int EnglishIndex = 1;

    private readonly LogCapture _log;
    private readonly NextTurnButton _button;

    public NextDayTests()
    {
        // Clears what an earlier test left in the static state before this test's own objects go
        // in.
        GameState.Reset();
        Log.WriteToConsole = false;
        _log = Log.Capture();
        // The reader is replaced before a language is picked, so the texts come from the two
        // tables above.
        Lang.ReadResource = static code => code == "fr_FR" ? French : English;
        Lang.Current = EnglishIndex;
        var game = new GameObject("Game").AddComponent<GameData>();
        game.gameUI = new GameObject("UI").AddComponent<GameUIScript>();
        // The test and the game's UI hold the same button, so what the game writes to it is what
        // the tests read.
        _button = game.gameUI.nextTurnButton = game.gameUI.GameObject.AddComponent<NextTurnButton>();
        GameManager.currentGame = game;
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.WriteToConsole = true;
        GameState.Reset();
    }

    // A run in planning with this limit and day count, as a load restores it.
    private static void At(int limit, int day)
        => TurnManager.Deserialize(new GameSaveData { currentPhase = (int)TurnPhase.planning, maxTurn = limit, currentMapTurnCount = day });

    /// <summary>
    /// Days left are limit + change - day: 30 + 5 - 29 = 6, and 30 - 1 - 28 = 1, which also turns
    /// the plural back into the singular.
    /// </summary>
    [Theory]
    [InlineData(30, 29, 0, "Next day\nThe flood comes in 1 day")]
    [InlineData(30, 28, 0, "Next day\nThe flood comes in 2 days")]
    [InlineData(30, 30, 0, "Next day\nThe flood comes in 0 days")]
    [InlineData(30, 29, 5, "Next day\nThe flood comes in 6 days")]
    [InlineData(30, 28, -1, "Next day\nThe flood comes in 1 day")]
    public void The_tooltip_counts_the_days_left_before_the_flood_and_follows_the_limit(int limit, int day, int change, string tooltip)
    {
        At(limit, day);
        GameManager.SetNextTurnButtonState(true, string.Empty);
        // The limit changes after the button was set, so in the rows with a change the tooltip
        // must be rewritten without another call to set the state.
        TurnManager.ModMaxTurn(change);

        Assert.Equal(tooltip, _button.desc);
        Assert.True(_button.canBeUsed);
        Assert.Equal(GameManager.ConfirmNextTurn, _button.click);
        Assert.False(TurnManager.preventNextTurn);
    }

    [Fact]
    public void A_housing_shortage_keeps_its_reason_through_a_limit_change_and_a_language_change()
    {
        At(30, 10);
        // Neither test table has an entry for this reason, so the key itself is the expected text
        // in both languages.
        GameManager.SetNextTurnButtonState(false, nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING));
        TurnManager.ModMaxTurn(3);
        Lang.Current = FrenchIndex;

        Assert.Equal(nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING), _button.desc);
        Assert.False(_button.canBeUsed);
        Assert.True(TurnManager.preventNextTurn);
        // The click still reaches the turn engine, which refuses to leave planning.
        _button.Click();
        Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);

        // Housed again: the tooltip is back, in the language of the moment, and follows the next change.
        GameManager.SetNextTurnButtonState(true, string.Empty);
        // The limit raised while the button was blocked still counts: 30 + 3 - 10 = 23.
        Assert.Equal("Jour suivant\nLa crue arrive dans 23 jours", _button.desc);
        // Only the language changes here; the button's state is not set again, so the language
        // change itself must rewrite the tooltip.
        Lang.Current = EnglishIndex;
        Assert.Equal("Next day\nThe flood comes in 23 days", _button.desc);
    }

    [Fact]
    public void Without_an_idle_pupil_the_next_day_starts_at_once()
    {
        At(30, 1);
        GameManager.SetNextTurnButtonState(true, string.Empty);
        _button.Click();
        Assert.Equal(TurnPhase.action, TurnManager.CurrentPhase);
        Assert.Empty(ConfigurablePopupScript.shown);
    }

    /// <summary>
    /// Each answer with the phase expected after it: only continuing leaves planning.
    /// </summary>
    public static TheoryData<string, TurnPhase> Answers => new()
    {
        { nameof(LangKeys.GENERIC_CONTINUE), TurnPhase.action },
        { nameof(LangKeys.GENERIC_CANCEL), TurnPhase.planning },
        { nameof(LangKeys.GENERIC_SELECT), TurnPhase.planning },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void With_an_idle_pupil_the_player_is_asked_and_each_answer_does_its_own(string answer, TurnPhase after)
    {
        At(30, 1);
        // This pupil is what brings up the question; without it the same click starts the action
        // phase at once, as the test above shows.
        IdlePupil();
        GameManager.SetNextTurnButtonState(true, string.Empty);

        _button.Click();

        var popup = Assert.Single(ConfigurablePopupScript.shown);
        Assert.Equal((nameof(LangKeys.GAMEPLAY_NEXTDAY), nameof(LangKeys.GAMEPLAY_NEXTDAYCONFIRM)), (popup.title, popup.text));
        Assert.Equal([nameof(LangKeys.GENERIC_CONTINUE), nameof(LangKeys.GENERIC_CANCEL), nameof(LangKeys.GENERIC_SELECT)], popup.ButtonKeys);
        // The third button matches the third key above. Its action is compared as a delegate,
        // which checks the method it points to without running it.
        Assert.Equal(SelectionManager.SelectInactive, popup.buttons[2].action);
        Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);
        // While the question is open the day has not started and time stands still; the answer
        // must lift the pause whichever it is.
        Assert.True(TimerManager.paused);

        Assert.True(ConfigurablePopupScript.Press(answer));

        Assert.Equal(after, TurnManager.CurrentPhase);
        Assert.False(TimerManager.paused);
        Assert.Null(ConfigurablePopupScript.current);
    }

    [Fact]
    public void The_tooltip_follows_the_limit_and_the_language_through_one_subscription_each_after_resets()
    {
        // With the constructor's, this makes three resets. A reset that subscribed again without
        // dropping the old handler would leave several matches, and Assert.Single would fail.
        GameState.Reset();
        GameState.Reset();

        Assert.Single(TurnManager.onMaxTurnChange.GetInvocationList(), static d => d.Method.Name == nameof(GameManager.RefreshNextTurnTooltip));
        Assert.Single(Lang.onLangChange.GetInvocationList(), static d => d.Method.DeclaringType == typeof(GameManager));
    }

    // An owned pupil standing on its target cell with movement points left and no work.
    private static void IdlePupil()
    {
        var cell = new GameObject("cell").AddComponent<CellInfo>();
        cell.xy = new Vector2Int(3, 4);
        var pupil = new GameObject("pupil").AddComponent<UnitData>();
        pupil.currentCell = cell;
        pupil.targetCell = cell.xy;
        // It could work without a roof, so it is idle whatever housing the tribe has.
        pupil.needsRoof = false;
        UnitManager.units[1] = pupil;
    }
}
