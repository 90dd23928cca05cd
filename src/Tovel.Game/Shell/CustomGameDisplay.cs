using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Flow;

namespace Tovel.Shell;

/// <summary>
/// The quick game window of the main menu: the player picks one of the four predefined tribes and
/// a short or long journey (the long journey of tribe t is tribe t + 4, with its own unlock), reads
/// the tribe's name and story beside its region picture, and starts the run. A tribe the profile
/// has not unlocked hides the play button and shows the locked notice. The loading screen always
/// holds the tribe shown, and a run starts once however often play is clicked.
/// </summary>
public class CustomGameDisplay : Behaviour, ICancelHandler
{
    /// <summary>The chosen tribe's tint.</summary>
    public static readonly Color Chosen = new(0.25f, 0.75f, 0.25f, 1f);

    /// <summary>The main menu behind the window, made non-interactive while it is open.</summary>
    public CanvasGroup? mainMenuGroup;

    /// <summary>The play button.</summary>
    public DynamicButtonScript? button;

    /// <summary>The button that closes the window.</summary>
    public DynamicButtonScript? backButton;

    public Image? region;
    public ImagedTextScript? title;
    public ImagedTextScript? lore;

    /// <summary>The "locked" notice.</summary>
    public GameObject? unavailable;

    /// <summary>One button per tribe, index = tribe id.</summary>
    public TribeButton[] tribes = [];

    public Sprite?[] tribeIcons = [];
    public Sprite?[] loreIcons = [];

    /// <summary>The two journey-length choices; the chosen one is shown enlarged.</summary>
    public DynamicButtonScript? shortPath;
    public DynamicButtonScript? longPath;

    public Vector3 SELECTED_PATH_SCALE = new(1.2f, 1.2f, 1.2f);

    [NotCopied] private bool _longPathSelected;
    [NotCopied] private GameObject? _lastSelected;
    [NotCopied] private Action<int>? _refresh;

    /// <summary>The chosen tribe, 0 to 3.</summary>
    public int tribeId { get; private set; }

    public bool longPathSelected => _longPathSelected;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The effective tribe id the choice plays: the long journey of tribe t is t + 4.</summary>
    /// <summary>The language key of a journey length's name: "MENU_JOURNEY_" and SHORT or LONG.</summary>
    public static string JourneyNameKey(bool longJourney) => "MENU_JOURNEY_" + (longJourney ? "LONG" : "SHORT");

    /// <summary>The language key of a journey length's tooltip: "TOOLTIP_" and its name's key.</summary>
    public static string JourneyTooltipKey(bool longJourney) => "TOOLTIP_" + JourneyNameKey(longJourney);

    /// <summary>The language keys of both journey lengths' names and tooltips.</summary>
    public static IEnumerable<string> JourneyKeys() =>
        [JourneyNameKey(false), JourneyNameKey(true), JourneyTooltipKey(false), JourneyTooltipKey(true)];

    public int EffectiveId => tribeId + (_longPathSelected ? 4 : 0);

    /// <summary>Whether effective tribe <paramref name="e"/> may be played with the player's profile.</summary>
    public static bool Available(int e) => e == 0 || GameManager.profile.unlockedTribes.Contains(e);

    public void Open()
    {
        if (mainMenuGroup is not null)
        {
            mainMenuGroup.Interactable = false;
        }
        if (button is not null)
        {
            button.Interactable = true;
        }
        _lastSelected = EventSystem.CurrentSelected;
        GameObject.SetActive(true);
        var focus = tribeId < tribes.Length ? tribes[tribeId] : tribes.FirstOrDefault();
        EventSystem.SetSelected(focus?.button?.GameObject);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        if (button is not null)
        {
            button.Interactable = false;
        }
        if (mainMenuGroup is not null)
        {
            mainMenuGroup.Interactable = true;
        }
        GameObject.SetActive(false);
        EventSystem.SetSelected(_lastSelected is { IsAlive: true, ActiveInHierarchy: true } l ? l : null);
    }

    public void OnCancel(BaseEventData e) => Close();

    public void SelectTribe(int id)
    {
        tribeId = id;
        var e = EffectiveId;
        if (LoadingCanvas.instance is { } loading)
        {
            loading.tribe = e;
        }
        var available = Available(e);
        if (button is not null)
        {
            button.GameObject.SetActive(available);
            button.Interactable = available;
            button.SetDesc(available ? string.Empty : nameof(LangKeys.TRIBE_LOCKED));
        }
        unavailable?.SetActive(!available);
        // Down from the journey choices goes to play, or to the way back while play is hidden.
        foreach (var path in new[] { shortPath, longPath })
        {
            if (path is { Navigation.Mode: NavigationMode.Explicit })
            {
                path.Navigation.SelectOnDown = available ? button : backButton;
            }
        }
        for (var i = 0; i < tribes.Length; i++)
        {
            if (tribes[i].button is { otherGraphics: [{ } tint, ..] })
            {
                tint.Color = i == id ? Chosen : Color.White;
            }
        }
        if (region is not null)
        {
            region.OverrideSprite = id >= 0 && id < loreIcons.Length ? loreIcons[id] : null;
        }
        title?.SetTextOrKey(TribeButton.TribeKey("TRIBE_NAME_", id));
        lore?.SetTextOrKey(TribeButton.TribeKey("TRIBE_DESC_", id));
        // The locked tribe's button tells why the run cannot start.
        for (var i = 0; i < tribes.Length; i++)
        {
            tribes[i].button?.SetDesc(Available(i + (_longPathSelected ? 4 : 0)) ? string.Empty : nameof(LangKeys.TRIBE_LOCKED));
        }
    }

    public void SelectShortPath() => SelectPath(false);

    public void SelectLongPath() => SelectPath(true);

    private void SelectPath(bool longJourney)
    {
        _longPathSelected = longJourney;
        shortPath?.Transform.LocalScale = longJourney ? Vector3.One : SELECTED_PATH_SCALE;
        longPath?.Transform.LocalScale = longJourney ? SELECTED_PATH_SCALE : Vector3.One;
        Refresh(Lang.Current);
        SelectTribe(tribeId);
    }

    /// <summary>Shows every tribe button with its emblem and its mark for the chosen journey length.</summary>
    public void Refresh(int language)
    {
        _ = language;
        for (var id = 0; id < tribes.Length; id++)
        {
            tribes[id].Init(id < tribeIcons.Length ? tribeIcons[id] : null, id, _longPathSelected);
        }
    }

    /// <summary>Starts the run once: the play button goes non-interactable and the loading screen loads the game in quick mode.</summary>
    public void Play()
    {
        if (button is null || !button.Interactable || !button.GameObject.ActiveSelf)
        {
            return;
        }
        button.Interactable = false;
        if (LoadingCanvas.instance is { } loading)
        {
            loading.tribe = EffectiveId;
            // A seed given at start-up makes the run repeatable; none keeps the tribe's own.
            loading.runSeed = SceneArguments.Seed ?? 0;
            loading.LoadScene("Game", GameModeEnum.QUICK);
        }
    }

    protected override void OnAwake()
    {
        _refresh ??= Refresh;
        Lang.onLangChange = (Lang.onLangChange - _refresh) ?? (static _ => { });
        Lang.onLangChange += _refresh;
        _longPathSelected = false;
        shortPath?.Transform.LocalScale = SELECTED_PATH_SCALE;
        longPath?.Transform.LocalScale = Vector3.One;
        Refresh(Lang.Current);
    }

    protected override void OnEnable()
    {
        Refresh(Lang.Current);
        SelectTribe(tribeId);
    }

    protected override void OnDestroy()
    {
        if (_refresh is not null)
        {
            Lang.onLangChange = (Lang.onLangChange - _refresh) ?? (static _ => { });
        }
    }
}
