/*
 * Checks how BuildingManager judges, attaches and sums up building bonuses. A test makes a bonus
 * template, puts up buildings on cells and lists the bonus in a building's activeMods, or in the
 * global list, as the small record GetModData returns. ValidMod answers whether a bonus counts at
 * the moment, and the getters fold the records into one number or resource list. The managers and
 * banks are static, so templates, stock and events are set on them before the call under test. The
 * later tests cover paying the use cost, AddBonus with its side effects, and the bonus a neighbour
 * gives.
 */
using Tovel.Buildings;
using Tovel.Rules;

namespace Tovel.Game.Tests.Buildings;

/// <summary>Building bonuses: their conditions, how they are attached and every statistic fold.</summary>
public sealed class BuildingBonusTests : BuildingsFixture
{
    // Workers on the building and on its direct sub-buildings together: three or more.
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(1, 2, true)]
    public void A_two_worker_bonus_counts_from_three_workers_sub_buildings_included(int own, int inSub, bool counts)
    {
        var bonus = Bonus(BuildingType.fishery, 1, set: static b => b.withTwoWorkers = true);
        var fishery = Built(BuildingType.fishery, Cell(3, 3));
        for (var i = 0; i < own; i++)
        {
            fishery.workers.Add(Pupil());
        }
        var sub = Built(BuildingType.smallFisherFish, Cell(3, 3));
        // The link is made in both directions: the root finds the sub-building's workers through
        // subBuildings, while parentBuilding points back up. With 1 worker on the root and 2
        // below, the count is 3 and the bonus holds.
        sub.parentBuilding = fishery;
        fishery.subBuildings.Add(sub);
        for (var i = 0; i < inSub; i++)
        {
            sub.workers.Add(Pupil());
        }

        Assert.Equal(counts, BuildingManager.ValidMod(fishery, bonus));
    }

    [Theory]
    [InlineData("near forest", true, true)]
    [InlineData("near forest", false, false)]
    [InlineData("not near forest", true, false)]
    [InlineData("not near forest", false, true)]
    [InlineData("near forest, no cell", false, true)]
    public void Neighbourhood_conditions_read_the_six_neighbours_and_a_building_without_a_cell_passes(string condition, bool forestNext, bool counts)
    {
        var bonus = Bonus(BuildingType.sawmill, 1, set: b =>
        {
            // "near forest, no cell" does not start with "not", so it takes the positive
            // condition. It has no forest next to it and still passes, which shows that a missing
            // cell skips the test.
            if (condition.StartsWith("not", StringComparison.Ordinal))
            {
                b.whileNotNearCelltype = [CellType.forest];
            }
            else
            {
                b.whileNearCelltype = [CellType.forest];
            }
        });
        // Gives the case "near forest" without a forest neighbour its point: if the building's own
        // cell were read, the condition would hold there and the expected false would fail.
        Cell(3, 3).type = CellType.forest; // its own cell is no neighbour
        if (forestNext)
        {
            Cell(3, 4).type = CellType.forest;
        }
        var b = condition.EndsWith("no cell", StringComparison.Ordinal)
            ? BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0)
            : Built(BuildingType.sawmill, Cell(3, 3));

        Assert.Equal(counts, BuildingManager.ValidMod(b, bonus));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_bonus_needing_a_council_of_tier_2_counts_while_one_stands(int councilTier, bool counts)
    {
        // The tier is a minimum: a council of tier 1 is not enough, while tiers 2 and 3 both
        // satisfy it.
        var bonus = Bonus(BuildingType.sawmill, 1, set: static b => b.whileBuildingPresent = [new BuildingTier { type = BuildingType.council, tier = 2 }]);
        if (councilTier > 0)
        {
            // The council stands far from the sawmill at (1, 1), so its presence on the map is
            // what counts, not its nearness.
            Built(BuildingType.council, Cell(5, 5)).tier = councilTier;
        }

        Assert.Equal(counts, BuildingManager.ValidMod(Built(BuildingType.sawmill, Cell(1, 1)), bonus));
    }

    // Every getter of the fold table on a root with one counting bonus, and the same on its sub-building.
    [Theory]
    [InlineData("work time", 2f)]
    [InlineData("gained mod", 3f)]
    [InlineData("gained mult", 1.5f)]
    [InlineData("proximity", 0.25f)]
    [InlineData("efficiency", 1.75f)]
    [InlineData("heal", 2f)]
    [InlineData("upgrade cost", 0.5f)]
    [InlineData("KP per cycle", 4f)]
    [InlineData("max health", 150f)]
    [InlineData("max workers", 3f)]
    [InlineData("exploit range", 101f)]
    // Immune to the listed event only, through its root: 1 for true.
    [InlineData("immune to the storm", 1f)]
    [InlineData("immune to the drought", 0f)]
    public void Each_statistic_folds_the_root_s_bonuses_and_a_sub_building_reports_its_root(string stat, float expected)
    {
        var storm = new AleaSO { id = 31, name = "storm" };
        var drought = new AleaSO { id = 32, name = "drought" };
        // The template belongs to the caravan, yet the root below is a fishery. Being listed in
        // activeMods is enough for the folds to count it. The multiplier fields are shares added
        // to 1: 0.5 gives 1.5, 0.75 gives 1.75 and -0.5 gives 0.5.
        var bonus = Bonus(BuildingType.caravan, 1, set: b =>
        {
            b.immuneToAleas = [storm];
            b.workTimeMod = 2;
            b.resourceGainedMod = 3;
            b.resourceGainedMultiplier = 0.5f;
            b.proximityBonus = 0.2f;
            b.efficiencyMultiplier = 0.75f;
            b.healMultiplier = 1f;
            b.upgradeCostMultiplier = -0.5f;
            b.KPPerCycle = 4;
            b.maxHealth = 50;
            b.maxWorkers = 2;
            b.exploitRange = 2;
        });
        var root = Built(BuildingType.fishery, Cell(3, 3));
        root.activeMods.Add(BuildingManager.GetModData(bonus));
        var sub = Built(BuildingType.smallFisherFish, Cell(3, 3));
        // No bonus is attached to the sub-building here, so the values expected from it must be
        // reached through parentBuilding.
        sub.parentBuilding = root;
        root.subBuildings.Add(sub);

        // Brings whole numbers, fractions and the two yes-or-no answers to one float, so that one
        // theory serves them all. The exploit range is the default arm, so a mistyped statistic
        // name would be read as the range.
        float Read(BuildingData b) => stat switch
        {
            "work time" => BuildingManager.GetWorkTimeMod(b),
            "gained mod" => BuildingManager.GetResourceGainedMod(b),
            "gained mult" => BuildingManager.GetResourceGainedMult(b),
            "proximity" => BuildingManager.GetProximityBonus(b),
            "efficiency" => BuildingManager.GetEfficiencyMult(b),
            "heal" => BuildingManager.GetHealMult(b),
            "upgrade cost" => BuildingManager.GetUpgradeCostMult(b),
            "KP per cycle" => BuildingManager.GetKPPerCycle(b),
            "max health" => BuildingManager.GetMaxHealth(b),
            "max workers" => BuildingManager.GetMaxWorkers(b),
            "immune to the storm" => BuildingManager.GetAleaImmune(b, storm) ? 1f : 0f,
            "immune to the drought" => BuildingManager.GetAleaImmune(b, drought) ? 1f : 0f,
            _ => BuildingManager.GetExploitRange(b),
        };

        Assert.Equal(expected, Read(root), 4);
        Assert.Equal(expected, Read(sub), 4);
    }

    [Fact]
    public void A_global_bonus_of_a_sawmill_changes_the_work_time_of_a_farm_too()
    {
        var bonus = Bonus(BuildingType.sawmill, 1, set: static b => b.workTimeMod = -1);
        var farm = Built(BuildingType.farm, Cell(2, 2));
        // The record goes into the global list and not on the farm, so the -1 can reach the farm
        // only from there, although the template is a sawmill's.
        BuildingManager.globalBuildingMods.Add(BuildingManager.GetModData(bonus));

        Assert.Equal(-1, BuildingManager.GetWorkTimeMod(farm));
    }

    // Use cost wood -3 times the building's consumption multiplier and the tribe's, rounded half to even.
    [Theory]
    [InlineData(0f, 1f, -3)]
    [InlineData(0.5f, 1f, -4)] // -4.5
    [InlineData(0f, 0.5f, -2)] // -1.5
    [InlineData(1f, 1f, -6)]
    public void The_use_cost_is_multiplied_and_rounded_half_to_even_leaving_the_template_s_list(float extra, float tribe, int wood)
    {
        // The extra is added to 1 before multiplying: 0.5 makes -3 × 1.5 = -4.5, rounded to -4.
        // The tribe's 0.5 makes -1.5, rounded to -2. Together the two cases rule out rounding
        // halves away from zero, which would give -5, and towards zero, which would give -1.
        var bonus = Bonus(BuildingType.bakery, 1, set: b => b.resourceConsumptionMultiplier = extra);
        Game.tribe!.buildingConsumptionMult = tribe;
        var bakery = Built(BuildingType.bakery, Cell(2, 2));
        bakery.consumptionPerTurn = [new ResourceQuantity(ResourceType.wood, -3)];
        bakery.activeMods.Add(BuildingManager.GetModData(bonus));

        var first = BuildingManager.GetResourceConsumption(bakery);
        // The second call would expose a result written back into the building's list: starting
        // from -4 it would return -6.
        var second = BuildingManager.GetResourceConsumption(bakery);

        Assert.Equal([new ResourceQuantity(ResourceType.wood, wood)], first);
        Assert.Equal(first, second);
        Assert.Equal([new ResourceQuantity(ResourceType.wood, -3)], bakery.consumptionPerTurn);
    }

    [Fact]
    public void Per_cycle_lists_take_every_bonus_even_one_failing_its_test_and_keep_the_template_s_list()
    {
        // The sawmill has no workers, so this bonus fails its worker test. Its wood is still
        // added, 1 + 2 = 3, and its stone percentage is still reported.
        var failing = Bonus(BuildingType.sawmill, 1, set: static b =>
        {
            b.withTwoWorkers = true;
            b.bonusResourcePerCycle = [new ResourceQuantity(ResourceType.wood, 2)];
            b.bonusResourcePercentPerCycle = [new ResourceQuantity(ResourceType.stone, 10)];
        });
        var sawmill = Built(BuildingType.sawmill, Cell(2, 2));
        sawmill.bonusResourcePerCycle = [new ResourceQuantity(ResourceType.wood, 1)];
        sawmill.activeMods.Add(BuildingManager.GetModData(failing));

        Assert.Equal([new ResourceQuantity(ResourceType.wood, 3)], BuildingManager.GetBonusResourcesPerCycle(sawmill));
        // Asked twice on purpose: if the bonus were merged into the building's own list, the
        // second answer would be 5.
        Assert.Equal([new ResourceQuantity(ResourceType.wood, 3)], BuildingManager.GetBonusResourcesPerCycle(sawmill));
        Assert.Equal([new ResourceQuantity(ResourceType.stone, 10)], BuildingManager.GetBonusResourcePercentPerCycle(sawmill));
        Assert.Equal([new ResourceQuantity(ResourceType.wood, 1)], sawmill.bonusResourcePerCycle);
    }

    [Fact]
    public void An_event_stopping_knowledge_zeroes_the_knowledge_per_cycle_whatever_bonuses_follow()
    {
        SGameEffectBank.aleaById[4] = new AleaSO { id = 4, disableKPGains = true };
        var bonus = Bonus(BuildingType.council, 1, set: static b => b.KPPerCycle = 5);
        var council = Built(BuildingType.council, Cell(2, 2));
        council.KPPerCycle = 1;
        // The event's record stands before the bonus. A fold that only reset its sum at this
        // record would go on to add 5, so the expected 0 shows that the event overrules the later
        // bonus as well.
        council.activeMods.Add(new ModifierData { type = ModifierType.alea, id = 4, duration = 3 });
        council.activeMods.Add(BuildingManager.GetModData(bonus));

        Assert.Equal(0, BuildingManager.GetKPPerCycle(council));
    }

    [Fact]
    public void A_use_cost_the_stock_cannot_pay_is_refused_without_a_notice_and_a_paid_one_is_listed()
    {
        var spent = 0;
        ResourceManager.onResourceSpent += (_, _) => spent++;
        var bakery = Built(BuildingType.bakery, Cell(2, 2));
        bakery.consumptionPerTurn = [new ResourceQuantity(ResourceType.wood, -3)];
        // One short of the cost of 3. The refusal must leave everything as it was: no wood taken,
        // no spending event and no entry among the paid buildings.
        ResourceManager.stockByResource[ResourceType.wood] = 2;

        Assert.False(BuildingManager.PayBuildingUseCost(bakery));
        Assert.Equal(0, spent);
        Assert.Empty(BuildingManager.paidBuildings);
        Assert.Equal(2, ResourceManager.GetResource(ResourceType.wood));

        // 5 - 3 leaves 2 again, but this time the event has been raised once and the bakery is
        // listed as paid.
        ResourceManager.stockByResource[ResourceType.wood] = 5;
        Assert.True(BuildingManager.PayBuildingUseCost(bakery));
        Assert.Equal(2, ResourceManager.GetResource(ResourceType.wood));
        Assert.Equal([bakery], BuildingManager.paidBuildings);
        Assert.Equal(1, spent);
    }

    [Fact]
    public void A_bonus_whose_test_fails_gives_no_job_bonus_to_the_workers_but_still_puts_its_resources_on_the_cell()
    {
        var jobBonus = new JobBonusSO { job = Job.lumberjack, level = 1, id = 1 };
        SJobsAssetBank.jobBonusById[jobBonus.GetFullId] = jobBonus;
        var bonus = Bonus(BuildingType.sawmill, 2, set: b =>
        {
            b.withTwoWorkers = true;
            b.workerBonus = [jobBonus];
            b.bonusResourceOnCell = [new ResourceQuantity(ResourceType.wood, 4)];
        });
        var improved = 0;
        BuildingManager.onBuildingImproved += () => improved++;
        var sawmill = Built(BuildingType.sawmill, Cell(2, 2));
        var worker = Pupil();
        // One worker is present, so there is someone who could receive the job bonus, yet too few
        // for the bonus to pass its test. The missing job record is thus due to the failed test.
        sawmill.workers.Add(worker);

        BuildingManager.AddBonus(sawmill, bonus);

        Assert.DoesNotContain(worker.activeMods, static m => m.type == ModifierType.job);
        Assert.Equal(4, Cell(2, 2).quantityByResource[ResourceType.wood]);
        // AddBonus attaches the record and raises onBuildingImproved even though the test fails;
        // only the workers' share depends on it.
        Assert.Contains(BuildingManager.GetModData(bonus), sawmill.activeMods);
        Assert.Equal(1, improved);
    }

    [Fact]
    public void A_neighbour_s_proximity_bonus_adds_to_the_gained_multiplier_until_it_is_gone()
    {
        var sawmill = Built(BuildingType.sawmill, Cell(3, 3));
        var farm = Built(BuildingType.farm, Cell(3, 4));

        // The sawmill stood first, so putting up the farm next to it must have updated the
        // existing neighbour. The farm's 0.05 is added to 1.
        Assert.Contains(BuildingManager.GetModData(farm), sawmill.activeMods);
        Assert.Equal(1.05f, BuildingManager.GetResourceGainedMult(sawmill), 4);
        Assert.True(sawmill.proximityFence!.ActiveSelf);

        // A building record whose id belongs to none of the buildings made here. After the farm is
        // removed the multiplier must be exactly 1, so such a record adds nothing and does not
        // break the fold.
        sawmill.activeMods.Add(new ModifierData { type = ModifierType.building, id = 99, duration = -1 });
        BuildingManager.RemoveBuilding(farm, true);
        Assert.Equal(1f, BuildingManager.GetResourceGainedMult(sawmill), 4);
    }
}
