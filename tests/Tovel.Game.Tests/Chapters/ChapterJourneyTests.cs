/*
 * Plays campaigns past their launch. A test builds a chapter from halts and units, hands it to
 * Play, starts it with Launch and then moves along the journey with TravelTo, reading the outcome
 * from static managers such as GameManager and UnitManager. That order matters, because travelling
 * needs the current halt a launch sets up. The last tests skip the launch and query the chapter
 * data right after Play. Since the managers are static, the class sits in the "Static" collection,
 * whose tests xUnit does not run in parallel with each other.
 */
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Chapters;

/// <summary>
/// A chapter played along its journey: every halt travelled to loads its own hand-drawn map with
/// the caravan on its arrival cell, the end opens the victory of the chapter, and a halt that
/// cannot be built releases the campaign; then the campaign's queries on the chapter data.
/// </summary>
[Collection("Static")]
public sealed class ChapterJourneyTests : CampaignFixture
{
    /// <summary>
    /// Follows the first road out of the current halt, so it has to be called again after each
    /// journey. At the last halt that road has a null destination, which the null-forgiving
    /// operator lets through; the tests pass null to TravelTo themselves there.
    /// </summary>
    private static HaltData Next() => GameManager.currentGame!.journey!.CurrentHalt!.connections[0].destination!;

    [Fact]
    public void Three_halts_are_travelled_to_the_end_each_with_its_own_map_and_the_end_wins_the_chapter()
    {
        // The halts tell themselves apart by their arrival cells and by one hill each.
        var halts = new[] { Halt(0, 0), Halt(1, 2), Halt(2, 3) };
        for (var i = 0; i < halts.Length; i++)
        {
            // Halt 2, for example, gets arrival cell 42, a limit of 12 days and a hill on cell 72,
            // so a map or limit left over from the halt before fails a check below.
            halts[i].startingCellIndex = 40 + i;
            halts[i].turnLimit = 10 + i;
            halts[i].cells[70 + i].type = CellType.hill;
        }
        var chapter = Chapter(halts);
        // The wagon starts deployed, which places it as a building. Finding it among the units
        // after the first journey therefore also shows that travelling turned it back into a unit.
        chapter.units = [Pupil("Ash", 22), new CampaignUnit { type = UnitType.caravan, name = "Wagon", startingCellIndex = 23, controlledAtStart = true, deployedAtStart = true }];
        Play(chapter);
        Assert.True(Launch());

        // Starts at 1 because the launch has already loaded halt 0.
        for (var h = 1; h < halts.Length; h++)
        {
            TravelTo(Next());

            var map = GameManager.currentGame!.map!;
            Assert.Equal(CellType.hill, map.cells![70 + h].type);
            Assert.Equal(10 + h, TurnManager.maxTurn);
            var caravan = Assert.Single(UnitManager.units.Values, static u => u && u.type == UnitType.caravan);
            Assert.Equal("Wagon", caravan.GameObject.Name);
            Assert.Same(map.cells[40 + h], caravan.currentCell);
            // The tribe rode in with it.
            Assert.Same(map.cells[40 + h], Unit("Ash").currentCell);
        }
        Assert.Empty(Logged.Errors);

        // The last halt still has a road, and its null destination is what marks the end of the
        // chapter.
        var road = GameManager.currentGame!.journey!.CurrentHalt!.connections[0];
        Assert.Null(road.destination);
        TravelTo(null);

        var victory = GameManager.currentGame.gameUI!.victoryDisplay!;
        Assert.True(victory.opened);
        Assert.Equal(nameof(LangKeys.CAMPAIGN_01_VICTORY), victory.lore);
        // Chapters are stored by zero-based index: 0 here is the chapter whose victory text is
        // numbered 01.
        Assert.Contains(0, GameManager.profile.chapterDone);
    }

    [Fact]
    public void Closing_the_victory_ends_the_campaign_state()
    {
        // With a single halt the first road already leads to the end, so one journey opens the
        // victory.
        Play(Chapter(Halt(0, 0)));
        Assert.True(Launch());
        TravelTo(null);

        GameManager.currentGame!.gameUI!.victoryDisplay!.Close();

        Assert.False(CampaignManager.currentGameIsCampaign);
        // The flag alone would not show that the campaign let go. A handler left behind would
        // still react to the next halt, so the delegate's targets are searched too.
        Assert.DoesNotContain(GameManager.onNextHaltStart.GetInvocationList(), static d => d.Target is CampaignSystem);
    }

    [Fact]
    public void A_second_halt_that_cannot_be_built_is_logged_and_releases_the_campaign_with_its_half_built_map()
    {
        // CellType.length is the count of terrains and not a terrain, so building stops at cell
        // 60. Only the second halt has it, which lets the launch itself succeed.
        var chapter = Chapter(Halt(0, 0), Halt(1, 2, cell: static i => new CampaignCell { type = i == 60 ? CellType.length : CellType.plain }));
        Play(chapter);
        Assert.True(Launch());

        TravelTo(Next());
        // The load runs on over several frames, so its end is waited for. IsCompleted is also true
        // of a task that failed, which is the case here.
        Assert.True(EngineLoop.RunUntil(() => System.haltLoad is { IsCompleted: true }, 600, 0f), "the halt's load did not end");
        EngineLoop.RunFrames(2, 0f);

        Assert.False(CampaignManager.currentGameIsCampaign);
        Assert.Null(GameManager.currentGame!.map);
        Assert.Contains(Logged.Errors, static e => e.Contains("The halt of chapter 1 could not be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_unit_brought_from_the_chapter_stands_on_the_cell_and_its_record_keeps_no_start_cell()
    {
        var chapter = Chapter(Halt(0, 0));
        chapter.units = [Pupil("Ash", 22), Pupil("Newcomer", 35, owned: false)];
        Play(chapter);
        Assert.True(Launch());
        // Differs from Newcomer's start cell 35, so standing on it can only come from the call
        // below.
        var cell = GameManager.currentGame!.map!.cells![57];

        var unit = CampaignManager.GetUnitFromChapter("Newcomer", 0, cell);

        Assert.Same(cell, unit!.currentCell);
        // Read from the test's own chapter object: the call writes -1 into the data that was given
        // to Play, and a launch leaves out units with that start cell.
        Assert.Equal(-1, chapter.units[1].startingCellIndex);
        Assert.Null(CampaignManager.GetUnitFromChapter("Nobody", 0, cell));
        Assert.Contains("Unit Nobody: data not found in campaign chapter 0", Logged.Errors);
        // A later launch of the chapter no longer places it at the start.
        Assert.True(Launch());
        Assert.Single(UnitManager.units.Values, static u => u && u.type == UnitType.pupil);
    }

    [Fact]
    public void A_unit_a_goal_asks_for_that_is_gone_comes_back_from_the_chapter_data()
    {
        var chapter = Chapter(Halt(0, 0));
        chapter.units = [Pupil("Ash", 22)];
        Play(chapter);
        Assert.True(Launch());
        var first = Unit("Ash");
        // Takes the unit out of the manager and destroys its object, then runs a frame, so that
        // the lookup below finds no living Ash and has to fall back on the chapter's record.
        UnitManager.RemoveUnit(first);
        EngineObject.Destroy(first.GameObject);
        EngineLoop.RunFrames(1, 0f);

        var back = System.GetCampaignUnit("Ash");

        Assert.NotSame(first, back);
        Assert.Same(GameManager.currentGame!.map!.cells![22], back!.currentCell);
        Assert.Contains("Trying to set a goal on non-existing unit", Logged.Warnings);
        Assert.Null(System.GetCampaignUnit("Nobody"));
        Assert.Contains("Campaign: can't find nor instantiate unit Nobody", Logged.Errors);
    }

    /// <summary>
    /// The second number picks the chain: -1 is a halt's schedule, 0 the main chain and 1 the first
    /// bonus chain. The third is then a halt or a goal, and the fourth an encounter or event within
    /// it.
    /// </summary>
    public static TheoryData<float, float, float, float, string> Coordinates => new()
    {
        // A halt's schedule, the main chain's goal events, a bonus chain's.
        { 0, -1, 1, 0, "halt 1 encounter 0" },
        { 0, 0, 1, 1, "goal 1 event 1" },
        { 0, 1, 0, 0, "bonus 0 goal 0 event 0" },
    };

    [Theory]
    [MemberData(nameof(Coordinates))]
    public void A_scripted_encounter_s_offers_are_found_by_its_coordinates(float chapter, float chain, float goalOrHalt, float index, string where)
    {
        var offers = SEncounterEffectBank.encounterEffectByFullId.Values.Take(2).ToArray();
        // The named slot holds the two offers in order and the other slots hold them swapped.
        // Asking for offer 1 thus gives offers[1] from the right slot and offers[0] from a wrong
        // one.
        EncounterEffectSO[] Slot(string name) => name == where ? [offers[0], offers[1]] : [offers[1], offers[0]];
        var data = Chapter(Halt(0, 0), Halt(1, 2));
        data.halts[1].encounters = [new CampaignEncounter { encounterEffects = Slot("halt 1 encounter 0") }];
        // The empty goal and event in front make both indexes 1, so a lookup that ignored either
        // would meet a record without offers.
        data.goals = [new CampaignGoal(), new CampaignGoal { events = [new CGoalEvent(), new CGoalEvent { encounterEffects = Slot("goal 1 event 1") }] }];
        data.bonusGoals = [new CampaignBonusGoal { goals = [new CampaignGoal { events = [new CGoalEvent { encounterEffects = Slot("bonus 0 goal 0 event 0") }] }] }];
        Play(data);

        var found = CampaignManager.GetEncounterEffectInCampaignDatas(new System.Numerics.Vector4(chapter, chain, goalOrHalt, index), 1);

        Assert.Same(offers[1], found);
    }

    [Fact]
    public void A_halt_s_encounters_carry_their_day_cells_and_coordinates()
    {
        var data = Chapter(Halt(0, 0), Halt(1, 2));
        data.halts[1].encounters =
        [
            new CampaignEncounter { happenOnTurn = 3, startCellIndex = 4, destCellIndex = 5 },
            new CampaignEncounter { happenOnTurn = 6, startCellIndex = 7, destCellIndex = 8 },
        ];
        Play(data);

        var none = System.GetHaltEncounters(0, 0);
        var two = System.GetHaltEncounters(0, 1);

        Assert.Empty(none);
        // Coordinates follow the same scheme as above: the second encounter of halt 1 in chapter 0
        // is (0, -1, 1, 1). Its start and destination cells, 7 and 8, become one pair.
        Assert.Equal(
            [(3, new System.Numerics.Vector4(0, -1, 1, 0), new Vector2Int(4, 5)), (6, new System.Numerics.Vector4(0, -1, 1, 1), new Vector2Int(7, 8))],
            two.Select(static e => (e.spawnTurn, e.scripted_campaignCoord, e.scripted_cells)));
        Assert.All(two, static e => Assert.True(e.scripted && !e.met));
    }
}
