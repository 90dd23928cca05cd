using Tovel.Engine.Input;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// The draggable window that describes a unit: a pupil (its name, movement points, health, traits,
/// jobs and current activity), the caravan (with its settle entry) or the unit of a foreign caravan.
/// The in-game window follows the selected unit and is filled again at every selection, every
/// clearing of the selection and every phase change; since the selection keeps its unit when it is
/// cleared, the window stays on the last unit shown until another is shown or that one is gone.
/// What it shows is in UnitWindowScript.Display.cs, its entries and the settling of the caravan in
/// UnitWindowScript.Actions.cs. Every element is optional: a window without a look (the headless
/// game's) keeps the unit it shows and acts, and draws nothing.
/// </summary>
public partial class UnitWindowScript : DraggableWindow
{
    /// <summary>Slots of <see cref="hiddenElements"/>.</summary>
    public const int HiddenSlots = 11;

    /// <summary>The slot that hides the caravan's settle entry.</summary>
    public const int SettleSlot = 0;

    /// <summary>The slot that restricts the build entry to the pupils the campaign names.</summary>
    public const int BuildSlot = 6;

    /// <summary>
    /// The key that shows the selected unit (in planning with nothing selected, the unit to command)
    /// and gives the window's entries the keyboard focus, or takes it back (Enter then uses the
    /// focused entry), while the world takes the player's input.
    /// </summary>
    public const Key FocusKey = Key.F;

    /// <summary>Interface elements the campaign hides, slot by slot; made all false on first use.</summary>
    public static bool[]? hiddenElements;

    /// <summary>The build menu the build entry opens; none takes the in-game root's.</summary>
    public BuildPanel? buildPanel;

    /// <summary>The shown and hidden part of the window; none for a window without a look.</summary>
    public GameObject? window;

    /// <summary>Never shown by this window; hidden when it is cleared.</summary>
    public DynamicButtonScript? mainIcon;

    /// <summary>A pupil's job icon on its background; a click opens the jobs window.</summary>
    public DynamicButtonScript? maskedMainIcon;

    /// <summary>The icon of the caravan or of a foreign caravan's unit.</summary>
    public DynamicButtonScript? overMainIcon;

    /// <summary>The frame around the trait icons, sized to their number.</summary>
    public RectTransform? traitFrame;

    /// <summary>The trait icons; more traits than entries are cut.</summary>
    public DynamicButtonScript[] traits = [];

    /// <summary>A pupil's health with its status icon.</summary>
    public ProgressBarDisplay? health;

    /// <summary>The swatch of a pupil's colour.</summary>
    public DynamicButtonScript? color;

    /// <summary>Never shown by this window; hidden when it is cleared.</summary>
    public DynamicButtonScript? type;

    /// <summary>The unit's name.</summary>
    public ImagedTextScript? title;

    /// <summary>A pupil's current activity, or a foreign caravan's line.</summary>
    public ImagedTextScript? subtitle;

    /// <summary>Emptied when the window is cleared; never written otherwise.</summary>
    public ImagedTextScript? time;

    /// <summary>The caravan's settle entry.</summary>
    public DynamicButtonScript? settle;

    /// <summary>
    /// What the window shows while its entries hold the keyboard and gamepad focus (a frame around
    /// them), shown and hidden with that focus.
    /// </summary>
    public GameObject? settleParent;

    /// <summary>Entry 0 builds, entry 1 goes to the pupil's workplace.</summary>
    public DynamicButtonScript[] actions = [];

    /// <summary>The panel of the statistics.</summary>
    public RectTransform? statPanel;

    /// <summary>Statistic 0 the movement points, statistic 1 the transport or the met state.</summary>
    public TextIconScript[] stats = [];

    /// <summary>The panel of the jobs.</summary>
    public RectTransform? jobPanel;

    /// <summary>A pupil's jobs with their levels; more jobs than entries are cut.</summary>
    public JobIconDisplay[] jobs = [];

    /// <summary>A window that never subscribes to the game start (one that another window fills itself).</summary>
    public bool doNotRegister;

    /// <summary>The unit shown; kept when the window is cleared.</summary>
    [NotCopied] public UnitData? u;

    [NotCopied] private bool _isFocused;
    [NotCopied] private Action? _register;
    [NotCopied] private Action? _refresh;
    [NotCopied] private Action? _onElementSelected;
    [NotCopied] private Action<TurnPhase>? _phaseChange;

    /// <summary>Whether the window's entries hold the keyboard and gamepad focus.</summary>
    public bool isFocused => _isFocused;

    /// <summary>Whether the window is shown (a window without a look: whether it shows a unit).</summary>
    public bool IsShown => window is null ? _shown : window.ActiveSelf;

    [NotCopied] private bool _shown;

    /// <summary>The statics as at process start (through the game's reset).</summary>
    internal static void ResetStatics()
    {
        hiddenElements = null;
        _missingLooks.Clear();
    }

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        _register ??= Register;
        _refresh ??= Refresh;
        _onElementSelected ??= OnElementSelected;
        _phaseChange ??= PhaseChange;
        if (!doNotRegister)
        {
            GameManager.onGameStart = (GameManager.onGameStart - _register) + _register;
        }
        Hide();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        GameManager.onGameStart = (GameManager.onGameStart - _register) ?? (static () => { });
        SelectionManager.onUnselect = (SelectionManager.onUnselect - _refresh) ?? (static () => { });
        SelectionManager.onSelect = (SelectionManager.onSelect - _onElementSelected) ?? (static () => { });
        if (_phaseChange is not null)
        {
            TurnManager.RemovePhaseChangeCall(_phaseChange);
        }
    }

    /// <summary>
    /// The game has started: the window follows the selection, starting empty, or on the unit
    /// already selected when the game start chose one before this ran.
    /// </summary>
    public void Register()
    {
        _onElementSelected ??= OnElementSelected;
        SelectionManager.onSelect = (SelectionManager.onSelect - _onElementSelected) + _onElementSelected;
        Clear();
        // The game start's own selection may run before or after this subscription (whichever
        // subscribed first); the window shows the same unit either way.
        OnElementSelected();
    }

    /// <summary>
    /// A new game or a load: the window is filled again when the selection is cleared and at every
    /// phase change, and the tribe button waits for the caravan to settle.
    /// </summary>
    public void Init()
    {
        _refresh ??= Refresh;
        _phaseChange ??= PhaseChange;
        SelectionManager.onUnselect = (SelectionManager.onUnselect - _refresh) + _refresh;
        TurnManager.RemovePhaseChangeCall(_phaseChange);
        DaySchedule.Register(nameof(UnitWindowScript), _phaseChange);
        RefreshTribeButton();
    }

    /// <summary>A selection: a selected unit that still exists is shown; anything else changes nothing.</summary>
    public void OnElementSelected()
    {
        if (SelectionManager.selectedUnit is { } unit && Exists(unit))
        {
            DisplayUnitInfo(unit);
        }
    }

    /// <summary>Cleared, then the unit shown again when it still exists.</summary>
    public void Refresh()
    {
        Clear();
        if (u is { } unit && Exists(unit))
        {
            DisplayUnitInfo(unit);
        }
    }

    /// <summary>The same as <see cref="Refresh"/>, at a phase change.</summary>
    public void PhaseChange(TurnPhase phase) => Refresh();

    /// <summary>
    /// Everything hidden and emptied (the unit shown is kept), the build menu closed, the window hidden.
    /// </summary>
    public void Clear()
    {
        HideParts();
        (buildPanel ?? GameManager.currentGame?.gameUI?.buildPanel)?.Close();
        Hide();
    }

    // Every part hidden and the texts emptied: a unit shown after another shows only its own parts.
    private void HideParts()
    {
        mainIcon?.Hide();
        maskedMainIcon?.Hide();
        overMainIcon?.Hide();
        traitFrame?.GameObject.SetActive(false);
        health?.Hide();
        color?.Hide();
        type?.Hide();
        settle?.Hide();
        foreach (var a in actions)
        {
            a.Hide();
        }
        foreach (var s in stats)
        {
            s.Hide();
        }
        foreach (var j in jobs)
        {
            j.Hide();
        }
        subtitle?.GameObject.SetActive(false);
        statPanel?.GameObject.SetActive(false);
        jobPanel?.GameObject.SetActive(false);
        title?.SetTextOrKey(string.Empty);
        time?.SetTextOrKey(string.Empty);
    }

    // A unit exists while its object lives and the registry holds it (the caravan leaves it when it settles).
    private static bool Exists(UnitData unit)
        => unit.IsAlive && UnitManager.units.TryGetValue(unit.id, out var registered) && ReferenceEquals(registered, unit);

    private void Show()
    {
        _shown = true;
        window?.SetActive(true);
    }

    private void Hide()
    {
        _shown = false;
        window?.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (doNotRegister || !InputState.WasPressed(FocusKey) || !InputSystem.on || LoadingCanvas.instance is { IsShown: true } || ModalStack.Count > 0)
        {
            return;
        }
        if (!IsShown && !_isFocused)
        {
            // With nothing selected (a window that took the selection closed), the unit to command
            // is chosen as at the start of a day.
            if ((SelectionManager.selectedUnit is not { } selected || !Exists(selected)) && TurnManager.CurrentPhase == TurnPhase.planning)
            {
                SelectionManager.SelectRelevantUnit(TurnPhase.planning);
            }
            if (SelectionManager.selectedUnit is not { } unit || !Exists(unit))
            {
                return;
            }
            DisplayUnitInfo(unit);
        }
        SetFocusOnButtons();
    }
}
