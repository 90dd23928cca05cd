using System.Globalization;
using Tovel.Campaign;
using Tovel.Engine.UI;
using Tovel.Flow;

namespace Tovel.Shell;

/// <summary>
/// The main menu's chapter list: five chapter buttons with a mark on the finished ones, the
/// selected chapter's picture, title and description, then one or two pages of its story and a
/// play button that loads the "Game" scene in campaign mode with that chapter. A chapter whose
/// data is not written yet is listed and its story readable, but its play button stays
/// unavailable and says so.
/// </summary>
public class CampaignChapterDisplay : Behaviour, ICancelHandler
{
    /// <summary>The selection tint of a chapter button's first extra graphic.</summary>
    public static readonly Color SelectedTint = new(0.25f, 0.75f, 0.25f, 1f);

    /// <summary>The chapter's picture.</summary>
    public Image? icon;

    /// <summary>The heading.</summary>
    public ImagedTextScript? title;

    /// <summary>The description or story text.</summary>
    public ImagedTextScript? lore;

    /// <summary>The chapter buttons; the first five are used.</summary>
    public DynamicButtonScript[] chapterButtons = [];

    /// <summary>One picture per chapter.</summary>
    public Sprite?[] loreSprites = [];

    /// <summary>Starts the chapter.</summary>
    public DynamicButtonScript? playButton;

    /// <summary>Goes on to the story.</summary>
    public DynamicButtonScript? nextButton;

    /// <summary>The main menu's group, not interactable while the panel is open.</summary>
    public CanvasGroup? mainMenuCanvas;

    /// <summary>The selected chapter, counted from 0; kept while the menu lives.</summary>
    public int chapterId;

    /// <summary>The story page shown: 0 the description, 1 the first story page, 2 the second.</summary>
    public int page;

    [NotCopied] private GameObject? _lastSelected;

    /// <summary>The text key of a chapter's part: "CAMPAIGN_" + the chapter number in two digits + "_" + the part.</summary>
    public static string Key(int chapterIndex, string part) =>
        "CAMPAIGN_" + (chapterIndex + 1).ToString("00", CultureInfo.InvariantCulture) + "_" + part;

    /// <summary>Whether the panel is showing.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Whether the campaign has the data of the chapter to play it.</summary>
    public static bool Playable(int chapterIndex) => SCampaignBank.ChapterAt(chapterIndex) is not null;

    /// <summary>Fills and shows the panel, the last selected chapter selected and focused.</summary>
    public void Open()
    {
        for (var i = 0; i < chapterButtons.Length; i++)
        {
            var b = chapterButtons[i];
            var used = i < Constants.CAMPAIGN_CHAPTER_COUNT;
            b.GameObject.SetActive(used);
            if (!used)
            {
                continue;
            }
            b.SetText(Key(i, "TITLE"));
            if (b.otherObjects is [{ } mark, ..])
            {
                mark.SetActive(GameManager.profile.chapterDone.Contains(i));
            }
        }
        SelectChapter(chapterId);
        if (mainMenuCanvas is not null)
        {
            mainMenuCanvas.Interactable = false;
        }
        _lastSelected = EventSystem.CurrentSelected;
        GameObject.SetActive(true);
        if (chapterId < chapterButtons.Length)
        {
            EventSystem.SetSelected(chapterButtons[chapterId].GameObject);
        }
    }

    /// <summary>Selects a chapter: its tint, picture, title and description; the next button shown.</summary>
    public void SelectChapter(int id)
    {
        chapterId = id;
        page = 0;
        for (var i = 0; i < chapterButtons.Length; i++)
        {
            if (chapterButtons[i].otherGraphics is [{ } tint, ..])
            {
                tint.Color = i == id ? SelectedTint : Color.White;
            }
        }
        SetPicture();
        title?.SetTextOrKey(Key(id, "TITLE"));
        lore?.SetTextOrKey(Key(id, "DESC"));
        Show(playButton, false);
        Show(nextButton, true);
        nextButton?.SetClickCall(ShowCampaignLore);
    }

    /// <summary>Shows the selected chapter's story; the fifth chapter's first of two pages leads on to the second.</summary>
    public void ShowCampaignLore()
    {
        SetPicture();
        page = 1;
        var key = Key(chapterId, "LORE");
        if (chapterId == 4)
        {
            key += "_01";
            Show(playButton, false);
            Show(nextButton, true);
            nextButton?.SetClickCall(NextTextInCampaignLore);
        }
        else
        {
            ShowPlay();
        }
        lore?.SetTextOrKey(key);
    }

    /// <summary>The fifth chapter's second story page, then the play button.</summary>
    public void NextTextInCampaignLore()
    {
        page = 2;
        nextButton?.SetClickCall(null);
        ShowPlay();
        lore?.SetTextOrKey(Key(chapterId, "LORE_02"));
    }

    /// <summary>Starts the selected chapter: the menu hidden, the panel closed, the "Game" scene loaded in campaign mode.</summary>
    public void Begin()
    {
        if (!Playable(chapterId))
        {
            return;
        }
        playButton?.SetClickCall(null);
        nextButton?.SetClickCall(null);
        mainMenuCanvas?.GameObject.SetActive(false);
        Close();
        if (LoadingCanvas.instance is { } loading)
        {
            loading.chapterId = chapterId;
            loading.LoadScene(LoadingCanvas.GameScene, GameModeEnum.CAMPAIGN);
        }
    }

    /// <summary>Hides the panel and gives the focus back.</summary>
    public void Close()
    {
        if (!this || !IsOpen)
        {
            return;
        }
        if (mainMenuCanvas is not null)
        {
            mainMenuCanvas.Interactable = true;
        }
        GameObject.SetActive(false);
        EventSystem.SetSelected(_lastSelected is { IsAlive: true, ActiveInHierarchy: true } l ? l : null);
    }

    /// <inheritdoc/>
    public void OnCancel(BaseEventData e) => Close();

    // The story's picture falls back to the first when the chapter has none of its own.
    private void SetPicture()
    {
        if (icon is not null)
        {
            icon.Sprite = chapterId >= 0 && chapterId < loreSprites.Length && loreSprites[chapterId] is { } own
                ? own
                : loreSprites.FirstOrDefault();
        }
    }

    private void ShowPlay()
    {
        Show(nextButton, false);
        Show(playButton, true);
        if (playButton is null)
        {
            return;
        }
        var playable = Playable(chapterId);
        playButton.Interactable = playable;
        playButton.SetText(playable ? nameof(LangKeys.MENU_PLAY) : nameof(LangKeys.GENERIC_COMINGSOON));
        playButton.SetClickCall(playable ? Begin : null);
        // An unplayable chapter keeps the focus on its own button, so the keyboard is never stuck.
        EventSystem.SetSelected(playable || chapterId >= chapterButtons.Length ? playButton.GameObject : chapterButtons[chapterId].GameObject);
    }

    private static void Show(DynamicButtonScript? button, bool on) => button?.GameObject.SetActive(on);
}
