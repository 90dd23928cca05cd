/*
 * Exercises travel between halts on small hand-built journeys: what a road costs, when a click may
 * depart and what a departure changes. A trip takes two GoTo calls for the same halt: the first
 * makes it the goal, the second takes the cost and opens the PackingScreen, where Depart completes
 * the trip and Close gives the cost back. Goal, multipliers, stock and pupils are static state, so
 * a test sets them up before it clicks. The helpers at the end turn short texts such as wood:-10
 * into the quantities and jobs of the tables.
 */
using BrixTools;
using System.Globalization;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.World.Journey;

/// <summary>
/// The shared collection keeps xunit from running these tests in parallel with others in it, which
/// would mix up the static state.
/// </summary>
[Collection("Static")]
public sealed class JourneyTravelTests : JourneyFixture
{
    /// <summary>
    /// A negative quantity is spent. Outside a campaign, the road's costs and the extra entries are
    /// multiplied by size, column and permanent multiplier, and by the next multiplier if the road
    /// leaves the current halt: -10 * 1.5 * 4 * 1 * 0.5 = -30 in the second row. An extra
    /// stone:-100 is scaled as well, to -600, while an extra of 9999 removes that resource from the
    /// cost.
    /// </summary>
    [Theory]
    // costs, size multiplier, column multiplier, permanent, next, from the current halt, next extra, permanent extra, campaign → cost
    [InlineData("wood:-10", 1.5f, 4, 1f, 1f, true, "", "", false, "wood:-60")]
    [InlineData("wood:-10", 1.5f, 4, 1f, 0.5f, true, "", "", false, "wood:-30")]
    [InlineData("wood:-10", 1.5f, 4, 1f, 0.5f, false, "wood:9999", "", false, "wood:-60")] // next-departure state is for the current halt's roads only
    [InlineData("wood:-10", 1.5f, 4, 1f, 1f, true, "wood:9999", "", false, "")] // the next departure costs no wood
    [InlineData("wood:-10", 1.5f, 4, 1f, 1f, true, "stone:-100", "", false, "wood:-60 stone:-600")]
    [InlineData("wood:-10", 1f, 2, 1f, 1f, false, "", "ration:-5", false, "wood:-20 ration:-10")]
    [InlineData("wood:-10", 1f, 2, 1.5f, 1f, false, "", "", false, "wood:-30")]
    [InlineData("wood:-5", 0.5f, 1, 1f, 1f, true, "", "", false, "wood:-2")] // -2.5 rounds half to even
    [InlineData("wood:-7", 0.5f, 1, 1f, 1f, true, "", "", false, "wood:-4")] // -3.5
    [InlineData("wood:5", 0.5f, 1, 1f, 1f, true, "", "", false, "wood:2")] // 2.5
    [InlineData("", 1.5f, 4, 1f, 1f, true, "", "", false, "")]
    // A campaign road: its own costs times the two multipliers, no size, column or extra entries.
    [InlineData("wood:-10", 1.5f, 4, 2f, 0.5f, true, "stone:-100", "ration:-5", true, "wood:-10")]
    [InlineData("wood:-10", 1.5f, 4, 2f, 0.5f, false, "stone:-100", "ration:-5", true, "wood:-20")]
    public void A_roads_cost_folds_its_extras_and_multipliers(
        string costs, float sizeMult, int columnMult, float permanent, float next, bool fromCurrent,
        string nextMod, string permanentMod, bool campaign, string expected)
    {
        // The second argument is the current halt; with 4,2 the road starts elsewhere, so the
        // next-departure state must not touch it.
        var journey = Build("3,2 4,2", fromCurrent ? "3,2" : "4,2");
        var origin = Halt(journey, "3,2")!;
        origin.size = new HaltSizeSO { costMultiplier = sizeMult };
        var road = Road(journey, "3,2", "4,2");
        road.path = new HaltPathSO { additionalCosts = Quantities(costs) };
        JourneyManager.multByX[3] = columnMult;
        JourneyManager.permanentCostMult = permanent;
        JourneyManager.nextCostMult = next;
        JourneyManager.nextCostMod.AddRange(Quantities(nextMod));
        JourneyManager.permanentCostMod.AddRange(Quantities(permanentMod));
        CampaignManager.currentGameIsCampaign = campaign;

        var cost = JourneyManager.TotalCost(road);

        Assert.Equal(Quantities(expected), cost);
        // The result must be a list of its own, with the road's costs left as they were; folding
        // into the path's list would compound the multipliers at each call.
        Assert.NotSame(road.path.additionalCosts, cost);
        Assert.Equal(Quantities(costs), road.path.additionalCosts);
    }

    // Road 0 costs two resources and needs a job; road 1 leads to the end and costs nothing (no cost line); road 2
    // leads to the end, costs nothing and needs two jobs.
    [Theory]
    [InlineData(0, "To: medium area of plains\nCost: 45\u00A0[img:wood] 9\u00A0[img:stone]\nNeeds: Fisherman 1")]
    [InlineData(1, "To: the Eye")]
    [InlineData(2, "To: the Eye\nNeeds: Fisherman 3 Hunter 2")]
    public void A_road_tooltip_names_its_destination_its_cost_and_its_jobs(int road, string expected)
    {
        Lang.texts = new()
        {
            ["HALT_AREA"] = "[0] area of [1]",
            ["SIZE_M"] = "medium",
            ["TYPE_0"] = "plains",
            ["GENERIC_TO"] = "To: ",
            ["GENERIC_FROM"] = "From: ",
            ["GENERIC_THEEYE"] = "the Eye",
            ["GAMEPLAY_COST"] = "Cost: ",
            ["GAMEPLAY_REQUIRE"] = "Needs: ",
            ["JOB_FISHERMAN"] = "Fisherman",
            ["JOB_HUNTER"] = "Hunter",
        };
        // Lang.texts is static, so the finally block resets it even when an assertion fails, and
        // other tests don't see these texts.
        try
        {
            Sizes[2].nameKey = "SIZE_M";
            Types[0].nameKey = "TYPE_0";
            var journey = Build("1,2 2,2", "1,2");
            Road(journey, "1,2", "2,2").path = new HaltPathSO
            {
                additionalCosts = [new(ResourceType.wood, -10), new(ResourceType.stone, -2)],
                requiredJobs = [new(Job.fisherman, 1)],
            };
            Road(journey, "1,2", "E");
            Road(journey, "1,2", "E").path = new HaltPathSO { requiredJobs = [new(Job.fisherman, 3), new(Job.hunter, 2)] };
            var from = Halt(journey, "1,2")!;

            // Medium (1.5) in a column counting 3: every quantity times 4.5.
            Assert.Equal(expected, from.DestDesc(road));
            Assert.Equal("From: medium area of plains\n" + expected, from.FromDesc(road));
        }
        finally
        {
            Lang.Reset();
        }
    }

    [Fact]
    public void A_pair_of_halts_without_a_road_has_no_cost()
    {
        var journey = Build("1,2 2,2", "1,2");
        Road(journey, "1,2", "2,2");

        // A null destination stands for the end. The only road goes to 2,2, so no road matches and
        // the index comes out as -1.
        Assert.Null(JourneyManager.TotalCost(Halt(journey, "1,2")!, null, out var index));
        Assert.Equal(-1, index);
        Assert.NotNull(JourneyManager.TotalCost(Halt(journey, "1,2")!, Halt(journey, "2,2"), out index));
        Assert.Equal(0, index);
    }

    [Fact]
    public void The_first_click_makes_a_halt_the_goal_and_a_click_that_cannot_depart_changes_nothing()
    {
        var journey = Build("1,1 1,3");
        // Path kind 1 asks for a fisherman and costs 10 wood, which the start halt's size doubles
        // to 20.
        Road(journey, "S", "1,1", path: 1);
        var target = Halt(journey, "1,1");
        var raised = new List<HaltData?>();
        JourneyManager.onGoalSet += raised.Add;

        JourneyManager.GoTo(target);

        Assert.Equal(0, JourneyManager.currentGoal);
        Assert.Same(target, JourneyManager.currentGoalData);
        Assert.Equal([target], raised);
        Assert.Same(target, Game.gameUI!.goalDisplay!.currentData);

        // No fisherman yet, then a fisherman but too little wood: each click only sets the goal again.
        JourneyManager.GoTo(target);
        AddPupil(Job.fisherman, 2000);
        // One short of the 20 wood needed, so the job is met and only the stock blocks the
        // departure.
        ResourceManager.stockByResource[ResourceType.wood] = 19;
        JourneyManager.GoTo(target);

        // Still one entry after three clicks: setting the goal it already has raises no event.
        Assert.Equal([target], raised);
        Assert.False(PackingScreen.IsOpen);
        Assert.Equal(19, ResourceManager.stockByResource[ResourceType.wood]);
    }

    [Fact]
    public void Leaving_the_packing_screen_gives_back_exactly_the_cost_taken()
    {
        var journey = Build("1,1");
        Road(journey, "S", "1,1", path: 1);
        var target = Halt(journey, "1,1");
        AddPupil(Job.fisherman, 2000);
        ResourceManager.stockByResource[ResourceType.wood] = 25;
        JourneyManager.GoTo(target);

        JourneyManager.GoTo(target);

        // The start halt is big (2) and its column counts 1: 10 wood × 2.
        Assert.True(PackingScreen.IsOpen);
        Assert.Equal(5, ResourceManager.stockByResource[ResourceType.wood]);

        PackingScreen.Close();

        // The 20 wood taken by the second click come back, 5 + 20, and the position shows that no
        // travel took place.
        Assert.Equal(25, ResourceManager.stockByResource[ResourceType.wood]);
        Assert.Equal(1, Display.selections);
        Assert.Equal(journey.halts[0][0]!.xy, journey.currentPos);
    }

    [Fact]
    public void Confirming_the_departure_travels_and_resets_the_next_departure()
    {
        var journey = Build("1,1");
        var road = Road(journey, "S", "1,1", path: 1);
        var target = Halt(journey, "1,1")!;
        target.type = Types[2];
        AddPupil(Job.fisherman, 2000);
        ResourceManager.stockByResource[ResourceType.wood] = 40;
        Game.tribe = new TribeSO { id = 0 };
        // Halves the departure's cost from 20 to 10 wood, so 40 becomes 30 below. Both this and
        // the stone entry must be gone after the trip.
        JourneyManager.ApplyCostMult(0.5f, false);
        JourneyManager.nextCostMod.Add(new ResourceQuantity(ResourceType.stone, 9999));
        InGameEventManager.currentMajor = new InGameEventData();
        var goals = new List<HaltData?>();
        var arrivals = new List<HaltData?>();
        JourneyManager.onGoalSet += goals.Add;
        JourneyManager.onNewHalt += arrivals.Add;
        JourneyManager.GoTo(target);

        // This click must come before the campaign flag is set, because it takes the cost: a
        // campaign road ignores the halt's size and would cost 10 * 0.5 = 5 wood rather than 10.
        JourneyManager.GoTo(target);
        // The new halt's map is not this test's subject: a campaign game's halt change builds none,
        // so the arrival completes at once.
        CampaignManager.currentGameIsCampaign = true;
        PackAll(ResourceType.wood);
        PackingScreen.Depart();

        Assert.Equal(30, ResourceManager.stockByResource[ResourceType.wood]);
        Assert.Equal(target.xy, journey.currentPos);
        Assert.Equal(target.xy, journey.indices);
        Assert.Same(target, journey.CurrentHalt);
        Assert.Equal(1f, JourneyManager.nextCostMult);
        Assert.Empty(JourneyManager.nextCostMod);
        Assert.Null(InGameEventManager.currentMajor);
        // Arrival clears the goal's index and reports null, but currentGoalData keeps the halt
        // just reached.
        Assert.Equal(-1, JourneyManager.currentGoal);
        Assert.Same(target, JourneyManager.currentGoalData);
        Assert.Equal([target, null], goals);
        Assert.Equal([target], arrivals);
        Assert.True(Game.stats.wentBySacredLakes);
        Assert.True(Game.stats.jobPathTaken);
        Assert.Equal(1, GameManager.profile.currentGameTravelCount);
        Assert.Equal(1, Display.refreshes);
        Assert.Equal(1, Display.selections);
        Assert.False(PackingScreen.IsOpen);
        Assert.NotEmpty(road.path.requiredJobs);
    }

    [Theory]
    // A fisherman is a specialised job: levels 1 and 2 take 2000 and 5000 experience.
    [InlineData("", "", false, true)]
    [InlineData("fisherman:1", "fisherman:2000", false, true)]
    [InlineData("fisherman:1", "fisherman:1999", false, false)]
    [InlineData("fisherman:2", "fisherman:2000 fisherman:5000", false, true)] // the best pupil counts
    [InlineData("fisherman:1 hunter:1", "fisherman:2000", false, false)]
    [InlineData("fisherman:3 hunter:2", "", true, true)] // a pathfinder trait waives every requirement
    [InlineData("fisherman:1", "-fisherman:5000", false, false)] // a pupil the tribe does not own
    public void A_road_is_taken_only_when_its_jobs_are_met(string required, string pupils, bool pathTrait, bool departs)
    {
        var journey = Build("1,2");
        var road = Road(journey, "S", "1,2");
        road.path = new HaltPathSO { requiredJobs = [.. Jobs(required)] };
        foreach (var p in pupils.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A leading minus marks a pupil the tribe doesn't own; it is cut off before parsing
            // and read again for the flag.
            var (job, xp) = Job1(p.TrimStart('-'));
            AddPupil(job, xp).owned = !p.StartsWith('-');
        }
        if (pathTrait)
        {
            // Id 77 ties the two together: the pupil's modifier only names the trait, and the bank
            // holds what it does.
            SJobsAssetBank.traitById[77] = new TraitSO { id = 77, fillPathJobRequirement = true };
            AddPupil(Job.none, 0).activeMods.Add(new ModifierData { type = ModifierType.trait, id = 77 });
        }
        JourneyManager.GoTo(Halt(journey, "1,2"));

        JourneyManager.GoTo(Halt(journey, "1,2"));

        Assert.Equal(departs, PackingScreen.IsOpen);
    }

    [Fact]
    public void Right_after_a_load_a_click_on_the_end_departs_at_once_and_opens_the_victory()
    {
        var journey = Build("8,2", "8,2");
        Road(journey, "8,2", "E");
        // This is the state a load leaves: no goal index, and null as goal data. Null also stands
        // for the end, so a single click on the end matches the goal data and counts as the second
        // one.
        JourneyManager.currentGoalData = null;
        JourneyManager.currentGoal = -1;

        JourneyManager.GoTo(null);
        PackingScreen.Depart();

        Assert.True(Game.gameUI!.victoryDisplay!.opened);
        Assert.Equal(new Vector2Int(8, 2), journey.currentPos);
        Assert.Equal(0, GameManager.profile.currentGameTravelCount);
    }

    [Fact]
    public void A_goal_is_set_only_from_the_current_halt_and_not_while_a_campaign_blocks_it()
    {
        var journey = Build("1,2 2,2", "1,2");
        Road(journey, "1,2", "2,2");
        Road(journey, "2,2", "E");

        // Neither call may set a goal: the first starts from a halt that isn't the current one,
        // the second runs into blockGoalSet. Road 0 exists on both halts, so a bad index is not
        // what stops them.
        JourneyManager.SetGoal(Halt(journey, "2,2")!, 0);
        CampaignManager.currentGameIsCampaign = true;
        CampaignManager.blockGoalSet = true;
        JourneyManager.SetGoal(Halt(journey, "1,2")!, 0);
        Assert.Equal(-1, JourneyManager.currentGoal);

        CampaignManager.blockGoalSet = false;
        JourneyManager.SetGoal(Halt(journey, "1,2")!, 0);
        Assert.Equal(0, JourneyManager.currentGoal);
    }

    /// <summary>
    /// The walk follows one road to its depth before the next, so at depth 3 it runs h, a, c, e,
    /// back to d, then b, e. Halt e is listed twice because two ways lead to it, and d's road to
    /// the end adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "h")]
    [InlineData(1, "h a b")]
    [InlineData(2, "h a c d b e")]
    [InlineData(3, "h a c e d b e")]
    public void Known_halts_are_listed_depth_first_with_duplicates(int depth, string expected)
    {
        var journey = Build("1,2 2,1 2,3 3,0 3,2 4,2", "1,2");
        var names = new Dictionary<string, string> { ["1,2"] = "h", ["2,1"] = "a", ["2,3"] = "b", ["3,0"] = "c", ["3,2"] = "d", ["4,2"] = "e" };
        Road(journey, "1,2", "2,1");
        Road(journey, "1,2", "2,3");
        Road(journey, "2,1", "3,0");
        Road(journey, "2,1", "3,2");
        Road(journey, "2,3", "4,2");
        Road(journey, "3,0", "4,2");
        Road(journey, "3,2", "E");

        var known = JourneyManager.GetHaltsFrom(Halt(journey, "1,2")!, depth);

        Assert.Equal(expected, string.Join(' ', known.Select(h => names[Name(h)])));
    }

    /// <summary>
    /// The ranges start at 2 for halts and 1 for paths, and knowledge that applies adds 1 to each.
    /// Council knowledge counts when its level is no higher than the council's tier, and having no
    /// council reads as tier 0.
    /// </summary>
    [Theory]
    [InlineData(KnowledgeType.caravan, 5, 0, 3, 2)] // caravan knowledge always counts
    [InlineData(KnowledgeType.council, 2, 1, 2, 1)] // the council is not high enough
    [InlineData(KnowledgeType.council, 2, 2, 3, 2)]
    [InlineData(KnowledgeType.council, 0, 0, 3, 2)]
    public void View_ranges_add_the_knowledge_that_applies(KnowledgeType type, int level, int councilTier, int haltRange, int pathRange)
    {
        SKnowledgeAssetBank.knowledgeById[5] = new KnowledgeSO { type = type, level = level, haltRangeMod = 1, pathRangeMod = 1 };
        if (councilTier > 0)
        {
            var council = new GameObject("Council").AddComponent<BuildingData>();
            council.type = BuildingType.council;
            council.tier = councilTier;
            BuildingManager.buildings[1] = council;
        }
        JourneyManager.globalJourneyMods.Add(new ModifierData { type = ModifierType.knowledge, id = 5 });
        // Same id but a trait, so it must not be looked up as knowledge; counting it would add 1
        // twice.
        JourneyManager.globalJourneyMods.Add(new ModifierData { type = ModifierType.trait, id = 5 });

        Assert.Equal(haltRange, JourneyManager.GetHaltViewRange());
        Assert.Equal(pathRange, JourneyManager.GetPathViewRange());
    }

    [Fact]
    public void Cost_multipliers_add_up_for_the_run_and_multiply_for_the_next_departure_and_a_reset_clears_them()
    {
        var changes = 0;
        ResourceManager.onResourceChange += () => changes++;
        JourneyManager.multByX[4] = 6f;
        JourneyManager.currentGoalData = new HaltData();

        // Permanent changes are added to 1, giving 1.5; next-departure changes multiply, 1 * 0.5 *
        // 0.5 = 0.25. Each call raises onResourceChange once.
        JourneyManager.ApplyCostMult(0.5f, true);
        JourneyManager.ApplyCostMult(0.5f, false);
        JourneyManager.ApplyCostMult(0.5f, false);

        Assert.Equal(1.5f, JourneyManager.permanentCostMult);
        Assert.Equal(0.25f, JourneyManager.nextCostMult);
        Assert.Equal(3, changes);

        JourneyManager.currentGoal = 2;
        JourneyManager.nextCostMod.Add(new ResourceQuantity(ResourceType.wood, -1));
        // Reset leaves the goal's halt and the column multipliers alone; a caller that wants them
        // gone has to clear them itself.
        JourneyManager.Reset();

        Assert.Equal((-1, 1f, 1f), (JourneyManager.currentGoal, JourneyManager.permanentCostMult, JourneyManager.nextCostMult));
        Assert.Empty(JourneyManager.nextCostMod);
        Assert.NotNull(JourneyManager.currentGoalData);
        Assert.Equal(6f, JourneyManager.multByX[4]);
    }

    /// <summary>
    /// Registers a pupil under the next number, counting from 1, which stays unique as long as none
    /// is removed. With Job.none it gets no experience entry.
    /// </summary>
    private UnitData AddPupil(Job job, int xp)
    {
        var u = new GameObject("Pupil").AddComponent<UnitData>();
        if (job != Job.none)
        {
            u.xpByJob[job] = xp;
        }
        UnitManager.units[UnitManager.units.Count + 1] = u;
        return u;
    }

    /// <summary>
    /// Splits fisherman:2000 into the job and its number, which callers use as experience or as a
    /// required level. An unknown job name or a missing number throws, so a typo in a table fails
    /// its row.
    /// </summary>
    private static (Job, int) Job1(string text)
    {
        var parts = text.Split(':');
        return (Enum.Parse<Job>(parts[0]), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static IEnumerable<JobLevel> Jobs(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Job1).Select(j => new JobLevel(j.Item1, j.Item2));

    /// <summary>
    /// Builds a new list at each call, in the order of the text, so an expected value shares no
    /// list with the code under test. The invariant culture makes the minus sign parse the same on
    /// any machine.
    /// </summary>
    private static List<ResourceQuantity> Quantities(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t =>
        {
            var parts = t.Split(':');
            return new ResourceQuantity(Enum.Parse<ResourceType>(parts[0]), int.Parse(parts[1], CultureInfo.InvariantCulture));
        })];
}
