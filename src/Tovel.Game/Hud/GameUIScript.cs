using Tovel.Effects;
using Tovel.Engine.Input;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// The root of the in-game interface, reached as the running game's <c>gameUI</c>: rules and
/// windows find every window, display and top-bar button through it. It owns the pause menu
/// (opened by the top bar's menu button, Escape or the gamepad's start button; closed by its
/// resume button or Escape; over an open build menu, Escape closes the build menu first), which
/// pauses the game, takes the camera and closes the world input gate through the modal stack, and
/// the top bar's gamepad focus toggle. References a subsystem not built yet would fill stay empty
/// and are skipped.
/// </summary>
public class GameUIScript : Behaviour
{
    /// <summary>The pause menu panel; hidden at start.</summary>
    public GameObject? menu;

    /// <summary>The element that gets the keyboard and gamepad focus when the menu opens.</summary>
    public GameObject? firstMenuButton;

    /// <summary>The menu's quit button; its label is set at every opening.</summary>
    public DynamicButtonScript? quitButton;

    /// <summary>The first element of the top bar, focused by the top-bar focus toggle.</summary>
    public GameObject? firstTopButton;

    /// <summary>The packing screen shown when the caravan leaves a halt.</summary>
    public CaravanInventoryManager? caravanInventoryManager;

    /// <summary>The journey map window.</summary>
    public JourneyDisplay? journeyDisplay;

    /// <summary>The turn bar with the event forecast.</summary>
    public TurnProgressionDisplay? turnProgressionDisplay;

    /// <summary>The side notifications.</summary>
    public NotificationManager? notificationManager;

    /// <summary>The unit window.</summary>
    public UnitWindowScript? unitWindowScript;

    /// <summary>The build menu.</summary>
    public BuildPanel? buildPanel;

    /// <summary>The jobs window (the tribe button and the unit window's job icon open it).</summary>
    public JobsWindow? jobsWindow;

    /// <summary>The encounter window, which also offers the start bonuses.</summary>
    public EncounterWindow? encounterWindow;

    /// <summary>The travel goal panel.</summary>
    public GoalDisplay? goalDisplay;

    /// <summary>The tribe counters (population, housing and workers).</summary>
    public TribeInfoDisplay? tribeInfoDisplay;

    /// <summary>The health bars and resource pins over the map.</summary>
    public MapInfoManager? mapInfoManager;

    /// <summary>The window that ends a won run.</summary>
    public VictoryDisplay? victoryDisplay;

    /// <summary>The choice wheel.</summary>
    public ChoiceWheelScript? choiceWheelScript;

    /// <summary>The top bar's tribe button (opens the jobs window).</summary>
    public DynamicButtonScript? tribeButton;

    /// <summary>The top bar's journey button (opens the journey window).</summary>
    public DynamicButtonScript? journeyButton;

    /// <summary>The top bar's knowledge button (opens the council knowledge window).</summary>
    public DynamicButtonScript? knowledgeButton;

    /// <summary>The top bar's menu button (opens the pause menu).</summary>
    public DynamicButtonScript? settingButton;

    /// <summary>The next-day button; its state is set by the game flow.</summary>
    public NextTurnButton? nextTurnButton;

    /// <summary>The next-day button's rectangle.</summary>
    public RectTransform? nextTurnButtonTr;

    /// <summary>Whether the top bar holds the gamepad focus.</summary>
    [NotCopied] private bool _isFocused;

    // The frame the menu last closed: the Escape that closed it must not open it again.
    [NotCopied] private int _closedFrame = -1;

    // Windows open at the end of the last frame: the Escape that closes another window (its own
    // cancel runs first, in this frame's input) must not open the menu behind it.
    [NotCopied] private int _openBefore;

    // Whether the build menu was open at the end of the last frame: an Escape that closed it this
    // frame, whatever ran first, does not open the menu as well.
    [NotCopied] private bool _buildOpenBefore;
    [NotCopied] private Action? _cancelFocus;

    /// <summary>Whether the pause menu is shown.</summary>
    public bool menuOpen => menu is { ActiveSelf: true };

    /// <summary>Whether the top bar holds the gamepad focus.</summary>
    public bool isFocused => _isFocused;

    /// <summary>
    /// Opens the pause menu: the quit label for this run, the journey window closed first, the
    /// menu reopened if it was open, the pause, the camera and the gate taken, the focus on its first button.
    /// </summary>
    public void OpenMenu()
    {
        var ends = GameManager.defeat || LoadingCanvas.instance is { gameModeEnum: GameModeEnum.CAMPAIGN };
        quitButton?.SetText(ends ? nameof(LangKeys.MENU_EXIT) : nameof(LangKeys.MENU_SAVEANDEXIT));
        journeyDisplay?.Close();
        if (jobsWindow is { IsShown: true } jobs)
        {
            jobs.Close();
        }
        CloseMenu();
        if (menu is null)
        {
            return;
        }
        menu.SetActive(true);
        ModalStack.Open(this, ModalClaim.pauseMenu, firstMenuButton);
        UI_SoundPlayer.PlaySound(UISound.pause);
    }

    /// <summary>Closes the pause menu if it is shown; nothing otherwise, sound included.</summary>
    public void CloseMenu()
    {
        if (!menuOpen)
        {
            return;
        }
        menu!.SetActive(false);
        ModalStack.Close(this);
        _closedFrame = Time.FrameCount;
        UI_SoundPlayer.PlaySound(UISound.unpause);
    }

    /// <summary>The same as <see cref="CloseMenu"/>.</summary>
    public void Close() => CloseMenu();

    /// <summary>Leaves the run for the main menu: the game saves unless it refuses, then "Main" loads.</summary>
    public void Quit() => GameManager.currentGame?.Quit();

    /// <summary>Toggles the top bar's gamepad focus.</summary>
    public void FocusTopButton()
    {
        if (_isFocused)
        {
            EventSystem.SetSelected(null);
            _isFocused = false;
            return;
        }
        EventSystem.SetSelected(firstTopButton);
        _isFocused = true;
    }

    /// <summary>Forgets that the top bar holds the focus.</summary>
    public void CancelFocus() => _isFocused = false;

    /// <summary>
    /// Wires the scene's controls: the menu hidden, the menu button opening it, and the top-bar
    /// buttons ending the gamepad focus when the pointer uses them. Run when the root wakes, and
    /// again by a builder that adds the drawn controls to a root already awake; twice changes nothing.
    /// </summary>
    public void Bind()
    {
        if (!ModalStack.IsOpen(this))
        {
            menu?.SetActive(false);
        }
        settingButton?.SetClickCall(OpenMenu);
        _cancelFocus ??= CancelFocus;
        foreach (var b in new[] { tribeButton, journeyButton, settingButton })
        {
            b?.OnClick.RemoveListener(_cancelFocus);
            b?.OnClick.AddListener(_cancelFocus);
        }
        if (nextTurnButton?.button is { } next)
        {
            nextTurnButtonTr ??= next.RectTransform;
            // The keyboard's first press over the map lands on the next day.
            EventSystem.FirstSelected = next.GameObject;
        }
    }

    /// <inheritdoc/>
    protected override void OnAwake() => Bind();

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        // Escape opens the menu only over the bare map: a window or pop-up on top keeps it, and the
        // build menu over the map closes first (so does it with the gamepad's cancel button).
        var asked = InputState.WasPressed(Key.Escape) || InputState.WasPressed(GamepadButton.Start);
        var cancel = asked || InputState.WasPressed(GamepadButton.East);
        var overMap = !menuOpen && ModalStack.Count == 0 && _openBefore == 0 && _closedFrame != Time.FrameCount
            && LoadingCanvas.instance is not { IsShown: true };
        if (cancel && overMap && buildPanel is { isOpen: true } build)
        {
            build.Close();
        }
        else if (asked && overMap && menu is not null && !_buildOpenBefore)
        {
            OpenMenu();
        }
        if (InputState.WasPressed(GamepadButton.Select))
        {
            FocusTopButton();
        }
    }

    /// <inheritdoc/>
    protected override void OnAfterFrame()
    {
        _openBefore = ModalStack.Count;
        _buildOpenBefore = buildPanel is { isOpen: true };
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The run's scene goes: whatever the menu held comes back.
        ModalStack.Close(this);
        if (_cancelFocus is not null)
        {
            tribeButton?.OnClick.RemoveListener(_cancelFocus);
            journeyButton?.OnClick.RemoveListener(_cancelFocus);
            settingButton?.OnClick.RemoveListener(_cancelFocus);
        }
        nextTurnButton?.button?.OnClick.RemoveAllListeners();
    }
}
