/*
 * Drives one run of the "Game" scene from a quick start to a finished cell order, with keys,
 * clicks and pointer moves. Step, Check, Press and Click only line up work, and RunSteps near the
 * end plays it in that order, so code inside the lambdas runs later than code written straight in
 * the test. Locals filled by one step are read by the next ones, which makes the order of the
 * steps part of the test. The log is captured for the whole run and must hold no errors.
 */
using System.Numerics;
using Tovel.Engine.Input;
using Tovel.Engine.Logging;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The "Game" scene from the menu with the game screen, through the real input path: the journey
/// map open at the start and closed with Escape, the bar and the day counter, the journey button,
/// and, with a pupil selected, a target handed to the cell order slot (as the map's tap hands it)
/// opening the wheel at the pointer, picked with the keyboard.
/// </summary>
[Collection("Static")]
public sealed class GameSceneHudTests : SceneStepTest, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the folder and the log capture are in
    /// place before the base class sets anything up.
    /// </summary>
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// Implemented again on the interface so that a runner disposing through IDisposable gets here;
    /// the inherited Dispose goes first, the folder last.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_quick_game_shows_the_game_screen_and_a_pupils_target_opens_the_wheel_at_the_pointer()
    {
        // Assigned inside steps, hence the null! until RunSteps reaches them.
        JourneyDisplay journey = null!;
        ChoiceWheelScript wheel = null!;
        var orders = new List<string>();
        CellInfo target = null!;
        Step("a window of 1280 x 720", () => (Screen.Width, Screen.Height) = (1280, 720));
        Boot(MainScene.Name, seed: 5);
        StartQuickGame();
        Check("the journey map is open over the new game; the bar and the day counter show the start", () =>
        {
            journey = GameManager.currentGame!.gameUI!.journeyDisplay!;
            Assert.True(journey.IsOpen);
            Assert.True(journey.window!.ActiveSelf);
            wheel = ChoiceWheelScript.Instance!;
            var bar = SceneObjectsFind<ResourcesAllDisplay>();
            // The expected text is computed from the live stock with the bar's own abbreviation,
            // so changed game data does not break the check.
            Assert.Equal(ResourceDisplay.Abbreviate(Tovel.Buildings.ResourceManager.GetResource(ResourceType.ration)),
                bar.resourcesUi[ResourceType.ration].textIcon!.text!.Content);
            Assert.Equal(TurnDisplay.Text(), SceneObjectsFind<TurnDisplay>().text!.Content);
        });
        Press("Escape on the journey map", Key.Escape);
        Check("the map closed", () => Assert.False(journey.IsOpen));
        Click("the journey button", () => SceneObjectsFind<DynamicButtonScript>(b => b.GameObject.Name == "JourneyButton").RectTransform.WorldRect.Center);
        Check("the map opened again", () => Assert.True(journey.IsOpen));
        Press("Escape again", Key.Escape);
        Press("settle", GameScene.SettleKey);
        Step("a pupil selected, its cell orders going to the wheel", () =>
        {
            var pupil = TestGame.FirstPupil();
            SelectionManager.Select(pupil);
            target = pupil.currentCell!;
            // The handler is replaced with one that only records, so the orders list shows exactly
            // which entry ran and for which cell.
            SelectionManager.onSecondaryOnCell = cell => ChoiceWheelScript.StaticOpen(
            [
                new UActionInfo { action = () => orders.Add("gather at " + cell.xy), nameKey = "Gather", available = true },
                new UActionInfo { action = () => orders.Add("move to " + cell.xy), nameKey = "Move", available = true },
                new UActionInfo { action = () => orders.Add("build"), nameKey = "Build", available = false, descKey = "No builder" },
            ]);
        });
        Step("the pointer over the target", () => InputState.Queue(InputEvent.Move(new Vector2(800f, 400f))));
        // Only the cell is passed on here; the place of the wheel has to come from the pointer
        // moved in the step before.
        Step("the target tapped", () => SelectionManager.Secondary(target));
        Check("the wheel is open at the pointer with the slot's entries, the first focused", () =>
        {
            Assert.True(wheel.IsVisible);
            // The canvas is 1080 units high, so 720 pixels give a scale of 2/3 and the pointer at
            // (800, 400) becomes (1200, 600).
            Assert.Equal(new Vector2(800f, 400f) / (720f / 1080f), wheel.tr!.AnchoredPosition);
            // The unavailable "Build" still takes a button, so three are shown and the fourth is
            // not.
            Assert.Equal([true, true, true, false], wheel.buttons.Take(4).Select(b => b.GameObject.ActiveSelf));
            Assert.Same(wheel.buttons[0].GameObject, EventSystem.CurrentSelected);
        });
        Press("right", Key.Right);
        Press("enter", Key.Enter);
        Check("the second order ran on the target and the wheel closed", () =>
        {
            Assert.Equal(["move to " + target.xy], orders);
            Assert.False(wheel.IsVisible);
        });
        RunSteps();
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Inactive objects count too, since a closed window is still to be found; First throws when
    /// nothing matches.
    /// </summary>
    private static T SceneObjectsFind<T>(Func<T, bool>? match = null) where T : class =>
        Tovel.Engine.Core.SceneObjects.FindAll<T>(includeInactive: true).First(t => match is null || match(t));
}
