/*
 * Starts a quick game in a temporary folder and reads the turn bar that the game itself holds. The
 * constructor empties the event list, so the forecast tests work on the aleas they add. Those
 * tests and the days-left one follow the same path: Day puts the turn state at a chosen day,
 * Refresh rebuilds the bar, and the active widgets of its pools are read back. The last test lets
 * the engine play through the end of a day instead.
 */
using BrixTools;
using Tovel.Engine.Loop;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The turn bar of a quick game built headless as the window builds it: the gauge's scale, the
/// days-left line, the forecast that reveals aleas on the day they come within the horizon (never
/// past the turn limit, once each, with a listener rebuilding in between), the markers' texts, the
/// selection cycle without a pupil, and an alea striking a game started after the game's reset.
/// </summary>
[Collection("Static")]
public sealed class TurnBarTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tovel-turnbar-");
    private readonly IDisposable _game;
    private readonly TurnProgressionDisplay _bar;

    public TurnBarTests()
    {
        _game = TestGame.StartQuickGame(_folder.FullName, 1920, 1080, 5);
        _bar = GameManager.currentGame!.gameUI!.turnProgressionDisplay!;
        InGameEventManager.events.Clear();
    }

    public void Dispose()
    {
        // The game is closed before the static state is reset, and its folder is deleted last,
        // when the game no longer runs in it.
        _game.Dispose();
        GameState.Reset();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Loads the day and the turn limit as a save would, so a test can stand on any day without
    /// playing the ones before it.
    /// </summary>
    private static void Day(int day, int limit) =>
        TurnManager.Deserialize(new GameSaveData { currentPhase = (int)TurnPhase.planning, maxTurn = limit, currentMapTurnCount = day });

    private static AleaSO Minor => SGameEffectBank.aleaById.Values.First(static a => !a.IsMajor && a.id < 10000);

    /// <summary>
    /// The figures fit a step of (width - 290) / limit and a marker at 30 + day * step: (1920 -
    /// 290) / 30 = 54.33, and day 3 stands at 30 + 163 = 193.
    /// </summary>
    [Theory]
    [InlineData(1920f, 30, 3, 54.333332f, 193f)]
    [InlineData(1920f, 30, 0, 54.333332f, 30f)]
    [InlineData(1290f, 100, 50, 10f, 530f)]
    public void A_day_is_the_gauge_s_width_over_the_turn_limit_and_the_water_marker_follows_the_day(float width, int limit, int day, float step, float x)
    {
        Assert.Equal(step, TurnProgressionDisplay.Step(width, limit), 3);
        Assert.Equal(x, TurnProgressionDisplay.WaterX(TurnProgressionDisplay.Step(width, limit), day), 1);
    }

    [Theory]
    [InlineData(21, false, "")]
    [InlineData(20, true, "20 days")]
    [InlineData(1, true, "1 day")]
    [InlineData(0, true, "0 days")]
    public void The_days_left_line_shows_from_twenty_days_with_the_day_word(int left, bool shown, string text)
    {
        Day(10, 10 + left);

        _bar.Refresh();

        var lines = _bar.warningPool.Where(static w => w.GameObject.ActiveSelf).Select(static w => w.buttonLabel!.Content).ToList();
        Assert.Equal(shown, lines.Contains(text));
        Assert.Equal(Lang.GetText(left == 1 ? "GENERIC_TURN" : "GENERIC_TURNS"), TurnProgressionDisplay.DayWord(left));
    }

    [Fact]
    public void A_minor_six_days_ahead_is_revealed_the_next_day_once_and_one_after_the_turn_limit_never()
    {
        Day(4, 30);
        var soon = new InGameEventData { alea = Minor, turn = 10 };
        var late = new InGameEventData { alea = SGameEffectBank.aleaById.Values.First(static a => a.IsMajor), turn = 31 };
        InGameEventManager.events.AddRange([soon, late]);
        var known = new List<InGameEventData>();
        InGameEventManager.onEventKnown += known.Add;

        _bar.Refresh();
        Assert.Empty(known);
        // On day 4 the minor alea of turn 10 was six days off and stayed hidden; on day 5 it is
        // five days off and is revealed. The second Refresh on the same day must not raise its
        // event again.
        Day(5, 30);
        _bar.Refresh();
        _bar.Refresh();

        Assert.Equal([soon], known);
        Assert.False(late.known);
        var marker = Assert.Single(_bar.events, static m => m.GameObject.ActiveSelf);
        // The marker counts the current day too: 10 - 5 + 1 = 6. In the same way, an alea due
        // today reads 1.
        Assert.Equal(Lang.GetText("GENERIC_IN") + " 6", marker.DaysText);
        Assert.StartsWith(Lang.GetText("ALEA_TITLE_" + Minor.nameKey) + " " + Lang.GetText("GENERIC_IN") + " 6 [img:nextday]\n\n", marker.TooltipText);
        Assert.Equal(EventDisplay.pink, marker.bg!.Color);
        Assert.False(marker.trail!.ActiveSelf);
    }

    [Fact]
    public void A_rebuild_inside_the_reveal_ends_as_a_single_pass_with_today_s_alea_also_a_warning()
    {
        Day(4, 30);
        var today = new InGameEventData { alea = Minor, turn = 4 };
        var next = new InGameEventData { alea = SGameEffectBank.aleaById.Values.First(static a => a.IsMajor), turn = 20 };
        InGameEventManager.events.AddRange([today, next]);
        var raised = 0;
        // The listener refreshes the bar while the bar is still revealing. An alea therefore has
        // to count as known before its event is raised, or the nested pass would raise it again
        // without end. Two raises and two active markers show that neither pass doubled the
        // other's work.
        InGameEventManager.onEventKnown += _ => { raised++; _bar.Refresh(); };

        _bar.Refresh();

        Assert.Equal(2, raised);
        var shown = _bar.events.Where(static m => m.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, shown.Count);
        Assert.Equal(Lang.GetText("GENERIC_IN") + " 1", shown[0].DaysText);
        Assert.Equal(EventDisplay.purple, shown[1].bg!.Color);
        Assert.True(shown[1].trail!.ActiveSelf);
        Assert.Contains(_bar.warningPool, w => w.GameObject.ActiveSelf && w.buttonLabel!.Content == Lang.GetText("ALEA_TITLE_" + Minor.nameKey));
    }

    [Fact]
    public void The_selection_cycle_without_any_pupil_ends_after_one_round_and_keeps_the_selection()
    {
        // With no pupil left to land on, a search that stopped only at a pupil would never return,
        // so both directions have to give up after one round.
        foreach (var u in UnitManager.units.Values)
        {
            u.type = UnitType.caravan;
        }
        _bar.selectedId = 1;

        _bar.SelectNext();
        _bar.SelectPrevious();

        Assert.Equal(1, _bar.selectedId);
    }

    [Fact]
    public void After_the_game_s_reset_a_new_game_still_resolves_the_alea_due_at_the_day_s_cleanup()
    {
        var struck = new List<InGameEventData>();
        InGameEventManager.onEventApplied += struck.Add;
        var due = new InGameEventData { alea = Minor, turn = TurnManager.currentMapTurnCount };
        InGameEventManager.events.Insert(0, due);

        TestGame.EndDay();
        // Waits for the strike and for the return to planning, up to 3000 frames of 1/60 s, or 50
        // seconds of game time. Comparing the whole list afterwards also shows that the alea
        // struck once.
        Assert.True(EngineLoop.RunUntil(() => TurnManager.CurrentPhase == TurnPhase.planning && struck.Count > 0, 3000, 1f / 60f));

        Assert.Equal([due], struck);
    }
}
