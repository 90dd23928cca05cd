/*
 * Checks the text and the events of the goal panel as the stock, the pupils and the caravan's
 * place change. Most checks set a goal with GoalDisplay.NewGoal, change the game state, and
 * compare Panel.MainText with text put together by Head and Job. The panel rewrites itself on game
 * events such as a stock change or a gained level, so a test that writes data directly must raise
 * such an event or set the goal afterwards. The last test draws a panel of its own and looks at
 * its pool of lines instead.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Game.Tests.World.Journey;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Hud.Overlay;

/// <summary>
/// The goal panel on a small journey: the goal line's exact text (the stock against each price in
/// red or green, the road's jobs), the goal reached once per goal, a goal with no road left, and
/// the tutorial's and the campaign's goal lines on a drawn panel.
/// </summary>
[Collection("Static")]
public sealed class GoalPanelTests : JourneyFixture
{
    /// <summary>
    /// The goals reported as reached, in order. A null entry is the end of the journey, which is
    /// passed as a null halt.
    /// </summary>
    private readonly List<HaltData?> _reached = [];

    public GoalPanelTests()
    {
        Game.mapRoot = new GameObject("Map").Transform;
        // 15 wood on the river road, doubled by the start halt's size: 30.
        Paths[1].additionalCosts = [new(ResourceType.wood, -15)];
        GoalDisplay.onGoalReached += _reached.Add;
    }

    private GoalDisplay Panel => Game.gameUI!.goalDisplay!;

    /// <summary>
    /// The first line of the text with its line break. For a road without price or jobs it is the
    /// whole text.
    /// </summary>
    private static string Head(string desc) => "<b>" + Lang.GetText("GAMEPLAY_GOALS") + "</b> <i>(" + desc + ")</i>\n";

    /// <summary>
    /// The name hides the Job type in expressions of this class, so the tests write Tovel.Rules.Job
    /// in full.
    /// </summary>
    private static string Job(string job, int level, bool met) =>
        "<color=" + (met ? "#44FF44" : "#FF4444") + ">" + Lang.GetText("JOB_" + job) + " " + level + "</color>";

    /// <summary>
    /// Writes the experience straight into the pupil and raises no event, so the panel does not
    /// learn of it until something else refreshes it.
    /// </summary>
    private UnitData AddPupil(Job job, int xp)
    {
        var u = new GameObject("Pupil").AddComponent<UnitData>();
        u.xpByJob[job] = xp;
        UnitManager.units[UnitManager.units.Count + 1] = u;
        return u;
    }

    [Fact]
    public void The_goal_line_shows_the_stock_against_the_price_and_the_jobs_and_the_goal_is_reached_once()
    {
        var journey = Build("1,1");
        Road(journey, "S", "1,1", path: 1);
        var target = Halt(journey, "1,1")!;
        ResourceManager.stockByResource[ResourceType.wood] = 12;

        GoalDisplay.NewGoal(target);
        Assert.Equal(Head(target.Desc) + "<color=#FF4444>12/30[img:wood]</color>" + Job("FISHERMAN", 1, met: false), Panel.MainText);

        // The stock alone decides, as soon as it changes; the road still lacks its fisherman.
        ResourceManager.ModResource(ResourceType.wood, 18, false);
        Assert.Equal(Head(target.Desc) + "<color=#44FF44>30/30[img:wood]</color>" + Job("FISHERMAN", 1, met: false), Panel.MainText);
        Assert.Empty(_reached);

        // AddPupil is silent, so the level gain is raised by hand on the next line to make the
        // panel look at the jobs again.
        var fisher = AddPupil(Tovel.Rules.Job.fisherman, 2000);
        UnitManager.onLevelGained(fisher, Tovel.Rules.Job.fisherman);
        Assert.EndsWith(Job("FISHERMAN", 1, met: true), Panel.MainText, StringComparison.Ordinal);
        Assert.Equal([target], _reached);

        // Setting the same goal again, or more stock, raises nothing more.
        GoalDisplay.NewGoal(target);
        ResourceManager.ModResource(ResourceType.wood, 1, false);
        Assert.Equal([target], _reached);
    }

    [Fact]
    public void Another_goal_and_back_raises_the_goal_reached_again_and_the_end_of_the_journey_is_named()
    {
        var journey = Build("1,1");
        // These roads have no price and no job, so a goal is reached the moment it is set.
        Road(journey, "S", "1,1");
        Road(journey, "S", "E");
        var halt = Halt(journey, "1,1")!;

        GoalDisplay.NewGoal(halt);
        Assert.Equal(Head(halt.Desc), Panel.MainText);
        GoalDisplay.NewGoal(null);
        Assert.Equal(Head(Lang.GetText("GENERIC_THEEYE")), Panel.MainText);
        GoalDisplay.NewGoal(halt);

        // The halt appears twice because a different goal came between: reaching is remembered for
        // the current goal only.
        Assert.Equal([halt, null, halt], _reached);
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 2000, true)]
    [InlineData(true, 0, true)]
    public void A_job_is_met_by_a_pupil_of_that_level_or_by_a_tribe_that_can_fill_any_road(bool anyRoad, int xp, bool met)
    {
        var journey = Build("1,1");
        Road(journey, "S", "1,1", path: 2);
        // The pupil is added before the goal is set, so the first text written already counts it.
        var pupil = AddPupil(Tovel.Rules.Job.stoneGatherer, xp);
        if (anyRoad)
        {
            var trait = new TraitSO { name = "pathfinder", fillPathJobRequirement = true };
            // The modifier finds its trait by id, so the bank entry and the pupil's modifier must
            // both use 9001.
            SJobsAssetBank.traitById[9001] = trait;
            pupil.activeMods.Add(new ModifierData { type = ModifierType.trait, id = 9001 });
        }
        GoalDisplay.NewGoal(Halt(journey, "1,1"));
        // Only the end of the text is compared, which leaves out the heading and any price before
        // the job.
        Assert.EndsWith(Job("STONEGATHERER", 1, met), Panel.MainText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_goal_the_current_halt_has_no_road_to_is_cleared_with_the_journeys_goal()
    {
        var journey = Build("1,1");
        Road(journey, "S", "1,1");
        var target = Halt(journey, "1,1")!;
        JourneyManager.SetGoal(Halt(journey, "S")!, 0);
        // Subscribed after SetGoal, so the list holds only what the clearing raises.
        var told = new List<HaltData?>();
        JourneyManager.onGoalSet += told.Add;

        // Arrived at the goal: the next refresh finds no road from here to it.
        journey.currentPos = target.xy;
        journey.indices = target.xy;
        ResourceManager.ModResource(ResourceType.wood, 1, false);

        Assert.False(Panel.goalSet);
        Assert.Equal(-1, JourneyManager.currentGoal);
        // The null here tells that no goal is left, while a null given to NewGoal names the
        // journey's end.
        Assert.Equal([null], told);
        Assert.Equal(Lang.GetText("GAMEPLAY_NOGOAL"), Panel.MainText);
    }

    [Fact]
    public void The_lines_show_the_tutorial_steps_or_in_a_campaign_its_keys_and_hidden_the_panel_still_writes()
    {
        var canvas = ShellWidgets.Canvas("UI");
        var panel = OverlayWidgets.GoalPanel(Game.gameUI!, canvas.Transform);
        var step = new Step("TUTO_GOAL_MOVE");
        GoalDisplay.AddTutoGoal(step);
        GoalDisplay.AddTutoGoal(new Step("TUTO_GOAL_BUILD"));
        // The campaign key is stored but not shown yet, because outside a campaign the lines come
        // from the tutorial steps.
        panel.Add("CAMPAIGN_GOAL_WOOD");
        Assert.Equal(["TUTO_GOAL_MOVE", "TUTO_GOAL_BUILD"], panel.LineKeys);
        // The first entry is the goal line, so two steps make three active entries.
        Assert.Equal([true, true, true], panel.buttonPool.Select(static b => b.GameObject.ActiveSelf));

        CampaignManager.currentGameIsCampaign = true;
        // Changing the flag raises nothing, so the refresh is called here. The third entry is then
        // hidden but stays in the pool.
        panel.RefreshGoals();
        Assert.Equal(["CAMPAIGN_GOAL_WOOD"], panel.LineKeys);
        Assert.Equal([true, true, false], panel.buttonPool.Select(static b => b.GameObject.ActiveSelf));

        // Each line shown is its label's height + 20; the goal line keeps its own.
        var line = panel.buttonPool[1];
        var first = panel.buttonPool[0].tr!.Size.Y;
        panel.UpdateSize();
        Assert.Equal(line.buttonLabel!.RectTransform.Size.Y + 20f, line.tr!.Size.Y);
        Assert.Equal(first, panel.buttonPool[0].tr!.Size.Y);

        panel.Show(false);
        // Added while hidden, so the key must be in the lines without the panel turning active
        // again.
        panel.Add("CAMPAIGN_GOAL_STONE");
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(["CAMPAIGN_GOAL_WOOD", "CAMPAIGN_GOAL_STONE"], panel.LineKeys);

        // Clears the campaign's keys together with the tutorial steps, despite its name.
        GoalDisplay.ClearTutoGoals();
        Assert.Empty(panel.goals);
        Assert.Empty(panel.cGoalKeys);
        Assert.Empty(panel.LineKeys);
        // The step is already gone, so this passes as long as removing an absent step does not
        // throw.
        GoalDisplay.RemoveTutoGoal(step);
    }

    /// <summary>
    /// The least a goal line needs: the record's parameter supplies the goalKey that IGoalStep asks
    /// for.
    /// </summary>
    private sealed record Step(string goalKey) : IGoalStep;
}
