/*
 * Tests what one call of UnitManager.Work does for a pupil at its workplace, from building and
 * repairing to healing and crafting. A test creates a building and a pupil, joins them with
 * WorksAt, sets the stock, and runs one or more phases through Day. It then reads the results from
 * the pupil, the building, the stock, the statistics and the recorded events. Finished work does
 * not end the job at once: the pupil is queued for release, and Queued shows that. Managers and
 * asset banks are static, so what is registered or paid there is visible to all pupils in a test.
 */
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Engine.Logging;
using Tovel.Engine.Rendering;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// Work at a building, one action phase per step of the work routine: construction and
/// deployment, repair and its cost, potion against spice healing, and the crafting cycle with its
/// ingredients and the workplace's use cost.
/// </summary>
public sealed class BuildingWorkTests : WorkplaceFixture
{
    private const string Recipe = "RECIPE_TEST";

    /// <summary>A new action phase for the unit: its movement points back, the use costs of the last day forgotten, one step.</summary>
    private static void Day(UnitData u)
    {
        u.MPSpent = 0;
        BuildingManager.paidBuildings.Clear();
        UnitManager.Work(u);
    }

    /// <summary>
    /// Being queued is not yet being released: the pupil keeps its working building until the
    /// cleanup handles this collection.
    /// </summary>
    private static bool Queued(UnitData u) => UnitManager.removeWorkeplaceOnCleanup.Contains(u);

    // A pupil at level 1 as architect and engineer, so the job asked for is the job it takes.
    private UnitData Builder(int x, int y)
    {
        var u = PupilOn(x, y, name: "Builder");
        u.xpByJob[Job.architect] = 800;
        u.xpByJob[Job.engineer] = 400;
        return u;
    }

    // ---- Construction ---------------------------------------------------------------------------

    public static TheoryData<string, BuildingType, bool, bool, bool, int, int, Job, int, int[]> Constructions => new()
    {
        // case, type, permanent, packed, deployed on this halt already, unit's build-time change,
        // days, job, experience gained, (permanent, mobile, appendix) counted
        { "a permanent building", BuildingType.sawmill, true, false, false, 0, 3, Job.architect, 200, [1, 0, 0] },
        { "a mobile building", BuildingType.sawmill, false, false, false, 0, 3, Job.engineer, 200, [0, 1, 0] },
        { "a mobile appendix", BuildingType.camp, false, false, false, 0, 3, Job.engineer, 200, [0, 0, 1] },
        { "a first deployment on the halt", BuildingType.sawmill, false, true, false, 0, 3, Job.engineer, 200, [0, 0, 0] },
        { "a second deployment on the halt", BuildingType.sawmill, false, true, true, 0, 3, Job.engineer, 0, [0, 0, 0] },
        { "a permanent build time brought below 1", BuildingType.sawmill, true, false, false, -5, 1, Job.architect, 200, [1, 0, 0] },
        { "a shorter mobile build", BuildingType.sawmill, false, false, false, -1, 2, Job.engineer, 200, [0, 1, 0] },
        { "a longer deployment", BuildingType.sawmill, false, true, false, 1, 4, Job.engineer, 200, [0, 0, 0] },
    };

    /// <summary>
    /// The base time is 3 days and the matching change is added to it, with 1 as the lowest result:
    /// 3 + 1 gives 4, 3 - 1 gives 2, and 3 - 5 gives 1. A permanent building is architect's work,
    /// while mobile buildings and deployments are engineer's work. A second deployment on one halt
    /// takes just as long but gives no experience.
    /// </summary>
    [Theory]
    [MemberData(nameof(Constructions))]
    public void A_construction_counts_one_day_per_action_phase_and_finishes_on_its_last(
        string name, BuildingType type, bool permanent, bool packed, bool deployed, int timeMod, int days, Job job, int xp, int[] counted)
    {
        // The name only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        var b = Building(type, 2, 1, permanent, constructing: true, packed: packed);
        b.deployedThisHalt = deployed;
        // The site effect starts inactive, so finding it active after the first phase proves that
        // the work step switched it on.
        b.buildFX = new GameObject("Site");
        b.buildFX.SetActive(false);
        var u = Builder(2, 1);
        // Only the change that fits the building counts.
        u.permaBuildTimeMod = permanent ? timeMod : 0;
        u.mobileBuildTimeMod = !permanent && !packed ? timeMod : 0;
        u.unpackTimeMod = packed ? timeMod : 0;
        WorksAt(u, b);
        // Builder already gives experience in both jobs, so the gain is measured as a difference.
        var before = u.xpByJob[job];

        // Covers all phases but the last. For 3 days the time left is 2 and then 1, and the last
        // phase below brings it to 0; for 1 day the loop does not run at all. Each phase uses up
        // the pupil's movement points.
        for (var day = 1; day < days; day++)
        {
            Day(u);
            Assert.True(b.constructing);
            Assert.True(b.buildFX.ActiveSelf);
            Assert.Equal(days - day, u.workingTime);
            Assert.Equal(0, UnitManager.MP(u));
            Assert.False(Queued(u));
        }
        Day(u);

        Assert.False(b.constructing);
        Assert.False(b.packed);
        Assert.False(b.buildFX.ActiveSelf);
        // The mark is set by every kind of construction, including a permanent building, and not
        // only by a deployment.
        Assert.True(b.deployedThisHalt);
        Assert.Equal(0, u.workingTime);
        Assert.Equal(job, u.currentJob);
        Assert.Equal(xp, u.xpByJob[job] - before);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ACTION_BUILD), u.currentActionKey);
        Assert.True(Queued(u));
        Assert.Equal(0, UnitManager.MP(u));
        Assert.Equal(counted, new[] { Game.stats.permaBuild, Game.stats.mobileBuilt, Game.stats.appendBuilt });
        // The list of types records permanent buildings and appendices, but not ordinary mobile
        // buildings. A deployment adds to none of the counters, since the building was counted
        // when it was first built.
        Assert.Equal(counted[0] + counted[2] > 0 ? [type] : [], Game.stats.permAndAppenBuilt);
        // The work goes on until the release at the cleanup.
        Assert.Same(b, u.workingBuilding);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // a deployed building keeps the bonuses it was first built with
    public void The_builders_bonuses_go_to_a_new_building_never_to_a_deployed_one(bool packed, bool given)
    {
        var upgrade = new BuildingBonusSO { building = BuildingType.sawmill, level = 1, id = 7, name = "sturdy" };
        // The building keeps its bonuses as modifier data, so the bonus itself is registered in
        // the bank under its full id.
        SBuildingsAssetBank.buildingBonusById[upgrade.GetFullId] = upgrade;
        var u = Builder(2, 1);
        u.activeMods.Add(BonusMod(Bonus(Job.length, 0, 1, x =>
        {
            x.permanent = true;
            x.bonusToBuildingBuilt = [upgrade];
        })));
        var b = Building(BuildingType.sawmill, 2, 1, permanent: false, constructing: true, packed: packed);
        WorksAt(u, b);
        // Both changes are set so that the same setup serves both rows: 3 - 2 leaves one day for
        // the build as well as for the deployment, and a single phase finishes either.
        u.mobileBuildTimeMod = -2;
        u.unpackTimeMod = -2;

        Day(u);

        Assert.False(b.constructing);
        Assert.Equal(given, b.activeMods.Contains(BuildingManager.GetModData(upgrade)));
    }

    [Fact]
    public void A_builder_away_from_its_site_only_walks()
    {
        var b = Building(BuildingType.sawmill, 4, 1, constructing: true);
        var u = Builder(1, 1);
        WorksAt(u, b);
        // The site is three cells away, so this phase goes into walking. Afterwards the pupil has
        // fewer than its 2 movement points, but no working time, no job and no progress on the
        // site.
        u.targetCell = b.currentCell!.xy;

        UnitManager.Work(u);

        Assert.Equal(0, u.workingTime);
        Assert.Equal(Job.none, u.currentJob);
        Assert.True(b.constructing);
        Assert.True(UnitManager.MP(u) < 2);
    }

    // ---- Repair ---------------------------------------------------------------------------------

    public static TheoryData<string, int, int, int, int, int, int, bool, bool> Repairs => new()
    {
        // case, build cost in wood, in beasts, damage, wood held, wood paid, damage left, released, waiting
        { "7 damage at efficiency 10", 100, 0, 7, 100, 7, 0, true, false },
        { "more damage than a day repairs", 100, 0, 25, 100, 10, 15, false, false },
        { "a cost that rounds to nothing", 10, 0, 1, 0, 0, 0, true, false },
        { "beasts are never asked", 100, 10, 10, 100, 10, 0, true, false },
        { "too little wood", 100, 0, 25, 5, 0, 25, false, true },
    };

    /// <summary>
    /// A phase restores at most 10 points, and each costs one hundredth of the build cost. With 25
    /// damage and 100 wood, 10 points cost 10 wood and leave 15, so the pupil stays. With only 5
    /// wood nothing is paid or repaired, as there is no partial repair. A build cost of 10 wood
    /// gives 0.1 for 1 point, which rounds to 0, so that repair succeeds with an empty stock.
    /// </summary>
    [Theory]
    [MemberData(nameof(Repairs))]
    public void A_repair_pays_its_share_of_the_build_cost_for_the_points_it_restores(
        string name, int woodCost, int beastCost, int damage, int held, int paid, int left, bool released, bool waiting)
    {
        _ = name;
        BuildCost(BuildingType.sawmill, Q(ResourceType.wood, -woodCost), Q(ResourceType.beast, -beastCost));
        var b = Building(BuildingType.sawmill, 2, 1);
        b.damage = damage;
        b.repairFx = new GameObject("Repair").AddComponent<ParticleSystem>();
        var u = Builder(2, 1);
        WorksAt(u, b, Constants.REPAIR_RECIPEKEY);
        Stock(ResourceType.wood, held);
        // Keeps the cost list of each spending event, so the test can tell a repair that cost
        // nothing from one that did not happen.
        var spent = new List<List<ResourceQuantity>>();
        ResourceManager.onResourceSpent += (cost, _) => spent.Add(cost);

        Day(u);

        Assert.Equal(held - paid, Held(ResourceType.wood));
        Assert.Equal(left, b.damage);
        Assert.Equal(released, Queued(u));
        // Waiting for wood also uses up the day and makes the pupil an architect; only the
        // experience and the spending are missing.
        Assert.Equal(0, UnitManager.MP(u));
        Assert.Equal(Job.architect, u.currentJob);
        if (waiting)
        {
            Assert.Equal(UnitManager.WaitingText(ResourceType.wood), u.currentActionKey);
            Assert.Empty(spent);
            Assert.Equal(800, u.xpByJob[Job.architect]);
            Assert.False(b.repairFx.IsPlaying);
        }
        else
        {
            Assert.Equal(nameof(LangKeys.GAMEPLAY_ACTION_REPAIRING), u.currentActionKey);
            // One event is expected for each repair that is done, even a free one, whose cost list
            // is then empty. A repair that waits raises no event.
            Assert.Equal([paid > 0 ? [Q(ResourceType.wood, -paid)] : []], spent);
            Assert.Equal(850, u.xpByJob[Job.architect]);
            // The effect plays while there is damage left to repair.
            Assert.Equal(left > 0, b.repairFx.IsPlaying);
        }
    }

    /// <summary>
    /// With nothing to repair the pupil is queued for release before any work is counted: it keeps
    /// both movement points, takes no job and pays nothing.
    /// </summary>
    [Fact]
    public void A_building_without_damage_releases_its_repairer_without_spending_its_day()
    {
        BuildCost(BuildingType.sawmill, Q(ResourceType.wood, -100));
        var b = Building(BuildingType.sawmill, 2, 1);
        var u = Builder(2, 1);
        WorksAt(u, b, Constants.REPAIR_RECIPEKEY);
        Stock(ResourceType.wood, 100);

        Day(u);

        Assert.True(Queued(u));
        Assert.Equal(2, UnitManager.MP(u));
        Assert.Equal(100, Held(ResourceType.wood));
        Assert.Equal(Job.none, u.currentJob);
    }

    /// <summary>
    /// The change is added to a multiplier of 1, so -0.5 halves the cost: 100 × 0.5 × 0.1 = 5 wood.
    /// The last row guards the rounding, because rounding up instead of to the nearest number would
    /// turn 5.0000005 into 6.
    /// </summary>
    [Theory]
    [InlineData(10, 0f, 10)] // 100 wood × 0.1
    [InlineData(7, 0f, 7)]
    [InlineData(10, -0.5f, 5)] // an architect's cheaper repairs
    [InlineData(5, 0f, 5)] // 100 × 0.05 in single precision is 5.0000005, rounded to 5
    public void The_repair_cost_is_the_build_cost_times_the_cost_multiplier_and_the_share_of_100_points(int amount, float multiplierChange, int wood)
    {
        BuildCost(BuildingType.sawmill, Q(ResourceType.wood, -100));
        var b = Building(BuildingType.sawmill, 2, 1);
        var u = PupilOn(2, 1);
        u.activeMods.Add(BonusMod(Bonus(Job.architect, 1, 0, x => x.repairCostMultiplier = multiplierChange)));

        Assert.Equal([Q(ResourceType.wood, -wood)], UnitManager.RepairCost(u, b, amount));
    }

    // ---- Healing --------------------------------------------------------------------------------

    public static TheoryData<string, string, bool, int, int, int, int, int, int, bool, bool, string> Healings => new()
    {
        // case, key, potions cannot heal the unit, damage, potions held, spice held,
        // damage left, sickness left (from 3), potions used, healed event, released, action text
        { "a potion heals 20 and cures", "healp", false, 50, 1, 0, 30, 0, 1, true, false, "heal" },
        { "spice heals 5 and leaves the sickness", "heals", false, 50, 0, 5, 45, 3, 0, false, false, "heal" },
        { "a potion cannot heal this pupil", "healp", true, 50, 1, 0, 50, 3, 0, false, true, "none" },
        { "spice heals a pupil potions cannot", "heals", true, 50, 0, 5, 45, 3, 0, false, false, "heal" },
        { "the potion that heals the last points", "healp", false, 10, 1, 0, 0, 0, 1, true, true, "heal" },
        { "no potion", "healp", false, 50, 0, 0, 50, 3, 0, false, false, "potion" },
        { "too little spice", "heals", false, 50, 0, 4, 50, 3, 0, false, false, "spice" },
    };

    /// <summary>
    /// A potion restores 20 points and ends the sickness: 50 becomes 30, and 10 stops at 0, which
    /// also releases the pupil. Spice restores 5 and leaves the sickness at 3; a stock of 5 is
    /// enough and 4 is not. A pupil that lacks the remedy waits and stays, while one that potions
    /// cannot help is released without using the potion.
    /// </summary>
    [Theory]
    [MemberData(nameof(Healings))]
    public void Potions_heal_more_and_cure_while_spice_heals_whoever_is_there(
        string name, string key, bool noPotions, int damage, int potions, int spice,
        int damageLeft, int sickLeft, int potionsUsed, bool healedEvent, bool released, string action)
    {
        _ = name;
        var b = Building(BuildingType.dispensary, 2, 1);
        var u = PupilOn(2, 1);
        if (noPotions)
        {
            // A multiplier of 0 is what makes potions useless for this pupil. It does not touch
            // spice, which still heals the full 5 points.
            u.activeMods.Add(TraitMod(Trait(1, t => t.potionHealMult = 0f)));
        }
        u.damage = damage;
        u.sick = 3;
        WorksAt(u, b, key);
        Stock(ResourceType.potion, potions);
        Stock(ResourceType.spice, spice);
        var healed = new List<UnitData>();
        // The healed event comes only with a potion that works; the cases healed by spice expect
        // none.
        UnitManager.onUnitHealed += healed.Add;

        Day(u);

        Assert.Equal(damageLeft, u.damage);
        Assert.Equal(sickLeft, u.sick);
        Assert.Equal(potions - potionsUsed, Held(ResourceType.potion));
        Assert.Equal(potionsUsed, Game.stats.potionCount);
        Assert.Equal(healedEvent ? [u] : [], healed);
        Assert.Equal(released, Queued(u));
        // Every case ends the day, including waiting and the potion that cannot heal.
        Assert.Equal(0, UnitManager.MP(u));
        var expected = action switch
        {
            "heal" => nameof(LangKeys.GAMEPLAY_ACTION_HEALING),
            "potion" => UnitManager.WaitingText(ResourceType.potion),
            "spice" => UnitManager.WaitingText(ResourceType.spice),
            _ => nameof(LangKeys.GAMEPLAY_ACTION_NOTHING),
        };
        Assert.Equal(expected, u.currentActionKey);
    }

    /// <summary>
    /// The dispensary's 0.5 is added to its base of 1, and the healer's 0.25 is added to that. The
    /// healer stands on another cell and does not work in the building, so its bonus reaches the
    /// whole tribe. The damage of 90 is well above the healing, so the result is not cut off at 0.
    /// </summary>
    [Fact]
    public void The_healing_building_and_the_tribes_potion_bonuses_add_up_before_the_pupils_own_multiplier()
    {
        var upgrade = new BuildingBonusSO { building = BuildingType.dispensary, level = 1, id = 1, name = "herbs", healMultiplier = 0.5f };
        SBuildingsAssetBank.buildingBonusById[upgrade.GetFullId] = upgrade;
        var b = Building(BuildingType.dispensary, 2, 1);
        b.activeMods.Add(BuildingManager.GetModData(upgrade));
        var healer = PupilOn(4, 2, name: "Healer");
        healer.activeMods.Add(BonusMod(Bonus(Job.length, 0, 2, x =>
        {
            x.permanent = true;
            x.globalHealMultiplier = 0.25f;
        })));
        var u = PupilOn(2, 1);
        u.activeMods.Add(TraitMod(Trait(1, t => t.potionHealMult = 0.5f)));
        u.damage = 90;
        WorksAt(u, b, Constants.POTIONHEAL_RECIPEKEY);
        Stock(ResourceType.potion, 1);

        Day(u);

        // 0.5 × ((1.5 + 0.25) × 20) = 17.5, rounded half to even.
        Assert.Equal(90 - 18, u.damage);
    }

    // ---- Crafting -------------------------------------------------------------------------------

    private BuildingData Cookhouse(int woodPerDay)
    {
        // Registers the test recipe and returns a cookhouse to craft it in: 10 fruits and 4 spice
        // become 8 rations. The building's own use cost is replaced by the given amount of wood,
        // and 0 means no use cost, so a test controls each quantity that can change.
        SJobsAssetBank.recipeByName[Recipe] = new Recipe
        {
            nameKey = Recipe,
            building = BuildingType.cookhouse,
            ingredients = [Q(ResourceType.fruits, -10), Q(ResourceType.spice, -4)],
            result = [Q(ResourceType.ration, 8)],
        };
        var b = Building(BuildingType.cookhouse, 2, 1);
        b.consumptionPerTurn = woodPerDay > 0 ? [Q(ResourceType.wood, -woodPerDay)] : [];
        return b;
    }

    /// <summary>
    /// Both ingredients are short, with 5 of 10 fruits and none of the 4 spice. The action text
    /// names only the fruits, which come first in the recipe. The pupil loses its day, but the
    /// fruits it has are not taken.
    /// </summary>
    [Fact]
    public void A_craft_with_too_few_ingredients_spends_nothing_and_waits_for_the_first_one_missing()
    {
        var b = Cookhouse(0);
        var u = PupilOn(2, 1);
        WorksAt(u, b, Recipe);
        Stock(ResourceType.fruits, 5);

        Day(u);

        Assert.Equal(5, Held(ResourceType.fruits));
        Assert.Equal(0, Held(ResourceType.spice));
        Assert.Equal(UnitManager.WaitingText(ResourceType.fruits), u.currentActionKey);
        Assert.Equal(0, u.workingTime);
        Assert.Equal(0, UnitManager.MP(u));
        // The order stays: the craft is tried again on the next action phase.
        Assert.False(Queued(u));
        Assert.Equal(Recipe, u.currentRecipeKey);
    }

    public static TheoryData<string, int, bool, int[][]> Rhythms => new()
    {
        // case, unit's work-time change, a new planning phase between the days,
        // after each day: wood, fruits, rations, days left
        { "a craft of three days", 0, true, [[9, 10, 0, 2], [9, 10, 0, 1], [8, 10, 8, 0], [7, 0, 8, 2]] },
        // Started and finished on one day, the use cost is paid once for that day.
        { "a craft of one day", -2, true, [[9, 10, 8, 0], [8, 0, 16, 0]] },
        // The use cost paid today counts for the rest of the day.
        { "one day's use cost", -2, false, [[9, 10, 8, 0], [9, 0, 16, 0]] },
    };

    /// <summary>
    /// Ingredients leave the stock when a craft starts, and the results arrive when it ends. In the
    /// three-day case the first day takes 1 wood and 10 fruits, the second takes nothing, the third
    /// takes 1 wood and gives 8 rations, and the fourth starts the next craft. A change of -2
    /// shortens the 3 days to 1, so start and end share a single payment.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rhythms))]
    public void A_craft_pays_its_use_cost_on_the_days_it_starts_and_finishes(string name, int workTimeMod, bool newDays, int[][] days)
    {
        _ = name;
        var b = Cookhouse(1);
        var u = PupilOn(2, 1);
        u.workTimeMod = workTimeMod;
        WorksAt(u, b, Recipe);
        Stock(ResourceType.wood, 10);
        Stock(ResourceType.fruits, 20);
        Stock(ResourceType.spice, 8);
        var cycles = new List<List<ResourceQuantity>>();
        UnitManager.onWorkCycleEnd += (_, results) => cycles.Add(results);

        var seen = new List<int[]>();
        foreach (var _ in days)
        {
            // Day is not used here because it always forgets the paid use costs. The third case
            // has to keep them, so that its second craft pays no wood.
            u.MPSpent = 0;
            if (newDays)
            {
                BuildingManager.paidBuildings.Clear();
            }
            UnitManager.Work(u);
            seen.Add([Held(ResourceType.wood), Held(ResourceType.fruits), Held(ResourceType.ration), u.workingTime]);
        }

        Assert.Equal(days, seen);
        Assert.All(cycles, static c => Assert.Equal([new ResourceQuantity(ResourceType.ration, 8)], c));
        // Each finished craft gives 8 rations and must raise exactly one cycle event, so 16
        // rations mean two events.
        Assert.Equal(Held(ResourceType.ration) / 8, cycles.Count);
        // Crafting in a cookhouse without a job makes the pupil a cook (no level as a chef yet), 50 experience a craft.
        Assert.Equal(Job.cook, u.currentJob);
        Assert.Equal(50 * cycles.Count, u.xpByJob[Job.cook]);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ACTION_CRAFT), u.currentActionKey);
        Assert.False(Queued(u));
    }

    [Fact]
    public void A_craft_makes_no_progress_on_a_day_whose_use_cost_cannot_be_covered()
    {
        var b = Cookhouse(1);
        var u = PupilOn(2, 1);
        WorksAt(u, b, Recipe);
        // The stock covers exactly one start: 1 wood for the use cost, 10 fruits and 4 spice. The
        // first phase uses all of it and leaves 2 days of work.
        Stock(ResourceType.wood, 1);
        Stock(ResourceType.fruits, 10);
        Stock(ResourceType.spice, 4);
        Day(u);
        Assert.Equal(2, u.workingTime);

        Day(u);

        // The time left is unchanged, so the day is lost but the progress made so far is kept.
        Assert.Equal(2, u.workingTime);
        Assert.Equal(UnitManager.WaitingText(ResourceType.wood), u.currentActionKey);
        Assert.Equal(0, UnitManager.MP(u));

        // With wood in stock again the middle day counts, and the time left goes from 2 to 1. The
        // wood is still there afterwards: a day between start and finish needs the use cost to be
        // available but does not take it.
        Stock(ResourceType.wood, 1);
        Day(u);

        Assert.Equal(1, u.workingTime);
        Assert.Equal(1, Held(ResourceType.wood));
    }

    /// <summary>
    /// Only the parts above 1 are added together, so 1.5 and 1.25 give 1.75 and 14 rations.
    /// Multiplying them would give 8 × 1.875 = 15, which the last row would catch.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 8)]
    [InlineData(1.5f, 1f, 12)]
    [InlineData(1f, 1.25f, 10)]
    [InlineData(1.5f, 1.25f, 14)] // the two bonuses add: 8 × (1.5 + 0.25)
    public void The_results_grow_with_the_pupils_and_the_buildings_yield_bonuses(float unitMult, float buildingMult, int rations)
    {
        var b = Cookhouse(0);
        b.resourceGainedMultiplier = buildingMult;
        var u = PupilOn(2, 1);
        u.recipeResultMultiplier = unitMult;
        // Shortens the craft to a single day, so that one phase both starts it and delivers the
        // results.
        u.workTimeMod = -2;
        WorksAt(u, b, Recipe);
        Stock(ResourceType.fruits, 10);
        Stock(ResourceType.spice, 4);

        Day(u);

        Assert.Equal(rations, Held(ResourceType.ration));
    }

    [Fact]
    public void A_recipe_no_one_knows_fails_the_step_and_releases_only_that_pupil()
    {
        var b = Cookhouse(0);
        var lost = PupilOn(2, 1, name: "Lost");
        WorksAt(lost, b, "RECIPE_NOBODY_KNOWS");
        var site = Building(BuildingType.sawmill, 4, 2, constructing: true);
        var builder = Builder(4, 2);
        WorksAt(builder, site);
        // The capture must start before the work steps, since the error they log is checked below.
        using var log = Log.Capture();

        // WorkRecipe called directly lets the exception out, while Work handles it: it logs an
        // error that names the recipe and takes the pupil off its workplace at once, without the
        // cleanup queue.
        Assert.Throws<KeyNotFoundException>(() => UnitManager.WorkRecipe(lost, b));
        UnitManager.Work(lost);
        UnitManager.Work(builder);

        Assert.Contains(log.Entries, static e => e.Level == LogLevel.Error && e.Message.Contains("RECIPE_NOBODY_KNOWS", StringComparison.Ordinal));
        Assert.Null(lost.workingBuilding);
        Assert.Equal(string.Empty, lost.currentRecipeKey);
        Assert.Equal(Job.none, lost.currentJob);
        // The builder's phase ran after the failed one and still counted, leaving 2 of its 3 days.
        Assert.Equal(2, builder.workingTime);
    }
}
