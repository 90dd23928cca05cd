/*
 * Checks one job tree of the jobs window by turning its buttons into short strings and by clicking
 * them. Tests prepare a pupil's experience and bonuses, call Refresh on the tree, then compare
 * Rows with the expected text and count with ClicksThatAsk how many buttons of a row open the
 * pop-up. The pick tests go on through the pop-up's OK or Cancel, and some change the game between
 * the click and the answer. The fixture supplies the window and the bonuses: two per level for the
 * lumberjack, one for the gatherer.
 */
using Tovel.Engine.Core;
using Tovel.Foundation;
using System.Globalization;
using Tovel.Campaign;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Shell;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// A job-bonus tree as the player sees it: the fill, the frame, the highlight and the light
/// background of each bonus button, the dim of its icon, and which buttons a click asks about;
/// then the pick itself, through the pop-up.
/// </summary>
[Collection("Static")]
public sealed class JobProgressionDisplayTests : JobsWindowFixture
{
    // The trees are drawn inside the window, which must be shown for their buttons to take clicks.
    public JobProgressionDisplayTests() => W.window!.SetActive(true);

    /// <summary>
    /// The window's second tree, refreshed directly by the tests, so it shows whatever job they
    /// pass and not the one the window would choose.
    /// </summary>
    private JobProgressionDisplay Tree => W.jobs[1];

    // fill | frame shown, highlighted, light background (held) | icon alpha; the buttons of a row apart.
    private static string Look(DynamicButtonScript b)
    {
        // A held bonus reads "1|FHU|2": filled, frame opaque, highlighted, light background, icon
        // alpha 2. A dimmed one reads "0|F--|0.2".
        var fill = b.otherGraphics[JobProgressionDisplay.FillGraphic].FillAmount;
        // Only a fully opaque frame counts as shown; a dimmed one gives "-".
        var frame = b.otherGraphics[JobProgressionDisplay.FrameGraphic].Color.A == 1f ? "F" : "-";
        var lit = b.highlight!.GameObject.ActiveSelf ? "H" : "-";
        var held = b.buttonBg!.Color == Constants.blue * JobProgressionDisplay.UnlockedBrightness ? "U" : "-";
        // The invariant culture keeps the decimal point, or the expected strings would fail on a
        // machine that writes 0,5.
        return string.Create(CultureInfo.InvariantCulture, $"{fill:0.##}|{frame}{lit}{held}|{b.buttonIcon!.Color.A:0.##}");
    }

    /// <summary>
    /// One group per level, parted by " / "; hidden buttons are left out, so a row's length follows
    /// its number of bonuses.
    /// </summary>
    private string Rows(JobProgressionDisplay tree) => string.Join(" / ", tree.buttons.Select(r => string.Join(" ", r.Where(static b => b.GameObject.ActiveSelf).Select(Look))));

    /// <summary>
    /// The columns are name, level, progress to the next level, held bonus ids (index 0 is level
    /// 1), looks, pop-ups per row and Available. With [1] the pupil holds bonus 1 of level 1; "0 2
    /// 0" means that both buttons of the second row ask.
    /// </summary>
    public static TheoryData<string, int, float, int[], string, string, bool> Cases => new()
    {
        // Half the experience of level 1: the first row fills halfway behind its frame, nothing is reached.
        { "half of level 1", 0, 0.5f, [], "0.5|F--|0.2 0.5|F--|0.2 / 0|---|0.2 0|---|0.2 / 0|---|0.2 0|---|0.2", "0 0 0", false },
        { "level 1, nothing held", 1, 0f, [], "0|FH-|0.2 0|FH-|0.2 / 0|---|0.2 0|---|0.2 / 0|---|0.2 0|---|0.2", "2 0 0", true },
        // Bonus 1 of level 1 held: that row settles (the bonus full and lit, the other dimmed), level 2 is pickable.
        { "level 2, bonus 1 of level 1 held", 2, 0f, [1], "0|F--|0.2 1|FHU|2 / 0|FH-|0.2 0|FH-|0.2 / 0|---|0.2 0|---|0.2", "0 2 0", true },
        { "level 2 a quarter on, bonus 0 of each level held", 2, 0.25f, [0, 0], "1|FHU|2 0|F--|0.2 / 1|FHU|2 0|F--|0.2 / 0.25|F--|0.2 0.25|F--|0.2", "0 0 0", true },
        // Level 3: every row is reached, and the progress of 1 at the last level fills nothing.
        { "level 3", 3, 0f, [], "0|FH-|0.2 0|FH-|0.2 / 0|FH-|0.2 0|FH-|0.2 / 0|FH-|0.2 0|FH-|0.2", "2 2 2", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pupils_tree_shows_each_level_locked_in_progress_pickable_or_settled(string name, int level, float progress, int[] held, string looks, string asking, bool available)
    {
        // The name only labels the case in the test results.
        _ = name;
        var u = Owned("Mira");
        var low = SJobsAssetBank.GetTotalXpNeeded(Job.lumberjack, level);
        // The progress is a share of the way between two thresholds: if they were 100 and 300,
        // 0.25 would give 150. At level 3 the lower threshold is used alone, so no level 4 is
        // looked up.
        u.xpByJob[Job.lumberjack] = level >= 3 ? low : low + (int)(progress * (SJobsAssetBank.GetTotalXpNeeded(Job.lumberjack, level + 1) - low));
        for (var l = 0; l < held.Length; l++)
        {
            // Levels count from 1 while the array counts from 0.
            UnitManager.AddJobBonus(u, Job.lumberjack, Full(Job.lumberjack, l + 1, held[l]));
        }
        // The selection is emptied and the event counted so that the checks below can tell that
        // Refresh itself selects the pupil, and does so without raising onSelect.
        SelectionManager.selectedUnit = null;
        var selections = 0;
        SelectionManager.onSelect += () => selections++;

        Tree.Refresh(u, Job.lumberjack);

        Assert.Equal(looks, Rows(Tree));
        // Available is about a reached level, not about an open pick: the case with a bonus held
        // at both reached levels expects true although no button asks.
        Assert.Equal(available, Tree.Available);
        Assert.Same(u, SelectionManager.selectedUnit);
        Assert.Equal(0, selections);
        // Clicking comes last because it opens pop-ups; each is cancelled, so no bonus is given
        // and one row does not affect the next.
        Assert.Equal(asking, string.Join(" ", Tree.buttons.Select(ClicksThatAsk)));
    }

    [Fact]
    public void A_tree_takes_the_jobs_texts_and_colour_and_shows_one_button_per_bonus()
    {
        SIconBank.jobIconByJob[Job.gatherer] = new IconBank.JobIcon { job = Job.gatherer, color = new Color(0.2f, 0.6f, 0.3f), deco = ShellSprites.Find("deco")! };
        // The alpha of 0.4 differs from the job colour's, to show below that Refresh takes over
        // red, green and blue but keeps the background's own alpha.
        Tree.backgrounds[0].Color = new Color(1f, 1f, 1f, 0.4f);
        Tree.Refresh(Owned("Mira"), Job.gatherer);
        Assert.Equal("JOB_GATHERER", Tree.label!.locKey);
        Assert.Equal("JOBDESC_GATHERER", Tree.tooltip!.tooltipKey);
        Assert.Equal(new Color(0.2f, 0.6f, 0.3f, 0.4f), Tree.backgrounds[0].Color);
        Assert.Equal("deco", Tree.decoration[0].Sprite?.Name);
        Assert.Equal([1, 1, 1], Tree.buttons.Select(static r => r.Count(static b => b.GameObject.ActiveSelf)));
        Assert.Equal(SJobsAssetBank.GetBonusDescription(Full(Job.gatherer, 2, 0)), Tree.lvl2Buttons[0].tooltipKey);
    }

    [Fact]
    public void The_looks_dim_the_extra_graphics_but_the_last_and_light_the_held_background_on_all_four_components()
    {
        var b = Tree.lvl1Buttons[0];
        b.SetIcon(ShellSprites.Find("icon"));
        JobProgressionDisplay.SetAlpha(b, 0.3f);
        // The last extra graphic is the fill, which keeps the alpha it was built with.
        Assert.Equal([0.3f, 0.3f, JobsWindowWidgetsFill.A], b.otherGraphics.Select(static g => g.Color.A));
        // The icon gets twice the alpha given: 0.3 becomes 0.6.
        Assert.Equal(0.6f, b.buttonIcon!.Color.A, 5);
        JobProgressionDisplay.SetUnlocked(b);
        // Brightness multiplies the alpha as well: 0.102, 0.235, 0.282 and 1 times 1.5 give 0.153,
        // 0.3525, 0.423 and 1.5.
        Assert.Equal(new Color(0.102f * 1.5f, 0.235f * 1.5f, 0.282f * 1.5f, 1.5f), b.buttonBg!.Color);
    }

    private static class JobsWindowWidgetsFill
    {
        /// <summary>
        /// Read from the widget builder, so the expectation follows a change of the fill colour.
        /// </summary>
        public static readonly float A = Tovel.Scenes.JobsWindowWidgets.FillColor.A;
    }

    [Fact]
    public void A_confirmed_pick_gives_the_bonus_settles_the_row_at_once_and_announces_the_choice()
    {
        var u = Owned("Mira");
        Level(u, Job.lumberjack, 1);
        Tree.Refresh(u, Job.lumberjack);
        var chosen = new List<UnitData>();
        // Subscribed before the click, so the list holds the announcements of this pick alone.
        UnitManager.onJobBonusChosen += chosen.Add;

        Tree.lvl1Buttons[1].Click();
        Assert.Equal(SJobsAssetBank.GetBonusDescription(Full(Job.lumberjack, 1, 1)), ConfigurablePopupScript.current?.text);
        Assert.Equal([nameof(LangKeys.GENERIC_OK), nameof(LangKeys.GENERIC_CANCEL)], ConfigurablePopupScript.current!.ButtonKeys);
        Assert.True(ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK)));

        Assert.True(UnitManager.HasBonus(u, Full(Job.lumberjack, 1, 1)));
        Assert.Equal([u], chosen);
        // No Refresh is called here after OK; the tree has to redraw itself.
        Assert.Equal("0|F--|0.2 1|FHU|2", string.Join(" ", Tree.lvl1Buttons.Select(Look)));
        Assert.Equal(0, ClicksThatAsk(Tree.lvl1Buttons));
    }

    [Fact]
    public void Cancel_gives_nothing_and_gives_the_focus_back_to_the_button()
    {
        var u = Owned("Mira");
        Level(u, Job.lumberjack, 1);
        Tree.Refresh(u, Job.lumberjack);
        // The button needs the focus before the pop-up opens, or there would be nothing to give
        // back.
        Tovel.Engine.UI.EventSystem.SetSelected(Tree.lvl1Buttons[0].GameObject);
        Tree.lvl1Buttons[0].Click();
        Assert.True(ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CANCEL)));
        Assert.False(UnitManager.HasBonus(u, Full(Job.lumberjack, 1, 0)));
        Assert.Same(Tree.lvl1Buttons[0].GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected);
    }

    /// <summary>
    /// The test compares with "no game"; any other text takes the campaign branch.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "no game", "campaign blocks picks" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_pick_asks_nothing_without_a_game_or_while_the_campaign_blocks_it(string why)
    {
        var u = Owned("Mira");
        Level(u, Job.lumberjack, 1);
        Tree.Refresh(u, Job.lumberjack);
        // The tree is drawn while a pick is still allowed, so the refusal has to come at the click
        // and not from the drawing.
        if (why == "no game")
        {
            GameManager.currentGame = null;
        }
        else
        {
            CampaignManager.currentGameIsCampaign = true;
            CampaignManager.blockJobBonusPick = true;
        }
        Assert.Equal(0, ClicksThatAsk(Tree.lvl1Buttons));
    }

    [Fact]
    public void On_the_statistics_screen_the_unlocked_bonuses_show_full_and_a_click_does_nothing()
    {
        // This Refresh takes full bonus ids instead of a pupil, so there is no experience to show:
        // frames are shown, fills are 0 or 1, and only the held bonus is lit.
        GameManager.currentGame = null;
        Tree.Refresh([Full(Job.lumberjack, 2, 1)], Job.lumberjack);
        Assert.Equal("0|F--|0.2 0|F--|0.2 / 0|F--|0.2 1|FHU|2 / 0|F--|0.2 0|F--|0.2", Rows(Tree));
        Assert.Equal("0 0 0", string.Join(" ", Tree.buttons.Select(ClicksThatAsk)));
    }

    [Fact]
    public void The_pick_goes_to_the_pupil_shown_when_it_asked_even_when_the_selection_changes_before_OK()
    {
        var mira = Owned("Mira");
        var tam = Owned("Tam");
        Level(mira, Job.lumberjack, 1);
        Level(tam, Job.lumberjack, 1);
        Tree.Refresh(mira, Job.lumberjack);
        Tree.lvl1Buttons[0].Click();
        // Changed while the pop-up is open; the answer must still go to the pupil it was asked
        // for.
        SelectionManager.selectedUnit = tam;
        Assert.True(ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK)));
        Assert.True(UnitManager.HasBonus(mira, Full(Job.lumberjack, 1, 0)));
        Assert.False(UnitManager.HasBonus(tam, Full(Job.lumberjack, 1, 0)));
    }

    public static TheoryData<string> StaleOks => new() { "left the tribe", "took a bonus of the level meanwhile" };

    [Theory]
    [MemberData(nameof(StaleOks))]
    public void An_OK_gives_nothing_to_a_pupil_that_left_the_tribe_or_already_holds_a_bonus_of_the_level(string what)
    {
        var u = Owned("Mira");
        Level(u, Job.lumberjack, 1);
        Tree.Refresh(u, Job.lumberjack);
        var chosen = 0;
        // AddJobBonus does not raise this event by itself, so the count stays 0 in the second case
        // too.
        UnitManager.onJobBonusChosen += _ => chosen++;
        Tree.lvl1Buttons[0].Click();
        // Both changes happen between the click and OK, so the conditions must be tested again
        // when OK is pressed.
        if (what == "left the tribe")
        {
            UnitManager.units.Remove(u.id);
        }
        else
        {
            // The other bonus of the level, so that the check on bonus 0 below still tells whether
            // OK gave anything.
            UnitManager.AddJobBonus(u, Job.lumberjack, Full(Job.lumberjack, 1, 1));
        }
        Assert.True(ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK)));
        Assert.False(UnitManager.HasBonus(u, Full(Job.lumberjack, 1, 0)));
        Assert.Equal(0, chosen);
    }
}
