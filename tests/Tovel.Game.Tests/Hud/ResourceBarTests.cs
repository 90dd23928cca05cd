/*
 * Builds the resource bar and the day counter on a test canvas and checks what they show as the
 * static game state changes. Stock changes go through ResourceManager, whose change event drives
 * the counters, so their texts are read back with no frame in between. Showing or hiding a counter
 * is different: the tests call Refresh on the bar before they look at the layout. Abbreviation and
 * the height of the special block are pure functions, tested from tables of values.
 */
using System.Numerics;
using BrixTools;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Game.Tests.Shell;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Hud;

[Collection("Static")]
public sealed class ResourceBarTests : IDisposable
{
    /// <summary>
    /// Initializers run in the order written, so the fixture exists before the canvas is made.
    /// xUnit creates a new instance for each test case, which gives each one its own fixture,
    /// canvas and widgets.
    /// </summary>
    private readonly ShellFixture _fixture = new();
    private readonly Canvas _canvas = ShellWidgets.Canvas("Game UI");
    private readonly ResourcesAllDisplay _bar;
    private readonly TurnDisplay _day;

    public ResourceBarTests()
    {
        ResourceManager.Init();
        _bar = HudWidgets.ResourceBar(_canvas.Transform);
        _day = HudWidgets.DayCounter(_canvas.Transform);
        ShellFixture.Frame();
    }

    public void Dispose() => _fixture.Dispose();

    private ResourceDisplay Counter(ResourceType type) => _bar.resourcesUi[type];

    private string Shown(ResourceType type) => Counter(type).textIcon!.text!.Content;

    /// <summary>
    /// The shortened figure is cut, not rounded: 12345 gives 12K, and 999999 stays 999K instead of
    /// becoming 1M. Thousands are shortened from 10000, while M and B start at their first full
    /// unit.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1M")]
    [InlineData(999999999, "999M")]
    [InlineData(1000000000, "1B")]
    [InlineData(2147483647, "2B")]
    [InlineData(-5, "-5")]
    [InlineData(0, "0")]
    public void Large_stocks_are_abbreviated_from_ten_thousand(int stock, string text) =>
        Assert.Equal(text, ResourceDisplay.Abbreviate(stock));

    [Fact]
    public void Every_counter_follows_each_change_of_the_stock_at_once_without_a_frame()
    {
        Assert.Equal(13, _bar.resourcesUi.Count);
        Assert.Equal("0", Shown(ResourceType.wood));
        Assert.Equal("RESOURCEDESC_WOOD", Counter(ResourceType.wood).textIcon!.tooltip!.tooltipKey);

        ResourceManager.ModResource(ResourceType.wood, 12345, false);
        Assert.Equal("12K", Shown(ResourceType.wood));
        // 12345 - 12300 leaves 45, which is under ten thousand and so is written in full again.
        ResourceManager.ModResource(ResourceType.wood, -12300, false);
        Assert.Equal("45", Shown(ResourceType.wood));
        ResourceManager.ModResource(ResourceType.knowledge, 7, false);
        Assert.Equal("7", Shown(ResourceType.knowledge));
        // A pending cost is not stock: the counter shows what is there now.
        ResourceManager.ModCost(ResourceType.wood, -40, false);
        Assert.Equal("45", Shown(ResourceType.wood));
        Assert.Equal("0", Shown(ResourceType.stone));
    }

    [Fact]
    public void The_bar_follows_the_stock_again_at_every_game_start()
    {
        // Whatever emptied the stock's event, a game start subscribes every counter once more, and once only.
        ResourceManager.onResourceChange = static () => { };
        // Set straight in the stock with no event raised, so the 30 read below shows that a game
        // start also rewrites the numbers, besides subscribing the counters.
        ResourceManager.stockByResource[ResourceType.ration] = 30;
        GameManager.onGameStart();
        Assert.Equal("30", Shown(ResourceType.ration));
        GameManager.onGameStart();
        ResourceManager.ModResource(ResourceType.ration, 5, false);
        Assert.Equal("35", Shown(ResourceType.ration));
        // A counter subscribed twice would still read 35, since it writes the current stock and
        // adds nothing up. That is why the handlers themselves are counted, 13 for 13 counters.
        Assert.Equal(13, ResourceManager.onResourceChange.GetInvocationList().Count(d => d.Target is ResourceDisplay));
    }

    [Fact]
    public void A_counter_writes_its_number_black_while_it_holds_the_focus()
    {
        var wood = Counter(ResourceType.wood);
        var stone = Counter(ResourceType.stone);
        EventSystem.SetSelected(wood.GameObject);
        Assert.Equal(ResourceDisplay.FocusedInk, wood.textIcon!.text!.Color);
        // The key is pressed in one frame and released in the next, so one press moves the focus a
        // single step, from wood to stone.
        InputState.Queue(InputEvent.Down(Key.Right));
        EngineLoop.RunFrame(1f / 60f);
        InputState.Queue(InputEvent.Up(Key.Right));
        EngineLoop.RunFrame(1f / 60f);
        Assert.Same(stone.GameObject, EventSystem.CurrentSelected);
        Assert.Equal(ResourceDisplay.Ink, wood.textIcon.text.Color);
        Assert.Equal(ResourceDisplay.FocusedInk, stone.textIcon!.text!.Color);
    }

    /// <summary>
    /// Classic counters stand four to a row: 1 to 4 make one row (40), 5 to 8 two (20), 9 to 12
    /// three (-10). Thirteen goes past the third row and gives 40 again.
    /// </summary>
    [Theory]
    [InlineData(0, 40f)]  // no classic counter counts as one row
    [InlineData(1, 40f)]
    [InlineData(4, 40f)]
    [InlineData(5, 20f)]
    [InlineData(8, 20f)]
    [InlineData(9, -10f)]
    [InlineData(12, -10f)]
    [InlineData(13, 40f)]
    public void The_special_block_stands_below_the_rows_of_classic_counters(int classic, float y) =>
        Assert.Equal(y, ResourcesAllDisplay.SpecialY(classic));

    [Fact]
    public void Hiding_counters_lays_the_bar_out_again_and_hiding_all_hides_the_bar()
    {
        // Leaves one classic counter, wood, and one special counter, knowledge. Hiding them in
        // turn then shows that each block depends on its own counters, and the whole bar on both
        // blocks.
        foreach (var type in HudWidgets.BarResources.Where(t => t is not ResourceType.wood and not ResourceType.knowledge))
        {
            _bar.ShowResource(type, false);
        }
        _bar.ShowResource(ResourceType.mush, false); // no counter: nothing happens
        _bar.Refresh();
        Assert.True(_bar.wdwRoot!.ActiveSelf);
        Assert.True(_bar.classicRoot!.ActiveSelf);
        Assert.Equal(40f, _bar.specialRect!.AnchoredPosition.Y);

        _bar.ShowResource(ResourceType.wood, false);
        _bar.Refresh();
        Assert.False(_bar.classicRoot.ActiveSelf);
        Assert.True(_bar.specialRoot!.ActiveSelf);

        _bar.ShowResource(ResourceType.knowledge, false);
        _bar.Refresh();
        Assert.False(_bar.wdwRoot.ActiveSelf);
    }

    [Fact]
    public void The_day_counter_writes_the_day_of_the_halt_and_follows_new_days_and_languages()
    {
        TurnManager.Init((int)TurnPhase.planning, 12);
        GameManager.onGameStart();
        Assert.Equal("Day 0", _day.text!.Content);
        // A day takes several phases, so phases are advanced until the day count leaves 0. The cap
        // of five makes the test fail at the assertion below, rather than loop forever, if the day
        // never comes.
        for (var i = 0; i < 5 && TurnManager.currentMapTurnCount == 0; i++)
        {
            TurnManager.NextPhase();
        }
        Assert.Equal(1, TurnManager.currentMapTurnCount);
        Assert.Equal("Day 1", _day.text.Content);
        Assert.Equal(Lang.KEY_DYNAMIC, _day.text.locKey);

        // No turn passes here, so the language change alone must rewrite the text, with the day
        // number kept.
        Lang.Current = ShellFixture.French;
        Assert.Equal("Jour 1", _day.text.Content);
    }
}
