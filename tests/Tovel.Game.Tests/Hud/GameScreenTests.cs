/*
 * Builds the game's objects directly, hangs the game screen's widgets into their interface and
 * starts a new game on a fixed seed. The work is lined up as steps that RunSteps plays in order,
 * and the system, hud and started locals carry the results from one step to the next. The first
 * check covers the state right after the start, the second the state after a change of stock and
 * one day.
 */
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// A new game on the shipped data with the game screen's pieces hung into the game's interface: the
/// journey map opens by itself, the bar shows the tribe's starting stock and follows it, the day
/// counter counts the halt's days.
/// </summary>
[Collection("Static")]
public sealed class GameScreenTests : SceneStepTest, IDisposable
{
    private readonly TemporaryDataFolder _folder = new();

    /// <summary>
    /// The inherited teardown runs before the data folder is disposed.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_new_game_opens_the_journey_map_shows_the_starting_stock_and_counts_the_days()
    {
        GameSystem system = null!;
        HudWidgets.Hud hud = null!;
        Task<bool>? started = null;
        TribeSO tribe = null!;
        Boot();
        Step("build the game's objects with the game screen", () =>
        {
            system = HeadlessGame.Build();
            var canvas = ShellWidgets.Canvas("Game UI");
            // Must come before NewGame: the journey map that opens by itself is the one hung in
            // here.
            hud = HudWidgets.Attach(system.game!.gameUI!, canvas.Transform);
        });
        Step("start a new game", () =>
        {
            tribe = STribesBank.tribeById[0].WithSeed(3);
            started = system.NewGame(Constants.saveName, tribe);
        });
        // NewGame returns a task, so the steps wait for it to complete; reading its Result in the
        // next check then cannot block, and a failed start surfaces there.
        Until("the new game is built", () => started!.IsCompleted, 60);
        Check("the map is open on the journey, the panel away, the stock and the day shown", () =>
        {
            Assert.True(started!.Result);
            var ui = system.game!.gameUI!;
            Assert.Same(hud.Journey, ui.journeyDisplay);
            Assert.True(hud.Journey.IsOpen);
            Assert.True(ModalStack.IsOpen(hud.Journey));
            // The pin hangs under the start halt, which is how the map shows where the tribe
            // stands.
            Assert.Same(hud.Journey.start!.Tr, hud.Journey.start.pin!.Parent);
            // Marks without data are not in use on this journey and do not count.
            Assert.True(hud.Journey.halts.Count(m => m.currentData is not null) >= 5);
            foreach (var type in HudWidgets.BarResources)
            {
                Assert.Equal(ResourceDisplay.Abbreviate(ResourceManager.GetResource(type)), hud.Bar.resourcesUi[type].textIcon!.text!.Content);
            }
            // Guards the loop above: an empty stock could match a bar that was never filled.
            Assert.NotEqual(0, ResourceManager.GetResource(ResourceType.ration));
            Assert.Equal(TurnDisplay.Text(), hud.Day.text!.Content);
            Assert.EndsWith(" 0", hud.Day.text.Content, StringComparison.Ordinal);
        });
        Step("the map closed and a day goes by", () =>
        {
            hud.Journey.Close();
            ResourceManager.ModResource(ResourceType.wood, 11000, false);
            // Three phases make one day, taking the count from 0 to 1.
            for (var i = 0; i < 3; i++)
            {
                // The action's start holds the phase while bodies may walk; none walks here.
                TurnManager.softNextPhase = false;
                TurnManager.NextPhase();
            }
        });
        Check("the bar and the counter follow", () =>
        {
            Assert.False(hud.Journey.IsOpen);
            // The stock is read after the gain, so a bar left at its starting text fails.
            Assert.Equal(ResourceDisplay.Abbreviate(ResourceManager.GetResource(ResourceType.wood)), hud.Bar.resourcesUi[ResourceType.wood].textIcon!.text!.Content);
            Assert.Equal(1, TurnManager.currentMapTurnCount);
            Assert.EndsWith(" 1", hud.Day.text!.Content, StringComparison.Ordinal);
        });
        RunSteps();
    }
}
