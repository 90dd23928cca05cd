/*
 * Launches chapters and checks the state each launch leaves in the static managers. Tests of the
 * shipped chapter call Launch straight away, while the others build a small chapter and hand it to
 * Play first. Launch returns false on failure instead of throwing, so the failure tests go on to
 * inspect what was released. Chapter arguments to Launch count from 0, but the command line and
 * the logged messages count from 1. The "Static" collection keeps these tests from running beside
 * others that use the same managers.
 */
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Chapters;

/// <summary>
/// The launch of a chapter, step by step, on the shipped chapter 1 and on small chapters of the
/// test's own: the start halt, the units and buildings as the data places them, the journey, and
/// the failures that take the player back to the menu with nothing half-built left.
/// </summary>
[Collection("Static")]
public sealed class ChapterLaunchTests : CampaignFixture
{
    [Fact]
    public void The_shipped_chapter_1_runs_the_launch_s_steps_in_order()
    {
        Assert.True(Launch());

        // Each line holds a step's number and the state it left, so both a reordered step and a
        // changed value fail. Changing the shipped chapter's units, stock, halts or buildings
        // means changing these lines as well.
        string[] expected =
        [
            "1. registered",
            "2. chapter 0, bonus chains 0",
            "3. game 'tutorial', tribe 0, seed 20417",
            "4. input open",
            "5. start halt 0 at (0, 0), 12 days",
            "6. managers",
            "7. stock fruits 20 wood 15 stone 5",
            "8. halts (0, 0) halt_fertile size_tiny (1, 2) halt_ancientForest size_tiny",
            "9. roads (0, 0)>(1, 2) (1, 2)>end",
            "10. journey at (0, 0), shown at (-1, 2)",
            "11. map root",
            "12. events 0, encounters 0",
            "13. map 10x8",
            "14. units Maro (pupil) at (4, 5) health 120/150 owned Liss (pupil) at (3, 5) health 120/120 owned Oden (pupil) at (5, 5) health 120/120 owned",
            "15. settled",
            "16. buildings caravan tier 1 at (4, 6) owned gathererHut tier 1 at (4, 4) owned | packed smallHut tier 2",
            "17. visibility",
            "18. game started",
            "19. save queued",
            "20. windows",
            "21. restrictions 0",
            "22. bonus chains",
            "23. main chain at goal 0",
            "24. ready",
        ];
        // Compared before the loop, so that a missing step shows as a wrong count and not as an
        // index out of range. The loop then names the first line that differs.
        Assert.Equal(expected.Length, System.launchLog.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], System.launchLog[i]);
        }
        Assert.True(CampaignManager.currentGameIsCampaign);
        Assert.Equal("tutorial", GameManager.currentGame!.gameName);
        // The corner slot of the grid is shown where a free run's first halt stands.
        Assert.Equal(new Vector2Int(-1, 2), GameManager.currentGame.journey!.halts[0][0]!.xy);
        Assert.Equal(12, TurnManager.maxTurn);
        // An entry set to false differs from no entry at all: Oden's button is switched off by the
        // chapter, while Maro has no key, so only ContainsKey can ask about it.
        Assert.False(InfoWindowScript.showBuildButtonByPupill["Oden"]);
        Assert.False(InfoWindowScript.showBuildButtonByPupill.ContainsKey("Maro"));
        Assert.Empty(Logged.Errors);
    }

    [Fact]
    public void The_command_prints_the_same_launch_twice_in_one_process_and_refuses_a_chapter_without_data()
    {
        // Checks the exit code and returns both outputs joined, so comparing two runs covers
        // errors as well. The global:: prefix is needed because System here names the fixture's
        // campaign system and hides the namespace.
        string Run(int chapter, int code)
        {
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(code, new CampaignCommand().Run(["--chapter", chapter.ToString(global::System.Globalization.CultureInfo.InvariantCulture)], output, error));
            return output + error.ToString();
        }

        var first = Run(1, 0);
        // The second run starts on whatever the first left in the static managers, so state that
        // leaked from one launch into the next would change the text.
        Assert.Equal(first, Run(1, 0));
        Assert.Contains("  14. units Maro (pupil) at (4, 5) health 120/150", first, StringComparison.Ordinal);
        Assert.Contains("campaign: chapter 2 has no data yet", Run(2, 1), StringComparison.Ordinal);
    }

    /// <summary>
    /// In the third row halt 0 stands at the start but has a limit of 0, so halt 1 is taken with
    /// its 7 days. In the fourth, halts 1 and 2 both qualify and the earlier one wins with 6. In
    /// the last, nothing stands at column 3, so halt 0 is used for 500 days and its own limit of 4
    /// is ignored.
    /// </summary>
    public static TheoryData<int[], int[], int, int, int> StartHalts => new()
    {
        // Halts' columns and day limits, the start column, then the start halt and its limit.
        { [0, 1], [12, 8], 0, 0, 12 },
        { [0, 1], [0, 8], 0, 0, 500 },
        { [0, 0, 1], [0, 7, 9], 0, 1, 7 },
        { [1, 0, 0], [5, 6, 3], 0, 1, 6 },
        { [0, 1], [4, 8], 1, 1, 8 },
        { [0, 1], [4, 8], 3, 0, 500 },
    };

    [Theory]
    [MemberData(nameof(StartHalts))]
    public void The_start_halt_is_the_first_at_the_start_position_with_a_day_limit_else_halt_0_for_500_days(int[] columns, int[] limits, int start, int halt, int days)
    {
        // Every halt lies in row 2, as does the start position, so the column alone decides which
        // of them match.
        var halts = columns.Select((x, i) => Halt(x, 2, limits[i])).ToArray();
        // Each halt's map tells which one was built: its arrival cell is its index.
        for (var i = 0; i < halts.Length; i++)
        {
            halts[i].cells[i].type = CellType.hill;
        }
        var chapter = Chapter(halts);
        chapter.startHaltIndex = new Vector2Int(start, 2);
        Play(chapter);

        Assert.True(Launch());

        Assert.Equal(days, TurnManager.maxTurn);
        Assert.Equal(CellType.hill, GameManager.currentGame!.map!.cells![halt].type);
    }

    /// <summary>
    /// Two cases are enough, since the pupils are shown exactly when the caravan is deployed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_travelling_caravan_hides_the_owned_pupils_in_it_and_a_deployed_one_does_not(bool deployed, bool pupilsShown)
    {
        var chapter = Chapter(Halt(0, 2));
        chapter.units = [Pupil("Ash", 11), Pupil("Stranger", 12, owned: false),
            new CampaignUnit { type = UnitType.caravan, name = "Wagon", startingCellIndex = 13, controlledAtStart = true, deployedAtStart = deployed }];
        Play(chapter);

        Assert.True(Launch());

        // Ash is owned and rides inside a travelling caravan, so his object is inactive then.
        // Stranger is not owned and stays visible in both cases.
        Assert.Equal(pupilsShown, Unit("Ash").GameObject.ActiveSelf);
        Assert.True(Unit("Stranger").GameObject.ActiveSelf);
        // A caravan exists in one form at a time: deployed it is a building, travelling it is a
        // unit that carries the name from the data.
        Assert.Equal(deployed, BuildingManager.buildings.Values.Any(static b => b.type == BuildingType.caravan));
        Assert.Equal(!deployed, UnitManager.units.Values.Any(static u => u.type == UnitType.caravan && u.GameObject.Name == "Wagon"));
        // The selection marker sits on the last placed unit's cell.
        Assert.Same(GameManager.currentGame!.map!.cells![13], Selector.cellInfo);
    }

    [Fact]
    public void Units_stand_on_their_cells_with_their_health_and_experience_and_an_unowned_one_in_the_fog_is_hidden()
    {
        // Cell 79 is the only unexplored one, and the unowned pupil placed there is the one
        // expected to be hidden.
        var chapter = Chapter(Halt(0, 2, cell: i => new CampaignCell { type = CellType.plain, explored = i != 79 }));
        // The named unit and Ash share cell 20 on purpose. Ash's jobs and jobXp are matched by
        // position, giving lumberjack 40 and grower 7, and a start cell of -1 keeps Later off the
        // map.
        chapter.units =
        [
            Pupil(CampaignSystem.CampaignUnitName, 20),
            new CampaignUnit { type = UnitType.pupil, name = "Ash", startingCellIndex = 20, controlledAtStart = true, jobs = [Job.lumberjack, Job.grower], jobXp = [40, 7] },
            Pupil("Hidden", 79, owned: false),
            Pupil("Later", -1),
        ];
        Play(chapter);

        Assert.True(Launch());

        var named = Unit(CampaignSystem.CampaignUnitName);
        var ash = Unit("Ash");
        // The named unit has a maximum of 150 and starts with 30 damage, leaving 120. Ash has the
        // ordinary maximum of 120 and no damage.
        Assert.Equal((150, 120), (UnitManager.GetMaxHealth(named), UnitManager.GetMaxHealth(named) - named.damage));
        Assert.Equal((120, 0), (UnitManager.GetMaxHealth(ash), ash.damage));
        // Experience has an entry for each job from 1 to 21, including those the data does not
        // mention, so gatherer reads 0 below instead of throwing for a missing key.
        Assert.Equal(Enumerable.Range(1, 21).Select(static j => (Job)j), ash.xpByJob.Keys.Order());
        Assert.Equal((40, 7, 0), (ash.xpByJob[Job.lumberjack], ash.xpByJob[Job.grower], ash.xpByJob[Job.gatherer]));
        // Two on one cell: each on its own place of the cell.
        var cell = GameManager.currentGame!.map!.cells![20];
        // Units fill the cell in the order the chapter lists them, so the named unit comes first.
        Assert.Equal([named, ash], cell.units.Take(2));
        Assert.NotEqual(named.Transform.Position, ash.Transform.Position);
        Assert.False(Unit("Hidden").GameObject.ActiveSelf);
        Assert.DoesNotContain(UnitManager.units.Values, static u => u.GameObject.Name == "Later");
    }

    [Fact]
    public void A_placed_building_starts_at_tier_1_and_a_packed_one_keeps_its_tier()
    {
        var chapter = Chapter(Halt(0, 2));
        // A start cell of 22 places the first building, while -1 packs the second into the stock.
        // Neither is copied over unchanged, as the checks below show.
        chapter.buildingsAtStart =
        [
            new CampaignBuilding { type = BuildingType.gathererHut, startingCellIndex = 22, tier = 3, owned = true, damage = 4 },
            new CampaignBuilding { type = BuildingType.smallHut, startingCellIndex = -1, tier = 3, permanent = true },
        ];
        // Amounts are read by position: 9 at index 1 is fruits and 4 at index 2 is wood. The array
        // ends before stone, which therefore counts as 0.
        chapter.startResources = [0, 9, 4];
        Play(chapter);

        Assert.True(Launch());

        var placed = GameManager.currentGame!.map!.cells![22].building!;
        // The tier drops from 3 to 1, but the damage of 4 is kept.
        Assert.Equal((BuildingType.gathererHut, 1, 4), (placed.type, placed.tier, placed.damage));
        var packed = Assert.Single(ResourceManager.packedBuildings);
        // The tier of 3 survives, yet permanent goes from true to false, and the building is owned
        // although the data never said so.
        Assert.Equal((BuildingType.smallHut, 3, false, true), (packed.type, packed.tier, packed.permanent, packed.owned));
        Assert.Equal((9, 4, 0), (ResourceManager.stockByResource[ResourceType.fruits], ResourceManager.stockByResource[ResourceType.wood], ResourceManager.stockByResource.GetValueOrDefault(ResourceType.stone)));
    }

    [Fact]
    public void A_halt_without_a_type_draws_one_at_the_first_launch_and_keeps_it_for_the_next()
    {
        var chapter = Chapter(Halt(0, 2), Halt(1, 2));
        // With no type given, the launch has to choose one, and it writes the choice into the
        // chapter data itself. The second launch then finds a type there and draws nothing.
        chapter.halts[1].type = null;
        Play(chapter);

        Assert.True(Launch());
        var drawn = chapter.halts[1].type;
        Assert.NotNull(drawn);
        Assert.True(Launch());

        Assert.Same(drawn, chapter.halts[1].type);
    }

    [Fact]
    public void A_chapter_without_data_is_refused_and_leaves_no_campaign_behind()
    {
        // Index 3 is the chapter that the warning below calls 4.
        Assert.False(Launch(3));

        Assert.False(CampaignManager.currentGameIsCampaign);
        Assert.Contains(Logged.Warnings, static w => w.Contains("Chapter 4 has no data yet", StringComparison.Ordinal));
    }

    [Fact]
    public void A_terrain_without_a_template_fails_the_launch_which_releases_the_campaign_and_the_half_built_map()
    {
        // The count value CellType.length has no terrain template, so the build breaks off at cell
        // 50 with part of the map already made.
        var chapter = Chapter(Halt(0, 2, cell: static i => new CampaignCell { type = i == 50 ? CellType.length : CellType.plain }));
        Play(chapter);

        Assert.False(Launch());

        Assert.False(CampaignManager.currentGameIsCampaign);
        // The game object itself outlives the failure; only its map and map root are cleared.
        Assert.Null(GameManager.currentGame!.map);
        Assert.Null(GameManager.currentGame.mapRoot);
        Assert.Contains(Logged.Errors, static e => e.Contains("The launch of chapter 1 failed", StringComparison.Ordinal));
        // Unregistered: a death no longer loses anything, a halt change loads nothing.
        Assert.DoesNotContain(UnitManager.onUnitDeath.GetInvocationList(), static d => d.Target is CampaignSystem);
        Assert.DoesNotContain(GameManager.onNextHaltStart.GetInvocationList(), static d => d.Target is CampaignSystem);
    }

    [Fact]
    public void A_death_loses_the_chapter_once_unless_it_is_the_named_unit_s()
    {
        var chapter = Chapter(Halt(0, 2));
        // Covers the three cases: the named unit, an owned pupil and a pupil that is not owned.
        chapter.units = [Pupil(CampaignSystem.CampaignUnitName, 20), Pupil("Ash", 21), Pupil("Foreign", 22, owned: false)];
        Play(chapter);
        Assert.True(Launch());
        var defeats = new List<LangKeys>();

        System.DefeatCampaign(Unit(CampaignSystem.CampaignUnitName), "old age");
        Assert.False(GameManager.defeat);
        // Foreign is not owned, yet the death still loses the chapter: only the named unit is
        // exempt.
        System.DefeatCampaign(Unit("Foreign"), "a fall");
        Assert.True(GameManager.defeat);
        // The defeat flag is already true by now and cannot tell a second defeat from none. The
        // log can: it must not grow during the next call.
        var before = Logged.Entries.Count;
        System.DefeatCampaign(Unit("Ash"), "a fall");

        Assert.True(GameManager.defeat);
        Assert.Equal(before, Logged.Entries.Count);
    }
}
