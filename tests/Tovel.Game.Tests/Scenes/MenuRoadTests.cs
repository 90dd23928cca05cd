/*
 * Plays one and the same journey twice, by mouse and by keyboard: start a quick game, play a day,
 * save and quit from the pause menu, continue. The Click and Press helpers queue input events in
 * steps of their own, and the Check helpers hold the expectations both journeys share. They must
 * be called in the order of the journey, as each one waits for the state its successor builds on.
 * Widgets are looked up only when a step runs, because loads replace the scenes they belong to.
 */
using System.Numerics;
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Logging;
using Tovel.Engine.Scenes;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Flow;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Scenes;

/// <summary>
/// The player's whole road through the real input path, once with the mouse alone and once with
/// the keyboard alone: the main menu, the quick game window, a run started, a day played through
/// the next-day button (and its question when pupils stand idle), the pause menu, back to the menu
/// with the run saved, and the run continued, once however often continue is pressed.
/// </summary>
[Collection("Static")]
public sealed class MenuRoadTests : SceneStepTest, IDisposable
{
    /// <summary>
    /// The journey begins without a save and ends by loading the one it made, so the folder must be
    /// new for each test.
    /// </summary>
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();
    /// <summary>
    /// The GameSystem noted once the run is back; a second load would show as a different instance.
    /// </summary>
    private GameSystem? _loaded;

    /// <summary>
    /// Runs the inherited Dispose first, then lets go of the log and the folder that the game was
    /// using until then.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Searched for at every use, since each return to the menu builds a new one; a stored
    /// reference would point to the old scene's menu.
    /// </summary>
    private static MainMenuScript Menu => SceneObjects.Find<MainMenuScript>()!;

    // The menu's continue entry while it is still on screen (a load replaces the menu's scene).
    private static DynamicButtonScript? ContinueIfShown => SceneObjects.Find<MainMenuScript>()?.continueButton is { IsAlive: true } b && b.GameObject.ActiveInHierarchy ? b : null;

    private static Tovel.Hud.GameUIScript UI => GameManager.currentGame!.gameUI!;

    /// <summary>
    /// Having a map is not enough, as the screen can still be up while the run starts. With no
    /// LoadingCanvas the pattern does not match and the result is false.
    /// </summary>
    private static bool RunShown => GameManager.currentGame?.map != null && LoadingCanvas.instance is { IsShown: false, IsWaitingForRun: false };

    private static bool MenuShown => SceneManager.ActiveScene.Name == MainScene.Name && LoadingCanvas.instance is { IsShown: false } && Menu is not null;

    // A window that opened by itself at the run's start (the journey map at a new game), by its close button.
    private static DynamicButtonScript? OpenWindowsClose => ModalStack.Count == 0 ? null
        : SceneObjects.FindAll<DynamicButtonScript>().FirstOrDefault(static b => b.GameObject.Name == "Close" && b.GameObject.ActiveInHierarchy);

    /// <summary>
    /// The next-day button has two right outcomes: a question when pupils stand idle, or a day that
    /// starts directly. Waiting for either keeps the test independent of which one occurs.
    /// </summary>
    private static bool AskedOrAdvanced => ConfigurablePopupScript.current is not null || TurnManager.CurrentPhase != TurnPhase.planning;

    // The pointer onto the widget's middle, then the left button down and up: a frame each.
    private void Click(string name, Func<Component?> widget)
    {
        // Looked up once, in the first step, and kept for the press and the release, so all three
        // agree. When the lookup gives null they do nothing, which makes a click optional.
        Component? target = null;
        Step(name + ": pointer over it", () =>
        {
            target = widget();
            if (target is not null)
            {
                // The middle is the corner plus half the size: a widget from x = 100 with a width
                // of 40 is hit at 120.
                var r = ((RectTransform)target.Transform).WorldRect;
                InputState.Queue(InputEvent.Move(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f))));
            }
        });
        Step(name + ": press", () =>
        {
            if (target is not null)
            {
                InputState.Queue(InputEvent.Down(MouseButton.Left));
            }
        });
        Step(name + ": release", () =>
        {
            if (target is not null)
            {
                InputState.Queue(InputEvent.Up(MouseButton.Left));
            }
        });
    }

    private void Press(string name, Key key, Func<bool>? only = null)
    {
        // The condition is asked when the step runs, not when it is laid down, and without one the
        // key always goes down. The answer is remembered so that a key is released only if it was
        // pressed.
        var pressed = false;
        Step(name + ": key down", () =>
        {
            pressed = only?.Invoke() ?? true;
            if (pressed)
            {
                InputState.Queue(InputEvent.Down(key));
            }
        });
        Step(name + ": key up", () =>
        {
            if (pressed)
            {
                InputState.Queue(InputEvent.Up(key));
            }
        });
    }

    private void CheckTheMenuWithoutASave()
    {
        Check("the menu: no continue without a save, the campaign focused", () =>
        {
            Assert.False(Menu.continueButton!.GameObject.ActiveSelf);
            Assert.Same(Menu.campaingButton!.GameObject, EventSystem.CurrentSelected);
        });
    }

    /// <summary>
    /// The tribe is the one with id 0, as neither journey picks another in the window. The visible
    /// next-day button is the precondition for the step that plays the day.
    /// </summary>
    private void CheckTheRunStarted()
    {
        Until("the run has started and the loading screen is gone", () => RunShown, 240);
        Check("the run is the first tribe's, on the map, with the next day on offer", () =>
        {
            Assert.Equal(0, GameManager.currentGame!.tribe!.id);
            Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);
            Assert.False(UI.menuOpen);
            Assert.True(UI.nextTurnButton!.button!.GameObject.ActiveInHierarchy);
        });
    }

    private void CheckTheDayPlayed()
    {
        Until("the next day's planning", () => TurnManager.currentMapTurnCount == 1 && TurnManager.CurrentPhase == TurnPhase.planning, 900);
        Check("the day ended in the autosave", () => Assert.True(Loader.SaveExists()));
    }

    /// <summary>
    /// Opening the menu must stop the timers and shut off the map's input together. The label key
    /// tells that the quit button will save, which the continue at the end depends on.
    /// </summary>
    private void CheckThePauseMenu()
    {
        Check("the pause menu: paused, the gate closed, quitting saves", () =>
        {
            Assert.True(UI.menuOpen);
            Assert.True(TimerManager.paused);
            Assert.False(InputSystem.on);
            Assert.Equal(nameof(LangKeys.MENU_SAVEANDEXIT), UI.quitButton!.buttonLabel!.locKey);
        });
    }

    /// <summary>
    /// Pause and input are static and would outlast the scene, so leaving the run has to undo both;
    /// otherwise the menu and the continued run would start out paused.
    /// </summary>
    private void CheckBackOnTheMenu()
    {
        Until("back on the menu", () => MenuShown, 240);
        Check("the menu offers to continue the saved run", () =>
        {
            Assert.True(Menu.continueButton!.GameObject.ActiveSelf);
            Assert.False(TimerManager.paused);
            Assert.True(InputSystem.on);
        });
    }

    private void CheckTheRunContinuedOnce()
    {
        Until("the saved run is back", () => RunShown && TurnManager.currentMapTurnCount == 1, 240);
        Step("a few frames more", () => _loaded = GameSystem.instance);
        Until("time for a second load to show", () => Frame > 0 && GameSystem.instance == _loaded, 30);
        // The turn count starts at 0, so 1 is the second day. The same instance as before shows
        // that the second press of continue did not load the run again.
        Check("the run was loaded once, on its second day", () =>
        {
            Assert.Same(_loaded, GameSystem.instance);
            Assert.Equal(1, TurnManager.currentMapTurnCount);
            Assert.Empty(_log.Errors);
        });
    }

    [Fact]
    public void The_mouse_alone_plays_from_the_menu_to_a_day_to_the_pause_menu_and_back_to_continue()
    {
        Boot(MainScene.Name, seed: 5);
        CheckTheMenuWithoutASave();
        Click("the quick game", () => Menu.quickButton);
        Check("the quick game window", () => Assert.True(Menu.quick!.IsOpen));
        Click("play", () => Menu.quick!.button);
        CheckTheRunStarted();
        // Optional: without an open window the lookup gives null and nothing is clicked. The check
        // that follows demands a bare map either way.
        Click("close what opened by itself", () => OpenWindowsClose);
        Check("the map is bare", () => Assert.Equal(0, ModalStack.Count));
        Click("the next day", () => UI.nextTurnButton!.button);
        Until("the day is asked about or under way", () => AskedOrAdvanced, 30);
        // Clicked only if the question came up; the first of its buttons is the one that goes on
        // with the day.
        Click("go on despite the idle pupils", () => ConfigurablePopupScript.current is null ? null : ConfigurablePopupScript.Instance!.buttons[0]);
        CheckTheDayPlayed();
        Click("the menu button", () => UI.settingButton);
        CheckThePauseMenu();
        Click("save and quit", () => UI.quitButton);
        CheckBackOnTheMenu();
        Click("continue", () => Menu.continueButton);
        // The first click may already have replaced the menu, so this uses the lookup that allows
        // for a missing button. If it is still there, the second click must have no further
        // effect.
        Click("continue again", () => ContinueIfShown);
        CheckTheRunContinuedOnce();
        RunSteps();
    }

    [Fact]
    public void The_keyboard_alone_plays_from_the_menu_to_a_day_to_the_pause_menu_and_back_to_continue()
    {
        Boot(MainScene.Name, seed: 5);
        CheckTheMenuWithoutASave();
        Press("down to the quick game", Key.Down);
        Press("open the quick game", Key.Enter);
        Check("the quick game window, its first tribe focused", () =>
        {
            Assert.True(Menu.quick!.IsOpen);
            Assert.Same(Menu.quick.tribes[0].button!.GameObject, EventSystem.CurrentSelected);
        });
        Press("down to the journey length", Key.Down);
        Press("down to play", Key.Down);
        Check("play is focused", () => Assert.Same(Menu.quick!.button!.GameObject, EventSystem.CurrentSelected));
        Press("play", Key.Enter);
        CheckTheRunStarted();
        // Escape is pressed only with a window open, because over the bare map the same key opens
        // the pause menu.
        Press("Escape closes what opened by itself", Key.Escape, static () => ModalStack.Count > 0);
        Check("the map is bare, and Escape opened no menu behind what it closed", () =>
        {
            Assert.Equal(0, ModalStack.Count);
            Assert.False(UI.menuOpen);
        });
        Press("the first key over the map reaches the next day", Key.Down);
        Check("the next day is focused", () => Assert.Same(UI.nextTurnButton!.button!.GameObject, EventSystem.CurrentSelected));
        Press("the next day", Key.Enter);
        Until("the day is asked about or under way", () => AskedOrAdvanced, 30);
        // Enter is held back unless the question is showing, so that it cannot land on something
        // else once the day is under way.
        Press("go on despite the idle pupils", Key.Enter, static () => ConfigurablePopupScript.current is not null);
        CheckTheDayPlayed();
        Press("open the pause menu", Key.Escape);
        CheckThePauseMenu();
        Check("resume is focused", () => Assert.Same(UI.firstMenuButton, EventSystem.CurrentSelected));
        Press("down to save and quit", Key.Down);
        Press("save and quit", Key.Enter);
        CheckBackOnTheMenu();
        // The menu comes back with the campaign focused, and continue lies one step above it.
        Press("up to continue", Key.Up);
        Check("continue is focused", () => Assert.Same(Menu.continueButton!.GameObject, EventSystem.CurrentSelected));
        Press("continue", Key.Enter);
        Press("continue again", Key.Enter, static () => ContinueIfShown is not null);
        CheckTheRunContinuedOnce();
        RunSteps();
    }
}
