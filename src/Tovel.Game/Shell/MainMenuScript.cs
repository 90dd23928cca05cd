using Tovel.Engine.UI;
using Tovel.Flow;

namespace Tovel.Shell;

/// <summary>
/// The main menu: when it wakes it loads the settings and the player's profile (an unreadable
/// profile is kept aside and the player told), and offers continuing the saved run only when the
/// autosave can be loaded; its other entries are the campaign's chapter list, the quick game, the
/// custom game, the settings, the credits and the entry of the window not built yet, which stays
/// hidden. The campaign entry holds the first focus.
/// </summary>
public class MainMenuScript : Behaviour
{
    /// <summary>The campaign entry.</summary>
    public DynamicButtonScript? campaingButton;

    /// <summary>The campaign's chapter list.</summary>
    public CampaignChapterDisplay? campaignDisplay;

    /// <summary>The quick game entry.</summary>
    public DynamicButtonScript? quickButton;

    /// <summary>The custom game entry.</summary>
    public DynamicButtonScript? customButton;

    /// <summary>The custom game window.</summary>
    public GameSettingsDisplay? custom;

    /// <summary>The settings entry.</summary>
    public DynamicButtonScript? settingsButton;

    /// <summary>The credits entry and window.</summary>
    public DynamicButtonScript? creditsButton;
    public CreditView? credits;

    /// <summary>Leaves the game.</summary>
    public DynamicButtonScript? quitButton;

    /// <summary>The quick game window.</summary>
    public CustomGameDisplay? quick;

    /// <summary>Continue the saved run.</summary>
    public DynamicButtonScript? continueButton;

    /// <summary>The settings menu, which reads the settings file when the menu wakes.</summary>
    public SettingsScript? settingsScript;

    /// <summary>The profile could not be read: shown once it was put aside and a new one started.</summary>
    public const string UnreadableProfileText = nameof(LangKeys.MENU_PROFILE_UNREADABLE);

    /// <summary>Whether the autosave exists and can be continued.</summary>
    public static bool _saveExist => SaveCanContinue();

    /// <summary>Shows the continue button exactly when the save can be continued, then opens the quick game window.</summary>
    public void StandardClick()
    {
        RefreshContinue();
        quick?.Open();
    }

    /// <summary>Opens the campaign's chapter list.</summary>
    public void CampaignClick() => campaignDisplay?.Open();

    /// <summary>Shows the continue button exactly when the save can be continued, then opens the custom game window.</summary>
    public void CustomClick()
    {
        RefreshContinue();
        custom?.Open();
    }

    /// <summary>Opens the settings menu.</summary>
    public void SettingsClick() => settingsScript?.Open();

    /// <summary>Opens the credits.</summary>
    public void CreditsClick() => credits?.Open();

    /// <summary>Continues the saved run; the continue button's listeners go first, so a second click does nothing.</summary>
    public void Load()
    {
        continueButton?.OnClick.RemoveAllListeners();
        LoadingCanvas.instance?.LoadScene("Game", GameModeEnum.LOAD);
    }

    /// <summary>The continue entry: shown with <see cref="Load"/> as its only call when the save can be continued, else hidden.</summary>
    public void RefreshContinue()
    {
        if (continueButton is null)
        {
            return;
        }
        continueButton.OnClick.RemoveAllListeners();
        var shown = _saveExist;
        if (shown)
        {
            continueButton.Set(Load, nameof(LangKeys.MENU_LOAD), null, true, nameof(LangKeys.TOOLTIP_MENU_CONTINUE));
        }
        else
        {
            continueButton.Hide();
        }
        // The column wraps over the entries shown.
        if (quickButton is { Navigation.Mode: NavigationMode.Explicit } && quitButton is { Navigation.Mode: NavigationMode.Explicit })
        {
            // The first entry under the continue entry is the campaign's when it shows.
            var first = campaingButton is { Navigation.Mode: NavigationMode.Explicit } c && c.GameObject.ActiveSelf ? c : quickButton;
            first.Navigation.SelectOnUp = shown ? continueButton : quitButton;
            quitButton.Navigation.SelectOnDown = shown ? continueButton : first;
        }
    }

    /// <summary>Reads the player's profile into the game; a profile file that could not be read is put aside, and the player is told.</summary>
    public static void ReadProfile()
    {
        var existed = Loader.ProfileExists();
        GameManager.profile = Loader.LoadProfile();
        if (existed && !Loader.ProfileExists())
        {
            ConfigurablePopupScript.openMessage(nameof(LangKeys.GENERIC_WARNING), UnreadableProfileText);
        }
    }

    // Read, decoded and checked against the data as the load will: a file that cannot be continued offers nothing.
    private static bool SaveCanContinue() => Loader.SaveExists() && Loader.Read(Constants.saveName, out _) is not null;

    protected override void OnAwake()
    {
        // The settings are read again each time the menu opens, so what the player changed applies.
        settingsScript?.LoadSettings();
        ReadProfile();
        RefreshContinue();
        quickButton?.SetClickCall(StandardClick);
        campaingButton?.SetClickCall(CampaignClick);
        customButton?.SetClickCall(CustomClick);
        settingsButton?.SetClickCall(SettingsClick);
        creditsButton?.SetClickCall(CreditsClick);
    }

    protected override void OnStart()
    {
        var first = campaingButton is { GameObject.ActiveInHierarchy: true } c ? c : quickButton;
        if (first is null || ConfigurablePopupScript.current is not null)
        {
            // The profile's message holds the focus; the menu gets it back when it closes.
            EventSystem.FirstSelected = first?.GameObject;
            return;
        }
        EventSystem.FirstSelected = first.GameObject;
        EventSystem.SetSelected(first.GameObject);
        first.onPointerEnter();
    }
}
