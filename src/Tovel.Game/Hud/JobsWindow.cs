using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// The jobs window: one icon per root job, three job-bonus trees (the root job chosen with the
/// icons, then its child jobs) and an embedded unit panel with the pupil. The player picks a
/// pupil's job bonuses here, and may switch pupils from the HUD's pupil strip, which moves into
/// the window while it is open. It pauses the game, takes the map camera, the wheel and the world
/// input gate through the modal stack, but leaves the selection alone: it follows the selection,
/// and selects its pupil again when it closes. It refuses to open once a defeat has begun. Every
/// part is optional: a window without a look (the headless game's) keeps its state and acts.
/// </summary>
public class JobsWindow : Behaviour, ICancelHandler
{
    /// <summary>How far a reached root-job icon rises.</summary>
    public const float AvailableJobIconOffset = 25f;

    /// <summary>Where the tooltips go while the window is open, below the centre of the screen's top.</summary>
    public const float TooltipsCanvasYOffset = -175f;

    /// <summary>How far the pupil strip's portraits move right inside the window.</summary>
    public const float PupilsOffset = 20f;

    /// <summary>The pupil strip's scale inside the window.</summary>
    public const float PupilsScale = 1.25f;

    /// <summary>What the window takes: not the selection, which it follows.</summary>
    public const ModalClaim Claims = ModalClaim.pause | ModalClaim.camera | ModalClaim.wheel | ModalClaim.gate;

    public static readonly Color WhiteBorder = new(1f, 1f, 1f, 1f);
    public static readonly Color GreenBorder = new(0f, 1f, 0f, 1f);
    public static readonly Color CyanBorder = new(0f, 1f, 1f, 1f);

    /// <summary>Raised by every opening that runs.</summary>
    public static Action onOpen = static () => { };

    /// <summary>Raised by every close.</summary>
    public static Action onClose = static () => { };

    /// <summary>Raised with the pupil by every opening after <see cref="onOpen"/>, and with the selected unit at every selection while shown.</summary>
    public static Action<UnitData> onOpenForPupill = static _ => { };

    /// <summary>Tree 0 shows the root job, tree k + 1 the root job's child k.</summary>
    public JobProgressionDisplay[] jobs = [];

    /// <summary>The embedded unit panel.</summary>
    public UnitWindowScript? infoWindow;

    /// <summary>One icon per root job, in the order of the job tree.</summary>
    public JobIconView[] jobIcons = [];

    /// <summary>The window's shown part; none for a window without a look.</summary>
    public GameObject? window;

    /// <summary>The HUD's pupil strip and its pool of portraits; none until the HUD has one.</summary>
    public Transform? pupilBar;

    public Transform? pupilPool;

    /// <summary>Where the pupil strip goes while the window is open.</summary>
    public Transform? pupilParent;

    /// <summary>The shared tooltip placement the window recentres; none where tooltips place themselves beside their owner.</summary>
    public RectTransform? tooltipsCanvas;

    [NotCopied] private Transform? _pupilsOriginalParent;
    [NotCopied] private bool _pupilsHighlighted;
    [NotCopied] private Vector2 _tooltipsInitialPosition;
    [NotCopied] private Vector2 _tooltipsAnchorMin;
    [NotCopied] private Vector2 _tooltipsAnchorMax;
    [NotCopied] private Vector2 _tooltipsPivot;
    [NotCopied] private readonly List<JobIconView> _availableJobIcons = [];
    [NotCopied] private bool _isJobAvailable;
    [NotCopied] private bool _shown;
    [NotCopied] private Action? _register;
    [NotCopied] private Action? _selectionRefresh;
    [NotCopied] private Action<UnitData>? _bonusChosen;

    /// <summary>The pupil the window was opened for; none after a close.</summary>
    [NotCopied] public UnitData? LastOpened;

    /// <summary>Whether the window is shown.</summary>
    public bool IsShown => window is null ? _shown : window.ActiveSelf;

    /// <summary>The same as <see cref="IsShown"/>.</summary>
    public bool isOpen => IsShown;

    /// <summary>The root job of each icon, in the job tree's order.</summary>
    public static Job RootOf(int index) => SJobsAssetBank.childrenByJob.Keys.ElementAt(index);

    /// <summary>The first level-1 button of tree 0, which the UI selection goes to.</summary>
    public DynamicButtonScript? FirstButton => jobs.Length > 0 && jobs[0].lvl1Buttons.Length > 0 ? jobs[0].lvl1Buttons[0] : null;

    /// <summary>The statics as at process start (through the game's reset).</summary>
    internal static void ResetStatics()
    {
        onOpen = static () => { };
        onClose = static () => { };
        onOpenForPupill = static _ => { };
    }

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        SetShown(false);
        _register ??= Register;
        _selectionRefresh ??= SelectionRefresh;
        GameManager.onGameStart = (GameManager.onGameStart - _register) + _register;
        foreach (var icon in jobIcons)
        {
            var j = SIconBank.jobIconByJob.GetValueOrDefault(RootOf(icon.index));
            icon.SetJob(j.icon, j.color);
        }
        _pupilsOriginalParent = pupilBar?.Parent;
        RememberTooltipsState();
    }

    /// <summary>Remembers the tooltips' anchors, pivot and position, which every close puts back (at wake-up, or when a canvas is given later).</summary>
    public void RememberTooltipsState()
    {
        if (tooltipsCanvas is { } t)
        {
            _tooltipsInitialPosition = t.AnchoredPosition;
            _tooltipsAnchorMin = t.AnchorMin;
            _tooltipsAnchorMax = t.AnchorMax;
            _tooltipsPivot = t.Pivot;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_register is not null)
        {
            GameManager.onGameStart = (GameManager.onGameStart - _register) ?? (static () => { });
        }
        if (_selectionRefresh is not null)
        {
            SelectionManager.onSelect = (SelectionManager.onSelect - _selectionRefresh) ?? (static () => { });
        }
        if (_bonusChosen is not null)
        {
            UnitManager.onJobBonusChosen = (UnitManager.onJobBonusChosen - _bonusChosen) ?? (static _ => { });
        }
        ModalStack.Close(this);
    }

    /// <summary>At every game start: the trees follow the selection while the window is shown, and the panel a bonus taken.</summary>
    public void Register()
    {
        _selectionRefresh ??= SelectionRefresh;
        _bonusChosen ??= BonusChosen;
        SelectionManager.onSelect = (SelectionManager.onSelect - _selectionRefresh) + _selectionRefresh;
        UnitManager.onJobBonusChosen = (UnitManager.onJobBonusChosen - _bonusChosen) + _bonusChosen;
    }

    // A bonus may change the pupil's movement points or health: the panel shows its new figures.
    private void BonusChosen(UnitData unit)
    {
        if (IsShown && infoWindow is { } panel && ReferenceEquals(panel.u, unit))
        {
            panel.Refresh();
        }
    }

    /// <summary>A selection while shown: the selected pupil's trees (and the panel shows it).</summary>
    public void SelectionRefresh()
    {
        if (SelectionManager.selectedUnit is not { } unit || !IsActiveInHierarchy)
        {
            return;
        }
        onOpenForPupill(unit);
        if (unit.type == UnitType.pupil && infoWindow is not null && !ReferenceEquals(infoWindow.u, unit))
        {
            infoWindow.Clear();
            infoWindow.DisplayUnitInfo(unit);
        }
        SelectLastUnlockedJobPanel();
    }

    // Shown and in the live hierarchy; a window without a look counts its own flag.
    private bool IsActiveInHierarchy => window is null ? _shown && GameObject.ActiveInHierarchy : window.ActiveInHierarchy;

    /// <summary>
    /// The scene control: opens for the selected pupil, else for the first pupil of the tribe. With
    /// no pupil at all the window stays hidden and the trees keep what they showed.
    /// </summary>
    public void Open()
    {
        var pupil = SelectionManager.selectedUnit is { type: UnitType.pupil } selected
            ? selected
            : UnitManager.units.Values.FirstOrDefault(static u => u.owned && u.type == UnitType.pupil);
        if (pupil is null)
        {
            return;
        }
        AnchorTooltipsToCenter();
        Open(pupil);
    }

    /// <summary>Opens the window for a pupil (a notification's click, the unit window's job icon); nothing during a defeat.</summary>
    public void Open(UnitData unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (GameManager.defeat)
        {
            return;
        }
        LastOpened = unit;
        if (IsShown)
        {
            CloseNoSound();
        }
        else
        {
            UI_SoundPlayer.PlaySound(UISound.jobOpen);
        }
        SetShown(true);
        // The wheel claim closes the choice wheel.
        ModalStack.Open(this, Claims);
        if (infoWindow is not null)
        {
            infoWindow.Clear();
            infoWindow.DisplayUnitInfo(unit);
        }
        GameManager.currentGame?.gameUI?.unitWindowScript?.SetFocusOnButtons();
        // The trees show the pupil opened for, even when the selection holds another unit.
        SelectionManager.selectedUnit = unit;
        SelectLastUnlockedJobPanel();
        if (FirstButton is { } first)
        {
            EventSystem.SetSelected(first.GameObject);
        }
        onOpen();
        onOpenForPupill(unit);
        HighlightPupilsState();
    }

    /// <summary>
    /// Closes a shown window, whoever it is asked for; otherwise opens it for the pupil. Asked for
    /// no pupil of the tribe (the tribe button with the caravan or a stranger selected), it opens
    /// as the scene control does, for the first pupil of the tribe, so it always shows a pupil.
    /// </summary>
    public void Toggle(UnitData? unit)
    {
        if (IsShown)
        {
            Close();
            return;
        }
        if (unit is { type: UnitType.pupil, owned: true })
        {
            Open(unit);
            return;
        }
        Open();
    }

    /// <summary>Closes with the sound and the event, the pupil strip and the tooltips put back.</summary>
    public void Close()
    {
        GameManager.currentGame?.gameUI?.unitWindowScript?.CancelFocus();
        CloseNoSound();
        UI_SoundPlayer.PlaySound(UISound.jobClose);
        onClose();
        ResetPupilsState();
        RestoreTooltipsState();
    }

    /// <summary>
    /// The silent part of closing: the pupil selected again while the window is still shown (so the
    /// trees' own refresh runs once more), then hidden with what it took given back.
    /// </summary>
    public void CloseNoSound()
    {
        if (LastOpened is { } last && last.IsAlive && last.Owned)
        {
            SelectionManager.Select(last);
        }
        LastOpened = null;
        SetShown(false);
        // A window that was not open holds nothing, so it releases nothing another window holds.
        ModalStack.Close(this);
    }

    /// <inheritdoc/>
    public void OnCancel(BaseEventData e)
    {
        // The pop-up over the window answers its own Escape.
        if (IsShown && ConfigurablePopupScript.current is null)
        {
            Close();
        }
    }

    /// <summary>Shows the trees of root-job icon jobIndex, outlining it in green.</summary>
    public void ScrollToCell(int jobIndex)
    {
        foreach (var icon in jobIcons)
        {
            if (icon.BorderColor == GreenBorder)
            {
                icon.ResetBorderColor();
            }
        }
        if (jobIndex < 0 || jobIndex >= jobIcons.Length)
        {
            return;
        }
        var target = jobIcons[jobIndex];
        target.SetBorderColor(GreenBorder);
        var root = RootOf(target.index);
        if (SelectionManager.selectedUnit is not { } unit)
        {
            return;
        }
        if (jobs.Length > 0)
        {
            jobs[0].Refresh(unit, root);
            _isJobAvailable |= jobs[0].Available;
        }
        var children = SJobsAssetBank.childrenByJob[root];
        for (var k = 0; k + 1 < jobs.Length; k++)
        {
            // A root job with fewer children than trees hides the trees it does not use, so none
            // shows another job's levels.
            var tree = jobs[k + 1];
            tree.GameObject.SetActive(k < children.Count);
            if (k < children.Count)
            {
                tree.Refresh(unit, children[k]);
                _isJobAvailable |= tree.Available;
            }
        }
    }

    /// <summary>
    /// Raises and outlines in cyan every root job the pupil reached level 1 in (in it or one of its
    /// children) and shows the last one's trees; with none, every border white and the last root job's trees.
    /// </summary>
    public void SelectLastUnlockedJobPanel()
    {
        _availableJobIcons.Clear();
        _isJobAvailable = false;
        for (var i = 0; i < jobIcons.Length; i++)
        {
            var icon = jobIcons[i];
            ScrollToCell(i);
            if (FirstChild(icon) is { } child)
            {
                child.AnchoredPosition = Vector2.Zero;
            }
            icon.SetBorderColor(WhiteBorder);
            if (_isJobAvailable)
            {
                _availableJobIcons.Add(icon);
                _isJobAvailable = false;
            }
        }
        foreach (var icon in _availableJobIcons)
        {
            if (FirstChild(icon) is { } child)
            {
                child.AnchoredPosition += new Vector2(0f, AvailableJobIconOffset);
            }
            ScrollToCell(icon.index);
            icon.SetBorderColor(CyanBorder);
        }
    }

    /// <summary>The root-job icons raised by the last <see cref="SelectLastUnlockedJobPanel"/>.</summary>
    public IReadOnlyList<JobIconView> AvailableJobIcons => _availableJobIcons;

    private static RectTransform? FirstChild(JobIconView icon)
        => icon.Transform.ChildCount > 0 ? icon.Transform.GetChild(0) as RectTransform : null;

    /// <summary>Once until reset: the pupil strip and its pool move into the window, the pool a little right, both larger.</summary>
    public void HighlightPupilsState()
    {
        if (_pupilsHighlighted || pupilBar is null || pupilPool is null || pupilParent is null)
        {
            return;
        }
        _pupilsHighlighted = true;
        _pupilsOriginalParent ??= pupilBar.Parent;
        pupilBar.SetParent(pupilParent);
        pupilPool.SetParent(pupilParent);
        pupilPool.LocalPosition += new Vector3(PupilsOffset, 0f, 0f);
        pupilBar.LocalScale = new Vector3(PupilsScale, PupilsScale, pupilBar.LocalScale.Z);
        pupilPool.LocalScale = new Vector3(PupilsScale, PupilsScale, pupilPool.LocalScale.Z);
    }

    /// <summary>The pupil strip back where it was, when the window moved it.</summary>
    public void ResetPupilsState()
    {
        if (!_pupilsHighlighted || pupilBar is null || pupilPool is null)
        {
            return;
        }
        _pupilsHighlighted = false;
        pupilBar.SetParent(_pupilsOriginalParent);
        pupilPool.SetParent(_pupilsOriginalParent);
        pupilPool.LocalPosition -= new Vector3(PupilsOffset, 0f, 0f);
        pupilBar.LocalScale = new Vector3(1f, 1f, pupilBar.LocalScale.Z);
        pupilPool.LocalScale = new Vector3(1f, 1f, pupilPool.LocalScale.Z);
    }

    /// <summary>Whether the pupil strip is inside the window.</summary>
    public bool PupilsHighlighted => _pupilsHighlighted;

    /// <summary>The tooltips anchored at the centre, hanging from a point below it.</summary>
    public void AnchorTooltipsToCenter()
    {
        if (tooltipsCanvas is not { } t)
        {
            return;
        }
        t.AnchorMin = new Vector2(0.5f, 0.5f);
        t.AnchorMax = new Vector2(0.5f, 0.5f);
        t.Pivot = new Vector2(0.5f, 1f);
        t.AnchoredPosition = new Vector2(0f, TooltipsCanvasYOffset);
    }

    /// <summary>The tooltips' remembered anchors, pivot and position back.</summary>
    public void RestoreTooltipsState()
    {
        if (tooltipsCanvas is not { } t)
        {
            return;
        }
        t.AnchorMin = _tooltipsAnchorMin;
        t.AnchorMax = _tooltipsAnchorMax;
        t.Pivot = _tooltipsPivot;
        t.AnchoredPosition = _tooltipsInitialPosition;
    }

    private void SetShown(bool on)
    {
        _shown = on;
        window?.SetActive(on);
    }
}
