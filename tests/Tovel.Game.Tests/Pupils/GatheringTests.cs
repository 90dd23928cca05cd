/*
 * Plays the work cycle of a gatherer one action phase at a time, each phase being a day.
 * SetWorkplace ties a pupil to a building, the building's exploitedCell says where to go, and
 * ActionPhase moves the pupil, counts workingTime down, takes the load and brings it home. The
 * tests follow the cycle through the pupil's targetCell and resourceTransported, the cell's
 * quantityByResource and the tribe's stock. Most start from the Sawmill helper, whose forest lies
 * next to the building, so that a walk fits in one day.
 */
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes.Templates;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The gathering cycle of a pupil at its workplace: out to the exploited cell, the days of
/// gathering, the load taken (its size, the cell's loss, a trap's stock, a spent cell's chances to
/// turn), home with the load, and out again; the building letting a spent cell go.
/// </summary>
[Collection("Static")]
public sealed class GatheringTests : WorkFixture
{
    // A sawmill at (2, 2) exploiting the neighbouring forest (3, 2), its pupil standing at home.
    private (UnitData Pupil, BuildingData Sawmill, CellInfo Forest) Sawmill(int wood = 100)
    {
        var forest = Forest(3, 2, wood);
        var sawmill = Built(BuildingType.sawmill, 2, 2);
        var u = PupilOn(2, 2);
        UnitManager.SetWorkplace(u, sawmill, string.Empty);
        // Stops a test at once if the sawmill picked another cell, since the later checks would
        // then fail for a misleading reason.
        Assert.Same(forest, sawmill.exploitedCell);
        return (u, sawmill, forest);
    }

    [Fact]
    public void Wood_gathered_for_three_action_phases_at_a_cell_of_100_comes_home_as_40_wood_and_200_experience()
    {
        var (u, sawmill, forest) = Sawmill();
        var begun = new List<ResourceType>();
        UnitManager.onJobActionBegin += (_, _, r) => begun.Add(r);
        var gathered = 0;
        UnitManager.onResourcesGathered += _ => gathered++;
        var cycles = new List<List<ResourceQuantity>>();
        UnitManager.onWorkCycleEnd += (_, gains) => cycles.Add(gains);

        // Day 1: the pupil takes the sawmill's job, walks onto the forest and starts gathering there.
        ActionPhase();
        Assert.Equal(Job.gatherer, u.currentJob);
        Assert.Same(forest, u.currentCell);
        // Counts the days still to come: the work lasts three days and the day of arrival is
        // already the first.
        Assert.Equal(2, u.workingTime);
        Assert.True(u.animator!.GetBool(Constants.actionHash));
        // The animator's job parameter receives the number of the gathered resource, not that of
        // the job.
        Assert.Equal((int)ResourceType.wood, u.animator.GetInteger(Constants.jobidHash));
        Assert.True(u.gatherFx!.GameObject.ActiveSelf);
        Assert.Equal((ResourceType.wood, forest.Transform.Position), (u.gatherFx.resource, u.gatherFx.target));
        Assert.Equal(Palette.OfResource(ResourceType.wood), u.gatherFx.GetComponent<ParticleSystem>()!.Main.StartColor.Color);
        Assert.Equal("Gathering [img:wood]", u.currentActionKey);
        Assert.Equal([ResourceType.wood], begun);

        // Day 2: one more day counted; day 3: the load is taken and the pupil turns home.
        ActionPhase();
        // Nothing leaves the cell before the last day, so a pupil interrupted earlier has taken
        // nothing from it.
        Assert.Equal((1, 100, 0), (u.workingTime, forest.quantityByResource[ResourceType.wood], u.resourceTransported));
        ActionPhase();
        Assert.Equal(60, forest.quantityByResource[ResourceType.wood]);
        Assert.Equal(40, u.resourceTransported);
        Assert.Equal(1, gathered);
        Assert.Same(forest, u.currentCell);
        // The target already points home while the pupil still stands on the forest; the walk
        // itself waits for the next phase.
        Assert.Equal(sawmill.currentCell!.xy, u.targetCell);
        Assert.False(u.animator.GetBool(Constants.actionHash));
        Assert.False(u.gatherFx.GameObject.ActiveSelf);
        Assert.Same(u.balloonByResource[ResourceType.wood], u.currentBalloon);
        Assert.True(u.currentBalloon!.ActiveSelf);
        Assert.Equal(nameof(Tovel.Foundation.LangKeys.GAMEPLAY_ACTION_RETURNING), u.currentActionKey);
        // The load has left the cell but isn't in the tribe's stock until the pupil delivers it.
        Assert.Equal(0, Stock(ResourceType.wood));

        // Day 4: home, the load is delivered, and the pupil is sent out again for the next day.
        ActionPhase();
        Assert.Same(sawmill.currentCell, u.currentCell);
        Assert.Equal(40, Stock(ResourceType.wood));
        Assert.Equal(200, u.xpByJob[Job.gatherer]);
        // One cycle ended, with one gain; onWorkCycleEnd belongs to the delivery,
        // onResourcesGathered to the taking of the load.
        Assert.Equal([[new ResourceQuantity(ResourceType.wood, 40)]], cycles);
        Assert.Equal(0, u.resourceTransported);
        Assert.False(u.currentBalloon.ActiveSelf);
        Assert.Equal(forest.xy, u.targetCell);
        Assert.Equal("Going to work [img:wood]", u.currentActionKey);
        // No movement points are left after the walk home, so the new target is reached only in
        // the next phase.
        Assert.Equal(0, UnitManager.MP(u));

        // Day 5: out again, and a new gathering starts on arrival.
        ActionPhase();
        Assert.Same(forest, u.currentCell);
        Assert.Equal(2, u.workingTime);
        Assert.Same(sawmill, u.workingBuilding);
    }

    /// <summary>
    /// A full load is 40, and efficiency scales the cell's loss, not the load: at 0.5 the cell
    /// loses 20 and the pupil still carries 40. A trap's 5 are added to both sides: 100 - 40 - 5 =
    /// 55 left and 45 carried. A cell that runs out loses its entry altogether, shown as null
    /// rather than 0.
    /// </summary>
    public static TheoryData<string, int, float, int, int?, int> Loads => new()
    {
        // case, wood on the cell, resource efficiency, trap stock, wood left (none: ran out), carried
        { "a full load from a cell of 100", 100, 1f, 0, 60, 40 },
        { "all of a cell of 25", 25, 1f, 0, null, 25 },
        { "an efficiency of 0.5 spares the cell", 100, 0.5f, 0, 80, 40 },
        { "an efficiency of 0 takes nothing and carries a full load", 100, 0f, 0, 100, 40 },
        { "a trap's 5 come on top and leave the cell too", 100, 1f, 5, 55, 45 },
        { "a cell holding less than its trap gives all it has and a full load", 3, 1f, 5, null, 45 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void The_load_taken_on_the_last_day(string name, int wood, float efficiency, int trap, int? left, int carried)
    {
        _ = name;
        var (u, _, forest) = Sawmill(wood);
        u.resourceEfficiencyMultiplier = efficiency;
        if (trap > 0)
        {
            forest.pregatheredResources[ResourceType.wood] = trap;
        }
        // The trap shows while it holds a stock, as the cell's daily tick keeps it.
        var visual = new GameObject("Trap", null, active: trap > 0);
        forest.trapByResource[ResourceType.wood] = visual;

        // Three phases cover the unchanged work time, so the load is taken in the last one and the
        // pupil is still carrying it.
        for (var day = 0; day < 3; day++)
        {
            ActionPhase();
        }

        Assert.Equal(left, forest.quantityByResource.TryGetValue(ResourceType.wood, out var q) ? q : null);
        Assert.Equal(carried, u.resourceTransported);
        // Taking the load empties the trap: its entry is removed and its visual hidden at once,
        // without waiting for the cell's next daily tick.
        Assert.False(forest.pregatheredResources.ContainsKey(ResourceType.wood));
        Assert.False(visual.ActiveSelf);
    }

    /// <summary>
    /// The load comes after 3 + the work-time change, plus the taming change for beasts, and never
    /// before the first day: 3 - 1 = 2, 3 - 7 is raised to 1, 3 + 2 = 5.
    /// </summary>
    public static TheoryData<string, BuildingType, ResourceType, int, int, int> WorkTimes => new()
    {
        // case, building, resource it gathers, work-time change, taming-time change, action phases to the load
        { "three days without change", BuildingType.sawmill, ResourceType.wood, 0, 0, 3 },
        { "one day less", BuildingType.sawmill, ResourceType.wood, -1, 0, 2 },
        { "a time of 1 takes the load on the first day", BuildingType.sawmill, ResourceType.wood, -2, 0, 1 },
        { "a time below 1 too", BuildingType.sawmill, ResourceType.wood, -7, 0, 1 },
        { "the taming time counts only for beasts", BuildingType.sawmill, ResourceType.wood, 0, 2, 3 },
        { "a beast gatherer tames on top", BuildingType.smallCaravanBeast, ResourceType.beast, 0, 2, 5 },
    };

    [Theory]
    [MemberData(nameof(WorkTimes))]
    public void Days_of_gathering_follow_the_work_time(string name, BuildingType type, ResourceType resource, int workTime, int taming, int days)
    {
        _ = name;
        At(3, 2).quantityByResource[resource] = 100;
        var b = Built(type, 2, 2);
        var u = PupilOn(2, 2);
        // Set before the first phase, because the number of days is fixed when the pupil arrives
        // and starts gathering.
        u.workTimeMod = workTime;
        u.tamingTimeMod = taming;
        UnitManager.SetWorkplace(u, b, string.Empty);

        var phases = 0;
        // The limit of 10 keeps a pupil that never takes a load from looping forever; the count
        // then fails the comparison below.
        while (u.resourceTransported == 0 && phases < 10)
        {
            ActionPhase();
            phases++;
        }

        Assert.Equal(days, phases);
    }

    [Fact]
    public void A_pupil_pushed_off_its_cell_loses_the_days_gathered_and_starts_again_on_its_return()
    {
        var (u, _, forest) = Sawmill();
        ActionPhase();
        ActionPhase();
        Assert.Equal(1, u.workingTime);

        // (4, 2) borders the forest, so the pupil can walk back within the next phase. Had the
        // count gone on from 1, that phase would have taken the load and left 60 wood.
        UnitManager.Teleport(u, At(4, 2));
        ActionPhase();

        // Back on the forest the same day: the gathering starts again from its first day.
        Assert.Same(forest, u.currentCell);
        Assert.Equal(2, u.workingTime);
        Assert.Equal(100, forest.quantityByResource[ResourceType.wood]);
    }

    [Fact]
    public void A_wildcard_cell_is_gathered_from_and_never_taken_for_spent()
    {
        var (u, sawmill, forest) = Sawmill();
        // The cell no longer lists wood at all, so gathering has to fall back on the wildcard
        // entry, and the check for a spent cell has to accept it too.
        forest.quantityByResource.Remove(ResourceType.wood);
        forest.quantityByResource[CellInfo.WildcardResource] = 100;
        // Assigned again by hand now that the stock has changed, so the test doesn't depend on
        // which cell the building would choose.
        BuildingManager.SetExploitedCell(sawmill, forest);

        for (var day = 0; day < 3; day++)
        {
            ActionPhase();
        }

        Assert.Same(forest, sawmill.exploitedCell);
        Assert.Equal(60, forest.quantityByResource[CellInfo.WildcardResource]);
        Assert.Equal(40, u.resourceTransported);
    }

    [Fact]
    public void A_spent_cell_is_let_go_and_the_pupil_follows_its_building_to_the_next_one()
    {
        var (u, sawmill, forest) = Sawmill();
        // Laid only after the helper has run, so the first forest is sure to be the one exploited
        // at the start.
        var next = Forest(1, 2, 50);
        ActionPhase();
        // Removing the entry is what makes a cell spent, the same state that a last load leaves
        // behind.
        forest.quantityByResource.Remove(ResourceType.wood);

        ActionPhase();

        // The days counted on the spent cell are lost: it walks on and starts afresh there the same day.
        Assert.Same(next, sawmill.exploitedCell);
        Assert.Same(next, u.currentCell);
        Assert.Equal(2, u.workingTime);
        Assert.Same(sawmill, u.workingBuilding);
    }

    [Fact]
    public void With_no_cell_left_a_pupil_delivers_what_it_carries_and_is_released_at_cleanup()
    {
        var (u, sawmill, forest) = Sawmill();
        // After three days the pupil stands on the forest with 40 wood.
        for (var day = 0; day < 3; day++)
        {
            ActionPhase();
        }
        forest.quantityByResource.Remove(ResourceType.wood);

        // The delivery has to come before the release: the 40 wood reach the stock, and only then
        // does the pupil lose its workplace and job, as no other cell is left to exploit.
        ActionPhase();

        Assert.Null(sawmill.exploitedCell);
        Assert.Equal(40, Stock(ResourceType.wood));
        Assert.Null(u.workingBuilding);
        Assert.Equal(Job.none, u.currentJob);
    }

    [Fact]
    public void A_building_that_brings_its_resource_home_moves_the_cell_s_stock_onto_its_own_cell_after_the_first_delivery()
    {
        var (u, sawmill, forest) = Sawmill(120);
        var bonus = new BuildingBonusSO { building = BuildingType.sawmill, level = 1, id = 7, name = "home", moveResourcesOnFirstCycle = true };
        SBuildingsAssetBank.buildingBonusById[bonus.GetFullId] = bonus;
        BuildingManager.AddBonus(sawmill, bonus);
        var stock = new GameObject("Stock", null, active: false);
        sawmill.resourceObjects = [stock];
        // Three days of gathering and one to walk home, so the first delivery has just been made.
        for (var day = 0; day < 4; day++)
        {
            ActionPhase();
        }

        Assert.Equal(40, Stock(ResourceType.wood));
        // 120 - 40 leaves 80, which move to the sawmill's own cell. From then on the building
        // exploits that cell, and the pupil's target is its own workplace.
        Assert.Equal(80, sawmill.currentCell!.quantityByResource[ResourceType.wood]);
        Assert.False(forest.quantityByResource.ContainsKey(ResourceType.wood));
        Assert.Same(sawmill.currentCell, sawmill.exploitedCell);
        Assert.Equal(sawmill.currentCell.xy, u.targetCell);
        Assert.True(stock.ActiveSelf);
    }

    [Fact]
    public void A_cell_that_runs_out_tries_the_turning_chances_in_order_with_one_draw_each_until_one_turns_it()
    {
        var hill = At(3, 2);
        hill.type = CellType.hill;
        // 25 is less than a full load, so the cell runs out when the load is taken in the third
        // phase.
        hill.quantityByResource[ResourceType.stone] = 25;
        var quarry = Built(BuildingType.quarry, 2, 2);
        var u = PupilOn(2, 2);
        var turns = Bonus(Job.stoneGatherer, 1, 3, b =>
        {
            b.permanent = true;
            b.transfomationsOnResourceDepleted =
            [
                new TransformChance { newType = CellType.lake, chance = 0f },
                new TransformChance { newType = CellType.plain, chance = 1f },
                new TransformChance { newType = CellType.bog, chance = 1f },
            ];
        });
        u.activeMods.Add(BonusMod(turns));
        UnitManager.SetWorkplace(u, quarry, string.Empty);
        // Taken after the setup, so that only draws made during the phases count. The check after
        // two phases shows that gathering itself draws nothing.
        var twin = Twin();

        ActionPhase();
        ActionPhase();
        Assert.Equal((twin.inext, twin.inextp), (Game.rng.inext, Game.rng.inextp));
        ActionPhase();

        // Two chances tried: 0 is never above a draw, 1 always is; the third is never drawn for.
        _ = BrixTools.Extensions.Float(twin, 0f, 1f);
        _ = BrixTools.Extensions.Float(twin, 0f, 1f);
        Assert.Equal((twin.inext, twin.inextp), (Game.rng.inext, Game.rng.inextp));
        Assert.Equal(25, u.resourceTransported);
        Assert.Equal(CellType.plain, At(3, 2).type);
        // Turning a cell puts a new object on the map, so a reference kept from before, like hill,
        // is stale and the cell must be read again with At.
        Assert.NotSame(hill, At(3, 2));
    }
}
