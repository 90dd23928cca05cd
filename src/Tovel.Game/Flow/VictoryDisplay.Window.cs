using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Flow;

// What the window shows: the rules fill the model fields, and the drawn parts, each optional (the
// headless game's component has none), show them when the window opens.
public partial class VictoryDisplay
{
    /// <summary>The score area is shown (a free run).</summary>
    public bool scoreShown;

    /// <summary>The unlock area is shown: at least one unlock is listed.</summary>
    public bool unlocksShown;

    /// <summary>Text key of the victory text.</summary>
    public string lore = string.Empty;

    /// <summary>The seven score lines, shown unchanged.</summary>
    public string scoreDetail = string.Empty;

    /// <summary>The score, shown unchanged.</summary>
    public string total = string.Empty;

    /// <summary>The tribe this victory unlocked and shows; none when no new tribe is shown.</summary>
    public TribeSO? unlockedTribe;

    /// <summary>More traits were unlocked than there are buttons.</summary>
    public bool plusTraits;

    /// <summary>The traits shown on the trait buttons, in unlock order, with their descriptions.</summary>
    public List<(TraitSO Trait, string Info)> traitsPool = [];

    /// <summary>How many trait buttons the window has (its drawn buttons' count when it has them).</summary>
    public int poolSize = DefaultPoolSize;

    /// <summary>The drawn window, hidden until a victory.</summary>
    public GameObject? window;

    /// <summary>The score area: the lines' names, <see cref="scoreText"/> and the total.</summary>
    public GameObject? scoreArea;

    /// <summary>The unlock area: the tribe button, the trait buttons and the overflow marker.</summary>
    public GameObject? unlocksArea;

    public ImagedTextScript? loreText;

    public ImagedTextScript? scoreText;

    public ImagedTextScript? totalText;

    public DynamicButtonScript? tribeButton;

    /// <summary>Shown when more traits were unlocked than <see cref="traitButtons"/> holds.</summary>
    public GameObject? plusMarker;

    public DynamicButtonScript[] traitButtons = [];

    /// <summary>Leaves the won run; it holds the keyboard and gamepad focus while the window is open.</summary>
    public DynamicButtonScript? closeButton;

    /// <inheritdoc/>
    protected override void OnStart() => window?.SetActive(false);

    private void HideWindow()
    {
        ModalStack.Close(this);
        window?.SetActive(false);
    }

    /// <summary>Binds the drawn parts: the pool is the trait buttons, the close button leaves the run.</summary>
    public void BindWindow()
    {
        if (traitButtons.Length > 0)
        {
            poolSize = traitButtons.Length;
        }
        closeButton?.Set(Close, nameof(LangKeys.GENERIC_CLOSE), null, true, null);
        window?.SetActive(false);
    }

    // The model as the rules left it, onto the drawn parts.
    private void ShowWindow()
    {
        if (window is null)
        {
            return;
        }
        window.SetActive(true);
        scoreArea?.SetActive(scoreShown);
        loreText?.SetTextOrKey(lore);
        scoreText?.SetTextOrKey(scoreDetail);
        totalText?.SetTextOrKey(total);
        unlocksArea?.SetActive(unlocksShown);
        if (tribeButton is not null)
        {
            tribeButton.GameObject.SetActive(unlockedTribe is not null);
            if (unlockedTribe is { } tribe)
            {
                tribeButton.Set(null, tribe.nameKey, ShellSprites.Find(tribe.icon), true, null);
            }
        }
        for (var i = 0; i < traitButtons.Length; i++)
        {
            var button = traitButtons[i];
            button.GameObject.SetActive(i < traitsPool.Count);
            if (i < traitsPool.Count)
            {
                var (trait, info) = traitsPool[i];
                button.Set(null, SJobsAssetBank.GetTraitName(trait), ShellSprites.Find(trait.icon), true, info);
                button.SetBg(null, Color.Clear);
            }
        }
        plusMarker?.SetActive(plusTraits);
        // Over everything of the run: nothing under it takes the pointer, the keys or the pause menu.
        ModalStack.Open(this, ModalClaim.covering, closeButton?.GameObject);
    }
}
