using System.Globalization;
using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.UI;
using Tovel.Shell;
using Tovel.Flow;
using Tovel.World;

namespace Tovel.Hud;

/// <summary>
/// The journey map window: every halt of the journey as a marker with its dashed paths, the start,
/// the end of the journey, the caravan's halt and the travel goal, and a gameplay tip. It is where
/// the player chooses the next halt: a tap on a connected halt makes it the goal, a tap on the goal
/// departs. It decides which halts the player knows: those the caravan has passed and those within
/// the view range ahead. It opens by itself at the first planning of a halt's day 0, and opens and
/// closes through the modal stack (the game pauses, the map camera, the wheel and the selection
/// stop; the world input gate stays open); the goal panel leaves the screen while it is open.
/// </summary>
public class JourneyDisplay : Behaviour, ICancelHandler
{
    /// <summary>Exclusive upper bound of the tip numbers.</summary>
    public const int MaxTipId = 22;

    /// <summary>Where the goal panel waits while the window is open.</summary>
    public static readonly Vector2 GoalsAway = new(-5000f, -5000f);

    /// <summary>Raised when the window opens.</summary>
    public static Action onJourneyOpen = static () => { };

    /// <summary>Raised when the window closes.</summary>
    public static Action onJourneyClose = static () => { };

    /// <summary>The language-change handler, kept so that it can be taken off again.</summary>
    [NotCopied] public Action<int>? RefreshDelegate;

    /// <summary>The window's shown part; none leaves the window without a look of its own (headless rules).</summary>
    public GameObject? window;

    /// <summary>The gameplay tip.</summary>
    public ImagedTextScript? tips;

    /// <summary>The marker of the journey's start halt.</summary>
    public HaltDisplay? start;

    /// <summary>The marker of the end of the journey.</summary>
    public HaltDisplay? eye;

    /// <summary>The markers of every other halt; element 0 is the template of the others.</summary>
    public List<HaltDisplay> halts = [];

    /// <summary>The goal panel, moved off-screen while the window is open.</summary>
    public RectTransform? goals;

    /// <summary>The default anchor of the campaign's goal window.</summary>
    public RectTransform? defaultWdwTr;

    /// <summary>How many times the markers were rebuilt from the grid because the journey changed.</summary>
    public int rebuilds;

    /// <summary>How many times the known halts and tooltips were refreshed.</summary>
    public int refreshes;

    /// <summary>How many times the journey asked for the focus on the caravan's marker.</summary>
    public int selections;

    /// <summary>How many times the window was asked to close.</summary>
    public int closes;

    private int _currentHaltIndex;
    private Vector2 _goalsInitialPosition;
    private bool _isOpen;
    [NotCopied] private Action? _loadJourney;

    /// <summary>The window was opened and not closed since.</summary>
    public bool IsOpen => _isOpen;

    /// <summary>The language key of the tip shown last.</summary>
    public string TipKey { get; private set; } = string.Empty;

    /// <summary>The rectangle of the end-of-journey marker.</summary>
    public RectTransform? EyeTr => eye?.Tr;

    /// <summary>The rectangle of the caravan's marker; the first marker's when none matches.</summary>
    public RectTransform? CaravanTr
    {
        get
        {
            var pos = GameManager.currentGame?.journey is { halts: not null } j ? j.CurrentHalt?.xy : null;
            foreach (var m in halts)
            {
                if (m.currentData is not null && m.currentData.xy == pos)
                {
                    return m.Tr;
                }
            }
            return halts.Count > 0 ? halts[0].Tr : null;
        }
    }

    protected override void OnAwake()
    {
        // The markers sleep inside the hidden window; they answer the goal and the taps from now on.
        start?.Setup();
        eye?.Setup();
        foreach (var m in halts)
        {
            m.Setup();
        }
        window?.SetActive(false);
        _loadJourney ??= LoadJourney;
        RefreshDelegate ??= _ => Refresh();
        GameManager.onGameStart = (GameManager.onGameStart - _loadJourney) + _loadJourney;
        Lang.onLangChange += RefreshDelegate;
    }

    protected override void OnDestroy()
    {
        if (_loadJourney is not null)
        {
            GameManager.onGameStart = (GameManager.onGameStart - _loadJourney) ?? (static () => { });
        }
        if (RefreshDelegate is not null)
        {
            Lang.onLangChange = (Lang.onLangChange - RefreshDelegate) ?? (static _ => { });
        }
        ModalStack.Close(this);
    }

    /// <summary>Builds the markers at a game start, and opens the window at a halt's first planning.</summary>
    public void LoadJourney()
    {
        if (start is not null)
        {
            start.known = true;
        }
        _currentHaltIndex = Place(true);
        Navigation();
        if (TurnManager.currentMapTurnCount == 0 && TurnManager.CurrentPhase == TurnPhase.planning)
        {
            Open();
        }
    }

    /// <summary>Builds the markers again after the journey gained or lost a halt.</summary>
    public void RefreshData()
    {
        rebuilds++;
        Place(false);
        Navigation();
        if (IsShown)
        {
            RefreshKnown();
        }
    }

    /// <summary>Recomputes the known halts and every marker's tooltip and icons, then focuses the caravan's marker.</summary>
    public void Refresh()
    {
        refreshes++;
        RefreshKnown();
    }

    private bool IsShown => window is { ActiveSelf: true };

    // Walks the grid column by column: the first slot of the first column is the start, every other
    // halt takes the next marker (copies of the first when the pool is short), the rest are hidden.
    // Returns the marker index of the caravan's halt (0 when it stands on the start).
    private int Place(bool findCurrent)
    {
        var journey = GameManager.currentGame?.journey;
        var used = 0;
        var current = 0;
        if (journey?.halts is not null)
        {
            for (var x = 0; x < journey.halts.Length; x++)
            {
                for (var y = 0; y < journey.halts[x].Length; y++)
                {
                    var h = journey.halts[x][y];
                    if (h is null)
                    {
                        continue;
                    }
                    if (x == 0 && y == 0)
                    {
                        start?.Init(h);
                        continue;
                    }
                    var marker = Marker(used);
                    if (marker is null)
                    {
                        continue;
                    }
                    if (findCurrent && ReferenceEquals(h, journey.CurrentHalt))
                    {
                        current = used;
                    }
                    marker.Init(h);
                    used++;
                }
            }
        }
        for (var i = used; i < halts.Count; i++)
        {
            halts[i].Init(null);
        }
        return findCurrent ? current : _currentHaltIndex;
    }

    private HaltDisplay? Marker(int n)
    {
        if (halts.Count == 0)
        {
            return null;
        }
        while (n >= halts.Count)
        {
            var copy = Instantiate(halts[0], halts[0].Transform.Parent);
            copy.Setup();
            halts.Add(copy);
        }
        return halts[n];
    }

    private void Navigation()
    {
        if (start?.button is null || eye?.button is null)
        {
            return;
        }
        var shown = halts.Where(static m => m.currentData is not null).ToList();
        var buttons = new List<DynamicButtonScript> { start.button };
        buttons.AddRange(shown.Select(static m => m.button!));
        buttons.Add(eye.button);
        if (buttons.Any(static b => b is null))
        {
            return;
        }
        ConsoleUtils.SetHaltsNavigation([.. buttons], shown.Select(static m => m.currentData!).ToList());
    }

    // The known-halt rule: a halt the caravan has passed, or within the view range ahead; a halt
    // that left the range is unknown again.
    private void RefreshKnown()
    {
        var journey = GameManager.currentGame?.journey;
        if (journey?.halts is null || journey.CurrentHalt is not { } current)
        {
            return;
        }
        var knownHalts = JourneyManager.GetHaltsFrom(current, JourneyManager.GetHaltViewRange());
        if (start is not null)
        {
            start.known = true;
            start.RefreshTooltip(knownHalts);
            start.SetIcon();
        }
        foreach (var m in halts)
        {
            m.known = m.currentData is { } h && (h.xy.X <= journey.currentPos.X || knownHalts.Contains(h));
            m.RefreshTooltip(knownHalts);
            m.SetIcon();
        }
        eye?.RefreshTooltip(knownHalts);
        FocusCaravan();
    }

    /// <summary>Gives the keyboard and gamepad focus to the caravan's marker.</summary>
    public void SelectHalt()
    {
        selections++;
        FocusCaravan();
    }

    private void FocusCaravan()
    {
        if (!IsShown)
        {
            return;
        }
        var journey = GameManager.currentGame?.journey;
        HaltDisplay? target = null;
        if (journey is not null && start?.currentData is { } s && s.xy == journey.currentPos)
        {
            target = start;
        }
        else
        {
            target = halts.FirstOrDefault(m => m.currentData is { } h && journey is not null && h.xy == journey.currentPos)
                ?? (_currentHaltIndex < halts.Count ? halts[_currentHaltIndex] : null);
        }
        if (target?.button is { } b && b.GameObject.ActiveInHierarchy)
        {
            EventSystem.SetSelected(b.GameObject);
        }
    }

    /// <summary>
    /// Opens the window with a fresh tip, the goal panel off-screen; refused during a defeat and
    /// while the caravan is being packed. A display without a window (the headless game's) has
    /// nothing to open and takes nothing from the game.
    /// </summary>
    public void Open()
    {
        if (window is null || GameManager.defeat || Packing)
        {
            return;
        }
        TipKey = DrawTip();
        tips?.SetTextOrKey(TipKey);
        UI_SoundPlayer.PlaySound(UISound.mapOpen);
        SelectionManager.Unselect();
        ModalStack.Open(this, ModalClaim.journey);
        window?.SetActive(true);
        Refresh();
        FocusCaravan();
        onJourneyOpen();
        if (!_isOpen && goals is not null)
        {
            _goalsInitialPosition = goals.AnchoredPosition;
            goals.AnchoredPosition = GoalsAway;
        }
        _isOpen = true;
    }

    /// <summary>
    /// Closes the window; refused while a campaign forbids it and while the caravan is being
    /// packed. A close of a hidden window still sounds and tells its listeners.
    /// </summary>
    public void Close()
    {
        closes++;
        if (!JourneyManager.canCloseJourneyDisplay || Packing)
        {
            return;
        }
        if (EventSystem.CurrentSelected is { } focus)
        {
            TooltipScript.close(focus);
        }
        ModalStack.Close(this);
        UI_SoundPlayer.PlaySound(UISound.mapClose);
        window?.SetActive(false);
        onJourneyClose();
        if (_isOpen && goals is not null)
        {
            goals.AnchoredPosition = _goalsInitialPosition;
        }
        _isOpen = false;
    }

    /// <summary>Opens a closed window and closes an open one (the top bar's journey button).</summary>
    public void Toggle()
    {
        if (_isOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Escape or the gamepad's cancel on a marker closes the window.</summary>
    public void OnCancel(BaseEventData e) => Close();

    private static bool Packing => GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true };

    /// <summary>A tip number from 1 to 21 without 12, 13, 17, 19 and 20, drawn with the engine's unseeded generator.</summary>
    public static int DrawTipId()
    {
        int n;
        do
        {
            n = CosmeticRandom.Range(1, MaxTipId);
        }
        while (n is 12 or 13 or 17 or 19 or 20);
        return n;
    }

    /// <summary>The language key of tip <paramref name="n"/>, two digits.</summary>
    public static string TipKeyOf(int n) => "TIPS_" + n.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The language keys of every tip the window can show.</summary>
    public static IEnumerable<string> TipKeys() =>
        Enumerable.Range(1, MaxTipId - 1).Where(static n => n is not (12 or 13 or 17 or 19 or 20)).Select(TipKeyOf);

    private static string DrawTip() => TipKeyOf(DrawTipId());

    /// <summary>The process-start state of the window's events (tests).</summary>
    internal static void Reset()
    {
        onJourneyOpen = static () => { };
        onJourneyClose = static () => { };
    }
}
