/*
 * Builds the campaign's chapter window as a tree of objects in code and returns its display
 * component, still hidden. Build makes the window inactive, lays out the chapter buttons, picture,
 * texts and lower buttons, links them for keyboard and gamepad, and only then hands the pieces to
 * the display. The host is switched on and off once at the end, so the display wakes with its
 * references set. Clicks go back to the display: a chapter button calls SelectChapter with its
 * index, and the back button calls Close.
 */
using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The campaign's chapter list put together as a designer would, over the main menu: five chapter
/// buttons down the left with their finished mark, the chapter's picture, title and text, the
/// next and play buttons and the way back. Its pictures come from the menu atlas (tools/icons).
/// </summary>
public static class CampaignWidgets
{
    /// <summary>
    /// With the gap of 20 the buttons sit 116 units apart. Five of them start at -110 and end at
    /// -670, which leaves room above the lower row at -830; a taller button or more chapters uses
    /// up that room.
    /// </summary>
    public static readonly Vector2 ChapterSize = new(440f, 96f);
    public static readonly Color DoneColor = new(0.45f, 0.85f, 0.45f);

    /// <summary>The name of chapter i's picture in the menu atlas.</summary>
    public static string PictureName(int chapterIndex) => "menu_chapter_" + chapterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The panel, hidden, under <paramref name="parent"/>; <paramref name="menuGroup"/> is the menu it covers.</summary>
    public static CampaignChapterDisplay Build(Transform parent, CanvasGroup menuGroup, out DynamicButtonScript back)
    {
        // Inactive from the start, so that components added below do not wake before their fields
        // are filled.
        var host = new GameObject("CampaignChapters", new RectTransform(), active: false);
        var root = (RectTransform)host.Transform;
        root.SetParent(parent, false);
        // Centred across and stretched down the parent: 1720 wide, and 140 less than the parent's
        // height, 70 at the top and 70 at the bottom.
        root.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(1720f, -140f));
        root.GameObject.AddComponent<Image>().Color = MenuWidgets.WindowColor;
        var titleRt = ShellWidgets.TopLeft(root, "ChaptersTitle", new Vector2(40f, -20f), new Vector2(900f, 70f));
        ShellWidgets.Label(titleRt, nameof(LangKeys.CAMPAIGN_SELECTCHAPTER), 44).Color = PopupWidgets.TitleColor;

        var display = host.AddComponent<CampaignChapterDisplay>();
        var buttons = new DynamicButtonScript[Constants.CAMPAIGN_CHAPTER_COUNT];
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = ShellWidgets.Button(root, "Chapter" + (i + 1), new Vector2(40f, -110f - (i * (ChapterSize.Y + 20f))), ChapterSize, 30);
            var tintRt = ShellWidgets.Child(b.RectTransform, "Chosen");
            // A strip 12 units wide along the button's left edge, over its full height.
            tintRt.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(12f, 0f));
            var tint = tintRt.GameObject.AddComponent<Image>();
            tint.RaycastTarget = false;
            var markRt = ShellWidgets.Child(b.RectTransform, "Done");
            markRt.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-10f, 4f), new Vector2(200f, 30f));
            ShellWidgets.Label(markRt, nameof(LangKeys.CAMPAIGN_COMPLETED), 20, TextAnchor.MiddleRight).Color = DoneColor;
            markRt.GameObject.SetActive(false);
            b.otherGraphics = [tint];
            b.otherObjects = [markRt.GameObject];
            // A copy for each pass: the lambda would otherwise share the loop's i, and after the
            // loop each click would pass the chapter count.
            var chosen = i;
            b.SetClickCall(() => display.SelectChapter(chosen));
            buttons[i] = b;
        }

        var iconRt = ShellWidgets.TopLeft(root, "ChapterPicture", new Vector2(520f, -110f), new Vector2(400f, 400f));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var nameRt = ShellWidgets.TopLeft(root, "ChapterTitle", new Vector2(960f, -110f), new Vector2(720f, 70f));
        var title = ShellWidgets.Label(nameRt, string.Empty, 40);
        title.Color = PopupWidgets.TitleColor;
        var loreRt = ShellWidgets.TopLeft(root, "ChapterText", new Vector2(960f, -200f), new Vector2(720f, 560f));
        var lore = ShellWidgets.Label(loreRt, string.Empty, 30, TextAnchor.UpperLeft);
        lore.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var next = ShellWidgets.Button(root, "ChapterNext", new Vector2(1300f, -830f), new Vector2(380f, 84f), 36);
        next.SetText(nameof(LangKeys.GENERIC_NEXT));
        // Takes the same rectangle as the next button, so a move or resize has to be made to both.
        var play = ShellWidgets.Button(root, "ChapterPlay", new Vector2(1300f, -830f), new Vector2(380f, 84f), 36);
        play.SetText(nameof(LangKeys.MENU_PLAY));
        var backButton = ShellWidgets.Button(root, "ChapterBack", new Vector2(40f, -830f), new Vector2(440f, 84f), 30);
        // The local function below uses the back button, and C# does not let a local function
        // capture an out parameter, hence the separate local.
        back = backButton;
        backButton.Set(display.Close, nameof(LangKeys.MENU_BACK_MAIN), null, true, null);

        // The chapters are a wrapping column; right goes on to the next or play button, down from the last chapter to the way back.
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = i == 0 ? backButton : buttons[i - 1],
                SelectOnDown = i == buttons.Length - 1 ? backButton : buttons[i + 1],
                SelectOnRight = next,
            };
        }
        Navigation Forward() => new() { Mode = NavigationMode.Explicit, SelectOnLeft = backButton, SelectOnUp = buttons[^1], SelectOnDown = buttons[0] };
        next.Navigation = Forward();
        play.Navigation = Forward();
        backButton.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = next, SelectOnUp = buttons[^1], SelectOnDown = buttons[0] };

        display.icon = icon;
        display.title = title;
        display.lore = lore;
        display.chapterButtons = buttons;
        // Stops at the first missing picture, so a sprite's index stays its chapter's index: with
        // picture 2 missing the list holds 0 and 1, even if 3 exists.
        display.loreSprites = [.. Enumerable.Range(0, Constants.CAMPAIGN_CHAPTER_COUNT).Select(i => MenuWidgets.Picture(PictureName(i))).TakeWhile(static s => s is not null)];
        display.playButton = play;
        display.nextButton = next;
        display.mainMenuCanvas = menuGroup;
        // Must follow the assignments above: switching on wakes the components, and switching off
        // again leaves the window hidden for the caller.
        host.SetActive(true);
        host.SetActive(false);
        return display;
    }
}
