/*
 * Exercises how BuildingManager ties pupils, buildings and map cells together, on the fixture's 7
 * × 7 map of plain cells. A test places resources and buildings, registers pupils, makes one
 * change through BuildingManager, UnitManager or CellManager, then checks the links it left. Those
 * links are held at both ends: a building's workers against a pupil's workingBuilding, and a
 * building's exploitedCell against the cell's exploitingBuilding. The managers keep their state in
 * statics, which the fixture resets around each test, so a test sets up only what it needs.
 * Resources are usually placed before workers, because a gatherer with nothing to gather does not
 * stay.
 */
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Loop;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Buildings;

/// <summary>Workers and their slots, sub-buildings, exploited cells, the building a gatherer works for, disabled gathering and housing.</summary>
public sealed class BuildingWorkersTests : BuildingsFixture
{
    /// <summary>
    /// Reads the state integer of each totem entry, so the slot display can be compared with the
    /// TOTEM_ constants. A null entry would make the test throw.
    /// </summary>
    private static int[] Totem(BuildingData b) => [.. b.totemCicles.Select(static r => r!.GetInteger(Constants.idHash))];

    [Fact]
    public void A_full_building_refuses_a_gatherer_but_takes_a_repairer_who_takes_no_slot()
    {
        // The forest must exist before the workers join; without it the first gatherer would leave
        // at once and the slot would look free.
        Forest(Cell(2, 3));
        var sawmill = Built(BuildingType.sawmill, Cell(2, 2));
        var first = Pupil();
        var second = Pupil();
        // The recipe key is the only difference between this pupil and the two gatherers.
        var repairer = Pupil(Constants.REPAIR_RECIPEKEY);

        BuildingManager.AddWorker(sawmill, first);
        BuildingManager.AddWorker(sawmill, second);
        BuildingManager.AddWorker(sawmill, repairer);
        // The totem is refreshed by a next-frame call, so one frame has to run before it is read.
        EngineLoop.RunFrame(0f);

        Assert.Equal([first], sawmill.workers);
        Assert.Null(second.workingBuilding);
        // The repairer is linked only from its own side: workingBuilding is set, but the workers
        // list above does not contain it.
        Assert.Same(sawmill, repairer.workingBuilding);
        Assert.Same(Cell(2, 3), sawmill.exploitedCell);
        // One slot taken and two locked means this sawmill has a single usable slot, and that the
        // repairer changed nothing on the totem.
        Assert.Equal([BuildingManager.TOTEM_TAKEN, BuildingManager.TOTEM_LOCKED, BuildingManager.TOTEM_LOCKED], Totem(sawmill));
    }

    [Fact]
    public void A_gatherer_with_nothing_to_gather_and_no_load_leaves_again()
    {
        var sawmill = Built(BuildingType.sawmill, Cell(2, 2));
        var none = new List<BuildingData>();
        // Collecting the event's arguments lets the last assertion check both which building was
        // reported and that it was reported once.
        BuildingManager.onNoResourceAvailable += none.Add;
        var u = Pupil();

        BuildingManager.AddWorker(sawmill, u);

        Assert.Empty(sawmill.workers);
        Assert.Null(u.workingBuilding);
        Assert.Equal([sawmill], none);
    }

    // The emptied cell was the sawmill's: it looks again, and finding nothing it loses its
    // workers. Either way it no longer points at the emptied cell.
    [Theory]
    [InlineData("ran out", true, false)]
    [InlineData("ran out", false, false)]
    [InlineData("built on", true, false)]
    [InlineData("built on", false, false)]
    // A worker with a load in hand brings it home first; its gathering cycle lets it go then.
    [InlineData("ran out", false, true)]
    public void A_building_whose_cell_is_emptied_searches_again_and_finding_none_loses_its_workers(string how, bool another, bool loaded)
    {
        // Cell (2,3) is a neighbour of the sawmill and (5,5) is not, so the first search takes
        // (2,3) even when both are forests.
        Forest(Cell(2, 3));
        if (another)
        {
            Forest(Cell(5, 5));
        }
        var sawmill = Built(BuildingType.sawmill, Cell(2, 2));
        var u = Pupil();
        BuildingManager.AddWorker(sawmill, u);
        EngineLoop.RunFrame(0f);
        // Confirms the starting point; without it the checks after the cell is emptied could pass
        // for a sawmill that never held it.
        Assert.Same(Cell(2, 3), sawmill.exploitedCell);
        u.resourceTransported = loaded ? 20 : 0;
        // A worker stays for either of two reasons: a new cell was found, or it still carries a
        // load.
        var kept = another || loaded;

        if (how == "ran out")
        {
            // Forest put 10 wood on the cell, so asking for 100 empties it whatever is left.
            CellManager.RemoveResource(Cell(2, 3), ResourceType.wood, 100);
        }
        else
        {
            BuildingManager.StartBuilding(Cell(2, 3), BuildingType.quarry, [], null, true);
        }

        // In the loaded case this is null while the worker stays, so a building without a cell may
        // still have workers.
        Assert.Same(another ? Cell(5, 5) : null, sawmill.exploitedCell);
        Assert.Null(Cell(2, 3).exploitingBuilding);
        Assert.Equal(kept ? [u] : [], sawmill.workers);
        Assert.Same(kept ? sawmill : null, u.workingBuilding);
    }

    [Fact]
    public void A_caravan_sub_building_holds_one_worker_and_the_last_to_leave_takes_it_away_freeing_its_cell()
    {
        var caravan = Built(BuildingType.caravan, Cell(3, 3), permanent: false);
        Forest(Cell(3, 4));
        Forest(Cell(4, 4));
        var a = Pupil();
        var b = Pupil();

        // The two pupils are sent to different cells, which gives two sub-buildings with one
        // worker each.
        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallSawmill, caravan, a, Cell(3, 4));
        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallSawmill, caravan, b, Cell(4, 4));

        Assert.Equal(2, caravan.subBuildings.Count);
        var first = caravan.subBuildings[0];
        Assert.Equal([a], first.workers);
        Assert.Same(caravan, first.parentBuilding);
        Assert.Same(caravan, Cell(3, 3).building);
        Assert.Equal(1, BuildingManager.GetMaxWorkers(first));
        // The first sub-building has one worker, yet the count is 2: with this flag, pupil b in
        // the sibling sub-building counts too.
        Assert.Equal(2, BuildingManager.WorkerCount(first, true));

        // Pupil a is the only worker of the first sub-building, so its leaving removes that
        // sub-building from the caravan's list and from the registry, and frees its cell. The
        // sibling with b remains.
        UnitManager.RemoveWorkplace(a, false, false);

        Assert.Single(caravan.subBuildings);
        Assert.False(BuildingManager.buildings.ContainsKey(first.id));
        Assert.Null(Cell(3, 4).exploitingBuilding);
    }

    [Fact]
    public void A_fishery_s_sub_building_holds_up_to_the_fishery_s_slots_counted_with_its_other_workers()
    {
        var fishery = Built(BuildingType.fishery, Cell(3, 3));
        // Sets the limit the sub-building is measured against: a and b fill the two slots and c is
        // refused.
        fishery.maxWorkers = 2;
        var lake = Cell(3, 4);
        lake.quantityByResource[ResourceType.fish2] = 5;
        var a = Pupil();
        var b = Pupil();
        var c = Pupil();

        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallFisherFish2, fishery, a, lake);
        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallFisherFish2, fishery, b, lake);
        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallFisherFish2, fishery, c, lake);

        // All three calls name the same lake, so the second joins the existing sub-building
        // instead of creating another.
        var sub = Assert.Single(fishery.subBuildings);
        Assert.Equal([a, b], sub.workers);
        Assert.Null(c.workingBuilding);
    }

    [Fact]
    public void A_building_on_a_cell_of_its_resource_keeps_its_own_cell()
    {
        var home = Cell(3, 3);
        Forest(home);
        Forest(Cell(3, 4));
        var sawmill = BuildingManager.NewBuilding(BuildingType.sawmill, home);
        BuildingManager.Build(sawmill);

        // The neighbour (3,4) holds as much wood as the building's own cell, so only the
        // preference for its own cell decides.
        Assert.True(BuildingManager.SearchNearestResource(sawmill));
        Assert.Same(home, sawmill.exploitedCell);
    }

    [Fact]
    public void Beyond_the_neighbours_the_cell_with_the_cheapest_path_in_range_is_taken()
    {
        var sawmill = Built(BuildingType.sawmill, Cell(0, 0));
        // Neither forest is a neighbour of (0,0). The first is three steps away and the second
        // four, so the first has the cheaper path.
        Forest(Cell(3, 0));
        Forest(Cell(0, 4));

        Assert.True(BuildingManager.SearchNearestResource(sawmill));
        Assert.Same(Cell(3, 0), sawmill.exploitedCell);

        // With a range of 1 both forests are out of reach. The held cell is released first, so the
        // search starts with none.
        sawmill.exploitRange = 1;
        BuildingManager.SetExploitedCell(sawmill, null);
        Assert.False(BuildingManager.SearchNearestResource(sawmill));
    }

    // Ties: among free neighbours the first in the cell's neighbour order; beyond them, among
    // paths of the same cost, the first cell in map order.
    [Theory]
    [InlineData(3, 3, "3,4 2,2", 2, 2)]
    [InlineData(3, 3, "4,3 2,4", 4, 3)]
    [InlineData(0, 0, "3,1 3,0", 3, 0)]
    [InlineData(0, 0, "0,3 2,2", 2, 2)]
    public void A_tie_in_the_search_goes_to_the_first_neighbour_or_the_first_cell_in_map_order(int x, int y, string forests, int ex, int ey)
    {
        var sawmill = Built(BuildingType.sawmill, Cell(x, y));
        foreach (var xy in forests.Split(' ').Select(static p => p.Split(',').Select(static v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()))
        {
            Forest(Cell(xy[0], xy[1]));
        }

        Assert.True(BuildingManager.SearchNearestResource(sawmill));

        // The fixture links neighbours by scanning the map row by row, so both orders follow x + 7
        // × y. From (3,3), cell (2,2) at 16 comes before (3,4) at 31; from (0,0), cell (3,0) at 3
        // comes before (3,1) at 10. Three of the four rows list the winner second, so planting
        // order does not decide.
        Assert.Same(Cell(ex, ey), sawmill.exploitedCell);
    }

    [Fact]
    public void Two_sawmills_at_the_same_distance_give_the_first_and_a_caravan_found_first_gives_way_to_any_later_one()
    {
        var forest = Cell(3, 3);
        Forest(forest);
        var caravan = Built(BuildingType.caravan, Cell(3, 2), permanent: false);
        var far = Built(BuildingType.sawmill, Cell(0, 6));
        var u = Pupil();
        u.type = UnitType.pupil;

        // The caravan stands next to the forest and was built first, yet the distant sawmill is
        // chosen.
        Assert.Same(far, BuildingManager.NearestAvailable(forest, ResourceType.wood, u));

        var a = Built(BuildingType.sawmill, Cell(5, 3));
        Built(BuildingType.sawmill, Cell(1, 3));
        // Both new sawmills are two columns from the forest. The one at (5,3) wins because it was
        // built first, although (1,3) comes earlier in map order.
        Assert.Same(a, BuildingManager.NearestAvailable(forest, ResourceType.wood, u));
        _ = caravan;
    }

    [Fact]
    public void Forcing_a_cell_on_a_building_with_two_sub_buildings_gives_it_to_the_first_not_forced()
    {
        var caravan = Built(BuildingType.caravan, Cell(3, 3), permanent: false);
        var fruitA = Cell(2, 3);
        var fruitB = Cell(4, 3);
        var target = Cell(3, 5);
        foreach (var c in new[] { fruitA, fruitB, target })
        {
            c.quantityByResource[ResourceType.fruits] = 5;
        }
        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallHut, caravan, Pupil(), fruitA);
        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallHut, caravan, Pupil(), fruitB);
        var (first, second) = (caravan.subBuildings[0], caravan.subBuildings[1]);
        // Clearing the flag on the second only leaves the first still forced, so the target must
        // skip the first and land here.
        second.forcedExploitingCell = false;

        BuildingManager.ForceExploitedCell(caravan, target);

        Assert.Same(fruitA, first.exploitedCell);
        Assert.Same(target, second.exploitedCell);
        Assert.True(second.forcedExploitingCell);
    }

    [Fact]
    public void Disabling_wood_empties_the_sawmills_but_one_whose_bonus_always_gathers()
    {
        var immune = Bonus(BuildingType.sawmill, 1, set: static b => b.canAlwaysGatherResources = true);
        Forest(Cell(1, 2));
        Forest(Cell(4, 2));
        var plain = Built(BuildingType.sawmill, Cell(1, 1));
        var protectedOne = Built(BuildingType.sawmill, Cell(4, 1));
        // The bonus is active on this building only, which is the sole difference between the two
        // sawmills.
        protectedOne.activeMods.Add(BuildingManager.GetModData(immune));
        var a = Pupil();
        var b = Pupil();
        UnitManager.SetWorkplace(a, plain, "");
        UnitManager.SetWorkplace(b, protectedOne, "");
        // The modifier below names this entry by its type and id 3, so the two ids must match.
        SGameEffectBank.aleaById[3] = new AleaSO { id = 3, nameKey = "STORM", targetResources = [ResourceType.wood] };

        BuildingManager.DisableResources([ResourceType.wood], new ModifierData { type = ModifierType.alea, id = 3, duration = 2 });

        Assert.Empty(plain.workers);
        Assert.Equal([b], protectedOne.workers);
        Assert.True(BuildingManager.IsResourceDisabled(ResourceType.wood, out var reasons));
        Assert.StartsWith("\n", reasons, StringComparison.Ordinal);
        // Disabling works per resource: stone is unaffected by the ban on wood.
        Assert.False(BuildingManager.IsResourceDisabled(ResourceType.stone, out _));
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 4)]
    public void Housing_counts_owned_working_root_buildings_only(bool campaign, int total)
    {
        CampaignManager.currentGameIsCampaign = campaign;
        // The four capacities differ so that a wrong total shows which camp slipped in: 9 means
        // the packed one, 10 the stopped one, 11 the unowned one.
        Built(BuildingType.camp, Cell(1, 1)).maxHousing = 4;
        var packed = BuildingManager.NewPackedBuilding(BuildingType.camp, null, 0);
        packed.maxHousing = 5;
        var stopped = Built(BuildingType.camp, Cell(3, 3));
        stopped.maxHousing = 6;
        stopped.stopped.Add(new ModifierData { type = ModifierType.alea, id = 1, duration = 1 });
        var unowned = Built(BuildingType.camp, Cell(5, 5));
        unowned.maxHousing = 7;
        unowned.owned = false;

        Assert.Equal(total, BuildingManager.GetTotalHousing());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Without_housing_a_campaign_chapter_still_houses_one(bool campaign, int total)
    {
        CampaignManager.currentGameIsCampaign = campaign;
        Built(BuildingType.sawmill, Cell(1, 1));

        // The campaign rule is a minimum, not an extra place: here 0 becomes 1, while the 4 in the
        // test above stays 4.
        Assert.Equal(total, BuildingManager.GetTotalHousing());
    }
}
