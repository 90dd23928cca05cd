/*
 * Drives the built main menu with simulated clicks and key presses, then checks what is shown and
 * which scene was asked for. Each test starts with Open, which writes the wanted profile or save
 * to disk and only then builds the menu, because the menu reads the disk as it wakes. The quick
 * game tests go on to pick a tribe and a journey length, in either order, and read Loading.tribe,
 * where both choices meet in one id: 0 to 3 on the short journey, the same number plus 4 on the
 * long one. The profile, Loading.tribe and the focus are static state shared with other classes,
 * which is why the class sits in the Static collection.
 */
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
/// The main menu and its quick game window headless, as the menu scene builds them, in a data
/// folder of their own: the continue entry, the first focus, the profile read as the menu wakes,
/// the quick game's locks and marks, and the run asked for once.
/// </summary>
[Collection("Static")]
public sealed class MainMenuTests : MainMenuFixture
{
    /// <summary>
    /// A null profile writes nothing, so a test can put its own profile file in place first and
    /// have the menu meet exactly that file.
    /// </summary>
    private MenuWidgets.Menu Open(Profile? profile = null, bool save = false)
    {
        if (profile is not null)
        {
            GameManager.profile = profile;
            Loader.SaveProfile();
        }
        if (save)
        {
            // Three bytes make SaveExists true without being a run that can be continued.
            File.WriteAllBytes(Constants.savePath + Constants.saveName, [1, 2, 3]);
        }
        SceneManager.Register("Main", static _ => { });
        return BuildMenu();
    }

    /// <summary>
    /// Both arrays hold combined ids, so 6 means tribe 2 on the long journey. An id in won must
    /// already have its statistics entry in a new Profile, and a single win is enough to count the
    /// tribe as won.
    /// </summary>
    private static Profile Unlocked(int[] tribes, int[] won)
    {
        var p = new Profile();
        p.unlockedTribes = [.. tribes];
        foreach (var t in won)
        {
            p.statsByTribeId[t].gameWon = 1;
        }
        return p;
    }

    [Fact]
    public void Without_a_save_the_campaign_entry_has_the_first_focus_and_continue_is_hidden()
    {
        var menu = Open();

        Assert.False(menu.Continue.GameObject.ActiveSelf);
        Assert.Same(menu.Campaign.GameObject, EventSystem.CurrentSelected);
        Assert.All(menu.Hidden, static b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_save_that_cannot_be_continued_offers_no_continue_entry()
    {
        var menu = Open(save: true);

        Assert.True(Loader.SaveExists());
        Assert.False(menu.Continue.GameObject.ActiveSelf);
        Assert.Same(menu.Campaign.GameObject, EventSystem.CurrentSelected);
    }

    [Fact]
    public void ContinueLoads_the_saved_run_once_however_often_it_is_clicked_before_the_menu_goes()
    {
        var menu = Open();
        // As the menu shows it for a save that can be continued.
        menu.Continue.Set(menu.Script.Load, nameof(LangKeys.MENU_LOAD), null, true, null);

        // Two direct clicks and one through the input path all come before the frames run, so the
        // request has to be guarded at the first click and not by the scene change.
        menu.Continue.Click();
        menu.Continue.Click();
        PlayerInput.Click(menu.Continue);
        ShellFixture.Frame(2);

        Assert.Equal(["Game:LOAD"], Loads);
    }

    [Fact]
    public void The_quick_game_window_takes_the_focus_and_Escape_gives_it_back()
    {
        var menu = Open();
        PlayerInput.Click(menu.QuickGame);

        Assert.True(menu.Quick.IsOpen);
        // The first tribe gets the focus even though the pointer opened the window, so the
        // keyboard can take over at once.
        Assert.Same(menu.Tribes[0].button!.GameObject, EventSystem.CurrentSelected);
        PlayerInput.Press(Key.Escape);
        Assert.False(menu.Quick.IsOpen);
        Assert.Same(menu.QuickGame.GameObject, EventSystem.CurrentSelected);
    }

    [Fact]
    public void An_unreadable_profile_is_kept_aside_and_the_player_told()
    {
        File.WriteAllBytes(Constants.savePath + "profile", [0, 1, 2, 3, 4, 5]);
        // The profile in memory differs from a new one on purpose: if the menu merely kept it
        // after the failed read, tribes 0, 1 and 2 would still be unlocked below. Finding only 0
        // shows that it was replaced.
        GameManager.profile = Unlocked([0, 1, 2], []);

        Open();

        Assert.Equal([0], GameManager.profile.unlockedTribes);
        Assert.True(File.Exists(Constants.savePath + "profile.bad"));
        Assert.Equal(MainMenuScript.UnreadableProfileText, ConfigurablePopupScript.current!.text);
    }

    /// <summary>
    /// The last column is the tribe plus 4 on the long journey, and lock and win are both looked up
    /// by that id. With 0 and 1 unlocked and 1 won, tribe 1 is marked as won on the short journey
    /// (id 1), but on the long one 1 + 4 = 5 is not unlocked, so it is locked and the win does not
    /// carry over.
    /// </summary>
    public static TheoryData<int[], int[], int, bool, bool, IconType, int> Locks => new()
    {
        // unlocked, won, tribe, long journey -> playable, the tribe's mark, the loading screen's tribe id
        { [0], [], 0, false, true, IconType.unlocked, 0 },
        { [0], [], 0, true, false, IconType.locked, 4 },
        { [0], [], 1, false, false, IconType.locked, 1 },
        { [0], [], 3, true, false, IconType.locked, 7 },
        { [0, 6], [], 2, true, true, IconType.unlocked, 6 },
        { [0, 1], [1], 1, false, true, IconType.lvlup, 1 },
        { [0, 1], [1], 1, true, false, IconType.locked, 5 },
        { [0, 5], [1], 1, true, true, IconType.unlocked, 5 },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_tribe_is_played_on_a_journey_length_only_once_the_profile_has_unlocked_it(int[] unlocked, int[] won, int tribe, bool longJourney, bool playable, IconType mark, int id)
    {
        var menu = Open(Unlocked(unlocked, won));
        PlayerInput.Click(menu.QuickGame);
        PlayerInput.Click(longJourney ? menu.LongPath : menu.ShortPath);
        PlayerInput.Click(menu.Tribes[tribe].button!);

        Assert.Equal(id, Loading.tribe);
        Assert.Equal(playable, menu.Play.GameObject.ActiveSelf);
        Assert.Equal(!playable, menu.Locked.ActiveSelf);
        Assert.Equal(playable ? string.Empty : nameof(LangKeys.TRIBE_LOCKED), menu.Play.tooltipKey);
        // The mark is asked for by combined id, while the button is found by the tribe's place in
        // the row, 0 to 3. Its otherGraphics hold the tint at index 0 and the mark at index 1, so
        // their order matters here.
        Assert.Equal(mark, TribeButton.Mark(id).Icon);
        var status = menu.Tribes[tribe].button!.otherGraphics[1].Color;
        Assert.Equal(mark switch { IconType.locked => Constants.broken, IconType.lvlup => Color.White, _ => TribeButton.Green }, status);
        // Only the chosen tribe wears the tint, whichever journey length.
        Assert.Equal([.. Enumerable.Range(0, 4).Select(i => i == tribe ? CustomGameDisplay.Chosen : Color.White)],
            menu.Tribes.Select(static t => t.button!.otherGraphics[0].Color));
        // The chosen journey length is the enlarged one, and choosing either must bring the other
        // back to 1.
        Assert.Equal(longJourney ? 1.2f : 1f, menu.LongPath.Transform.LocalScale.X);
        Assert.Equal(longJourney ? 1f : 1.2f, menu.ShortPath.Transform.LocalScale.X);
    }

    [Fact]
    public void Each_journey_length_shows_its_name_and_has_a_tooltip()
    {
        var menu = Open(Unlocked([0], []));
        PlayerInput.Click(menu.QuickGame);
        // The shipped English texts of these keys are held by the language check's used keys.
        foreach (var (path, longJourney) in new[] { (menu.ShortPath, false), (menu.LongPath, true) })
        {
            // A key the test's texts lack is shown as it is.
            var label = path.buttonLabel!;
            Assert.Contains(CustomGameDisplay.JourneyNameKey(longJourney), new[] { label.locKey, label.Content });
            Assert.True(label.GameObject.ActiveInHierarchy);
            Assert.Equal(CustomGameDisplay.JourneyTooltipKey(longJourney), path.tooltipKey);
        }
        Assert.Contains(CustomGameDisplay.JourneyTooltipKey(true), LangCheck.ComposedKeys());
    }

    /// <summary>
    /// The tribe is picked before the journey here, so changing the length must work out the id
    /// again: 2 + 4 = 6. The second click and the direct call to Play must add no further load.
    /// </summary>
    [Fact]
    public void Tribe_2_on_the_long_journey_plays_tribe_6_and_a_second_click_on_play_does_nothing()
    {
        var menu = Open(Unlocked([0, 6], []));
        PlayerInput.Click(menu.QuickGame);
        PlayerInput.Click(menu.Tribes[2].button!);
        PlayerInput.Click(menu.LongPath);

        PlayerInput.Click(menu.Play);
        PlayerInput.Click(menu.Play);
        menu.Quick.Play();
        ShellFixture.Frame(2);

        Assert.Equal(6, Loading.tribe);
        Assert.Equal(["Game:QUICK"], Loads);
        Assert.Equal(CustomGameDisplay.Chosen, menu.Tribes[2].button!.otherGraphics[0].Color);
    }

    [Fact]
    public void The_choice_survives_closing_and_reopening_the_window()
    {
        var menu = Open(Unlocked([0, 7], []));
        PlayerInput.Click(menu.QuickGame);
        PlayerInput.Click(menu.LongPath);
        PlayerInput.Click(menu.Tribes[3].button!);
        PlayerInput.Click(menu.Back);
        // Overwritten while the window is closed, so the 7 below (3 + 4) can only come from the
        // reopened window applying its remembered choice again.
        Loading.tribe = 0;
        PlayerInput.Click(menu.QuickGame);

        Assert.Equal((3, true, 7), (menu.Quick.tribeId, menu.Quick.longPathSelected, Loading.tribe));
        Assert.Same(menu.Tribes[3].button!.GameObject, EventSystem.CurrentSelected);
    }

    /// <summary>
    /// Follows the focus links step by step. With Continue hidden, one step down from Campaign
    /// reaches the quick game, and Right moves from tribe 0 to tribe 1. Id 1 is locked and hides
    /// Play, while id 1 + 4 = 5 is unlocked and brings it back between the journey choices and
    /// Back.
    /// </summary>
    [Fact]
    public void The_keyboard_alone_picks_a_tribe_and_a_journey_and_plays_and_a_locked_choice_leads_back()
    {
        var menu = Open(Unlocked([0, 5], []));
        PlayerInput.Press(Key.Down);
        PlayerInput.Press(Key.Enter);
        Assert.True(menu.Quick.IsOpen);

        // The hunters on the short journey are locked: down leads past the hidden play to the way back.
        PlayerInput.Press(Key.Right);
        PlayerInput.Press(Key.Enter);
        PlayerInput.Press(Key.Down);
        PlayerInput.Press(Key.Down);
        Assert.Same(menu.Back.GameObject, EventSystem.CurrentSelected);

        // Up to the journey choices, the long one, which the profile has unlocked for them.
        PlayerInput.Press(Key.Up);
        PlayerInput.Press(Key.Right);
        PlayerInput.Press(Key.Enter);
        PlayerInput.Press(Key.Down);
        Assert.Same(menu.Play.GameObject, EventSystem.CurrentSelected);
        PlayerInput.Press(Key.Enter);
        ShellFixture.Frame(2);

        Assert.Equal((1, true, 5), (menu.Quick.tribeId, menu.Quick.longPathSelected, Loading.tribe));
        Assert.Equal(["Game:QUICK"], Loads);
    }
}
