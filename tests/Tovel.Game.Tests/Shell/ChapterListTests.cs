using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Scenes;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// The campaign's chapter list headless, as the menu scene builds it: the five chapters with the
/// finished marks of the profile, the selection, the pictures, the story pages before play, the
/// chapter selected last, a chapter without data, and the whole road with the keyboard alone.
/// </summary>
[Collection("Static")]
public sealed class ChapterListTests : MainMenuFixture
{
    protected override string Asked(LoadingCanvas loading) => base.Asked(loading) + ":" + loading.chapterId;

    private MenuWidgets.Menu Open(params int[] done)
    {
        GameManager.profile = new Profile { chapterDone = [.. done] };
        Loader.SaveProfile();
        // Chapter 1 is written, the others not yet.
        SCampaignBank.campaign = new CampaignSO { chapters = [new Chapter { name = "one" }] };
        SceneManager.Register("Main", static _ => { });
        return BuildMenu();
    }

    // The key a text shows: the test language has few texts, so a key without one shows as itself.
    private static string ShownKey(ImagedTextScript text) => text.locKey == BrixTools.Lang.KEY_DYNAMIC ? text.Content : text.locKey;

    public static TheoryData<int, string[]> Chapters => new()
    {
        // The chapter and its texts, from the description to the page that shows play.
        { 0, ["CAMPAIGN_01_DESC", "CAMPAIGN_01_LORE"] },
        { 2, ["CAMPAIGN_03_DESC", "CAMPAIGN_03_LORE"] },
        { 3, ["CAMPAIGN_04_DESC", "CAMPAIGN_04_LORE"] },
        { 4, ["CAMPAIGN_05_DESC", "CAMPAIGN_05_LORE_01", "CAMPAIGN_05_LORE_02"] },
    };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void A_chapter_is_selected_with_its_tint_title_and_picture_and_its_story_pages_lead_to_play(int chapter, string[] pages)
    {
        var menu = Open(0, 2);
        var list = menu.Chapters;
        var pictures = list.loreSprites;
        Assert.Equal(Constants.CAMPAIGN_CHAPTER_COUNT, pictures.Length);
        // Fewer pictures than chapters: a later chapter shows the first.
        list.loreSprites = pictures[..3];
        PlayerInput.Click(menu.Campaign);

        Assert.True(list.IsOpen);
        Assert.Equal(Enumerable.Range(0, 5).Select(static i => "CAMPAIGN_0" + (i + 1) + "_TITLE"), list.chapterButtons.Select(static b => ShownKey(b.buttonLabel!)));
        Assert.Equal([true, false, true, false, false], list.chapterButtons.Select(static b => b.otherObjects[0].ActiveSelf));

        PlayerInput.Click(list.chapterButtons[chapter]);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == chapter ? CampaignChapterDisplay.SelectedTint : Color.White),
            list.chapterButtons.Select(static b => b.otherGraphics[0].Color));
        Assert.Equal("CAMPAIGN_0" + (chapter + 1) + "_TITLE", ShownKey(list.title!));
        var expectedPicture = chapter < 3 ? pictures[chapter] : pictures[0];
        Assert.Same(expectedPicture, list.icon!.Sprite);

        var shown = new List<string> { ShownKey(list.lore!) };
        while (!list.playButton!.GameObject.ActiveSelf)
        {
            Assert.True(list.nextButton!.GameObject.ActiveSelf);
            PlayerInput.Click(list.nextButton);
            shown.Add(ShownKey(list.lore!));
            Assert.Same(expectedPicture, list.icon.Sprite);
        }
        Assert.Equal(pages, shown);
        Assert.False(list.nextButton!.GameObject.ActiveSelf);
        // Only the written chapter can be played; the others say so.
        Assert.Equal(chapter == 0, list.playButton.Interactable);
        Assert.Equal(chapter == 0 ? nameof(LangKeys.MENU_PLAY) : nameof(LangKeys.GENERIC_COMINGSOON), ShownKey(list.playButton.buttonLabel!));

        PlayerInput.Click(menu.ChaptersBack);
        Assert.False(list.IsOpen);
        PlayerInput.Click(menu.Campaign);
        Assert.Equal(chapter, list.chapterId);
        Assert.Same(list.chapterButtons[chapter].GameObject, EventSystem.CurrentSelected);
        Assert.Equal("CAMPAIGN_0" + (chapter + 1) + "_DESC", ShownKey(list.lore!));
        Assert.False(list.playButton.GameObject.ActiveSelf);
        while (!list.playButton.GameObject.ActiveSelf)
        {
            PlayerInput.Click(list.nextButton);
        }
        PlayerInput.Click(list.playButton);
        ShellFixture.Frame(2);
        Assert.Equal(chapter == 0 ? ["Game:CAMPAIGN:0"] : [], Loads);
    }

    [Fact]
    public void The_keyboard_alone_opens_the_list_reads_chapter_1_and_plays_it()
    {
        var menu = Open();
        Assert.Same(menu.Campaign.GameObject, EventSystem.CurrentSelected);

        PlayerInput.Press(Key.Escape);
        PlayerInput.Press(Key.Enter);
        var list = menu.Chapters;
        Assert.True(list.IsOpen);
        Assert.Same(list.chapterButtons[0].GameObject, EventSystem.CurrentSelected);
        // Escape closes it and gives the focus back to the entry.
        PlayerInput.Press(Key.Escape);
        Assert.False(list.IsOpen);
        Assert.Same(menu.Campaign.GameObject, EventSystem.CurrentSelected);

        PlayerInput.Press(Key.Enter);
        PlayerInput.Press(Key.Down);
        PlayerInput.Press(Key.Up);
        PlayerInput.Press(Key.Enter);
        PlayerInput.Press(Key.Right);
        Assert.Same(list.nextButton!.GameObject, EventSystem.CurrentSelected);
        PlayerInput.Press(Key.Enter);
        Assert.Equal("CAMPAIGN_01_LORE", ShownKey(list.lore!));
        Assert.Same(list.playButton!.GameObject, EventSystem.CurrentSelected);
        PlayerInput.Press(Key.Enter);
        ShellFixture.Frame(2);

        Assert.Equal(["Game:CAMPAIGN:0"], Loads);
        Assert.False(list.IsOpen);
    }
}
