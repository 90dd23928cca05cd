/*
 * Drives the in-game root's drawn controls with queued mouse, key and gamepad events, then reads
 * the static state they change: the pause flag, the modal stack, the input gate, the turn phase
 * and the scenes loaded. The constructor builds a headless game screen on top of ShellFixture, and
 * each test acts on it through PlayerInput, which runs the frames itself. Some tests call Root
 * directly instead, for instance to open the menu twice in a row. Sounds recorded by the fixture
 * show the order in which the menu opened and closed.
 */
using BrixTools;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Scenes;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Flow;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>The in-game root's drawn controls headless: the pause menu's label, claims, sounds and quit, Escape, and the next-day button.</summary>
[Collection("Static")]
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture's own language reader is
    /// already set when the body replaces it.
    /// </summary>
    private readonly ShellFixture _fixture = new();
    private readonly TemporaryDataFolder _folder = new();
    /// <summary>
    /// Filled by the loader registered for "Main", so a test can see the scene change without
    /// building that scene.
    /// </summary>
    private readonly List<string> _loads = [];
    private readonly GameData _game;
    private readonly GameUIWidgets.Parts _ui;
    private readonly LoadingCanvas _loading;

    public PauseMenuTests()
    {
        // The shipped English, so the labels read as the player reads them.
        Lang.ReadResource = static code => code == "en_US" ? File.ReadAllText(Path.Combine(DataLoader.DefaultDataDir(), "..", "lang", "en_US.json")) : null;
        Lang.Init(ShellFixture.English);
        SceneManager.Register("Main", _ => _loads.Add("Main"));
        var holder = new GameObject("Loading");
        // Quitting changes the scene, and the loading canvas has to live through that change.
        holder.DontDestroyOnLoad();
        _loading = holder.AddComponent<LoadingCanvas>();
        _game = new GameObject("Game").AddComponent<GameData>();
        var root = new GameObject("UI").AddComponent<GameUIScript>();
        _game.gameUI = root;
        root.journeyDisplay = root.GameObject.AddComponent<JourneyDisplay>();
        GameManager.currentGame = _game;
        _ui = GameUIWidgets.Build(root);
        ShellFixture.Frame();
    }

    public void Dispose()
    {
        _folder.Dispose();
        _fixture.Dispose();
    }

    private GameUIScript Root => _ui.Root;

    /// <summary>
    /// Button clicks are recorded in the same list, so it is cut down to the two sounds that mark
    /// an opening and a closing.
    /// </summary>
    private List<UISound> MenuSounds() => [.. _fixture.Sounds.Where(static s => s is UISound.pause or UISound.unpause)];

    /// <summary>
    /// Only the campaign or a defeat gives the plain exit label. The last row shows that a defeat
    /// wins over a mode that would otherwise save.
    /// </summary>
    [Theory]
    [InlineData(GameModeEnum.QUICK, false, nameof(LangKeys.MENU_SAVEANDEXIT))]
    [InlineData(GameModeEnum.LOAD, false, nameof(LangKeys.MENU_SAVEANDEXIT))]
    [InlineData(GameModeEnum.CUSTOM, false, nameof(LangKeys.MENU_SAVEANDEXIT))]
    [InlineData(GameModeEnum.CAMPAIGN, false, nameof(LangKeys.MENU_EXIT))]
    [InlineData(GameModeEnum.QUICK, true, nameof(LangKeys.MENU_EXIT))]
    public void The_quit_label_says_whether_quitting_saves_and_is_set_when_the_menu_opens(GameModeEnum mode, bool defeat, string label)
    {
        _loading.gameModeEnum = mode;
        GameManager.defeat = defeat;
        PlayerInput.Click(_ui.MenuButton);

        Assert.Equal(label, _ui.Quit.buttonLabel!.locKey);
        // Computed at the opening, not while the menu stays open.
        GameManager.defeat = !defeat;
        ShellFixture.Frame();
        Assert.Equal(label, _ui.Quit.buttonLabel!.locKey);
    }

    [Fact]
    public void The_menu_pauses_takes_the_camera_and_the_gate_and_gives_them_back_and_closing_it_hidden_changes_nothing()
    {
        PlayerInput.Click(_ui.MenuButton);

        Assert.True(Root.menuOpen);
        // An open menu means timers paused, camera taken and gate closed; the same three values
        // are all reversed once it closes.
        Assert.Equal((true, false, false), (TimerManager.paused, ModalStack.cameraOn, InputSystem.on));
        Assert.Same(_ui.Resume.GameObject, EventSystem.CurrentSelected);
        // Opening the menu also closes the journey display, which counts its closings.
        Assert.Equal(1, Root.journeyDisplay!.closes);

        PlayerInput.Click(_ui.Resume);
        Assert.False(Root.menuOpen);
        Assert.Equal((false, true, true), (TimerManager.paused, ModalStack.cameraOn, InputSystem.on));

        // The menu is already closed here. A second release would add another unpause sound to the
        // list below or upset the claims on the stack.
        Root.CloseMenu();
        Assert.Equal([UISound.pause, UISound.unpause], MenuSounds());
        Assert.False(TimerManager.paused);
        Assert.Equal(0, ModalStack.Count);
    }

    [Fact]
    public void Opening_the_open_menu_closes_and_reopens_it_and_the_game_stays_paused()
    {
        Root.OpenMenu();
        Root.OpenMenu();

        Assert.Equal([UISound.pause, UISound.unpause, UISound.pause], MenuSounds());
        Assert.True(TimerManager.paused);
        // The gate counts its closings. A claim left over from the first opening would read 2, and
        // one later close would not open the gate again.
        Assert.Equal(1, InputSystem.ClosedCount);
        Assert.Equal(2, Root.journeyDisplay!.closes);
    }

    [Fact]
    public void Escape_opens_the_menu_over_the_bare_map_and_closes_it_but_never_over_a_pop_up()
    {
        PlayerInput.Press(Key.Escape);
        Assert.True(Root.menuOpen);
        PlayerInput.Press(Key.Escape);
        Assert.False(Root.menuOpen);

        // The menu was closed just above, so only the pop-up can be what stops the next Escape.
        // The pop-up itself must also stay open.
        ConfigurablePopupScript.openMessage("T", "a question");
        PlayerInput.Press(Key.Escape);
        Assert.False(Root.menuOpen);
        Assert.NotNull(ConfigurablePopupScript.current);
    }

    [Fact]
    public void Quit_leaves_for_the_main_menu_and_a_defeat_closes_the_menu()
    {
        PlayerInput.Click(_ui.MenuButton);
        GameManager.Defeat(LangKeys.GAMEPLAY_DEFEAT_STARVED);
        Assert.False(Root.menuOpen);
        Assert.True(InputSystem.on);

        // Reopened after the defeat, because the label is worked out at the opening and must now
        // promise no save.
        PlayerInput.Click(_ui.MenuButton);
        Assert.Equal(nameof(LangKeys.MENU_EXIT), _ui.Quit.buttonLabel!.locKey);
        PlayerInput.Click(_ui.Quit);
        // The scene is loaded by the loop and not inside the click, so frames must pass before the
        // list is read.
        ShellFixture.Frame(2);
        Assert.Equal(["Main"], _loads);
    }

    [Fact]
    public void The_drawn_next_day_button_confirms_the_day_and_shows_a_blocked_day_s_reason_without_acting()
    {
        // Puts the turn state straight into planning on day 1 of 30, the phase from which a
        // confirmed day moves on to action.
        TurnManager.Deserialize(new GameSaveData { currentPhase = (int)TurnPhase.planning, maxTurn = 30, currentMapTurnCount = 1 });
        GameManager.SetNextTurnButtonState(false, nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING));
        PlayerInput.Click(_ui.NextDay);
        Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);
        // The blocked click leaves the phase alone, and the reason given with the state becomes
        // the button's tooltip key.
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING), _ui.NextDay.tooltipKey);

        GameManager.SetNextTurnButtonState(true, string.Empty);
        PlayerInput.Click(_ui.NextDay);
        Assert.Equal(TurnPhase.action, TurnManager.CurrentPhase);
    }

    [Fact]
    public void The_gamepad_s_select_toggles_the_top_bar_focus_and_a_pointer_click_there_ends_it()
    {
        // PlayerInput only knows the mouse and the keyboard, so the pad event is queued by hand
        // and needs its own frame.
        InputState.Queue(new InputEvent(InputEventKind.GamepadButtonDown, Pad: GamepadButton.Select));
        ShellFixture.Frame();
        Assert.True(Root.isFocused);
        Assert.Same(_ui.MenuButton.GameObject, EventSystem.CurrentSelected);

        // The same call works as a toggle: with the bar focused it drops both the focus and the
        // selection.
        Root.FocusTopButton();
        Assert.False(Root.isFocused);
        Assert.Null(EventSystem.CurrentSelected);

        Root.FocusTopButton();
        PlayerInput.Click(_ui.MenuButton);
        Assert.False(Root.isFocused);
        Assert.True(Root.menuOpen);
    }

    [Fact]
    public void The_Escape_that_closes_another_window_does_not_open_the_menu_behind_it()
    {
        var canvas = ShellWidgets.Canvas("Other");
        // Created inactive so that the claims and the first button are set before the window
        // component becomes active.
        var host = ShellWidgets.Child(canvas.Transform, "Window", active: false);
        var button = ShellWidgets.Button(host, "Close", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 60f));
        var window = host.GameObject.AddComponent<ModalWindow>();
        window.claims = ModalClaim.covering;
        window.firstButton = button;
        host.GameObject.SetActive(true);
        window.Open();
        ShellFixture.Frame();

        // The window and the root both listen for Escape. The press that closes the window must
        // count as used, or the menu would open in the same frame.
        PlayerInput.Press(Key.Escape);
        Assert.False(window.IsOpen);
        Assert.False(Root.menuOpen);

        // Shows that only that one press was held back: with no window left, Escape opens the menu
        // again.
        PlayerInput.Press(Key.Escape);
        Assert.True(Root.menuOpen);
    }
}
