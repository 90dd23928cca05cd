/*
 * Opens, closes and toggles the jobs window and checks what it shows, which events it raises and
 * what it holds on the modal stack. The constructor subscribes a recorder to the window's static
 * events and to the sound player, so _events gives the order of sounds, openings, pupil changes
 * and closings; tests clear it once their setup is done. The window shows a root job in its first
 * tree and the jobs that follow from it in the others. Closing has to return what opening took:
 * claims, focus, input, tooltips and pupil strip.
 */
using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The jobs window over a small running game: the order of its opening, what it takes through the
/// modal stack and what it leaves, its close that selects the pupil again, the toggle, the trees
/// following the selection, the root-job icons, the pupil strip and the tooltips, the pause menu
/// and the defeat that close it.
/// </summary>
[Collection("Static")]
public sealed class JobsWindowTests : JobsWindowFixture
{
    /// <summary>
    /// Positions in W.jobIcons, which are also the cell numbers ScrollToCell takes.
    /// </summary>
    private const int Gatherer = 4;
    private const int Herbalist = 2;

    private readonly List<string> _events = [];

    /// <summary>
    /// Runs after the fixture's constructor, when the window is already built and registered, so
    /// setup there leaves no entries.
    /// </summary>
    public JobsWindowTests()
    {
        JobsWindow.onOpen += () => _events.Add("open");
        JobsWindow.onClose += () => _events.Add("close");
        JobsWindow.onOpenForPupill += u => _events.Add("for " + u.GameObject.Name);
        UI_SoundPlayer.onPlay += s => _events.Add("sound " + s);
    }

    /// <summary>
    /// A raised icon moves its first child, not itself, so the offset is read from that child.
    /// </summary>
    private static Vector2 Raise(JobIconView icon) => ((RectTransform)icon.Transform.GetChild(0)).AnchoredPosition;

    [Fact]
    public void Opening_runs_its_steps_in_order_and_takes_the_pause_camera_wheel_and_gate_but_not_the_selection()
    {
        var mira = Owned("Mira");
        Level(mira, Job.lumberjack, 1);
        SelectionManager.Select(mira);
        Ui.unitWindowScript!.DisplayUnitInfo(mira);
        var seen = new List<string>();
        // The state is captured inside the event, not after Open returns, which proves that these
        // steps are already done when onOpen is raised.
        JobsWindow.onOpen += () => seen.Add(string.Join(",",
            W.IsShown, ModalStack.Paused, ReferenceEquals(W.infoWindow!.u, mira), Ui.unitWindowScript!.isFocused,
            ReferenceEquals(EventSystem.CurrentSelected, W.jobs[0].lvl1Buttons[0].GameObject), W.jobs[0].DisplayedJob));

        W.Open(mira);

        Assert.Equal(["sound jobOpen", "open", "for Mira"], _events);
        Assert.Equal(["True,True,True,True,True,gatherer"], seen);
        // The selection claim stays free, since the window follows the selection while shown.
        Assert.Equal([true, true, true, true, false],
            new[] { ModalClaim.pause, ModalClaim.camera, ModalClaim.wheel, ModalClaim.gate, ModalClaim.selection }.Select(ModalStack.Held));
        Assert.Same(mira, SelectionManager.selectedUnit);
        Assert.Same(mira, W.LastOpened);
    }

    [Fact]
    public void A_pupil_with_lumberjack_level_1_raises_the_gatherer_in_cyan_and_shows_its_three_trees()
    {
        var mira = Owned("Mira");
        Level(mira, Job.lumberjack, 1);
        W.Open(mira);
        // The lumberjack sits under the gatherer, so a level in the child job raises the icon of
        // its root.
        Assert.Equal([Gatherer], W.AvailableJobIcons.Select(static i => i.index));
        Assert.Equal(new Vector2(0f, JobsWindow.AvailableJobIconOffset), Raise(W.jobIcons[Gatherer]));
        Assert.Equal(JobsWindow.CyanBorder, W.jobIcons[Gatherer].BorderColor);
        Assert.All(W.jobIcons.Where(static i => i.index != Gatherer), i => Assert.Equal((Vector2.Zero, JobsWindow.WhiteBorder), (Raise(i), i.BorderColor)));
        Assert.Equal([Job.gatherer, Job.lumberjack, Job.fruitGatherer], W.jobs.Select(static t => t.DisplayedJob));
        // Only the lumberjack has a level, so the root is shown first without being available
        // itself.
        Assert.Equal([false, true, false], W.jobs.Select(static t => t.Available));
    }

    [Fact]
    public void A_pupil_with_no_level_raises_no_icon_leaves_every_border_white_and_shows_the_farmers_trees()
    {
        W.Open(Owned("Mira"));
        Assert.Empty(W.AvailableJobIcons);
        Assert.All(W.jobIcons, i => Assert.Equal((Vector2.Zero, JobsWindow.WhiteBorder), (Raise(i), i.BorderColor)));
        // With no job to point at, the window falls back to the farmer.
        Assert.Equal([Job.farmer, Job.grower, Job.shepherd], W.jobs.Select(static t => t.DisplayedJob));
    }

    [Fact]
    public void Choosing_an_icon_outlines_it_in_green_and_gives_every_other_green_border_its_colour_back()
    {
        W.Open(Owned("Mira"));
        // Cyan first and green over it imitates an available icon that is then chosen; the icon
        // must remember the cyan to give it back.
        W.jobIcons[1].SetBorderColor(JobsWindow.CyanBorder);
        W.jobIcons[1].SetBorderColor(new Color(0f, 1f, 0f, 1f));
        W.ScrollToCell(3);
        Assert.Equal(JobsWindow.CyanBorder, W.jobIcons[1].BorderColor);
        Assert.Equal(JobsWindow.GreenBorder, W.jobIcons[3].BorderColor);
        W.ScrollToCell(5);
        // This icon was white before it was chosen, so white is what returns.
        Assert.Equal(JobsWindow.WhiteBorder, W.jobIcons[3].BorderColor);
        Assert.Equal([Job.stoneGatherer, Job.stoneMiner, Job.ironMiner], W.jobs.Select(static t => t.DisplayedJob));
    }

    [Fact]
    public void The_herbalists_single_child_hides_the_third_tree_until_a_root_job_with_two_shows()
    {
        W.Open(Owned("Mira"));
        W.ScrollToCell(Herbalist);
        // The herbalist leads to one job only, the druid; the third tree is switched off and must
        // come on again for the gatherer.
        Assert.Equal([true, true, false], W.jobs.Select(static t => t.GameObject.ActiveSelf));
        Assert.Equal(Job.druid, W.jobs[1].DisplayedJob);
        W.ScrollToCell(Gatherer);
        Assert.Equal([true, true, true], W.jobs.Select(static t => t.GameObject.ActiveSelf));
        Assert.Equal(Job.fruitGatherer, W.jobs[2].DisplayedJob);
    }

    [Fact]
    public void Closing_selects_the_pupil_again_while_still_shown_and_gives_everything_back()
    {
        var mira = Owned("Mira");
        W.Open(mira);
        _events.Clear();
        W.Close();
        // "for Mira" comes first: the pupil is selected again before the window hides, while it
        // still reacts to a selection. Swapping the two steps would lose that event.
        Assert.Equal(["for Mira", "sound jobClose", "close"], _events);
        Assert.False(W.IsShown);
        Assert.Null(W.LastOpened);
        Assert.Equal(0, ModalStack.Count);
        Assert.False(ModalStack.Paused);
        Assert.True(InputSystem.on);
        Assert.False(Ui.unitWindowScript!.isFocused);
    }

    [Fact]
    public void Toggle_closes_a_shown_window_even_for_another_pupil_and_opens_a_hidden_one()
    {
        var mira = Owned("Mira");
        var tam = Owned("Tam");
        W.Toggle(mira);
        Assert.True(W.IsShown);
        // A shown window closes whoever is passed, and the selection goes to Mira, for whom it was
        // opened, not to Tam.
        W.Toggle(tam);
        Assert.False(W.IsShown);
        Assert.Same(mira, SelectionManager.selectedUnit);
        var caravan = Owned("Caravan");
        caravan.type = UnitType.caravan;
        SelectionManager.selectedUnit = caravan;
        // A caravan has no jobs to show, so the panel stays with Mira.
        W.Toggle(caravan);
        Assert.Same(mira, W.infoWindow!.u);
    }

    [Fact]
    public void Selecting_another_pupil_while_shown_refreshes_the_trees_and_the_panel_for_it()
    {
        var mira = Owned("Mira");
        var tam = Owned("Tam");
        Level(tam, Job.druid, 1);
        W.Open(mira);
        _events.Clear();
        // Nothing but the selection changes here; the window refreshes because it listens to it.
        SelectionManager.Select(tam);
        Assert.Equal(["for Tam"], _events);
        Assert.Equal([Herbalist], W.AvailableJobIcons.Select(static i => i.index));
        Assert.Equal(Job.herbalist, W.jobs[0].DisplayedJob);
        Assert.Same(tam, W.infoWindow!.u);
    }

    [Fact]
    public void Opening_again_while_shown_closes_silently_first_and_a_later_close_selects_no_pupil()
    {
        var mira = Owned("Mira");
        var tam = Owned("Tam");
        W.Open(mira);
        W.Open(tam);
        Assert.True(W.IsShown);
        Assert.Null(W.LastOpened);
        // The opening sound is heard once for both openings.
        Assert.Single(_events, "sound jobOpen");
        // LastOpened is empty after the second opening, so the close has no pupil to select and
        // must leave this selection as it is.
        SelectionManager.selectedUnit = mira;
        W.Close();
        Assert.Equal(0, ModalStack.Count);
        Assert.Same(mira, SelectionManager.selectedUnit);
    }

    [Fact]
    public void Closing_a_window_that_is_not_open_releases_nothing_another_window_holds_but_still_sounds_and_says_so()
    {
        // Any object can own claims on the stack; this one stands for another window, whose pause
        // and gate must survive the close.
        var other = new object();
        ModalStack.Open(other, ModalClaim.covering);
        Ui.unitWindowScript!.DisplayUnitInfo(Owned("Mira"));
        // Focus is set first so that the check below shows the close taking it away even though
        // the window was never open.
        Ui.unitWindowScript.SetFocusOnButtons();
        W.Close();
        Assert.True(ModalStack.Paused);
        Assert.True(ModalStack.Held(ModalClaim.gate));
        // Input stays off as long as the other owner holds the gate.
        Assert.False(InputSystem.on);
        Assert.False(Ui.unitWindowScript.isFocused);
        Assert.Equal(["sound jobClose", "close"], _events);
    }

    [Fact]
    public void A_defeat_refuses_the_opening_and_closes_a_shown_window()
    {
        var mira = Owned("Mira");
        W.Open(mira);
        GameManager.Defeat(LangKeys.GAMEPLAY_DEFEAT_STARVED);
        Assert.False(W.IsShown);
        Assert.Equal(0, ModalStack.Count);
        _events.Clear();
        W.Open(mira);
        Assert.False(W.IsShown);
        // The refusal comes before the first step of the opening, so not even a sound is played.
        Assert.Empty(_events);
    }

    [Fact]
    public void The_pause_menu_closes_the_window_first()
    {
        var menu = new GameObject("Menu");
        Ui.menu = menu;
        W.Open(Owned("Mira"));
        Ui.OpenMenu();
        Assert.False(W.IsShown);
        Assert.Contains("close", _events);
        // The window's claims are gone before the menu takes its own, leaving the menu as the
        // single entry.
        Assert.Same(Ui, ModalStack.Top);
        Assert.Equal(1, ModalStack.Count);
    }

    [Fact]
    public void The_scene_control_opens_for_the_first_pupil_of_the_tribe_and_with_none_stays_hidden_keeping_the_trees()
    {
        var tooltips = ShellWidgets.Child(ShellWidgets.Canvas("Tips").Transform, "Tips");
        // The values differ from one another so that a mixed-up anchor, pivot or position shows
        // when they are restored.
        tooltips.Set(new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.4f), new Vector2(0f, 0f), new Vector2(5f, 6f), new Vector2(10f, 10f));
        W.tooltipsCanvas = tooltips;
        // Stores the layout the close returns to, so it has to follow the assignment of the canvas
        // and its values.
        W.RememberTooltipsState();
        var caravan = Owned("Caravan");
        caravan.type = UnitType.caravan;
        var gone = Owned("Gone");
        SelectionManager.selectedUnit = gone;
        W.ScrollToCell(Gatherer);
        // The pupil is owned while the trees are drawn and leaves afterwards, so the tribe has
        // only a caravan when Open looks for a pupil.
        gone.owned = false;
        SelectionManager.selectedUnit = caravan;
        W.Open();
        Assert.False(W.IsShown);
        Assert.Equal(Job.gatherer, W.jobs[0].DisplayedJob);
        // An opening that finds nobody must not move the tooltips either.
        Assert.Equal(new Vector2(5f, 6f), tooltips.AnchoredPosition);

        var mira = Owned("Mira");
        W.Open();
        Assert.True(W.IsShown);
        Assert.Same(mira, W.infoWindow!.u);
        Assert.Equal((new Vector2(0.5f), new Vector2(0.5f, 1f), new Vector2(0f, JobsWindow.TooltipsCanvasYOffset)), (tooltips.AnchorMin, tooltips.Pivot, tooltips.AnchoredPosition));
        W.Close();
        Assert.Equal((new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.4f), Vector2.Zero, new Vector2(5f, 6f)), (tooltips.AnchorMin, tooltips.AnchorMax, tooltips.Pivot, tooltips.AnchoredPosition));
        W.Open(mira);
        // Only the Open without a pupil moves the tooltips; this one leaves them in place.
        Assert.Equal(new Vector2(5f, 6f), tooltips.AnchoredPosition);
    }

    [Fact]
    public void The_pupil_strip_moves_into_the_window_once_while_open_and_back_at_the_close()
    {
        var hud = ShellWidgets.Canvas("Hud").Transform;
        var bar = ShellWidgets.Child(hud, "Bar");
        var pool = ShellWidgets.Child(hud, "Pool");
        pool.LocalPosition = new Vector3(100f, 0f, 0f);
        var inside = ShellWidgets.Child(hud, "Inside");
        W.pupilBar = bar;
        W.pupilPool = pool;
        W.pupilParent = inside;
        var mira = Owned("Mira");
        W.Open(mira);
        // The second opening must not shift or shrink the strip again: the pool ends at 100 plus
        // one offset, not two.
        W.Open(mira);
        Assert.Equal((inside, inside), (bar.Parent, pool.Parent));
        Assert.Equal(100f + JobsWindow.PupilsOffset, pool.LocalPosition.X, 3);
        Assert.Equal((new Vector3(JobsWindow.PupilsScale, JobsWindow.PupilsScale, 1f), new Vector3(JobsWindow.PupilsScale, JobsWindow.PupilsScale, 1f)), (bar.LocalScale, pool.LocalScale));
        W.Close();
        Assert.Equal((hud, hud), (bar.Parent, pool.Parent));
        // Parent, position and scale all return, or the strip would drift a little with each
        // opening.
        Assert.Equal(100f, pool.LocalPosition.X, 3);
        Assert.Equal((Vector3.One, Vector3.One), (bar.LocalScale, pool.LocalScale));
    }

    [Fact]
    public void A_bonus_taken_shows_the_pupils_new_figures_in_the_panel()
    {
        // Registered under the same full id as the fixture's bonus, which it replaces, to have one
        // that adds a movement point.
        var more = new JobBonusSO { job = Job.lumberjack, level = 1, id = 0, MP = 1, name = "bonus_lumberjack_1_0" };
        SJobsAssetBank.jobBonusById[more.GetFullId] = more;
        var mira = Owned("Mira");
        Level(mira, Job.lumberjack, 1);
        // A job's bonuses count while the pupil works in it.
        mira.currentJob = Job.lumberjack;
        W.Open(mira);
        // Taken before the pick, as the new maximum is expected to be exactly one higher.
        var max = UnitManager.GetMaxMP(mira);
        W.jobs[1].lvl1Buttons[0].Click();
        Assert.True(ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK)));
        Assert.Equal(max + 1, UnitManager.GetMaxMP(mira));
        // The panel is not reopened; the pick itself has to refresh it.
        Assert.Equal(UnitWindowScript.MovementText(UnitManager.MP(mira), max + 1), W.infoWindow!.stats[0].text!.Content);
    }

    [Fact]
    public void A_root_job_icon_turns_red_while_it_holds_the_focus_and_takes_its_colour_back_after()
    {
        W.Open(Owned("Mira"));
        var icon = W.jobIcons[0];
        // The colour is read before the focus arrives, since it is what the icon must return to.
        var own = icon.bg!.Color;
        EventSystem.SetSelected(icon.GameObject);
        Assert.Equal(JobIconView.SelectedBg, icon.bg.Color);
        EventSystem.SetSelected(W.jobIcons[1].GameObject);
        Assert.Equal(own, icon.bg.Color);
    }
}
