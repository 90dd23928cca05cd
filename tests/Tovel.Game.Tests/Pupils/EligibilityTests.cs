/*
 * Checks the three entry questions, gathering a resource, crafting a recipe and repairing, and the
 * text each gives with its answer. The constructor lays out a small board with housing, one
 * sawmill and one wood cell; Arrange turns the flags of a row into state on that board, and
 * Expected turns the row's short reason code into the full text. A recipe has to be registered
 * with RegisterRecipe before it is asked for by name. The remaining tests set up their own state
 * for the building search, the recipes offered, the repair figures, trait refusals and workplace
 * jobs.
 */
using System.Globalization;
using BrixTools;
using Tovel.Buildings;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// Who may gather, craft or repair in a building and the one reason a refused pupil sees: the
/// first that applies in the fixed order, whatever else also applies. Also the recipes offered, the
/// repair figures and the job a workplace gives.
/// </summary>
public sealed class EligibilityTests : WorkplaceFixture
{
    /// <summary>What a row makes true before the question is asked.</summary>
    [Flags]
    public enum Given
    {
        /// <summary>
        /// Each flag is a bit of its own, so a row can combine several. The bit order is not the
        /// refusal order: WoodDisabled comes before Full here, yet a row with both reports the full
        /// building.
        /// </summary>
        Nothing = 0,
        CannotWork = 1 << 0,
        NoHousing = 1 << 1,
        NoCell = 1 << 2,
        Locked = 1 << 3,
        Stopped = 1 << 4,
        Unqualified = 1 << 5,
        WoodDisabled = 1 << 6,
        Already = 1 << 7,
        Full = 1 << 8,
        CannotCaravan = 1 << 9,
        LonerHere = 1 << 10,
        /// <summary>
        /// Makes the asker the loner. It is refused only for company, so rows pair this with Full,
        /// which puts another worker in.
        /// </summary>
        JoinsLoner = 1 << 11,
    }

    /// <summary>
    /// Shares its name with the Recipe type. As a value it is this key; in a type position, as
    /// after new, the compiler takes the type.
    /// </summary>
    private const string Recipe = "RECIPE_TEST";

    private readonly BuildingData _camp;
    private readonly BuildingData _sawmill;
    private readonly UnitData _u;
    /// <summary>
    /// The constructor gives these four traits the ids 1 to 4, and rows refer to them by id, so
    /// traits:3 means the loner.
    /// </summary>
    private readonly TraitSO _lazy;
    private readonly TraitSO _woodless;
    private readonly TraitSO _loner;
    private readonly TraitSO _homebody;

    public EligibilityTests()
    {
        _camp = Camp(3);
        _sawmill = Building(BuildingType.sawmill, 2, 1);
        // The only wood within reach of the sawmill; taking this cell away is what leaves a
        // gatherer with nothing to exploit.
        Forest(Cells[3, 1]);
        _u = PupilOn(1, 1, name: "Asker");
        _lazy = Trait(1, static t => t.cannotWork = true);
        _woodless = Trait(2, static t =>
        {
            t.disabledResources = [ResourceType.wood];
            t.value = "wood";
        });
        _loner = Trait(3, static t => t.cannotWorkWithOthers = true);
        _homebody = Trait(4, static t => t.cannotGatherFromCaravan = true);
    }

    private static void Forest(CellInfo c)
    {
        c.type = CellType.forest;
        c.quantityByResource[ResourceType.wood] = 10;
    }

    /// <summary>
    /// Builds the whole refusal text: the not-qualified line, the word for the reason, then one
    /// trait name per line. The order of the traits passed is the order expected.
    /// </summary>
    private static string NotQualified(params TraitSO[] traits) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\n{1}{2}", Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_NOTQUALIFIED)),
            Lang.GetText(nameof(LangKeys.GENERIC_REASON)), string.Concat(traits.Select(static t => "\n" + SJobsAssetBank.GetTraitName(t))));

    /// <summary>
    /// Puts a line break before each name, so the result can be appended to a heading, and no
    /// traits give an empty string.
    /// </summary>
    private static string Names(params TraitSO[] traits) => string.Concat(traits.Select(static t => "\n" + SJobsAssetBank.GetTraitName(t)));

    // Sets up what the row asks for on the sawmill (or the caravan) and the asking pupil.
    private BuildingData Arrange(Given given, string askerRecipe = "")
    {
        var b = _sawmill;
        // Handled first because it replaces b: the later flags that stop, staff or fill the
        // building must act on the one that is returned.
        if (given.HasFlag(Given.CannotCaravan))
        {
            b = Building(BuildingType.caravan, 3, 2, permanent: false);
            _u.activeMods.Add(TraitMod(_homebody));
        }
        if (given.HasFlag(Given.CannotWork))
        {
            _u.activeMods.Add(TraitMod(_lazy));
        }
        if (given.HasFlag(Given.NoHousing))
        {
            _camp.maxHousing = 0;
        }
        if (given.HasFlag(Given.NoCell))
        {
            // The only forest in reach is another building's.
            Cells[3, 1].exploitingBuilding = Building(BuildingType.sawmill, 4, 1);
        }
        if (given.HasFlag(Given.Locked))
        {
            _u.cannotChangeJob = 1;
        }
        if (given.HasFlag(Given.Stopped))
        {
            b.stopped.Add(new ModifierData { type = ModifierType.alea, id = 9, duration = 2 });
        }
        if (given.HasFlag(Given.Unqualified))
        {
            // Asks for level 2 of a pupil who has earned no lumberjack experience.
            SJobsAssetBank.restrictionByResource[ResourceType.wood] = new JobRestriction { resource = ResourceType.wood, job = Job.lumberjack, level = 2 };
        }
        if (given.HasFlag(Given.WoodDisabled))
        {
            _u.activeMods.Add(TraitMod(_woodless));
        }
        if (given.HasFlag(Given.Already))
        {
            // The recipe key tells which work is already going on: empty for gathering, otherwise
            // the key the test asks about. Only the same work counts as already being done.
            WorksAt(_u, b, askerRecipe);
        }
        if (given.HasFlag(Given.Full))
        {
            WorksAt(PupilOn(2, 1, 1, "Worker"), b);
        }
        if (given.HasFlag(Given.LonerHere))
        {
            var loner = PupilOn(2, 1, 2, "Loner");
            loner.activeMods.Add(TraitMod(_loner));
            // The loner takes the place too, so the sawmill is also full in this state; rows still
            // expect the trait, which shows that company is checked before room.
            WorksAt(loner, b);
        }
        if (given.HasFlag(Given.JoinsLoner))
        {
            _u.activeMods.Add(TraitMod(_loner));
        }
        return b;
    }

    // ---- Gathering ------------------------------------------------------------------------------

    public static TheoryData<Given, bool, string> Gathering => new()
    {
        // given, allowed, reason ("traits:" and the trait ids named, a key, or "+wood" for the
        // unexploitable text followed by the trait's name)
        { Given.Nothing, true, "RESOURCETYPE_WOOD" },
        { Given.CannotWork, false, "traits:1" },
        { Given.NoHousing, false, "GAMEPLAY_ERROR_NOHOUSING" },
        { Given.NoCell, false, "GAMEPLAY_ERROR_NOEXPRESOURCE" },
        { Given.Locked, false, "GAMEPLAY_ERROR_CANNOTCHANGEJOB" },
        { Given.Stopped, false, "GAMEPLAY_ERROR_BUILDINGDISABLED" },
        { Given.Unqualified, false, "GAMEPLAY_ERROR_NOTQUALIFIED" },
        { Given.WoodDisabled, false, "+wood" },
        { Given.Already, false, "GAMEPLAY_ERROR_ALREADYDOINGTHAT" },
        { Given.Full, false, "GAMEPLAY_ERROR_BUILDINGFULL" },
        // The first reason in the order wins over every later one.
        { Given.CannotWork | Given.NoHousing | Given.NoCell | Given.Locked | Given.Stopped | Given.Unqualified | Given.WoodDisabled | Given.Full, false, "traits:1" },
        { Given.NoHousing | Given.NoCell | Given.Locked | Given.Stopped | Given.Unqualified | Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_NOHOUSING" },
        { Given.NoCell | Given.Locked | Given.Stopped | Given.Unqualified | Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_NOEXPRESOURCE" },
        { Given.Locked | Given.Stopped | Given.Unqualified | Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_CANNOTCHANGEJOB" },
        { Given.Stopped | Given.Unqualified | Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_BUILDINGDISABLED" },
        { Given.Unqualified | Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_NOTQUALIFIED" },
        // A disabled resource is only reported where the pupil could take the place.
        { Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_BUILDINGFULL" },
        { Given.WoodDisabled | Given.Already, false, "GAMEPLAY_ERROR_ALREADYDOINGTHAT" },
        // A full building never refuses its own worker its place.
        { Given.Already | Given.Full, false, "GAMEPLAY_ERROR_ALREADYDOINGTHAT" },
        // Traits against the caravan and against company.
        { Given.CannotCaravan, false, "traits:4" },
        { Given.JoinsLoner | Given.Full, false, "traits:3" },
        { Given.LonerHere, false, "traits:3" },
        { Given.CannotWork | Given.LonerHere, false, "traits:1" },
    };

    /// <summary>
    /// Each long row after the first drops the reason that won the row before, so together they
    /// prove the order link by link. An allowed request also returns a text, the description of the
    /// work, and it is checked as strictly as a reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gathering))]
    public void Gathering_is_refused_with_the_first_reason_that_applies(Given given, bool allowed, string reason)
    {
        var b = Arrange(given);

        var ok = UnitManager.CanWorkInBuilding(_u, b, ResourceType.wood, out var text);

        Assert.Equal(allowed, ok);
        Assert.Equal(Expected(reason), text);
    }

    /// <summary>
    /// Resolves the three forms of reason code: a trait id, a shorthand for a composed text, or a
    /// key. A key is compared as it stands, as is the empty text of an allowed repair.
    /// </summary>
    private string Expected(string reason)
    {
        if (reason.StartsWith("traits:", StringComparison.Ordinal))
        {
            // One number is read after the prefix, so a row can name one trait; a list would make
            // int.Parse throw.
            var id = int.Parse(reason["traits:".Length..], CultureInfo.InvariantCulture);
            return NotQualified(SJobsAssetBank.traitById[id]);
        }
        // The two codes with a plus name the same trait under different headings: unexploitable
        // resource for gathering, not qualified for crafting. The recipe arm looks the recipe up,
        // so it needs RegisterRecipe to have run.
        return reason switch
        {
            "+wood" => Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_UNEXPLOITABLERESOURCE)) + Names(_woodless),
            "+product" => Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_NOTQUALIFIED)) + Names(_woodless),
            "recipe" => SJobsAssetBank.GetRecipeDescription(SJobsAssetBank.recipeByName[Recipe], _u),
            _ => reason,
        };
    }

    [Fact]
    public void A_loner_already_working_alone_is_not_refused_its_own_building_for_another_work()
    {
        RegisterRecipe();
        _u.activeMods.Add(TraitMod(_loner));
        // The loner is the only worker and fills the building itself. Its own presence must count
        // neither as company nor as a taken place.
        WorksAt(_u, _sawmill, Recipe);

        Assert.True(UnitManager.CanWorkInBuilding(_u, _sawmill, ResourceType.wood, out var gather));
        Assert.Equal("RESOURCETYPE_WOOD", gather);

        // An empty recipe key turns the current work into gathering, so the recipe becomes the
        // other work; with the key left in, the answer would be that it is already doing that.
        _u.currentRecipeKey = string.Empty;
        Assert.True(UnitManager.CanWorkInBuilding(_u, _sawmill, SJobsAssetBank.recipeByName[Recipe], out _));
    }

    [Fact]
    public void A_worker_bonus_that_needs_no_roof_lets_gatherers_and_crafters_in_when_housing_is_full_but_not_repairers()
    {
        RegisterRecipe();
        _camp.maxHousing = 0;
        // The building carries the bonus, and its workerBonus already applies to a pupil who only
        // asks to work there; the pupil holds nothing itself.
        var outdoors = new BuildingBonusSO
        {
            building = BuildingType.sawmill, level = 1, id = 1, name = "outdoors",
            workerBonus = [new JobBonusSO { job = Job.length, name = "no roof", needsRoof = false }],
        };
        SBuildingsAssetBank.buildingBonusById[outdoors.GetFullId] = outdoors;
        _sawmill.activeMods.Add(BuildingManager.GetModData(outdoors));

        Assert.True(UnitManager.CanWorkInBuilding(_u, _sawmill, ResourceType.wood, out _));
        Assert.True(UnitManager.CanWorkInBuilding(_u, _sawmill, SJobsAssetBank.recipeByName[Recipe], out _));
        Assert.False(UnitManager.CanRepairBuilding(_u, _sawmill, out var reason));
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING), reason);
    }

    [Theory]
    [InlineData(BuildingType.fishery, ResourceType.fish, "RESOURCETYPE_FISH")]
    [InlineData(BuildingType.dispensary, ResourceType.potion, "GAMEPLAY_TAKEPOTION")]
    public void The_open_gathering_entry_describes_the_resource(BuildingType type, ResourceType resource, string description)
    {
        var b = Building(type, 0, 3);
        Cells[1, 3].quantityByResource[resource] = 10;

        Assert.True(UnitManager.CanWorkInBuilding(_u, b, resource, out var text));
        Assert.Equal(description, text);
    }

    [Theory]
    [InlineData(1, false, false, false)]
    [InlineData(2, false, false, true)]
    [InlineData(2, true, false, false)]
    [InlineData(2, true, true, true)] // the bonus is held, counting or not
    [InlineData(1, true, true, false)]
    public void A_resource_rule_asks_for_its_job_level_and_its_job_bonus(int level, bool asksBonus, bool holdsIt, bool qualified)
    {
        // Exactly the experience the level needs, so level 2 is tested at its threshold.
        _u.xpByJob[Job.lumberjack] = SJobsAssetBank.GetTotalXpNeeded(Job.lumberjack, level);
        // A trapper bonus on a pupil without that job does not count, yet holding it satisfies the
        // rule.
        var bonus = Bonus(Job.trapper, 1, 0);
        if (holdsIt)
        {
            _u.activeMods.Add(BonusMod(bonus));
        }
        // A bonusid of 0 asks for no bonus. The level is checked in either case: level 1 with the
        // bonus held is still refused.
        SJobsAssetBank.restrictionByResource[ResourceType.wood] = new JobRestriction
        {
            resource = ResourceType.wood, job = Job.lumberjack, level = 2, bonusid = asksBonus ? bonus.GetFullId : 0,
        };

        var ok = UnitManager.CanWorkInBuilding(_u, _sawmill, ResourceType.wood, out var reason);

        Assert.Equal(qualified, ok);
        Assert.Equal(qualified ? "RESOURCETYPE_WOOD" : nameof(LangKeys.GAMEPLAY_ERROR_NOTQUALIFIED), reason);
    }

    [Fact]
    public void A_cell_exploited_by_the_buildings_own_sub_building_still_counts_as_its_own()
    {
        var spot = Building(BuildingType.smallSawmill, 3, 1);
        // The parent link makes the difference. The same cell taken by a sawmill without a parent,
        // as in the NoCell setup, is refused.
        spot.parentBuilding = _sawmill;
        Cells[3, 1].exploitingBuilding = spot;

        Assert.True(UnitManager.CanWorkInBuilding(_u, _sawmill, ResourceType.wood, out _));
    }

    [Fact]
    public void The_building_search_of_a_gather_order_passes_over_a_building_that_refuses_the_pupil()
    {
        var farther = Building(BuildingType.sawmill, 5, 1);
        Arrange(Given.Full);

        // The sawmill is one column from the cell and the other two, so the nearer would win if
        // its place were free.
        Assert.Same(farther, BuildingManager.NearestAvailable(Cells[3, 1], ResourceType.wood, _u));

        _camp.maxHousing = 0;
        // Without housing both refuse, and the search then gives null instead of falling back to a
        // building that would turn the pupil away.
        Assert.Null(BuildingManager.NearestAvailable(Cells[3, 1], ResourceType.wood, _u));
    }

    // ---- Crafting -------------------------------------------------------------------------------

    private static void RegisterRecipe() =>
        SJobsAssetBank.recipeByName[Recipe] = new Recipe
        {
            nameKey = Recipe,
            building = BuildingType.sawmill,
            ingredients = [Q(ResourceType.wood, -10)],
            result = [Q(ResourceType.wood, 12)],
        };

    /// <summary>
    /// The test recipe uses and yields wood, so the trait that disables wood applies here too. As
    /// with gathering, that is reported only after a full building.
    /// </summary>
    public static TheoryData<Given, bool, string> Crafting => new()
    {
        // given, allowed, reason ("recipe" for the recipe's description, "+product" for the
        // not-qualified text followed by the trait's name)
        { Given.Nothing, true, "recipe" },
        { Given.CannotWork, false, "traits:1" },
        { Given.NoHousing, false, "GAMEPLAY_ERROR_NOHOUSING" },
        { Given.Locked, false, "GAMEPLAY_ERROR_CANNOTCHANGEJOB" },
        { Given.Stopped, false, "GAMEPLAY_ERROR_BUILDINGDISABLED" },
        { Given.WoodDisabled, false, "+product" },
        { Given.Already, false, "GAMEPLAY_ERROR_ALREADYDOINGTHAT" },
        { Given.Full, false, "GAMEPLAY_ERROR_BUILDINGFULL" },
        // No cell count and no job rule for a recipe.
        { Given.NoCell | Given.Unqualified, true, "recipe" },
        { Given.CannotWork | Given.NoHousing | Given.Locked | Given.Stopped | Given.WoodDisabled | Given.Full, false, "traits:1" },
        { Given.NoHousing | Given.Locked | Given.Stopped | Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_NOHOUSING" },
        { Given.Locked | Given.Stopped | Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_CANNOTCHANGEJOB" },
        { Given.Stopped | Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_BUILDINGDISABLED" },
        { Given.WoodDisabled | Given.Full, false, "GAMEPLAY_ERROR_BUILDINGFULL" },
        { Given.JoinsLoner | Given.Full, false, "traits:3" },
        { Given.LonerHere, false, "traits:3" },
    };

    [Theory]
    [MemberData(nameof(Crafting))]
    public void Crafting_is_refused_with_the_first_reason_that_applies(Given given, bool allowed, string reason)
    {
        // Registered before Arrange, which may put the pupil to work under this recipe's key.
        RegisterRecipe();
        var b = Arrange(given, Recipe);

        var ok = UnitManager.CanWorkInBuilding(_u, b, SJobsAssetBank.recipeByName[Recipe], out var text);

        Assert.Equal(allowed, ok);
        Assert.Equal(Expected(reason), text);
    }

    [Fact]
    public void The_recipes_offered_are_the_pupils_for_this_building_then_the_buildings_first_of_each_name()
    {
        // The wood quantity is a mark that tells apart recipes of the same name.
        static Recipe R(string key, BuildingType building, int wood) =>
            new() { nameKey = key, building = building, result = [Q(ResourceType.wood, wood)] };
        var first = Bonus(Job.lumberjack, 1, 0, x => x.recipes = [R("RECIPE_A", BuildingType.sawmill, 1), R("RECIPE_ELSEWHERE", BuildingType.cookhouse, 1)]);
        // Not a counting bonus for a pupil without a job: its recipes are offered all the same.
        var second = Bonus(Job.baker, 1, 0, x => x.recipes = [R("RECIPE_A", BuildingType.sawmill, 2), R("RECIPE_B", BuildingType.sawmill, 1)]);
        _u.activeMods.Add(BonusMod(first));
        _u.activeMods.Add(BonusMod(second));
        // RECIPE_C names the bakery but is offered all the same: the building check applies to the
        // pupil's recipes, which is why RECIPE_ELSEWHERE drops out, not to those the building
        // teaches. RECIPE_B is a duplicate and loses to the pupil's.
        var taught = new BuildingBonusSO
        {
            building = BuildingType.sawmill, level = 1, id = 2, name = "taught",
            workerBonus = [new JobBonusSO { job = Job.length, name = "teacher", recipes = [R("RECIPE_B", BuildingType.sawmill, 3), R("RECIPE_C", BuildingType.bakery, 1)] }],
        };
        SBuildingsAssetBank.buildingBonusById[taught.GetFullId] = taught;
        _sawmill.activeMods.Add(BuildingManager.GetModData(taught));

        var recipes = UnitManager.GetAvailableRecipes(_u, _sawmill);

        Assert.Equal(["RECIPE_A", "RECIPE_B", "RECIPE_C"], recipes.Select(static r => r.nameKey));
        // Quantity 1 is the first source of each name; a 2 or a 3 would mean that a later
        // duplicate had won.
        Assert.Equal([1, 1, 1], recipes.Select(static r => r.result[0].quantity));
    }

    // ---- Repair ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(Given.Nothing, true, "")]
    [InlineData(Given.CannotWork, false, "traits:1")]
    [InlineData(Given.NoHousing, false, "GAMEPLAY_ERROR_NOHOUSING")]
    [InlineData(Given.Locked, false, "GAMEPLAY_ERROR_CANNOTCHANGEJOB")]
    [InlineData(Given.Already, false, "GAMEPLAY_ERROR_ALREADYDOINGTHAT")]
    [InlineData(Given.CannotWork | Given.NoHousing | Given.Locked, false, "traits:1")]
    [InlineData(Given.NoHousing | Given.Locked, false, "GAMEPLAY_ERROR_NOHOUSING")]
    [InlineData(Given.Locked | Given.Already, false, "GAMEPLAY_ERROR_CANNOTCHANGEJOB")]
    // Neither the building's state nor a full building stop a repairer.
    [InlineData(Given.Stopped | Given.Full | Given.NoCell, true, "")]
    public void A_repair_is_refused_with_the_first_reason_that_applies(Given given, bool allowed, string reason)
    {
        // The repair key is what marks the pupil as already repairing in rows with Already.
        var b = Arrange(given, Constants.REPAIR_RECIPEKEY);
        b.damage = 30;

        var ok = UnitManager.CanRepairBuilding(_u, b, out var text);

        Assert.Equal(allowed, ok);
        Assert.Equal(Expected(reason), text);
    }

    [Theory]
    [InlineData(null, false, 10, 10)] // no bonus
    [InlineData(Job.architect, false, 15, 10)] // an architect's bonus that does not count
    [InlineData(Job.engineer, false, 10, 15)]
    [InlineData(Job.gatherer, false, 10, 10)]
    [InlineData(Job.gatherer, true, 15, 15)] // a counting bonus of any job
    public void The_repair_figures_add_the_builders_bonuses_whether_they_count_or_not(Job? job, bool permanentBonus, int onPermanent, int onMobile)
    {
        if (job is { } j)
        {
            _u.activeMods.Add(BonusMod(Bonus(j, 1, 0, x =>
            {
                x.permanent = permanentBonus;
                x.repairEfficiency = 5;
                x.repairCostMultiplier = -0.25f;
            })));
        }

        // The flag says whether the building is permanent. An architect's bonus adds its 5 there
        // and an engineer's on mobile ones, both without counting; another job's bonus adds only
        // when it counts.
        Assert.Equal(onPermanent, UnitManager.GetRepairEfficiency(_u, true));
        Assert.Equal(onMobile, UnitManager.GetRepairEfficiency(_u, false));
        // The one bonus carries both figures, so an efficiency of 10 + 5 goes with a cost of 1 -
        // 0.25 = 0.75.
        Assert.Equal(onPermanent == 15 ? 0.75f : 1f, UnitManager.GetRepairCostMult(_u, true));
        Assert.Equal(onMobile == 15 ? 0.75f : 1f, UnitManager.GetRepairCostMult(_u, false));
    }

    // ---- Trait refusals and bonuses ---------------------------------------------------------------

    [Fact]
    public void Every_counting_refusing_trait_is_named_in_set_order()
    {
        var lazier = Trait(5, static t => t.cannotWork = true);
        var sleepyOnly = Trait(6, static t =>
        {
            t.cannotWork = true;
            t.sick = true; // counts only while sick
        });
        _u.activeMods.Add(TraitMod(lazier));
        _u.activeMods.Add(TraitMod(sleepyOnly));
        // Applied through the global list, not through the pupil's own.
        UnitManager.globalUnitMods.Add(TraitMod(_lazy));

        Assert.False(UnitManager.CanWork(_u, out var reason));
        // The pupil's own traits come first, then the global ones: id 5 before id 1, so ids do not
        // decide. The sick trait is left out, as the pupil is not sick.
        Assert.Equal(Names(lazier, _lazy), reason);
        Assert.True(UnitManager.CanWorkWith(_u, ResourceType.wood, out var free));
        Assert.Equal(string.Empty, free);
    }

    [Fact]
    public void A_job_bonus_is_held_by_its_full_id_whether_it_counts_or_not()
    {
        // A hunter bonus on a pupil without a job, so it is held but does not count.
        var held = Bonus(Job.hunter, 2, 1);
        _u.activeMods.Add(BonusMod(held));

        Assert.True(UnitManager.HasBonus(_u, held.GetFullId));
        Assert.False(UnitManager.HasBonus(_u, held.GetFullId + 1));
    }

    [Fact]
    public void A_pupil_healing_at_its_building_is_busy_but_not_at_work()
    {
        var dispensary = Building(BuildingType.dispensary, 0, 3);
        // The healing key makes the difference: the pupil occupies the workplace, but this is not
        // counted as a job.
        WorksAt(_u, dispensary, Constants.POTIONHEAL_RECIPEKEY);

        Assert.True(_u.IsWorking);
        Assert.False(UnitManager.HasJob(_u));
    }

    // ---- The job of a workplace ---------------------------------------------------------------

    [Theory]
    [InlineData(BuildingType.fishery, false, 0, Job.trapper)]
    [InlineData(BuildingType.fishery, false, 1, Job.fisherman)]
    [InlineData(BuildingType.smallFisherFish, true, 1, Job.trapper)] // in the caravan, always the base job
    [InlineData(BuildingType.dispensary, false, 0, Job.herbalist)]
    public void A_workplace_gives_its_job_or_the_base_job_to_a_pupil_without_a_level_in_it(BuildingType type, bool inCaravan, int level, Job job)
    {
        var b = Building(type, 0, 3);
        if (inCaravan)
        {
            var caravan = Building(BuildingType.caravan, 0, 2, permanent: false);
            b.parentBuilding = caravan;
            caravan.subBuildings.Add(b);
        }
        var specialised = Constants.jobByBuilding[type];
        // Level 0 leaves a fishery worker with the base job, trapper, while the dispensary gives
        // herbalist at level 0 as well.
        _u.xpByJob[specialised] = SJobsAssetBank.GetTotalXpNeeded(specialised, level);
        WorksAt(_u, b);

        Assert.Equal(job, UnitManager.GetWorkplaceJob(_u));
    }

    [Fact]
    public void A_pupil_without_a_workplace_works_as_nothing()
    {
        Assert.Equal(Job.none, UnitManager.GetWorkplaceJob(_u));
    }

    [Fact]
    public void A_workplace_no_job_works_is_reported_and_gives_no_job()
    {
        WorksAt(_u, Building(BuildingType.caravan, 0, 3, permanent: false));
        // Opened before the call, because the capture has to be running when the error is written.
        using var log = Tovel.Engine.Logging.Log.Capture();

        Assert.Equal(Job.none, UnitManager.GetWorkplaceJob(_u));
        Assert.Contains(log.Entries, static e => e.Level == Tovel.Engine.Logging.LogLevel.Error && e.Message.Contains("caravan", StringComparison.Ordinal));
    }
}
